/*
 * Tests framework code that needs a running engine: the scene singleton, coroutine waits, device
 * paths, screen scale, camera corners and material making. Each test class builds a headless
 * engine in its constructor or field initializer and disposes it in Dispose; xUnit makes a new
 * class instance per test, so engines are not carried over. Time moves on when a test calls
 * RunFrame, with a manual clock giving 0.02 seconds a frame. Keeper and Stepper are the components
 * that the singleton and coroutine tests attach to game objects.
 */
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Tests.Framework;


public class Keeper : MonoSingleton<Keeper>
{
    /// <summary>
    /// Shows the inherited static as it stands. Reading Instance instead could start a new search
    /// and hide whether the value was cleared.
    /// </summary>
    public static Keeper Stored => instance;
}

public class Stepper : Behaviour
{
    /// <summary>
    /// Entries end in a space and the frame number, which the coroutine test splits off to compare
    /// frames.
    /// </summary>
    public readonly List<string> trace = new();

    public System.Collections.IEnumerator Run(AsyncLoadProcess process)
    {
        trace.Add("start " + Time.frameCount);
        yield return process;
        trace.Add("first done " + Time.frameCount);
        yield return process; // left done: no wait
        trace.Add("second done " + Time.frameCount);
    }
}

public sealed class MonoSingletonTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps test instances out of each other's folders.
    /// </summary>
    private readonly string content = Path.Combine(Path.GetTempPath(), "nightward-mono-" + Guid.NewGuid().ToString("N"));
    private readonly EngineHost engine;

    public MonoSingletonTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "Bundles", "Scenes"));
        // An empty scene, loaded by name in LoadNextScene to push out whatever the test placed in
        // the current one.
        File.WriteAllText(Path.Combine(content, "Bundles", "Scenes", "Next.scene"), "{ \"objects\": [] }");
        // A static switch, so Dispose has to turn it on again for other tests.
        Log.ConsoleEnabled = false;
        engine = EngineHost.CreateHeadless(new EngineOptions
        {
            Clock = new ManualFrameClock(0.02f),
            ContentRoot = content,
            DataPath = Path.Combine(content, "data"),
        });
    }

    public void Dispose()
    {
        // The engine goes first because its content and data folders both lie in the directory
        // deleted below. One test has already disposed it by now, so a second Dispose must do no
        // harm.
        engine.Dispose();
        Log.ConsoleEnabled = true;
        Directory.Delete(content, true);
    }

    /// <summary>
    /// Replaces the active scene. The load completes over engine frames, so this runs up to five of
    /// them and fails if that is not enough.
    /// </summary>
    private void LoadNextScene()
    {
        AsyncOperation op = SceneManager.LoadSceneAsync("Next", LoadSceneMode.Single);
        for (int i = 0; i < 5 && !op.isDone; i++)
            engine.RunFrame();
        Assert.True(op.isDone);
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Instance_is_found_never_made_and_searched_again_while_absent()
    {
        Assert.Null(Keeper.Instance);
        Assert.Empty(EngineObject.FindObjectsOfType<Keeper>());

        var inactive = new GameObject("Hidden");
        inactive.SetActive(false);
        inactive.AddComponent<Keeper>();
        // The search passes over a component on an inactive object, so the hidden Keeper is not
        // returned.
        Assert.Null(Keeper.Instance);

        Keeper keeper = new GameObject("Keeper").AddComponent<Keeper>();
        Assert.Same(keeper, Keeper.Instance);
        Assert.Same(keeper, Keeper.Instance);
    }

    [Fact]
    public void A_destroyed_instance_counts_as_absent()
    {
        Keeper first = new GameObject("First").AddComponent<Keeper>();
        Assert.Same(first, Keeper.Instance);
        EngineObject.DestroyImmediate(first.gameObject);
        // Although the first Keeper had been found and stored, it is not returned once destroyed;
        // Instance searches again and finds nothing.
        Assert.Null(Keeper.Instance);

        Keeper second = new GameObject("Second").AddComponent<Keeper>();
        Assert.Same(second, Keeper.Instance);
    }

    [Fact]
    public void Only_a_component_that_wakes_after_the_instance_was_found_survives_a_scene_load()
    {
        // This one wakes while no instance is stored, and it becomes the instance when Instance is
        // read. Order matters here: the second Keeper must wake after that read to be kept across
        // the load.
        Keeper early = new GameObject("Early").AddComponent<Keeper>();
        Assert.Same(early, Keeper.Instance);
        Keeper late = new GameObject("Late").AddComponent<Keeper>();
        Assert.Same(early, Keeper.Instance); // waking does not take the instance

        LoadNextScene();

        // A destroyed engine object converts to false, so this checks destruction, not a null
        // reference.
        Assert.False(early);
        Assert.True(late);
        Assert.Equal(engine.DontDestroyOnLoadScene, late.gameObject.scene);
        // The stored instance died with its scene, so the next read searches again and finds the
        // survivor.
        Assert.Same(late, Keeper.Instance);
    }

    [Fact]
    public void A_component_made_before_anyone_asked_is_left_to_its_scene()
    {
        // Instance is not read before the load, so nothing was stored when this component woke and
        // it is not moved out of its scene.
        Keeper alone = new GameObject("Alone").AddComponent<Keeper>();
        LoadNextScene();
        Assert.False(alone);
        Assert.Null(Keeper.Instance);
    }

    [Fact]
    public void Quitting_clears_the_instance()
    {
        Keeper keeper = new GameObject("Keeper").AddComponent<Keeper>();
        Assert.Same(keeper, Keeper.Instance);
        engine.Quit();
        // Stored is read rather than Instance, so the null comes from the quit and not from a
        // failed search.
        Assert.Null(Keeper.Stored);
    }

    [Fact]
    public void An_instance_of_a_disposed_engine_is_not_handed_out()
    {
        Keeper old = new GameObject("Old").AddComponent<Keeper>();
        Assert.Same(old, Keeper.Instance);
        // The stored Keeper belongs to this engine. The next engine uses the same content folder
        // and is disposed at the end of the method, before the class Dispose deletes that folder.
        engine.Dispose();
        using EngineHost next = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(0.02f), ContentRoot = content });
        Assert.Null(Keeper.Instance);
    }

    [Fact]
    public void A_coroutine_waits_on_the_load_process_until_the_step_completes()
    {
        var process = new AsyncLoadProcess();
        Stepper stepper = new GameObject("Driver").AddComponent<Stepper>();
        stepper.StartCoroutine(stepper.Run(process));
        for (int i = 0; i < 3; i++)
            engine.RunFrame();
        // Three frames on, the process is still open, so "start" is the one entry.
        Assert.Single(stepper.trace);

        process.SetComplete(1);
        engine.RunFrame();
        engine.RunFrame();
        Assert.Equal(3, stepper.trace.Count);
        // The second yield of an already-done process goes straight on, in the same frame.
        Assert.Equal(stepper.trace[1].Split(' ')[^1], stepper.trace[2].Split(' ')[^1]);
        // Waiting on the process twice adds no progress; the single SetComplete accounts for the
        // 0.01.
        Assert.Equal(0.01f, process.Process);
    }
}

public sealed class EnginePathTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "nightward-paths-" + Guid.NewGuid().ToString("N"));
    private readonly EngineHost engine;

    public EnginePathTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "content", "Bundles"));
        engine = EngineHost.CreateHeadless(new EngineOptions
        {
            Clock = new ManualFrameClock(0.02f),
            ContentRoot = Path.Combine(root, "content"),
            DataPath = Path.Combine(root, "data"),
        });
    }

    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(root, true);
    }

    [Fact]
    public void Device_paths_are_the_engine_folders()
    {
        // Both sides pass through GetFullPath, so differences in path notation do not fail the
        // test.
        Assert.Equal(Path.GetFullPath(Path.Combine(root, "data")), Path.GetFullPath(Pathelper.PersistentDataPath()));
        string packed = Pathelper.StreamAssets();
        // Callers append a relative path directly, as the next assertion does, so the trailing
        // separator is part of the contract.
        Assert.True(Path.EndsInDirectorySeparator(packed));
        Assert.Equal(Path.GetFullPath(Path.Combine(root, "content", "Chapter2", "Config_lock.db")),
            Path.GetFullPath(packed + "Chapter2/Config_lock.db"));
    }

    /// <summary>
    /// Wider screens scale by 16:9 over their own aspect: 2340 x 1080 gives 1920 / 2340 = 0.8205.
    /// The 4:3 screen is narrower and stays at 1, and a zero size also gives 1 instead of a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 0.8205128f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1600, 1200, 1f)]
    [InlineData(0, 0, 1f)]
    public void Screen_scale_is_one_up_to_sixteen_by_nine(int width, int height, float expected)
    {
        Assert.Equal(expected, Tools.GetScreenScale(width, height), 5);
    }

    [Fact]
    public void Screen_scale_reads_the_engine_screen()
    {
        // The headless screen size is not set here, so the range is checked rather than one value.
        float scale = Tools.GetScreenScale();
        Assert.InRange(scale, 0f, 1f);
    }
}

public sealed class CameraToolTests : IDisposable
{
    private readonly EngineHost engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(0.02f) });

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Corners_span_the_view_at_the_distance()
    {
        var go = new GameObject("Cam");
        Camera camera = go.AddComponent<Camera>();
        camera.fieldOfView = 90f;
        go.transform.position = new System.Numerics.Vector3(1, 2, 3);
        // Falls back to 16:9 when the screen has no size, which also avoids dividing by zero.
        float aspect = Screen.width > 0 && Screen.height > 0 ? (float)Screen.width / Screen.height : 16f / 9f;

        System.Numerics.Vector3[] c = Tools.GetCorners(camera, 10f);
        // The order is upper left, upper right, lower left, lower right. From the camera at (1, 2,
        // 3), y runs to 2 + 10 = 12 and 2 - 10 = -8, and z is 3 + 10 = 13.
        Assert.Equal(4, c.Length);
        // fov 90: half height equals the distance; facing +Z with +X right and +Y up.
        AssertNear(new(1 - 10 * aspect, 12, 13), c[0]);
        AssertNear(new(1 + 10 * aspect, 12, 13), c[1]);
        AssertNear(new(1 - 10 * aspect, -8, 13), c[2]);
        AssertNear(new(1 + 10 * aspect, -8, 13), c[3]);
    }

    [Fact]
    public void Materials_are_made_only_for_shaders_the_backend_runs()
    {
        var scan = Shader.Find("DepthTexture/ScreenDepthScan");
        Material made = Tools.GenerateMaterial(scan);
        Assert.Same(scan, made.shader);
        Assert.Equal(HideFlags.DontSave | HideFlags.DontUnloadUnusedAsset, made.hideFlags);
        // Nothing here sets _ScanValue, so 0.85 is what a new material starts with.
        Assert.Equal(0.85f, made.GetFloat("_ScanValue"));
        // A second call builds another material instead of sharing the first.
        Assert.NotSame(made, Tools.GenerateMaterial(scan));

        Assert.Null(Tools.GenerateMaterial(null));
        ((NullRenderBackend)engine.Renderer).UnsupportedShaders.Add("DepthTexture/ScreenDepthScan");
        // The same shader worked a moment ago, so support must be asked on each call and not
        // remembered.
        Assert.Null(Tools.GenerateMaterial(scan));
    }

    /// <summary>
    /// Corners come out of float trigonometry, so they are compared by distance and not for
    /// equality.
    /// </summary>
    private static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual)
    {
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
