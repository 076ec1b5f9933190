using Nightward.Engine;

namespace Nightward.Framework.Core;

/// <summary>An object with a time scale of its own; a timer may take its frame time from one.</summary>
public interface ITimeCtrl
{
    event Action<float>? onTimeScale;

    float timeScale { get; }

    float GetUnscaleDelatime(bool ignorePause);

    float GetDelatime(bool ignorePause);

    void SetTimescale(float timeScale);

    Tween? SetTimescale(float timeScale, float time);
}
