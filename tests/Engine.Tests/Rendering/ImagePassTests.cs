/*
 * Checks how image effects on a camera's object are chained, skipped and recovered from, by
 * reading blit counts and materials from the render backend rather than pixels. Each pass logs the
 * textures it was handed, so a test can run a frame and then compare one pass's destination with
 * the next one's source.
 */
namespace Nightward.Engine.Tests.Rendering;

public sealed class ImagePassTests : EngineTest
{
    /// <summary>Draws the picture through a material, or copies it when it has none.</summary>
    public sealed class Pass : Behaviour, IImageEffect
    {
        public Material material;
        /// <summary>
        /// Grows by one entry per call and is not cleared between frames, so index 1 is the second
        /// frame's call.
        /// </summary>
        public readonly List<(RenderTexture source, RenderTexture destination)> calls = new();
        public bool fail;

        public void OnRenderImage(RenderTexture source, RenderTexture destination)
        {
            // Recorded before the throw, so a failing call is still listed.
            calls.Add((source, destination));
            if (fail)
                throw new InvalidOperationException("broken pass");
            Graphics.Blit(source, destination, material);
        }
    }

    private NullRenderBackend Backend => (NullRenderBackend)Engine.Renderer;

    [Fact]
    public void PassesChainFromTheCameraPictureToItsTarget()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var first = camera.gameObject.AddComponent<Pass>();
        // Added after the first, and expected to run after it.
        var second = camera.gameObject.AddComponent<Pass>();
        second.material = new Material(Shader.Find(Shader.DepthScanName));
        Frames(1);

        Assert.Equal(2, Backend.LastBlitCount);
        Assert.Same(second.material, Backend.LastBlitMaterial);
        // The first writes a scratch picture that the second reads; the last one writes the window (null).
        Assert.NotNull(first.calls[0].destination);
        Assert.Same(first.calls[0].destination, second.calls[0].source);
        Assert.Null(second.calls[0].destination);

        // A pass switched off is skipped.
        first.enabled = false;
        Frames(1);
        // One, not three: the count covers the latest frame only.
        Assert.Equal(1, Backend.LastBlitCount);
        Assert.NotNull(second.calls[1].source);
    }

    [Fact]
    public void AFailingPassIsLoggedAndThePictureStillReachesTheTarget()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.gameObject.AddComponent<Pass>().fail = true;
        Frames(1);
        // The pass throws before its own blit, so this one is the engine's plain copy, hence the
        // null material below.
        Assert.Equal(1, Backend.LastBlitCount);
        Assert.Null(Backend.LastBlitMaterial);
        Assert.Contains(Errors, e => e.Contains("broken pass"));
    }

    [Fact]
    public void BlitOutsideAPassIsIgnored()
    {
        // No frame is running here, so no pass is being drawn.
        Graphics.Blit(new RenderTexture(4, 4), null);
        Assert.Equal(0, Backend.LastBlitCount);
    }
}
