/*
 * Covers the engine's shared services through their static entry points: scenes and their
 * unloading, the steps a scene loader uses, keyboard and mouse input, cursor, application, screen
 * and registered services. Input tests queue events on the scripted Keys device and then call
 * Frames, because Input shows them once a frame has run. Scene tests use Tracer's shared list to
 * see which lifecycle calls happened and in what order. The engine they act on comes from
 * EngineTest and is disposed after each test.
 */
using System.Numerics;
using Nightward.Engine;

namespace Nightward.Engine.Tests;

public sealed class SceneAndInputTests : EngineTest
{
    [Fact]
    public void Objects_go_to_the_active_scene_and_move_between_scenes()
    {
        var first = SceneManager.GetActiveScene();
        Assert.True(first.IsValid());
        Assert.Equal(1, SceneManager.sceneCount);
        var a = new GameObject("a");
        Assert.Equal(first, a.scene);

        var changes = new List<string>();
        // Creating a scene does not activate it, so SetActiveScene below has to produce the single
        // entry "Untitled>Level".
        SceneManager.activeSceneChanged += (from, to) => changes.Add(from.name + ">" + to.name);
        var level = SceneManager.CreateScene("Level");
        // A scene name in use is refused, and the count of 2 below shows that the failed call left
        // nothing behind.
        Assert.Throws<ArgumentException>(() => SceneManager.CreateScene("Level"));
        Assert.True(SceneManager.SetActiveScene(level));
        var b = new GameObject("b");
        Assert.Equal(level, b.scene);
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Equal(level, SceneManager.GetSceneAt(1));
        Assert.Equal(level, SceneManager.GetSceneByName("Level"));
        // An unknown name gives an invalid Scene value instead of an exception, so callers test
        // IsValid.
        Assert.False(SceneManager.GetSceneByName("Nope").IsValid());
        Assert.Equal(new[] { "Untitled>Level" }, changes);

        // The moved object goes behind the roots already there, hence b before a.
        SceneManager.MoveGameObjectToScene(a, level);
        Assert.Equal(new[] { b, a }, level.GetRootGameObjects());
        Assert.Equal(0, first.rootCount);
        var child = new GameObject("child");
        // Parenting makes child a non-root. Such an object cannot change scene on its own, and the
        // failed move leaves it in level.
        child.transform.SetParent(b.transform);
        Assert.Throws<ArgumentException>(() => SceneManager.MoveGameObjectToScene(child, first));
        Assert.Equal(level, child.scene);
        Assert.False(default(Scene).IsValid());
        // An invalid scene, and the one that holds kept objects, are turned down with false and
        // not with an exception.
        Assert.False(SceneManager.SetActiveScene(default));
        Assert.False(SceneManager.SetActiveScene(Engine.DontDestroyOnLoadScene));
    }

    [Fact]
    public void Unloading_a_scene_destroys_its_objects_but_not_the_kept_ones()
    {
        Tracer.Trace = new List<string>();
        var level = SceneManager.CreateScene("Level");
        SceneManager.SetActiveScene(level);
        var doomed = new GameObject("doomed").AddComponent<Tracer>();
        var kept = new GameObject("kept").AddComponent<Tracer>();
        EngineObject.DontDestroyOnLoad(kept.gameObject);
        // Drops the entries written while the two objects came to life, leaving those caused by
        // the unload.
        Tracer.Trace.Clear();
        var unloaded = new List<Scene>();
        Engine.SceneUnloaded += s => unloaded.Add(s);

        Assert.True(Engine.UnloadScene(level));
        // The kept object was moved to another scene beforehand, so none of its hooks appear.
        Assert.Equal(new[] { "doomed.OnDisable", "doomed.OnDestroy" }, Tracer.Trace);
        Assert.False(doomed);
        Assert.True(kept);
        Assert.False(level.IsValid());
        Assert.Equal(new[] { level }, unloaded);
        // Level was the active scene, so the engine had to fall back to the one still loaded.
        Assert.Equal("Untitled", SceneManager.GetActiveScene().name);
        // The handle is stale after the first unload; using it again returns false.
        Assert.False(Engine.UnloadScene(level));
        Assert.False(Engine.UnloadScene(Engine.DontDestroyOnLoadScene));

        // The last loaded scene going away leaves a fresh empty one for new objects.
        Engine.UnloadScene(SceneManager.GetActiveScene());
        Assert.True(SceneManager.GetActiveScene().IsValid());
        // The kept object's scene still exists but is not part of this count.
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal("Untitled", new GameObject("late").scene.name);
    }

    [Fact]
    public void Loader_hooks_build_objects_silently_then_bring_them_to_life()
    {
        Tracer.Trace = new List<string>();
        var scene = Engine.CreateScene("Loaded", "Scenes/Loaded.scene");
        // Unbuilt objects accept components and children without any hook running, so a loader can
        // complete the tree before scripts see it.
        var root = GameObject.CreateUnbuilt("Root");
        var t = root.AddComponent<Tracer>();
        var child = GameObject.CreateUnbuilt("Child");
        child.transform.SetParent(root.transform, false);
        child.AddComponent<Tracer>();
        // Placed in its scene before FinishBuilding, so the hooks already run there.
        Engine.MoveRootToScene(root, scene);
        Assert.Empty(Tracer.Trace);
        Assert.False(root.activeInHierarchy);
        // One call on the root covers the child as well. Each object gets Awake and OnEnable
        // together, parent before child, so Child.Awake comes after Root.OnEnable.
        root.FinishBuilding();
        Assert.Equal(new[] { "Root.Awake", "Root.OnEnable", "Child.Awake", "Child.OnEnable" }, Tracer.Trace);
        Assert.Equal("Scenes/Loaded.scene", scene.path);
        Assert.Equal(scene, SceneManager.GetSceneByPath("Scenes/Loaded.scene"));
        Assert.Same(child, GameObject.Find("Root/Child"));
        Assert.True(t.isActiveAndEnabled);
    }

    /// <summary>
    /// Follows one press through its life: Down and held in the first frame, held alone in the
    /// second, Up and no longer held in the frame after the release, then nothing.
    /// </summary>
    [Fact]
    public void Key_and_button_edges_last_one_frame()
    {
        Keys.Press(KeyCode.W);
        Keys.PressMouse(0);
        Frames(1);
        Assert.True(Input.GetKey(KeyCode.W));
        Assert.True(Input.GetKeyDown(KeyCode.W));
        Assert.True(Input.GetMouseButtonDown(0));
        // Mouse buttons can also be read as key codes, and here W also drives the Vertical axis to
        // 1.
        Assert.True(Input.GetKey(KeyCode.Mouse0));
        Assert.True(Input.anyKeyDown);
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
        Frames(1);
        Assert.True(Input.GetKey(KeyCode.W));
        Assert.False(Input.GetKeyDown(KeyCode.W));
        Assert.False(Input.anyKeyDown);
        Assert.True(Input.anyKey);
        Keys.Release(KeyCode.W);
        Keys.ReleaseMouse(0);
        Frames(1);
        Assert.False(Input.GetKey(KeyCode.W));
        Assert.True(Input.GetKeyUp(KeyCode.W));
        Assert.True(Input.GetMouseButtonUp(0));
        Frames(1);
        Assert.False(Input.GetKeyUp(KeyCode.W));

        // Press and release both fall before one frame, so the Up edge is put off to the next
        // frame.
        Keys.Tap(KeyCode.Space);
        Frames(1);
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Frames(1);
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        Assert.False(Input.GetKey(KeyCode.Space));
    }

    public static IEnumerable<object[]> ShortPressCases()
    {
        // What the script does before each frame, and what each frame reads: D down, U up, H held, - nothing.
        var cases = new (string name, string[] script, string frames)[]
        {
            ("tap between two frames", new[] { "press release", "", "" }, "D U -"),
            ("held, released and pressed again between frames", new[] { "press", "release press", "", "" }, "D U D H"),
            ("held, then tapped again between frames", new[] { "press", "release press release", "", "" }, "D U D U"),
            ("pressed twice between frames", new[] { "press release press release", "", "" }, "D U -"),
            ("held over frames", new[] { "press", "", "release", "" }, "D H U -"),
        };
        // Runs the five scripts for a keyboard key and for a mouse button, ten cases in all, since
        // both must follow the same rules.
        foreach (var key in new[] { KeyCode.Space, KeyCode.Mouse0 })
        {
            foreach (var (name, script, frames) in cases)
                yield return new object[] { name, key, script, frames };
        }
    }

    /// <summary>
    /// Plays one script entry before each frame; an empty entry sends nothing. With "press",
    /// "release press", "", "" the second frame reports U, the new press waits until the third as
    /// D, and the fourth reads H.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShortPressCases))]
    public void A_press_shorter_than_a_frame_is_never_lost(string name, KeyCode key, string[] script, string frames)
    {
        var seen = new List<string>();
        foreach (var step in script)
        {
            foreach (var action in step.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (action == "press")
                    Keys.Press(key);
                else
                    Keys.Release(key);
            }
            Frames(1);
            bool down = Input.GetKeyDown(key), up = Input.GetKeyUp(key), held = Input.GetKey(key);
            Assert.False(down && up, name + ": Down and Up on one frame");
            // Down is tested before held because GetKey is true on the Down frame too.
            seen.Add(down ? "D" : up ? "U" : held ? "H" : "-");
        }
        Assert.Equal(frames, string.Join(" ", seen));
        if (key == KeyCode.Mouse0)
            Assert.Equal(Input.GetKey(key), Input.GetMouseButton(0));
    }

    [Fact]
    public void Mouse_movement_scroll_and_text_belong_to_one_frame()
    {
        // Two moves before one frame add up: the delta is the full (110, 40) from the origin, not
        // the last step of (10, -10).
        Keys.MoveMouseTo(new Vector2(100f, 50f));
        Keys.MoveMouseTo(new Vector2(110f, 40f));
        Keys.Scroll(1f);
        Keys.Type("ab");
        Keys.Type("c");
        Frames(1);
        Assert.Equal(new Vector2(110f, 40f), Input.mousePosition);
        Assert.Equal(new Vector2(110f, 40f), Input.mouseDelta);
        Assert.Equal(new Vector2(0f, 1f), Input.mouseScrollDelta);
        Assert.Equal("abc", Input.inputString);
        // The delta's Y is +40 while the axis must be negative, so the axis flips the sign. The
        // size of the value is not checked.
        Assert.Equal(1f, Input.GetAxisRaw("Mouse Y") < 0 ? 1f : 0f);
        // The position persists into an idle frame, while delta, scroll and text start again from
        // nothing.
        Frames(1);
        Assert.Equal(new Vector2(110f, 40f), Input.mousePosition);
        Assert.Equal(Vector2.Zero, Input.mouseDelta);
        Assert.Equal(Vector2.Zero, Input.mouseScrollDelta);
        Assert.Equal("", Input.inputString);

        Cursor.lockState = CursorLockMode.Locked;
        Cursor.visible = false;
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.False(Cursor.visible);
    }

    [Fact]
    public void Application_and_screen_read_the_engine()
    {
        Assert.True(Application.isPlaying);
        Assert.True(Application.isFocused);
        var seen = new List<bool>();
        Application.focusChanged += seen.Add;
        Engine.SetFocused(false);
        // Repeating the same state raises no second event, so seen holds one entry.
        Engine.SetFocused(false);
        Assert.Equal(new[] { false }, seen);
        Assert.Equal(1280, Screen.width);
        Assert.Equal(720, Screen.height);
        Screen.SetResolution(800, 600, true);
        Assert.Equal(800, Screen.width);
        Assert.True(Screen.fullScreen);
        Application.targetFrameRate = 30;
        Assert.Equal(30, Engine.TargetFrameRate);
        // Takes effect at once: isPlaying turns false without another frame.
        Application.Quit();
        Assert.False(Application.isPlaying);
    }

    [Fact]
    public void Services_live_and_die_with_the_engine()
    {
        var service = Engine.GetOrAddService(() => new DisposableService());
        Assert.Same(service, Engine.GetOrAddService(() => new DisposableService()));
        Assert.Same(service, Engine.GetService<DisposableService>());
        // The base class disposes the engine again after the test, so a second Dispose has to be
        // harmless.
        Engine.Dispose();
        Assert.True(service.Disposed);
        Assert.Null(EngineHost.Current);
        // A GameObject needs a current engine to belong to; with none, the constructor throws.
        Assert.Throws<InvalidOperationException>(() => new GameObject());
    }

    private sealed class DisposableService : IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }
}
