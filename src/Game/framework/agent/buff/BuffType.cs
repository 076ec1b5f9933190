namespace Nightward.Framework.Agent;

/// <summary>How a buff joins a holder that may already have one of the same row.</summary>
public enum BuffType
{
    /// <summary>A second copy of the same kind is ignored.</summary>
    IgnoreSecond = 0,

    /// <summary>The existing copy of the same kind is reused and its lifetime starts over.</summary>
    Restart = 1,

    /// <summary>Every add makes a new buff.</summary>
    Independent = 2,
}
