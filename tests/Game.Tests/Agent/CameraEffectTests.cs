/*
 * Tests the camera effects on a headless engine whose null renderer remembers its last blit. The
 * first tests put a ScreenDepthScan straight on a camera and check the values its material gets,
 * its depth mode and its fallback. The others go through CameraController, which keeps cameras by
 * name and effects by id, enables the cameras for a play and disables them when the effect
 * completes or is stopped. The controller is one shared instance, so it is disposed before and
 * after each test.
 */
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Agent;

public sealed class CameraEffectTests : IDisposable
{
    /// <summary>An effect that tints the picture for a number of frames and then reports itself complete.</summary>
    private sealed class Flash : PostProcessingBase
    {
        public int frames;
        public readonly List<object[]> plays = new();
        public int stops;
        public int renders;

        public Flash(PostProcessID id)
            : base(id)
        {
            // Uses the engine's tint shader, so the blit has a real material without a shader of
            // its own.
            material = new Material(Shader.Find(Shader.ColorTintName));
        }

        /// <summary>
        /// With frames left at 0 this is true before the first draw, so a test that wants the
        /// effect to last must set it.
        /// </summary>
        public override bool isComplete => renders >= frames;

        public override void OnRenderImage(RenderTexture source, RenderTexture destination)
        {
            // Counts draws, not engine frames: with two cameras it rises by two in a frame.
            renders++;
            Graphics.Blit(source, destination, material);
        }

        public override void Play(object[] args) => plays.Add(args);

        public override void Stop() => stops++;
    }

    private readonly Nightward.Engine.EngineHost engine =
        Nightward.Engine.EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(0.05f) });
    private readonly LogCapture log = new();

    public CameraEffectTests()
    {
        CameraController.Instance.Dispose();
    }

    public void Dispose()
    {
        // Goes before the engine, while the cameras the controller may still hold exist.
        CameraController.Instance.Dispose();
        log.Dispose();
        engine.Dispose();
    }

    private NullRenderBackend Backend => (NullRenderBackend)engine.Renderer;

    /// <summary>
    /// Each camera draws into a small texture of its own, and depth sets its place in the drawing
    /// order.
    /// </summary>
    private static Camera NewCamera(string name, float depth)
    {
        var go = new GameObject(name);
        var camera = go.AddComponent<Camera>();
        camera.depth = depth;
        camera.targetTexture = new RenderTexture(8, 8);
        return camera;
    }

    /// <summary>
    /// The shader gets 1 minus the scan value, at most 0.95: 0.85 becomes 0.15, while 0 and -1 both
    /// become 0.95. Very close to 1 the result would be almost 0 but is sent as 1 instead; 0.9996
    /// falls in that range and 0.999, which gives 0.001, does not.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.9996f, 1f)]
    [InlineData(0.999f, 0.001f)]
    [InlineData(0.85f, 0.15f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0.95f)]
    [InlineData(-1f, 0.95f)]
    public void The_sweep_position_reaches_the_shader_kept_short_of_the_far_end(float scanValue, float shaderValue)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        var scan = camera.gameObject.AddComponent<ScreenDepthScan>();
        scan.scanValue = scanValue;
        scan.scanLineWidth = 0.05f;
        scan.scanLineColor = Color.red;
        engine.RunFrame();

        Material drawn = Backend.LastBlitMaterial;
        Assert.Same(scan.material, drawn);
        Assert.Equal(shaderValue, drawn.GetFloat("_ScanValue"), 4);
        Assert.Equal(0.05f, drawn.GetFloat("_ScanLineWidth"), 4);
        // The test never sets the strength, so 10 is the component's own default.
        Assert.Equal(10f, drawn.GetFloat("_ScanLightStrength"), 4);
        Assert.Equal(Color.red, drawn.GetColor("_ScanLineColor"));
    }

    [Fact]
    public void The_scan_asks_for_depth_only_while_enabled_and_leaves_other_modes_alone()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        // Set before the scan is added, to show that enabling adds the Depth flag to the mode and
        // disabling takes away that flag alone.
        camera.depthTextureMode = DepthTextureMode.DepthNormals;
        var scan = camera.gameObject.AddComponent<ScreenDepthScan>();
        Assert.Equal(DepthTextureMode.Depth | DepthTextureMode.DepthNormals, camera.depthTextureMode);
        scan.enabled = false;
        Assert.Equal(DepthTextureMode.DepthNormals, camera.depthTextureMode);
    }

    [Fact]
    public void Without_a_runnable_shader_the_scan_passes_the_picture_through()
    {
        // Marked before the component is added, so the scan meets an unsupported shader from the
        // start.
        Backend.UnsupportedShaders.Add(ScreenDepthScan.ShaderName);
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        var scan = camera.gameObject.AddComponent<ScreenDepthScan>();
        engine.RunFrame();
        Assert.Null(scan.material);
        Assert.Equal(1, Backend.LastBlitCount);
        // One blit without a material is a plain copy, so the camera still shows its picture.
        Assert.Null(Backend.LastBlitMaterial);
    }

    [Fact]
    public void An_effect_runs_on_the_named_cameras_until_it_reports_itself_complete()
    {
        // Two cameras share the limit of three draws. The first frame makes two, and the third
        // draw falls in the second frame, so the effect stops there.
        var flash = new Flash(PostProcessID.Bloom) { frames = 3 };
        CameraController.Instance.RegisterEffect(flash);
        var eye = NewCamera("Eye", 0).gameObject.AddComponent<GameCamera>();
        var far = NewCamera("Far", 1).gameObject.AddComponent<GameCamera>();
        Assert.False(eye.enabled || far.enabled);
        Assert.Same(eye, CameraController.Instance.cameraList["Eye"]);

        var args = new object[] { 0.5f };
        // "Nobody" matches no camera and is passed over. The effect itself is played once, not
        // once for each camera, and gets the same args array.
        CameraController.Instance.Play(new[] { "Eye", "Far", "Nobody" }, PostProcessID.Bloom, args);
        Assert.True(eye.enabled && far.enabled && CameraController.Instance.isPlaying);
        Assert.Same(args, Assert.Single(flash.plays));
        // One effect at a time: a second play is ignored.
        CameraController.Instance.Play("Eye", PostProcessID.Bloom, null);
        Assert.Single(flash.plays);

        engine.RunFrame();
        Assert.Equal(2, flash.renders);
        engine.RunFrame();
        Assert.Equal(1, flash.stops);
        Assert.False(eye.enabled || far.enabled || CameraController.Instance.isPlaying);
        Assert.Null(CameraController.Instance.currentEffect);
        Assert.Empty(flash.cameraList);
        engine.RunFrame();
        // Whether the second camera still draws in the frame that completes the effect is left
        // open, so 3 and 4 both pass. The extra frame must add nothing.
        Assert.InRange(flash.renders, 3, 4);
    }

    [Fact]
    public void An_effect_nobody_registered_is_logged_and_nothing_runs()
    {
        var eye = NewCamera("Eye", 0).gameObject.AddComponent<GameCamera>();
        CameraController.Instance.Play(eye, PostProcessID.WaterWave, null);
        Assert.False(eye.enabled || CameraController.Instance.isPlaying);
        Assert.Contains(log.Errors, e => e.Contains("WaterWave"));
        Assert.Null(CameraController.Instance.CreatCamera("CameraEffect.WaterWave"));

        // One registered by how it is made is made on its first play, once.
        int made = 0;
        // The factory form postpones the making until a play needs the effect, and the counter
        // shows how often that happens.
        CameraController.Instance.RegisterEffect(PostProcessID.RadiaBlur, id =>
        {
            made++;
            return new Flash(id) { frames = 100 };
        });
        CameraController.Instance.Play(eye, PostProcessID.RadiaBlur, null);
        Assert.True(eye.enabled);
        Assert.NotNull(CameraController.Instance.GetPostProcessing<PostProcessingBase>(PostProcessID.RadiaBlur));
        CameraController.Instance.Stop();
        // Stop ends the play but keeps the effect that was made, so the second play reuses it and
        // the count stays at 1.
        CameraController.Instance.Play(eye, PostProcessID.RadiaBlur, null);
        Assert.Equal(1, made);
        // Comes after the check of the counter, so anything this call makes is not counted there.
        Assert.IsType<Flash>(CameraController.Instance.CreatCamera("RadiaBlur"));
    }

    /// <summary>
    /// The first camera to register keeps the name. Removal has to compare the camera and not just
    /// its name, or destroying the second "Eye" would drop the first one's entry.
    /// </summary>
    [Fact]
    public void A_name_holds_one_camera_and_a_later_namesake_going_away_leaves_it_registered()
    {
        var first = NewCamera("Eye", 0).gameObject.AddComponent<GameCamera>();
        var second = NewCamera("Eye", 1).gameObject.AddComponent<GameCamera>();
        Assert.Same(first, CameraController.Instance.cameraList["Eye"]);
        EngineObject.DestroyImmediate(second.gameObject);
        Assert.Same(first, CameraController.Instance.cameraList["Eye"]);
        EngineObject.DestroyImmediate(first.gameObject);
        Assert.False(CameraController.Instance.cameraList.ContainsKey("Eye"));
    }
}
