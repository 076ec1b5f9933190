using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.UI;

/// <summary>One queued window of a sequence.</summary>
public struct QueueAtrribute
{
    public string name;

    /// <summary>Kept for the record; nothing reads it.</summary>
    public float delay;

    public object?[]? args;

    public UITweenType tweenType;

    public QueueAtrribute(string name, UITweenType tweenType, object?[]? args)
    {
        this.name = name;
        this.tweenType = tweenType;
        this.args = args;
        delay = 0;
    }
}

/// <summary>A component without behaviour of its own.</summary>
public class UIStack : Component
{
}

/// <summary>
/// Shows a list of windows one after another: each is opened through the window manager when the previous one
/// has closed, and the completion runs once the list is used up. A sequence with an id can be found while it runs.
/// </summary>
public class UISequence
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Dictionary<string, UISequence> mDic = new(StringComparer.Ordinal);
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    private static Dictionary<string, UISequence> mDic => Session.mDic;

    private readonly Queue<QueueAtrribute> winQueue = new();

    /// <summary>Mode of the last step: 0 full windows, 1 popups.</summary>
    private int type;

    public UISequence()
    {
    }

    public UISequence(string? ID)
    {
        this.ID = ID;
        if (ID == null)
            return;
        if (mDic.ContainsKey(ID))
        {
            GameDebug.LogErrorFormat("已有{0}的UI队列", ID);
            return;
        }
        mDic[ID] = this;
    }

    public string? ID { get; }

    /// <summary>The handle of the window opened last.</summary>
    public UIObject? currentUI { get; private set; }

    public event Action? onComplete;

    public int count => winQueue.Count;

    public static UISequence? GetSequence(string? ID) => ID != null && mDic.TryGetValue(ID, out UISequence? s) ? s : null;

    public UISequence Add(string name, UITweenType tweenType, params object?[]? args)
    {
        winQueue.Enqueue(new QueueAtrribute(name, tweenType, args));
        return this;
    }

    public void OnComplete(Action? callBack) => onComplete += callBack;

    /// <summary>Shows the queued windows as full windows, one after another.</summary>
    public void Open() => Step(0);

    /// <summary>Shows the queued windows as popups, one after another.</summary>
    public void Popup() => Step(1);

    /// <summary>Stops the sequence: the current window stays open, the completion runs and keeps its subscribers.</summary>
    public void Interrupt()
    {
        winQueue.Clear();
        Unregister();
        if (currentUI != null)
        {
            if (type == 0)
                currentUI.onSequenceComplete -= NextWin;
            else
                currentUI.onSequenceComplete -= NextPopupWin;
        }
        onComplete?.Invoke();
    }

    public void NextWin(UITweenType tweenType)
    {
        if (currentUI != null)
            currentUI.onSequenceComplete -= NextWin;
        Open();
    }

    public void NextPopupWin(UITweenType tweenType)
    {
        if (currentUI != null)
            currentUI.onSequenceComplete -= NextPopupWin;
        Popup();
    }

    private void Step(int mode)
    {
        type = mode;
        if (winQueue.Count == 0)
        {
            if (currentUI != null)
            {
                if (mode == 0)
                    currentUI.onSequenceComplete -= NextWin;
                else
                    currentUI.onSequenceComplete -= NextPopupWin;
            }
            onComplete?.Invoke();
            onComplete = null;
            Unregister();
            return;
        }

        QueueAtrribute next = winQueue.Dequeue();
        UIController ctrl = UIController.Instance;
        if (mode == 0)
        {
            currentUI = ctrl.Open(next.name, next.tweenType, OpenFlag.Inorder, next.args ?? Array.Empty<object>());
            if (currentUI != null)
                currentUI.onSequenceComplete += NextWin;
        }
        else
        {
            currentUI = ctrl.Popup(next.name, next.tweenType, next.args ?? Array.Empty<object>());
            if (currentUI != null)
                currentUI.onSequenceComplete += NextPopupWin;
        }
    }

    // Only this sequence's own entry: a second sequence that found its id taken must not remove the first one's.
    private void Unregister()
    {
        if (ID != null && mDic.TryGetValue(ID, out UISequence? registered) && ReferenceEquals(registered, this))
            mDic.Remove(ID);
    }

    /// <summary>Forgets every registered sequence (tests, a new run).</summary>
    internal static void ResetAll() => mDic.Clear();
}
