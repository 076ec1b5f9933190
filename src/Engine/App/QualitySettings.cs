namespace Nightward.Engine;

/// <summary>What a quality level changes in drawing: the share of the window the 3D views are shaded at, how many
/// lights at most shade one item (the strongest at it are kept), and whether they shade it per vertex instead of per
/// pixel.</summary>
public readonly record struct QualityTier(float renderScale, int lightsPerItem, bool vertexLights = false);

/// <summary>
/// The drawing quality level of the current engine: 0 Low, 1 Medium, 2 High. Backends read <see cref="GetQualityLevel"/>
/// when they set up expensive features and <see cref="tier"/> every frame; out-of-range levels are clamped, as there
/// are only these three.
/// </summary>
public static class QualitySettings
{
    public static readonly string[] names = { "Low", "Medium", "High" };

    /// <summary>Per level, lowest first. A frame under a software renderer is its pixel shading: half the width and
    /// height is a quarter of the pixels, and each light dropped is a share of every pixel's loop.</summary>
    public static readonly QualityTier[] tiers =
    {
        new(0.5f, 4, vertexLights: true),
        new(0.75f, 6, vertexLights: true),
        new(1f, 8),
    };

    private sealed class State
    {
        public int Level = names.Length - 1;
    }

    public static int GetQualityLevel()
    {
        var e = EngineHost.Current;
        return e == null || e.IsDisposed ? names.Length - 1 : e.GetOrAddService(() => new State()).Level;
    }

    /// <summary>The tier of the current level.</summary>
    public static QualityTier tier => tiers[GetQualityLevel()];

    /// <summary><paramref name="engine"/>'s level (High when it never set one).</summary>
    public static int LevelOf(EngineHost engine) =>
        engine.IsDisposed ? names.Length - 1 : engine.GetOrAddService(static () => new State()).Level;

    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        var e = EngineHost.Current;
        if (e == null || e.IsDisposed)
            return;
        int clamped = Math.Clamp(level, 0, names.Length - 1);
        e.GetOrAddService(() => new State()).Level = clamped;
    }
}
