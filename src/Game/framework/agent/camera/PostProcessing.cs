using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Agent;

public enum PostProcessID
{
    RadiaBlur = 0,
    GoisBulr = 1,
    Bloom = 2,
    WaterWave = 3,
}

/// <summary>A full-screen effect drawn over the pictures of the cameras it is played on, until it reports itself complete.</summary>
public abstract class PostProcessingBase
{
    public readonly PostProcessID name;
    public Material? material;

    /// <summary>The cameras the effect draws on now.</summary>
    public readonly List<GameCamera> cameraList = new();

    protected PostProcessingBase(PostProcessID name)
    {
        this.name = name;
    }

    public abstract bool isComplete { get; }

    public abstract void OnRenderImage(RenderTexture source, RenderTexture? destination);

    public abstract void Play(object[]? args);

    public abstract void Stop();

    /// <summary>A material on the shader, or null when it is missing or the device cannot run it.</summary>
    public Material? GenerateMaterial(Shader? shader) => Tools.GenerateMaterial(shader);
}
