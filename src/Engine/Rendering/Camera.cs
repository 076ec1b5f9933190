namespace Nightward.Engine;

/// <summary>Extra pictures a camera makes besides its colour image.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
}

/// <summary>
/// A view into the scene. The backend draws the main camera to the window and every other enabled camera with a
/// <see cref="targetTexture"/> into that texture, lowest <see cref="depth"/> first.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    public Color clearColor = new(0.05f, 0.05f, 0.06f, 1f);

    /// <summary>Draw order among cameras; lower first.</summary>
    public float depth;

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int cullingMask = -1;

    /// <summary>Where this camera draws instead of the window (model previews), or null.</summary>
    public RenderTexture? targetTexture;

    /// <summary>Whether image passes on this camera get a depth texture.</summary>
    public DepthTextureMode depthTextureMode;

    /// <summary>Width over height of what the camera draws into.</summary>
    public float aspect
    {
        get
        {
            if (targetTexture is { } t && t)
                return t.width / (float)t.height;
            int w = Screen.width, h = Screen.height;
            return w > 0 && h > 0 ? w / (float)h : 16f / 9f;
        }
    }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled one; null when none.</summary>
    public static Camera? main => RenderRegistry.Current?.MainCamera;

    /// <summary>Every enabled camera of the running engine.</summary>
    public static Camera[] allCameras => RenderRegistry.Current?.cameras.ToArray() ?? Array.Empty<Camera>();

    protected override void OnEnable() => RenderRegistry.Add(RenderRegistry.Current?.cameras, this);

    protected override void OnDisable() => RenderRegistry.Current?.cameras.Remove(this);
}

/// <summary>
/// A behaviour on a camera's object that works on the camera's finished image (post-processing). Passes run in
/// component order; each must write <c>destination</c>, e.g. with <see cref="Graphics.Blit(RenderTexture, RenderTexture)"/>.
/// </summary>
public interface IImageEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}
