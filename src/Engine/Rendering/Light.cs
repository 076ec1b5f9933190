namespace Nightward.Engine;

public enum LightType
{
    Point,
    Directional,
    Spot,
}

/// <summary>
/// A light source. Point and spot lights reach <see cref="range"/> metres and fade to nothing there; a
/// directional light shines along the object's forward axis everywhere. The backend uses a few lights a
/// frame, the ones nearest the camera.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Point;

    public Color color = Color.white;

    public float intensity = 1f;

    public float range = 10f;

    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    public float spotAngle = 30f;

    protected override void OnEnable() => RenderRegistry.Add(RenderRegistry.Current?.lights, this);

    protected override void OnDisable() => RenderRegistry.Current?.lights.Remove(this);
}
