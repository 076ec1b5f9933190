/*
 * Tests what each camera's view gathers in a frame: the renderers inside it, the lights that reach
 * it, and the visibility notices sent to behaviours. A test builds its scene with MakeCamera,
 * MakeBox and Lamp, then calls Frames, because the results only change when a frame is run. It
 * then reads them from the renderer's isVisible, the Watcher's list, the backend's LastDrawCount
 * or the views of ScenePass. The last tests switch the backend to NoticesOnly, where just the
 * renderers with a listener are gathered, and compare that with the full cull.
 */
using System.Numerics;

namespace Nightward.Engine.Tests.Rendering;

public sealed class VisibilityTests : EngineTest
{
    /// <summary>Writes the visibility notices of its object into a list.</summary>
    public sealed class Watcher : Behaviour
    {
        /// <summary>
        /// In order of arrival with repeats kept, so a notice sent twice or in the wrong order
        /// fails the comparison.
        /// </summary>
        public readonly List<string> notices = new();

        protected override void OnBecameVisible() => notices.Add("visible");

        protected override void OnBecameInvisible() => notices.Add("invisible");
    }

    /// <summary>
    /// The cast throws unless the test engine runs on the null backend, which supplies the draw
    /// count and the NoticesOnly switch.
    /// </summary>
    private NullRenderBackend Backend => (NullRenderBackend)Engine.Renderer;

    /// <summary>
    /// Stays at the origin looking along +Z unless a test moves it. The far plane of 100 is what
    /// puts the box at z = 120 out of view.
    /// </summary>
    private static Camera MakeCamera(string tag = "MainCamera")
    {
        var go = new GameObject("Camera") { tag = tag };
        var camera = go.AddComponent<Camera>();
        camera.farClipPlane = 100f;
        return camera;
    }

    /// <summary>
    /// The renderer keeps its default shape, which reaches half a unit from its centre each way;
    /// the placements near the view's edges count on that size.
    /// </summary>
    private static (MeshRenderer renderer, Watcher watcher) MakeBox(Vector3 at)
    {
        var go = new GameObject("Box");
        go.transform.position = at;
        return (go.AddComponent<MeshRenderer>(), go.AddComponent<Watcher>());
    }

    /// <summary>
    /// At z = 10 the 60° view reaches 10 × tan 30° ≈ 5.77 up. A box centred at y = 6.2 starts at
    /// 5.7 and is partly inside; one at y = 8 starts at 7.5, above even the 6.06 reached at its
    /// back face, and is outside.
    /// </summary>
    public static TheoryData<string, Vector3, bool> Placements => new()
    {
        { "ahead", new Vector3(0, 0, 10), true },
        { "behind", new Vector3(0, 0, -10), false },
        { "beyond the far plane", new Vector3(0, 0, 120), false },
        { "nearer than the near plane, overlapping it", new Vector3(0, 0, 0.2f), true },
        { "far right, outside the side plane", new Vector3(40, 0, 10), false },
        // Its centre is outside the 60° view but its half-metre edge reaches in.
        { "edge inside the top plane", new Vector3(0, 6.2f, 10), true },
        { "above the view", new Vector3(0, 8, 10), false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void OnlyBoxesInsideTheViewAreDrawn(string _, Vector3 at, bool expected)
    {
        MakeCamera();
        var (box, _) = MakeBox(at);
        Frames(1);
        Assert.Equal(expected, box.isVisible);
        Assert.Equal(expected ? 1 : 0, Backend.LastDrawCount);
    }

    [Fact]
    public void NoticesFollowTheCameraAndTheRenderersState()
    {
        var camera = MakeCamera();
        var (box, watcher) = MakeBox(new Vector3(0, 0, 10));
        // Two frames in view but one notice: it is sent on a change, not on every frame.
        Frames(2);
        Assert.Equal(new[] { "visible" }, watcher.notices);

        // Half a turn about Y leaves the box behind the camera.
        camera.transform.rotation = QuaternionExt.Euler(0, 180, 0);
        Frames(2);
        Assert.Equal(new[] { "visible", "invisible" }, watcher.notices);

        camera.transform.rotation = Quaternion.Identity;
        Frames(1);
        // Switching the renderer off is leaving the view; on again and seen is coming back.
        box.enabled = false;
        Frames(1);
        box.enabled = true;
        Frames(1);
        Assert.Equal(new[] { "visible", "invisible", "visible", "invisible", "visible" }, watcher.notices);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// A renderer counts as visible when any one view holds it. The preview stands at x = 100, so
    /// each box is ahead of just one of the two cameras, yet both are visible, with one notice each
    /// and a total of 2.
    /// </summary>
    [Fact]
    public void ASecondCameraKeepsARendererVisibleAndCountsItOnce()
    {
        MakeCamera();
        var preview = new GameObject("Preview").AddComponent<Camera>();
        preview.targetTexture = new RenderTexture(64, 64);
        preview.transform.position = new Vector3(100, 0, 0);
        var (inPreview, watcher) = MakeBox(new Vector3(100, 0, 5));
        var (inBoth, both) = MakeBox(new Vector3(0, 0, 5));
        Frames(1);
        Assert.Equal(2, ScenePass.For(Engine).Views.Count);
        // The view that draws to a texture comes before the window's, though its camera was made
        // later.
        Assert.Same(preview, ScenePass.For(Engine).Views[0].camera);
        Assert.True(inPreview.isVisible);
        Assert.Single(watcher.notices);
        Assert.Single(both.notices);
        Assert.Equal(2, ScenePass.For(Engine).VisibleCount);
        // The preview never becomes the window's camera.
        Assert.NotSame(preview, Camera.main);
        Assert.True(preview.targetTexture.version > 0);
    }

    [Fact]
    public void TheCullingMaskLeavesOutOtherLayers()
    {
        var camera = MakeCamera();
        var (box, _) = MakeBox(new Vector3(0, 0, 5));
        box.gameObject.layer = 27;
        // Clears bit 27 alone, so that layer is left out and the others stay; -1 below has every
        // bit set and lets the box back in.
        camera.cullingMask = ~(1 << 27);
        Frames(1);
        Assert.False(box.isVisible);
        camera.cullingMask = -1;
        Frames(1);
        Assert.True(box.isVisible);
    }

    [Fact]
    public void WorldTextsLoadFromFilesCloneAndDrawOnlyWithText()
    {
        const string json = """
            { "root": { "name": "Tip", "components": [
                { "type": "TextMesh", "fields": { "text": "Locked", "color": "#FF0000FF", "characterSize": 0.5, "anchor": "UpperLeft" } } ] } }
            """;
        MakeCamera();
        var template = ObjectFile.BuildPrefab(System.Text.Encoding.UTF8.GetBytes(json), "Prefabs/Tip.prefab", Engine, null);
        // The clone is placed 4 units ahead of the camera; the template it comes from must add
        // nothing to the draw count of 1 below.
        var tip = EngineObject.Instantiate(template, new Vector3(0, 0, 4), Quaternion.Identity).GetComponent<TextMesh>();
        Assert.Equal(("Locked", 0.5f, TextAnchor.UpperLeft), (tip.text, tip.characterSize, tip.anchor));
        Assert.Equal(Color.red, tip.color);
        Frames(1);
        Assert.True(tip.isVisible);
        Assert.Equal(1, Backend.LastDrawCount);

        // An empty text takes the clone out of view, and the change must not reach the template,
        // which still reads "Locked" at the end.
        tip.text = "";
        Frames(1);
        Assert.False(tip.isVisible);
        Assert.Equal("Locked", template.GetComponent<TextMesh>().text);
    }

    /// <summary>
    /// With the default range of 4, a point light at z = -10 reaches only to z = -6 and never
    /// touches the view of a camera at the origin looking along +Z.
    /// </summary>
    private static Light Lamp(string name, Vector3 at, float range = 4f, LightType type = LightType.Point)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var light = go.AddComponent<Light>();
        light.type = type;
        light.range = range;
        return light;
    }

    /// <summary>
    /// With a budget of 3 the carried light leaves two places, for Sun and Near; without it Middle
    /// gets the third. A budget of 0 drops even the sun.
    /// </summary>
    public static TheoryData<string, int, bool, string[]> LightBudgets => new()
    {
        // The carried light takes one place of the budget; the sun always comes first.
        { "all fit", 8, true, new[] { "Sun", "Near", "Middle", "Far" } },
        { "budget cuts the farthest reach", 3, true, new[] { "Sun", "Near" } },
        { "without the carried light one more fits", 3, false, new[] { "Sun", "Near", "Middle" } },
        { "nothing", 0, false, new string[0] },
    };

    [Theory]
    [MemberData(nameof(LightBudgets))]
    public void EachViewUsesTheLightsThatReachItWithinTheBudget(string _, int budget, bool carried, string[] expected)
    {
        MakeCamera();
        RenderSettings.lightBudget = budget;
        RenderSettings.cameraLightIntensity = carried ? 1f : 0f;
        // Made out of distance order, so the expected nearest-first list cannot come from the
        // order of creation.
        Lamp("Far", new Vector3(0, 0, 30));
        Lamp("Near", new Vector3(0, 0, 3));
        Lamp("Behind, out of reach", new Vector3(0, 0, -10));
        Lamp("Middle", new Vector3(0, 0, 10));
        Lamp("Sun", Vector3.Zero, type: LightType.Directional);
        // Off and Dark are closer than Near and would take its place in the budget if a disabled
        // light or one of zero intensity were counted.
        Lamp("Off", new Vector3(0, 0, 2)).enabled = false;
        Lamp("Dark", new Vector3(0, 0, 2)).intensity = 0f;
        Frames(1);
        var view = ScenePass.For(Engine).Views[0];
        Assert.Equal(expected, view.lights.Select(l => l.name));
        Assert.Equal(carried, view.carriedLight);
    }

    /// <summary>
    /// The two stages are 100 units apart and the lamps reach 4, so each view may list only its own
    /// lamp. The preview is view 0, the window's camera view 1.
    /// </summary>
    [Fact]
    public void PreviewCamerasGetTheirOwnLightsAndNoCarriedLight()
    {
        MakeCamera();
        var preview = new GameObject("Preview").AddComponent<Camera>();
        preview.targetTexture = new RenderTexture(32, 32);
        preview.transform.position = new Vector3(100, 0, 0);
        Lamp("Stage", new Vector3(100, 1, 2));
        Lamp("Room", new Vector3(0, 1, 2));
        Frames(1);
        var views = ScenePass.For(Engine).Views;
        Assert.Equal(new[] { "Stage" }, views[0].lights.Select(l => l.name));
        Assert.False(views[0].carriedLight);
        Assert.Equal(new[] { "Room" }, views[1].lights.Select(l => l.name));
    }

    [Fact]
    public void WorldBoundsFollowRotationAndScale()
    {
        // Applied from left to right: scale, then turn, then move. With the move first, the centre
        // would be scaled and turned too and would not stay at x = 5.
        var world = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(5, 0, 0);
        var b = Culling.WorldBounds(MeshRenderer.LocalBounds(PrimitiveMesh.Box), world);
        Assert.Equal(5f, b.center.X, 4);
        // A 2 x 1 box turned 45°: each side reaches (1 + 0.5) / √2 from the centre.
        Assert.Equal(1.5f / MathF.Sqrt(2f), b.extents.X, 4);
        Assert.Equal(1.5f / MathF.Sqrt(2f), b.extents.Z, 4);
        Assert.Equal(0.5f, b.extents.Y, 4);
    }

    // A whole game played headless reads nothing drawn: the backend culls only for the renderers someone listens to.
    [Fact]
    public void NoticesOnlyStillTellsTheWatchersAndGathersNothingElse()
    {
        MakeCamera();
        Backend.NoticesOnly = true;
        Lamp("Near", new Vector3(0, 0, 3));
        var (watched, watcher) = MakeBox(new Vector3(0, 0, 10));
        var plain = new GameObject("Plain").AddComponent<MeshRenderer>();
        // In plain view and nearer than the watched box, but with no listener, so it must be
        // missing from the view's meshes; the lamp is left out likewise.
        plain.transform.position = new Vector3(0, 0, 8);
        Frames(1);
        Assert.Equal(new[] { "visible" }, watcher.notices);
        Assert.True(watched.isVisible);
        var view = ScenePass.For(Engine).Views[0];
        Assert.Equal(new[] { watched }, view.meshes);
        Assert.Empty(view.lights);

        // A watched renderer that leaves the view must still be told, so it is culled again each
        // frame in this mode.
        watched.transform.position = new Vector3(0, 0, -10);
        Frames(1);
        Assert.Equal(new[] { "visible", "invisible" }, watcher.notices);

        // Off again, everything in view is gathered as before.
        Backend.NoticesOnly = false;
        Frames(1);
        Assert.True(plain.isVisible);
        Assert.Equal(new[] { "Near" }, ScenePass.For(Engine).Views[0].lights.Select(l => l.name));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Listeners may be added, cloned or destroyed while the mode is on, and the next frame must
    /// follow each change. The box never moves: its visibility changes only with its watcher.
    /// </summary>
    [Fact]
    public void NoticesOnlyCountsTheWatchersAsTheyComeAndGo()
    {
        MakeCamera();
        Backend.NoticesOnly = true;
        var box = new GameObject("Box").AddComponent<MeshRenderer>();
        box.transform.position = new Vector3(0, 0, 10);
        Frames(1);
        Assert.False(box.isVisible);

        // A watcher added later hears that its renderer is in view.
        var late = box.gameObject.AddComponent<Watcher>();
        Frames(1);
        Assert.Equal(new[] { "visible" }, late.notices);

        // A copy carries its own watcher.
        var twin = EngineObject.Instantiate(box.gameObject, new Vector3(0, 0, 12), Quaternion.Identity);
        Frames(1);
        Assert.Equal(new[] { "visible" }, twin.GetComponent<Watcher>().notices);

        // With its only watcher gone, a renderer is left out: it no longer counts as in view.
        EngineObject.DestroyImmediate(late);
        Frames(1);
        Assert.False(box.isVisible);
        Assert.True(twin.GetComponent<MeshRenderer>().isVisible);
        Assert.Equal(new[] { twin.GetComponent<MeshRenderer>() }, ScenePass.For(Engine).Views[0].meshes);
        Assert.Empty(Errors);
    }

    // Notices come in the order of the full cull, however late an object's listener came.
    [Fact]
    public void NoticesOnlyListsInTheOrderOfTheFullCull()
    {
        MakeCamera();
        var first = new GameObject("First").AddComponent<MeshRenderer>();
        first.transform.position = new Vector3(-1, 0, 10);
        var (second, _) = MakeBox(new Vector3(1, 0, 10));
        // Switched off and on again, a renderer goes to the end of its kind's list.
        second.enabled = false;
        second.enabled = true;
        first.gameObject.AddComponent<Watcher>();
        var last = new GameObject("Last").AddComponent<MeshRenderer>();
        last.gameObject.AddComponent<Watcher>();
        last.transform.position = new Vector3(0, -1, 10);
        Frames(1);
        // Copied out before the mode changes, so the next frame cannot alter what it is compared
        // with.
        var full = ScenePass.For(Engine).Views[0].meshes.ToArray();
        Backend.NoticesOnly = true;
        Frames(1);
        Assert.Equal(new[] { first, second, last }, full);
        Assert.Equal(full, ScenePass.For(Engine).Views[0].meshes);
    }
}
