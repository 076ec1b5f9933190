/*
 * Defines what the animation code shares: options for starting and fading, the stations of a play,
 * the direction of a state change, the one-shot trigger a play polls, and the services asked of
 * the agent.
 */
using Nightward.Engine;

namespace Nightward.Framework.Agent;

[Flags]
public enum AnimationFlag
{
    None = 0,
    NotFadeIn = 1,
    /// <summary>
    /// The layer stays up after the play ends, until something else fades it out.
    /// </summary>
    NotAutoFadeOut = 2,
    IgnoreActive = 4,
    NotFadeOut = 8,
    ForceFadeOut = 16,
}

public enum AnimationPlayStation
{
    Playing = 0,
    Pause = 1,
    Complete = 2,
    Break = 3,
}

public enum AnimationTranslate
{
    Enter = 0,
    Exit = 1,
}

/// <summary>A one-shot trigger of a play handle: fires its callback the first time its listener holds.</summary>
public sealed class AgentArgs<T>
{
    public T? value;
    public Func<bool>? listener;
    public Action? callback;

    public AgentArgs()
    {
    }

    public AgentArgs(T value, Func<bool>? listener, Action? callback)
    {
        this.value = value;
        this.listener = listener;
        this.callback = callback;
    }

    public void OnUpdate()
    {
        if (listener == null || !listener())
            return;
        var cb = callback;
        // Disarmed before the call, so the callback can arm the same trigger again without having
        // it wiped.
        listener = null;
        callback = null;
        cb?.Invoke();
    }
}

/// <summary>What the animator controller needs of its agent.</summary>
public interface IAnimatorObject
{
    Animator animator { get; }

    float animatorSpeed { get; }

    float GetTranslateTime(string name);

    /// <summary>
    /// AnimationLayer passes type 0 for fading in and 1 for fading out; a result of zero or less
    /// switches the weight at once.
    /// </summary>
    float GetLayerFadeTime(int type, string name);

    void OnBreakAnamition(int layer, string name, bool sendEvent);

    void OnStationMachine(AnimationTranslate translate, int layer, AnimatorStateInfo info, int count);

    void OnStationMachineUpdate(AnimatorStateInfo info, int layerIndex);
}
