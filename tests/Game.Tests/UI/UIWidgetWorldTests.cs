/*
 * Tests widgets in a headless engine with a scripted mouse and content read from a temporary
 * folder. WidgetWorld builds the host and the canvas; a test writes prefab JSON with Content,
 * places objects under Canvas and advances time with Frames, 0.1 s each. One test drags a
 * UIScrollBase, the other lets a UIToggleGroup make toggles from a prefab. Input is scripted
 * before a frame and its effect read afterwards.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.UI;
using Nightward.Tests.Framework;

namespace Nightward.Tests.UI;

/// <summary>
/// A headless 1920x1080 engine with the mouse as pointer 0 (scripted), a canvas, a temporary content folder and
/// the framework's waits ticked each frame.
/// </summary>
internal sealed class WidgetWorld : IDisposable
{
    public readonly ScriptedInput Mouse = new();
    public readonly GameHost Host;
    public readonly Transform Canvas;
    private readonly Data.TempFolder content = new();

    public WidgetWorld()
    {
        // Content writes files but creates no folders, so a prefab for another subfolder needs
        // that folder made here first.
        Directory.CreateDirectory(Path.Combine(content.Path, "Bundles", "UICompont"));
        Host = new GameHost(new GameParts
        {
            FrameSeconds = 0.1f,
            Renderer = new NullRenderBackend(1920, 1080),
            Input = Mouse,
            Content = content.Path,
            LongFrames = true,
            EngineTime = true,
            GameFrame = true,
        });
        Canvas = Host.AddCanvas();
    }

    public Nightward.Engine.EngineHost Engine => Host.Engine;

    public void Content(string path, string json) => File.WriteAllText(Path.Combine(content.Path, "Bundles", path), json);

    public void Frames(int n) => Host.Frames(n);

    public void Dispose()
    {
        // The host goes first because the folder is its content root.
        Host.Dispose();
        content.Dispose();
    }
}

public sealed class UIWidgetWorldTests : IDisposable
{
    private readonly WidgetWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_mouse_drives_a_stick()
    {
        var go = new GameObject("stick");
        go.transform.SetParent(world.Canvas, false);
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(400, 400);
        go.AddComponent<Image>();
        var stick = go.AddComponent<UIScrollBase>();
        var moves = new List<string>();
        stick.AddDragDown((p, d) => moves.Add($"start {d.X},{d.Y}"));
        stick.AddDrag((p, m, t) => moves.Add($"{m.X},{m.Y}"));
        stick.AddDragUp((p, d) => moves.Add("stop"));

        world.Mouse.MoveMouseTo(new Vector2(960, 540));
        world.Mouse.PressMouse(0);
        world.Frames(1);
        // Screen y grows downwards; the stick reports up as positive.
        world.Mouse.MoveMouseTo(new Vector2(960, 500));
        world.Frames(1);
        world.Mouse.MoveMouseTo(new Vector2(990, 500));
        world.Frames(1);
        world.Mouse.ReleaseMouse(0);
        world.Frames(1);

        // Each drag entry is the move since the previous frame: y from 540 to 500 gives "0,40",
        // then x from 960 to 990 gives "30,0" and not "30,40".
        Assert.Equal(new[] { "start 0,1", "0,40", "30,0", "stop" }, moves);
    }

    private const string TabPrefab = """
    { "root": { "name": "Tab", "components": [
        { "type": "RectTransform", "fields": { "sizeDelta": [100, 50] } },
        { "type": "Image", "fields": {} },
        { "type": "UIToggle", "fields": {} } ] } }
    """;

    /// <summary>
    /// Both values of byOrder must lead to the same list, so the checks don't depend on it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Toggles_made_from_an_asset_join_the_group_and_arrive_together(bool byOrder)
    {
        world.Content("UICompont/Tab.prefab", TabPrefab);
        var groupGo = new GameObject("tabs");
        groupGo.transform.SetParent(world.Canvas, false);
        groupGo.AddComponent<RectTransform>();
        var group = groupGo.AddComponent<UIToggleGroup>();
        List<UIToggle> made = null;

        group.CreatToggle<UIToggle>("UICompont/Tab.prefab", groupGo.transform, 3, l => made = l, byOrder);
        // Loading may take several frames. The limit of 20 turns a callback that never comes into
        // a failed check instead of an endless loop.
        for (int i = 0; i < 20 && made == null; i++)
            world.Frames(1);

        Assert.NotNull(made);
        Assert.Equal(3, made.Count);
        // Compares item by item: the group must hold the same toggles in the same order as the
        // callback's list, and the indexes 0, 1, 2 follow from that.
        Assert.Equal(made.Cast<Toggle>(), group.toggles);
        Assert.All(made, t => Assert.Same(group, t.group));
        Assert.Equal(new[] { 0, 1, 2 }, made.Select(t => t.index));
    }
}
