namespace Nightward.Engine;

/// <summary>Scene-wide lighting and fog of the running engine (defaults when no engine runs).</summary>
public static class RenderSettings
{
    internal sealed class State
    {
        public Color ambientLight = new(0.2f, 0.2f, 0.2f, 1f);
        public bool fog;
        public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
        public float fogStart;
        public float fogEnd = 300f;
        public Color cameraLightColor = new(1f, 0.92f, 0.8f, 1f);
        public float cameraLightIntensity = 1f;
        public float cameraLightRange = 10f;
        public int lightBudget = 8;
        public float lightShoulder;
    }

    private static State Settings =>
        EngineHost.Current is { IsDisposed: false } engine ? engine.GetOrAddService(() => new State()) : new State();

    public static Color ambientLight
    {
        get => Settings.ambientLight;
        set => Settings.ambientLight = value;
    }

    public static bool fog
    {
        get => Settings.fog;
        set => Settings.fog = value;
    }

    public static Color fogColor
    {
        get => Settings.fogColor;
        set => Settings.fogColor = value;
    }

    /// <summary>Distance from the camera where linear fog begins.</summary>
    public static float fogStartDistance
    {
        get => Settings.fogStart;
        set => Settings.fogStart = value;
    }

    /// <summary>Distance from the camera where linear fog hides everything.</summary>
    public static float fogEndDistance
    {
        get => Settings.fogEnd;
        set => Settings.fogEnd = value;
    }

    public static float fogStart
    {
        get => fogStartDistance;
        set => fogStartDistance = value;
    }

    public static float fogEnd
    {
        get => fogEndDistance;
        set => fogEndDistance = value;
    }

    /// <summary>Colour of the point light the viewer carries (it sits at the main camera).</summary>
    public static Color cameraLightColor
    {
        get => Settings.cameraLightColor;
        set => Settings.cameraLightColor = value;
    }

    /// <summary>Strength of the carried light; 0 turns it off.</summary>
    public static float cameraLightIntensity
    {
        get => Settings.cameraLightIntensity;
        set => Settings.cameraLightIntensity = Math.Max(0f, value);
    }

    /// <summary>Lights one camera view may use, the carried light included (the window backend draws at most 8).</summary>
    public static int lightBudget
    {
        get => Settings.lightBudget;
        set => Settings.lightBudget = Math.Max(0, value);
    }

    /// <summary>
    /// Where the light on a surface starts to gain less than it gets (about 0.8), so pale surfaces close under a lamp
    /// keep their shading; 0, the default, leaves the light as it falls.
    /// </summary>
    public static float lightShoulder
    {
        get => Settings.lightShoulder;
        set => Settings.lightShoulder = Math.Max(0f, value);
    }

    public static float cameraLightRange
    {
        get => Settings.cameraLightRange;
        set => Settings.cameraLightRange = Math.Max(0f, value);
    }
}
