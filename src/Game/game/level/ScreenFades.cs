using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;

namespace Nightward.Game.Level;

/// <summary>The two full-screen overlays of the UI root, found once and kept.</summary>
public static class ScreenMasks
{
    public const string BlackPath = "Canvas/PrefabUI/BlackMask";
    public const string WhitePath = "Canvas/PrefabUI/WhiteMask";

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public BlackMaskChange? black;
        public WhiteMaskChange? white;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    public static BlackMaskChange? Black => Session.black ? Session.black : Session.black = Find<BlackMaskChange>(BlackPath);

    public static WhiteMaskChange? White => Session.white ? Session.white : Session.white = Find<WhiteMaskChange>(WhitePath);

    private static T? Find<T>(string path) where T : Component
    {
        Transform? root = UICommpont.UIRoot;
        return root ? root.Find(path)?.GetComponent<T>() : null;
    }
}

/// <summary>A full-screen cover of one colour that fades on real time; its one callback goes to the next fade that ends.</summary>
public abstract class FadeCover : Behaviour
{
    public Image maskImage = null!; // filled by the scene loader from the prefab

    private Action? onComplete;
    private Tween? maskTween;

    protected abstract Color Tint { get; }

    public void OnComplete(Action callback) => onComplete = callback;

    protected void Finish()
    {
        Action? callback = onComplete;
        onComplete = null;
        callback?.Invoke();
    }

    protected void SetAlpha(float a)
    {
        if (maskImage)
            maskImage.color = new Color(Tint.r, Tint.g, Tint.b, a);
    }

    protected void StopFade() => maskTween?.Kill();

    /// <summary>
    /// Hides a cover a battle left on with no fade under way (a revive cutscene left mid-way: its closing fade went
    /// with the battle, and the menus came back under a black screen). A cover that is fading is left to its fade.
    /// </summary>
    public bool HideIfLeftOn()
    {
        if (!gameObject.activeSelf || maskTween != null && maskTween.IsPlaying())
            return false;
        onComplete = null;
        SetAlpha(0f);
        gameObject.SetActive(false);
        return true;
    }

    protected void FadeTo(float alpha, float time, AnimationCurve? curve, Action done)
    {
        maskTween?.Kill();
        if (!maskImage)
        {
            done();
            return;
        }

        // The cover's one fade, played again at every fade (a death fades it several times).
        if (maskFade != null && ReferenceEquals(maskFade.target, maskImage))
            maskFade.Replay(alpha, time).SetEase(Ease.Unset);
        else
            maskFade = maskImage.DOFade(alpha, time).SetUpdate(true);
        if (curve != null)
            maskFade.SetEase(curve);
        maskTween = maskFade.OnComplete(done);
    }

    private FloatTweener? maskFade;
}

/// <summary>
/// The black cover with a line of text: fades on real time for scene changes, cutscenes and death, and types the
/// mission's death texts. Its one completion callback is called once by the next fade that ends.
/// </summary>
public class BlackMaskChange : FadeCover
{
    public Button? skipBtn;
    public Text? textAD;
    public Text? textNAD;
    public Text text = null!; // filled by the scene loader from the prefab
    public string nodeName = "0";
    public int textIndex = -1;
    public int endText;
    public AnimationCurve resurrectionCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    private Tween? tweener1;
    private Tween? tweener2;
    private string[] typing = { "" };
    private int typed;
    private FloatTweener? typeTween;
    private float typedCount;

    private void TypeStep(float v)
    {
        typedCount = v;
        // Each line's prefixes are made once: a death's typing sets a kept string only as the count grows.
        int count = Math.Clamp((int)v, 0, typing.Length - 1);
        if (count == typed)
            return;
        typed = count;
        text.text = typing[count];
    }
    private readonly Dictionary<string, string[]> prefixes = new();
    private string[]? preparedTexts;

    private string[] Prefixes(string line)
    {
        if (!prefixes.TryGetValue(line, out var all))
        {
            all = new string[line.Length + 1];
            for (int i = 0; i <= line.Length; i++)
                all[i] = line.Substring(0, i);
            prefixes[line] = all;
        }
        return all;
    }

    protected override Color Tint => new(0f, 0f, 0f, 1f);

    public AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        process.Reset();
        process.SetComplete();
        return process;
    }

    /// <summary>Fades to black over <paramref name="time"/> s; the overlay stays shown.</summary>
    public void Open(float time, bool showBanner = false)
    {
        ClearText(show: true);
        SetAlpha(0f);
        gameObject.SetActive(true);
        FadeTo(1f, time, null, finish ??= Finish);
    }

    // The fades' ends, made once.
    private Action? finish, finishAndHide;

    private Action FinishAndHide => finishAndHide ??= () =>
    {
        Finish();
        gameObject.SetActive(false);
    };

    /// <summary>Fades from black to clear over <paramref name="time"/> s, then hides.</summary>
    public void Close(float time)
    {
        KillText();
        ClearText(show: false);
        SetAlpha(1f);
        FadeTo(0f, time, null, FinishAndHide);
    }

    /// <summary>As <see cref="Close"/>, eased by the revive curve.</summary>
    public void Resurrection(float time)
    {
        ClearText(show: false);
        SetAlpha(1f);
        gameObject.SetActive(true);
        FadeTo(0f, time, resurrectionCurve, FinishAndHide);
    }

    /// <summary>Black at once.</summary>
    public void Black()
    {
        StopFade();
        ClearText(show: false);
        gameObject.SetActive(true);
        SetAlpha(1f);
    }

    /// <summary>Types one of the mission's death texts at random; nothing when it has none.</summary>
    public void ShowText()
    {
        string[]? texts = BattleController.Instance.ctrlProcedure?.currentMission?.editorData?.textOnDie;
        if (texts == null || texts.Length == 0)
            return;
        // Every line's prefixes at the mission's first death: a line first drawn at a later death made them then.
        if (!ReferenceEquals(preparedTexts, texts))
        {
            preparedTexts = texts;
            foreach (string t in texts)
                Prefixes(Language.GetContent(t.ToInt()));
        }
        string? entry = RandomHelper.Random(texts);
        Type(Language.GetContent(entry.ToInt()), unscaled: true);
    }

    /// <summary>Types <paramref name="t"/>, on game time.</summary>
    public void ShowText(string t) => Type(t ?? "", unscaled: false);

    private void Type(string line, bool unscaled)
    {
        if (!text)
            return;
        KillText();
        text.text = "";
        text.gameObject.SetActive(true);
        text.color = new Color(1f, 1f, 1f, 0f);
        tweener1 = FadeText(ref textIn, new Color(1f, 1f, 1f, 1f)).SetUpdate(unscaled);
        typing = Prefixes(line);
        typed = 0;
        // The typing's count from 0 to the line's length, one tween made once and played again at every death.
        typedCount = 0f;
        if (typeTween != null)
            typeTween.Replay(line.Length, 1.5f);
        else
            typeTween = Tweens.To(() => typedCount, TypeStep, line.Length, 1.5f);
        tweener2 = typeTween.SetUpdate(unscaled);
        _ = HideText();
    }

    /// <summary>Shows the end text at once and fades it in on game time.</summary>
    public void ShowEndText()
    {
        if (!text)
            return;
        text.text = Language.GetContent(endText);
        text.gameObject.SetActive(true);
        text.color = new Color(1f, 1f, 1f, 0f);
        text.DOColor(new Color(1f, 1f, 1f, 1f), 0.5f);
        _ = HideText();
    }

    /// <summary>Fades the text out 3.5 s of game time later, then clears it; it outlives a hidden overlay.</summary>
    public async AsyncRoutine HideText()
    {
        await Async.WaitforSeconds(3.5f);
        if (!text)
            return;
        FadeText(ref textOut, new Color(1f, 1f, 1f, 0f)).OnComplete(clearText ??= () =>
        {
            if (text)
                text.text = "";
        });
    }

    // The text's fade in and fade out, each made once and played again at every death.
    private ColorTweener? textIn, textOut;
    private Action? clearText;

    private ColorTweener FadeText(ref ColorTweener? fade, Color to)
    {
        if (fade != null && ReferenceEquals(fade.target, text))
            fade.Replay(to, 0.5f);
        else
            fade = text.DOColor(to, 0.5f);
        return fade;
    }

    private void KillText()
    {
        tweener1?.Kill();
        tweener2?.Kill();
        tweener1 = null;
        tweener2 = null;
    }

    private void ClearText(bool show)
    {
        if (!text)
            return;
        text.text = "";
        if (show)
            text.gameObject.SetActive(true);
    }
}

/// <summary>The white cover for flashes; fades on real time.</summary>
public class WhiteMaskChange : FadeCover
{
    protected override Color Tint => new(1f, 1f, 1f, 1f);

    public void Open(float time)
    {
        SetAlpha(0f);
        gameObject.SetActive(true);
        FadeTo(1f, time, null, Finish);
    }

    public void Close(float time)
    {
        SetAlpha(1f);
        FadeTo(0f, time, null, () =>
        {
            Finish();
            gameObject.SetActive(false);
        });
    }

    public void Whit()
    {
        StopFade();
        SetAlpha(1f);
        gameObject.SetActive(true);
    }

    /// <summary>A flash after <paramref name="wait"/> s of real time.</summary>
    public async AsyncTask EventMove(float wait)
    {
        gameObject.SetActive(true);
        if (wait > 0f)
            await Async.WaitforSecondsRealTime(wait);
        Whit();
        Close(1f);
    }

    /// <summary>A flash after <paramref name="wait"/> s of game time.</summary>
    public async AsyncTask Event(float wait)
    {
        if (wait > 0f)
            await Async.WaitforSeconds(wait);
        Whit();
        Close(1f);
    }
}
