/*
 * Draws one picture over the whole current target, either as a plain copy or through one of two
 * fragment shaders compiled in the constructor. Draw chooses by the name of the material's shader
 * and falls back to the plain copy when that shader did not compile or the scan has no depth
 * texture. LoadTargetWithDepth builds a render target whose depth can be sampled, so its depth
 * texture id can be handed to Draw. The shaders live on the graphics device from construction
 * until Dispose.
 */
using System.Numerics;
using Raylib_cs;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlShader = Raylib_cs.Shader;

namespace Nightward.Engine.Backends;

/// <summary>
/// Full-screen passes over a camera's picture: a plain copy, the depth scan and a colour tint. Needs an open window.
/// </summary>
internal sealed class RaylibImagePass : IDisposable
{
    /// <summary>
    /// Turns the stored, non-linear depth into a distance: d = 0 gives near and d = 1 gives far.
    /// With scanValue 0.85 and width 0.02, a pixel at depth01 0.84 gets k = 1 - 0.01 / 0.02 = 0.5,
    /// and at strength 10 half the line colour is added. Testing d &lt; 1.0 keeps the band off
    /// pixels at the far plane, such as an empty background.
    /// </summary>
    private const string DepthScanShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D depthTexture;
        uniform float near;
        uniform float far;
        uniform float scanValue;
        uniform float scanLineWidth;
        uniform float scanLightStrength;
        uniform vec4 scanLineColor;
        out vec4 finalColor;
        void main()
        {
            vec4 col = texture(texture0, fragTexCoord);
            float d = texture(depthTexture, fragTexCoord).r;
            float z = near * far / (far - d * (far - near));
            float depth01 = z / far;
            // A band just nearer than the sweep, brightest at its far edge.
            if (depth01 < scanValue && depth01 > scanValue - scanLineWidth && d < 1.0)
            {
                float k = 1.0 - (scanValue - depth01) / max(scanLineWidth, 0.00001);
                col.rgb += scanLineColor.rgb * scanLightStrength * k * 0.1;
            }
            finalColor = vec4(col.rgb, 1.0);
        }
        """;

    /// <summary>
    /// The tint's alpha sets how far the multiplied colour replaces the picture: red 0.8 under tint
    /// red 0.5 with alpha 0.5 gives the midpoint of 0.8 and 0.4, which is 0.6.
    /// </summary>
    private const string TintShader = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 tint;
        out vec4 finalColor;
        void main()
        {
            vec4 col = texture(texture0, fragTexCoord);
            finalColor = vec4(mix(col.rgb, col.rgb * tint.rgb, tint.a), 1.0);
        }
        """;

    private RlShader depthScan, tint;
    private readonly int locDepth, locNear, locFar, locScanValue, locScanWidth, locScanStrength, locScanColor, locTint;

    public RaylibImagePass()
    {
        // A null vertex source makes raylib use its default vertex shader, which supplies
        // fragTexCoord.
        depthScan = Raylib.LoadShaderFromMemory(null, DepthScanShader);
        locDepth = Raylib.GetShaderLocation(depthScan, "depthTexture");
        locNear = Raylib.GetShaderLocation(depthScan, "near");
        locFar = Raylib.GetShaderLocation(depthScan, "far");
        locScanValue = Raylib.GetShaderLocation(depthScan, "scanValue");
        locScanWidth = Raylib.GetShaderLocation(depthScan, "scanLineWidth");
        locScanStrength = Raylib.GetShaderLocation(depthScan, "scanLightStrength");
        locScanColor = Raylib.GetShaderLocation(depthScan, "scanLineColor");
        tint = Raylib.LoadShaderFromMemory(null, TintShader);
        locTint = Raylib.GetShaderLocation(tint, "tint");
    }

    /// <summary>
    /// Other names answer true because Draw needs no shader for them: it copies the picture
    /// plainly.
    /// </summary>
    public bool Supports(string shaderName) => shaderName switch
    {
        Shader.DepthScanName => Ready(depthScan),
        Shader.ColorTintName => Ready(tint),
        _ => true,
    };

    /// <summary>
    /// When a shader fails to compile, raylib hands back its default shader's id, so testing for
    /// zero alone would miss the failure.
    /// </summary>
    private static bool Ready(RlShader s) => s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of the current target (window or texture), through the
    /// material's shader when it has one this pass knows.
    /// </summary>
    public void Draw(RlRenderTexture source, uint depthTexture, float near, float far, Material? material, int width, int height)
    {
        // Render textures are stored bottom row first; the negative height flips the picture
        // upright.
        var src = new Rectangle(0, 0, source.Texture.Width, -source.Texture.Height);
        var dst = new Rectangle(0, 0, width, height);
        var kind = material?.shader;
        bool shaded = false;
        if (kind?.name == Shader.DepthScanName && Ready(depthScan) && depthTexture != 0)
        {
            Raylib.BeginShaderMode(depthScan);
            // The two clamps keep far above near, so the shader's division holds: near 0 and far 0
            // become 0.001 and 0.01.
            Raylib.SetShaderValue(depthScan, locNear, Math.Max(0.001f, near), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(depthScan, locFar, Math.Max(near + 0.01f, far), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(depthScan, locScanValue, material!.GetFloatOrDefault("_ScanValue", 0.85f), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(depthScan, locScanWidth, material.GetFloatOrDefault("_ScanLineWidth", 0.02f), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(depthScan, locScanStrength, material.GetFloatOrDefault("_ScanLightStrength", 10f), ShaderUniformDataType.Float);
            var c = material.GetColorOrDefault("_ScanLineColor", Color.white);
            Raylib.SetShaderValue(depthScan, locScanColor, new Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);
            // Texture unit 1: raylib binds texture0 itself when drawing.
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(depthTexture);
            // Registers the depth texture with rlgl's batch, which binds it when the quad is
            // really drawn.
            Rlgl.SetUniformSampler(locDepth, depthTexture);
            Rlgl.ActiveTextureSlot(0);
            shaded = true;
        }
        else if (kind?.name == Shader.ColorTintName && Ready(tint))
        {
            Raylib.BeginShaderMode(tint);
            var c = material!.color; // the shader came from the material
            // Both alphas multiply: colour alpha 0.5 with _Alpha 0.5 tints by a quarter.
            Raylib.SetShaderValue(tint, locTint, new Vector4(c.r, c.g, c.b, c.a * material.GetFloatOrDefault("_Alpha", 1f)), ShaderUniformDataType.Vec4);
            shaded = true;
        }
        Raylib.DrawTexturePro(source.Texture, src, dst, Vector2.Zero, 0f, Raylib_cs.Color.White);
        // Ending the mode flushes the batched quad while the shader is still active.
        if (shaded)
            Raylib.EndShaderMode();
    }

    /// <summary>A colour target with a depth texture that a pass can read.</summary>
    public static RlRenderTexture LoadTargetWithDepth(int width, int height)
    {
        var target = new RlRenderTexture { Id = Rlgl.LoadFramebuffer() };
        // On failure the caller gets a target with Id 0 and no textures.
        if (target.Id == 0)
            return target;
        Rlgl.EnableFramebuffer(target.Id);
        unsafe
        {
            target.Texture.Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        target.Texture.Width = width;
        target.Texture.Height = height;
        target.Texture.Format = PixelFormat.UncompressedR8G8B8A8;
        target.Texture.Mipmaps = 1;
        // False asks for a texture instead of a renderbuffer, which a shader could not sample.
        target.Depth.Id = Rlgl.LoadTextureDepth(width, height, false);
        target.Depth.Width = width;
        target.Depth.Height = height;
        target.Depth.Format = (PixelFormat)19;
        target.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(target.Id))
            Log.Warning("camera picture with depth could not be made; image passes read no depth");
        // Leaves the window's framebuffer bound, so a caller drawing into another target must bind
        // that again.
        Rlgl.DisableFramebuffer();
        return target;
    }

    public void Dispose()
    {
        // Needs the graphics context, so dispose before the window closes.
        Raylib.UnloadShader(depthScan);
        Raylib.UnloadShader(tint);
    }
}
