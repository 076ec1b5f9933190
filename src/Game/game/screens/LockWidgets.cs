using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;

namespace Nightward.Game.Screens;

/// <summary>Whatever decides whether a feature is open.</summary>
public interface ILockButtonTarget
{
    bool isComplete { get; }
}

/// <summary>A button that runs one action when its target is open and another while it is locked.</summary>
public class LockButton : UIBtnBase
{
    public ILockButtonTarget? target;
    public Action? callback;
    public Action? lockCallback;
    // Filled by the scene loader from the prefab.
    public Image lockIcon = null!;

    public void SetTarget(ILockButtonTarget target, Action callback, Action lockCallback)
    {
        this.target = target;
        this.callback = callback;
        this.lockCallback = lockCallback;
    }

    /// <summary>Shows the padlock while locked; answers whether the target is open.</summary>
    public bool RefreshState()
    {
        bool open = target != null && target.isComplete;
        if (lockIcon)
            lockIcon.gameObject.SetActive(!open);
        return open;
    }

    protected override void DefaultListener()
    {
        if (target == null)
            return;
        if (target.isComplete)
            callback?.Invoke();
        else
            lockCallback?.Invoke();
    }
}

/// <summary>A toggle that, while its target is locked, runs a lock action instead of showing its selection.</summary>
public class LockToggle : UIToggle
{
    public ILockButtonTarget? target;
    // Filled by the scene loader from the prefab.
    public GameObject lockObj = null!;
    public GameObject selectObj = null!;
    public Action<LockToggle>? lockAction;

    public void SetTarget(ILockButtonTarget target, Action<LockToggle> action)
    {
        lockAction = action;
        this.target = target;
        RefreshData();
    }

    public void RefreshData()
    {
        if (target == null)
            return;
        if (lockObj)
            lockObj.SetActive(!target.isComplete);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshData();
    }

    protected override void OnToggle(bool on)
    {
        if (!on)
        {
            if (selectObj)
                selectObj.SetActive(false);
            return;
        }
        if (target == null)
            return;
        if (!target.isComplete)
        {
            lockAction?.Invoke(this);
            return;
        }
        if (selectObj)
            selectObj.SetActive(true);
    }
}

/// <summary>The lock notice: a text that fades in over 0.2 s, stays 3 s of real time and fades out over 0.8 s.</summary>
public class LockUI : Behaviour
{
    public const float FadeIn = 0.2f;
    public const float Hold = 3f;
    public const float FadeOut = 0.8f;

    // Filled by the scene loader from the prefab.
    public Text content = null!;
    private CanvasGroup? _canvasGroup;

    private CanvasGroup Group => _canvasGroup ??= gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    protected override void Awake() => _ = Group;

    /// <summary>Shows the text of <paramref name="id"/>; a new call restarts the whole cycle from the current alpha.</summary>
    public void Open(int id)
    {
        Stop();
        gameObject.SetActive(true);
        if (content)
            content.text = Language.GetContent(id);
        Group.DOFade(1f, FadeIn).SetUpdate(true).SetId(gameObject);
        _ = CloseLater();
    }

    public void Close()
    {
        Stop();
        gameObject.SetActive(false);
    }

    private void Stop()
    {
        Async.StopAsync(this);
        Tweens.Kill(gameObject);
    }

    private async AsyncTask CloseLater()
    {
        await Async.WaitforSecondsRealTime(Hold, this);
        Group.DOFade(0f, FadeOut).SetUpdate(true).SetId(gameObject).onComplete = () => gameObject.SetActive(false);
    }
}
