using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Agent;

/// <summary>A scan line sweeping through the scene by depth, drawn over one camera's picture.</summary>
public class ScreenDepthScan : Behaviour, IImageEffect
{
    public const string ShaderName = "DepthTexture/ScreenDepthScan";

    private Material? postEffectMat;
    private Camera? currentCamera;

    /// <summary>Where the sweep is: 1 at the near end, 0 at the far end.</summary>
    public float scanValue = 0.85f;

    public float scanLineWidth = 0.02f;

    public float scanLightStrength = 10f;

    public Color scanLineColor = Color.white;

    public Material? material => postEffectMat;

    /// <summary>The shader's "_ScanValue" for a sweep position: 1 - v kept below 0.95, and 1 when that is about 0.</summary>
    public static float ShaderScanValue(float scanValue)
    {
        float v = Math.Min(0.95f, 1f - scanValue);
        return v < 0.0005f ? 1f : v;
    }

    protected override void Awake() => currentCamera = GetComponent<Camera>();

    protected override void OnEnable()
    {
        if (postEffectMat == null)
            postEffectMat = Tools.GenerateMaterial(Shader.Find(ShaderName));
        if (currentCamera)
            currentCamera.depthTextureMode |= DepthTextureMode.Depth;
    }

    protected override void OnDisable()
    {
        if (currentCamera)
            currentCamera.depthTextureMode &= ~DepthTextureMode.Depth;
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (postEffectMat == null)
        {
            Graphics.Blit(source, destination);
            return;
        }

        postEffectMat.SetFloat("_ScanValue", ShaderScanValue(scanValue));
        postEffectMat.SetFloat("_ScanLineWidth", scanLineWidth);
        postEffectMat.SetFloat("_ScanLightStrength", scanLightStrength);
        postEffectMat.SetColor("_ScanLineColor", scanLineColor);
        Graphics.Blit(source, destination, postEffectMat);
    }
}
