using Nightward.Framework.Core;

namespace Nightward.Framework.UI;

/// <summary>The state of a window view for its current open; a fresh one comes with every load.</summary>
public class UIModel
{
    public UITweenType tweenType;
    public OpenFlag flag;
    public bool isPopup;
    public object?[]? args;

    /// <summary>Seconds since the last open, in real time times the game speed (it runs on while the game is paused).</summary>
    public float time;

    public UIObject? lastUI;
    public int visitCount;
    public UIOpenDirection direction;

    public void UpdateModel() => time += TimeHelper.unscaledDeltaTimeIgnorePause;

    public void RefreshModel(bool reset, UITweenType tweentype, OpenFlag flag, bool ispopup, object?[]? args, UIOpenDirection dir)
    {
        tweenType = tweentype;
        this.flag = flag;
        isPopup = ispopup;
        this.args = args;
        if (reset)
            time = 0f;
        visitCount++;
        direction = dir;
    }

    /// <summary>The tween that undoes <paramref name="tweentype"/>: Left and Right swap, Up and Down swap.</summary>
    public static UITweenType Invert(UITweenType tweentype) => tweentype switch
    {
        UITweenType.Left => UITweenType.Right,
        UITweenType.Right => UITweenType.Left,
        UITweenType.Up => UITweenType.Down,
        UITweenType.Down => UITweenType.Up,
        _ => tweentype,
    };
}
