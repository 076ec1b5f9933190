namespace Nightward.Engine;

public enum LightType
{
    Point,
    Directional,
    Spot,
}

/// <summary>
/// A light source. Point and spot lights reach <see cref="range"/> metres and fade to nothing there; a
/// directional light shines along the object's forward axis everywhere. Each camera uses at most
/// <see cref="RenderSettings.lightBudget"/> lights: directional ones first, then those whose reach touches its view,
/// nearest reach first; so a room's lamps light it while the lamps of rooms out of sight cost nothing.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Point;

    public Color color = Color.white;

    public float intensity = 1f;

    public float range = 10f;

    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    public float spotAngle = 30f;

    /// <summary>
    /// Set by the scene's <see cref="BakedLighting"/>: this lamp's light is in the static renderers' baked light, so
    /// only what moves is lit by it per pixel.
    /// </summary>
    [NotInFile]
    public bool isBaked { get; internal set; }

    protected override void OnEnable() => RenderRegistry.Add(RenderRegistry.Current?.lights, this);

    protected override void OnDisable() => RenderRegistry.Current?.lights.Remove(this);
}
