namespace Nightward.Engine;

/// <summary>A view into the scene. The backend draws through <see cref="main"/>.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    public Color clearColor = new(0.05f, 0.05f, 0.06f, 1f);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled one; null when none.</summary>
    public static Camera main => RenderRegistry.Current?.MainCamera;

    /// <summary>Every enabled camera of the running engine.</summary>
    public static Camera[] allCameras => RenderRegistry.Current?.cameras.ToArray() ?? Array.Empty<Camera>();

    protected override void OnEnable() => RenderRegistry.Add(RenderRegistry.Current?.cameras, this);

    protected override void OnDisable() => RenderRegistry.Current?.cameras.Remove(this);
}
