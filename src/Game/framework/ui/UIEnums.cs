namespace Nightward.Framework.UI;

/// <summary>How a window moves in and out.</summary>
public enum UITweenType
{
    None = 0,
    Fade = 1,
    Left = 2,
    Right = 3,
    Up = 4,
    Down = 5,
    Scale = 6,
}

/// <summary>What an open does to the window stack.</summary>
public enum OpenFlag
{
    /// <summary>Push the window.</summary>
    Inorder = 0,

    /// <summary>Pop the stack down to the window.</summary>
    Insertion = 1,
}

public enum UIOpenDirection
{
    /// <summary>Opened anew.</summary>
    Forward = 0,

    /// <summary>Came back to it.</summary>
    Backward = 1,

    /// <summary>Opened while already current.</summary>
    Stay = 2,
}

/// <summary>One queued open or popup.</summary>
public readonly record struct OpenInfo(UIObject ui, UITweenType tween, OpenFlag flag, bool isPopup, object?[]? args);

/// <summary>One queued close.</summary>
public readonly record struct CloseInfo(UIObject ui, UITweenType tween);
