using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Agent;

// Stand-in: the effect service replaces it with pooled "Effect/Prefabs/{0}.prefab" plays.
/// <summary>Plays named effects; here it only tells its listeners what was asked for.</summary>
public static class EffectPlay
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Action<string, Vector3, Vector3, float> onPlay;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>Raised with each play at a world point: name, position, direction, scale.</summary>
    public static event Action<string, Vector3, Vector3, float> onPlay
    {
        add => Session.onPlay += value;
        remove => Session.onPlay -= value;
    }

    public static void Play(string name, Vector3 position, Vector3 direction, float scale = 1f, Action<GameObject> callback = null) =>
        Session.onPlay?.Invoke(name, position, direction, scale);

    /// <summary>An effect under a parent, at the parent's place.</summary>
    public static void Play(string name, Transform parent, Action<GameObject> callback = null)
    {
        if (parent != null)
            Session.onPlay?.Invoke(name, parent.position, Vector3.Zero, 1f);
    }
}
