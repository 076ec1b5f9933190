/*
 * Follows scene files through loading, replacing, unloading and writing back. A request returns an
 * operation at once and the work is done while frames run, so tests ask, pump frames, and then
 * look at the operation, the world and the order of events. The constructor subscribes to the
 * SceneManager events and gathers them in one list, which tests clear between steps. Failed loads
 * also complete, with an invalid scene and a logged error.
 */
namespace Nightward.Engine.Tests.IO;

public class SceneFileTests : IoTest
{
    private readonly List<string> events = new();

    public SceneFileTests()
    {
        SceneManager.sceneLoaded += (s, m) => events.Add("loaded " + s.name + " " + m);
        SceneManager.sceneUnloaded += s => events.Add("unloaded " + s.name);
        SceneManager.activeSceneChanged += (a, b) => events.Add("active " + a.name + ">" + b.name);
    }

    /// <summary>
    /// Asserts completion and not success: a missing or broken scene is done as well, so callers
    /// must check op.scene themselves.
    /// </summary>
    private SceneOperation Load(string name, LoadSceneMode mode)
    {
        var op = (SceneOperation)SceneManager.LoadSceneAsync(name, mode);
        Frames(1);
        Assert.True(op.isDone);
        return op;
    }

    [Fact]
    public void SingleLoadReplacesEverySceneButKeptObjects()
    {
        var kept = new GameObject("GamePlay");
        EngineObject.DontDestroyOnLoad(kept);
        var loose = new GameObject("Loose");

        var room = Load("Room", LoadSceneMode.Single);
        Assert.True(room.scene.IsValid());
        Assert.Equal("Room", room.scene.name);
        Assert.Equal("Assets/Bundles/Scenes/Room.scene", room.scene.path);
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal(room.scene, SceneManager.GetActiveScene());
        // The variable still holds a reference, but a destroyed engine object converts to false.
        // The kept object converts to true because DontDestroyOnLoad took it out of the scene
        // being replaced.
        Assert.False(loose);
        Assert.True(kept);

        var desk = GameObject.Find("Desk").GetComponent<DoorCtrl>();
        Assert.True(desk.awoke);
        Assert.Same(GameObject.Find("Ceiling").GetComponent<Lamp>(), desk.lamp);
        // The order matters to listeners: the new scene becomes active before the old one is
        // unloaded, and the loaded event comes last, when the old scene is already gone.
        Assert.Equal(new[] { "active Untitled>Room", "unloaded Untitled", "loaded Room Single" }, events);

        events.Clear();
        // The full path is accepted as well as the short name. An additive load leaves the active
        // scene as it was, so no active event is expected.
        var hall = Load("Assets/Bundles/Scenes/Hall.scene", LoadSceneMode.Additive);
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Equal(room.scene, SceneManager.GetActiveScene());
        Assert.NotNull(GameObject.Find("Corridor"));
        Assert.True(desk);
        Assert.Equal(new[] { "loaded Hall Additive" }, events);

        events.Clear();
        // Hall is already open, yet a single load builds a fresh one and removes both open scenes,
        // so the handle to the earlier Hall becomes invalid.
        Load("Hall", LoadSceneMode.Single);
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.False(desk);
        Assert.True(kept);
        Assert.Contains("unloaded Room", events);
        Assert.False(hall.scene.IsValid()); // the first Hall went too
        Assert.Equal("Hall", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void LoadAskedInsideAFrameCompletesOnALaterFrame()
    {
        AsyncOperation op = null;
        int askedIn = -1, completedIn = -1;
        var caller = new GameObject("caller").AddComponent<Caller>();
        // The request is made from an Update, that is, in the middle of a frame. The first frame
        // below is the one that asks, and the second is the one that may finish.
        caller.OnUpdate = () =>
        {
            askedIn = Time.frameCount;
            op = SceneManager.LoadSceneAsync("Hall", LoadSceneMode.Additive);
            op.completed += _ => completedIn = Time.frameCount;
        };

        Frames(1);
        Assert.False(op.isDone);
        Assert.Null(GameObject.Find("Corridor"));
        Frames(1);
        Assert.True(op.isDone);
        Assert.True(completedIn > askedIn);
        Assert.NotNull(GameObject.Find("Corridor"));
    }

    [Fact]
    public void LoadAskedBeforeTheFirstFrameIsDrawnByTheFirstFrame()
    {
        // The game asks for its first scene before the loop starts; frame 1 must not draw an empty world.
        int completedIn = -1;
        bool drawnWithCorridor = false;
        var op = SceneManager.LoadSceneAsync("Hall", LoadSceneMode.Single);
        op.completed += _ => completedIn = Time.frameCount;
        // The probe runs in the draw phase, so it records what drawing would see in that frame and
        // not the state after it.
        Engine.AddSystem(FramePhase.Draw, "probe", () => drawnWithCorridor = GameObject.Find("Corridor") != null);

        Frames(1);
        Assert.Equal(1, completedIn);
        Assert.True(drawnWithCorridor);
        Assert.True(GameObject.Find("Corridor").GetComponent<DoorCtrl>().awoke);

        // What frame 1 itself asks for still waits for a later frame.
        var caller = new GameObject("caller").AddComponent<Caller>();
        AsyncOperation late = null;
        caller.OnUpdate = () => late = SceneManager.LoadSceneAsync("Room", LoadSceneMode.Additive);
        Frames(1);
        // The frame that made the request has ended and the load is still open; the next frame
        // completes it.
        Assert.False(late.isDone);
        Frames(1);
        Assert.True(late.isDone);
    }

    [Fact]
    public void MissingSceneCompletesInvalidWithALogLineAndKeepsTheWorld()
    {
        var here = new GameObject("StillHere");
        // A single load normally clears the world, so the missing file must be noticed before
        // anything is destroyed.
        var op = Load("Nope", LoadSceneMode.Single);

        Assert.False(op.scene.IsValid());
        Assert.Contains(Errors, e => e.Contains("Assets/Bundles/Scenes/Nope.scene"));
        Assert.True(here);
        Assert.DoesNotContain(events, e => e.StartsWith("loaded"));
    }

    [Fact]
    public void BrokenSceneNamesFileObjectAndFieldAndChangesNothing()
    {
        Load("Room", LoadSceneMode.Single);
        var op = Load("Broken", LoadSceneMode.Single);

        Assert.False(op.scene.IsValid());
        // One error line must carry the file, the object path and the misspelt field, as that is
        // what leads an author to the mistake.
        var line = Assert.Single(Errors);
        Assert.Contains("Scenes/Broken.scene", line);
        Assert.Contains("Wall/Vent", line);
        Assert.Contains("rnage", line);
        Assert.Equal("Room", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("Desk"));
        // Wall is the parent of the faulty Vent, so finding it would mean that part of the broken
        // scene had been left in the world.
        Assert.Null(GameObject.Find("Wall"));
    }

    [Fact]
    public void HeldActivationWaitsAtNinetyPercent()
    {
        var op = SceneManager.LoadSceneAsync("Hall", LoadSceneMode.Additive);
        op.allowSceneActivation = false;
        Frames(3);
        Assert.False(op.isDone);
        // While activation is held, progress stops at 0.9 and isDone stays false. Code that waits
        // for 1 before allowing activation would wait forever.
        Assert.Equal(0.9f, op.progress);
        op.allowSceneActivation = true;
        Frames(1);
        Assert.True(op.isDone);
    }

    [Fact]
    public void UnloadRemovesTheSceneOnALaterFrame()
    {
        Load("Room", LoadSceneMode.Single);
        var hall = Load("Hall", LoadSceneMode.Additive).scene;
        var corridor = GameObject.Find("Corridor");

        var db = EngineIo.Current.Assets;
        // References are counted per path and type. The count is 1 while Hall is loaded and must
        // drop to 0 after the unload, or the sprite would stay held with no user.
        Assert.Equal(1, db.ReferencesOf("UI/icon.png", typeof(Sprite)));
        Assert.Same(corridor.GetComponent<Lamp>(), corridor.GetComponent<DoorCtrl>().lamp);

        var op = SceneManager.UnloadSceneAsync("Hall");
        // The request alone destroys nothing: the object is alive until the next frame runs.
        Assert.True(corridor);
        Frames(1);
        Assert.True(op.isDone);
        Assert.False(corridor);
        Assert.False(hall.IsValid());
        Assert.Equal(1, SceneManager.sceneCount);
        // The scene's hold on the assets it named goes with it.
        Assert.Equal(0, db.ReferencesOf("UI/icon.png", typeof(Sprite)));

        // A name that was not loaded still gives an operation that completes, so code waiting on
        // it does not hang.
        var unknown = SceneManager.UnloadSceneAsync("NeverLoaded");
        Frames(1);
        Assert.True(unknown.isDone);
    }

    [Fact]
    public void ALoadedSceneWritesBackToTheSameFormat()
    {
        var room = Load("Room", LoadSceneMode.Single).scene;
        // Changing a value after the load shows that the text is made from the live objects and
        // not copied from the file.
        GameObject.Find("Desk").GetComponent<DoorCtrl>().count = 7;
        var text = ObjectFiles.WriteScene(room);

        Assert.Contains("\"ref\": \"Ceiling\"", text);
        var path = Path.Combine(DataDir, "Copy.scene");
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(path, text);
        var roots = ObjectFile.BuildSceneObjects(File.ReadAllBytes(path), path, Engine, null);
        Assert.Equal(new[] { "Desk", "Ceiling" }, roots.Select(r => r.name));
        var desk = roots[0].GetComponent<DoorCtrl>();
        Assert.Equal(7, desk.count);
        // The lamp is on another root, so references must be resolved across the whole list of
        // roots and not within each tree alone.
        Assert.Same(roots[1].GetComponent<Lamp>(), desk.lamp);
        Assert.False(roots[0].activeInHierarchy); // built, not yet placed
        // These roots were built without being placed in a scene, so no unload would take them
        // away; the test destroys them itself.
        foreach (var r in roots)
            EngineObject.DestroyImmediate(r);
    }
}
