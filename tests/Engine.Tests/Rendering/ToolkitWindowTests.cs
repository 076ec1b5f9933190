using System.Numerics;
using Nightward.Engine.Backends;
using Raylib_cs;
using Xunit.Abstractions;

namespace Nightward.Engine.Tests.Rendering;

/// <summary>
/// The UI toolkit's widgets drawn in a real window: a clipped list in a scroll view moved by the wheel, a grid, an
/// input field with a selection, an open drop-down and a radar chart. Pictures go to NIGHTWARD_SHOTS when it is set.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ToolkitWindowTests : IDisposable
{
    private static readonly Color Back = new(0.08f, 0.09f, 0.1f, 1f);
    private static readonly Color ItemA = new(0.75f, 0.3f, 0.2f, 1f);
    private static readonly Color ItemB = new(0.2f, 0.35f, 0.7f, 1f);
    private static readonly Color Field = new(0.2f, 0.2f, 0.22f, 1f);
    private static readonly Color Chart = new(0.1f, 0.8f, 0.3f, 0.9f);

    private readonly List<string> problems = new();
    private readonly Action<LogLevel, string> capture;
    private readonly ITestOutputHelper output;
    private Transform canvas;

    public ToolkitWindowTests(ITestOutputHelper output)
    {
        this.output = output;
        capture = (level, text) =>
        {
            if (level >= LogLevel.Warning)
                problems.Add(text);
        };
        Log.MessageLogged += capture;
    }

    public void Dispose() => Log.MessageLogged -= capture;

    private RectTransform Node(string name, Transform parent, Vector2 size, Vector2 pos, Color? color = null) =>
        UINodes.Node(name, parent ?? canvas, size, pos, color);

    private Text Label(Transform parent, string text, Vector2 size, int fontSize = 36)
    {
        var t = Node("Label", parent, size, Vector2.Zero).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = TextAnchor.MiddleLeft;
        t.wrap = false;
        t.raycastTarget = false;
        return t;
    }

    [SkippableFact]
    public void ScrollViewsLayoutsFieldDropDownAndChartDrawInTheWindow()
    {
        Skip.If(RaylibBackend.NoDisplayReason != null, RaylibBackend.NoDisplayReason + "; run under xvfb-run for the window tests");

        var backend = new RaylibBackend();
        var input = new ScriptedInput();
        using var engine = EngineHost.Create(new EngineOptions
        {
            Renderer = backend,
            Input = input,
            Clock = new ManualFrameClock(1f / 60f),
            WindowWidth = 1280,
            WindowHeight = 720,
            DataPath = Path.Combine(Path.GetTempPath(), "nightward-toolkit-" + Guid.NewGuid().ToString("N")),
        });
        var (scroll, content, field, drop, chart) = Build();
        var events = UISystem.Current.Events;
        events.useMouse = false;
        engine.Run(2);
        // Two wheel notches towards the user over the list, the drop-down opened, typing in the field and a
        // selection of its last word.
        events.SetPointer(1, new Vector2(240, 360), false);
        events.SetScroll(1, new Vector2(0, -2));
        engine.Run(2);
        // The list first: focusing the field afterwards leaves it open.
        drop.Show();
        engine.Run(2);
        field.ActivateInputField();
        input.Type("Nightward");
        engine.Run(2);
        input.Press(KeyCode.LeftShift);
        for (int i = 0; i < 4; i++)
        {
            input.Tap(KeyCode.LeftArrow);
            engine.Run(2);
        }
        input.Release(KeyCode.LeftShift);
        engine.Run(3);
        Assert.Equal(120f, content.anchoredPosition.Y);
        Assert.Equal(10 + 12 * 90f, content.rect.height);
        Assert.Equal("ward", field.selectedText);
        Assert.True(drop.isExpanded);
        Assert.Equal("English", drop.captionText.text);
        Assert.True(drop.items[0].graphic.enabled);

        string folder = Environment.GetEnvironmentVariable("NIGHTWARD_SHOTS") ?? Path.GetTempPath();
        string shot = Path.Combine(folder, "toolkit-widgets.png");
        backend.RequestScreenshot(shot);
        engine.Run(1);
        Assert.True(backend.LastScreenshotWritten);
        output.WriteLine("screenshot: " + shot);

        var image = Raylib.LoadImage(shot);
        try
        {
            // Window pixels are canvas units x 2/3 from the centre (640, 360), y down.
            static (int x, int y) At(float cx, float cy) => ((int)(640 + cx * 2f / 3f), (int)(360 - cy * 2f / 3f));

            // The list: the rows above the view's top are clipped; inside it, row 1 now starts at the top
            // (scrolled by 120: row 0 spans 10..90 from the content's top, row 1 100..180).
            var above = At(-600, 320);
            Assert.True(Near(Raylib.GetImageColor(image, above.x, above.y), Back), "a row drawn above the view");
            var firstVisible = At(-600, 300 - 20);
            Assert.True(Near(Raylib.GetImageColor(image, firstVisible.x, firstVisible.y), ItemB), "row 1 not at the top of the view");
            var below = At(-600, -320);
            Assert.True(Near(Raylib.GetImageColor(image, below.x, below.y), Back), "a row drawn below the view");

            // The chart: filled at its centre and towards its first (full) axis, not in its frame's corner.
            var centre = At(600, 150);
            var up = At(600, 150 + 180);
            var corner = At(600 - 190, 150 + 190);
            Assert.True(Raylib.GetImageColor(image, centre.x, centre.y).G > 150, "chart centre not filled");
            Assert.True(Raylib.GetImageColor(image, up.x, up.y).G > 150, "chart's first axis not filled");
            Assert.True(Raylib.GetImageColor(image, corner.x, corner.y).G < 80, "chart drawn outside its polygon");

            // The open list under the drop-down: three items below it.
            var third = At(0, 220 - 50 - 10 - 225);
            var listColor = Raylib.GetImageColor(image, third.x, third.y);
            Assert.True(listColor.B > 70 && listColor.R < 110, "drop-down list not drawn: " + listColor);

            // The field's selection: a light blue band over the last word.
            int selected = 0;
            var (fx0, fy) = At(0, 380);
            for (int x = fx0 - 180; x < fx0 + 180; x++)
            {
                var c = Raylib.GetImageColor(image, x, fy);
                if (c.B > 180 && c.R > 110 && c.R < 210)
                    selected++;
            }
            Assert.True(selected > 10, "no selection drawn: " + selected);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        // The caret at the end once the selection is let go, the list closed by Escape.
        input.Tap(KeyCode.End);
        engine.Run(2);
        drop.Hide();
        engine.Run(2);
        string caretShot = Path.Combine(folder, "toolkit-caret.png");
        backend.RequestScreenshot(caretShot);
        engine.Run(1);
        output.WriteLine("screenshot: " + caretShot);
        var second = Raylib.LoadImage(caretShot);
        try
        {
            int caretPixels = 0;
            for (int x = 460; x < 820; x++)
            {
                var c = Raylib.GetImageColor(second, x, 106);
                if (c.R > 230 && c.G > 230 && c.B > 230)
                    caretPixels++;
            }
            Assert.True(caretPixels > 0, "no caret or text drawn");
            Assert.False(drop.isExpanded);
        }
        finally
        {
            Raylib.UnloadImage(second);
        }

        // A long text slides left inside the clipped field, the caret at its end.
        input.Type(" keeps its caret inside its box");
        engine.Run(3);
        string longShot = Path.Combine(folder, "toolkit-long-text.png");
        backend.RequestScreenshot(longShot);
        engine.Run(1);
        output.WriteLine("screenshot: " + longShot);
        Assert.True(field.textComponent.rectTransform.anchoredPosition.X < 0f, "the long text did not slide");
        Assert.Empty(problems);
    }

    [SkippableFact]
    public void TheRealMouseAndKeyboardScrollTypeAndChoose()
    {
        Skip.If(RaylibBackend.NoDisplayReason != null, RaylibBackend.NoDisplayReason + "; run under xvfb-run for the window tests");
        Skip.If(!File.Exists("/usr/bin/xdotool"), "xdotool missing");

        var backend = new RaylibBackend();
        using var engine = EngineHost.Create(new EngineOptions
        {
            Renderer = backend,
            Input = new RaylibInputSource(),
            Clock = new ManualFrameClock(1f / 60f),
            WindowWidth = 1280,
            WindowHeight = 720,
            DataPath = Path.Combine(Path.GetTempPath(), "nightward-toolkit-" + Guid.NewGuid().ToString("N")),
        });
        var (scroll, content, field, drop, _) = Build();
        var picked = new List<int>();
        drop.onValueChanged.AddListener(picked.Add);
        engine.Run(5);

        // Over the list, three wheel notches towards the user; a click in the field and some typing; Enter; then the
        // drop-down opened and its second item picked.
        // (xdotool's "type" takes the rest of its line, so each step is its own run.)
        string[] steps =
        {
            "mousemove 240 360 sleep 0.2 click 5 sleep 0.1 click 5 sleep 0.1 click 5 sleep 0.3",
            "mousemove 640 107 sleep 0.2 click 1 sleep 0.3",
            "type --delay 80 Ab1",
            "sleep 0.2 key Return sleep 0.3",
            // Back in at the text's very start: the caret goes before the first letter.
            "mousemove 469 107 sleep 0.2 click 1 sleep 0.3",
            "type --delay 80 Z",
            "sleep 0.2 key Return sleep 0.3",
            "mousemove 640 213 sleep 0.2 click 1 sleep 0.4 mousemove 640 337 sleep 0.2 click 1 sleep 0.4",
        };
        var submitted = new List<string>();
        field.onSubmit.AddListener(submitted.Add);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        foreach (var step in steps)
        {
            var drive = System.Diagnostics.Process.Start("xdotool", step);
            while (!drive.HasExited && clock.Elapsed < TimeSpan.FromSeconds(20))
                engine.Run(1);
        }
        engine.Run(10);
        output.WriteLine($"content at {content.anchoredPosition.Y}, field '{field.text}', value {drop.value}");

        string folder = Environment.GetEnvironmentVariable("NIGHTWARD_SHOTS") ?? Path.GetTempPath();
        string shot = Path.Combine(folder, "toolkit-real-input.png");
        backend.RequestScreenshot(shot);
        engine.Run(1);
        output.WriteLine("screenshot: " + shot);

        Assert.Equal(3 * scroll.scrollSensitivity, content.anchoredPosition.Y, 1);
        Assert.Equal("ZAb1", field.text);
        Assert.Equal(new[] { "Ab1", "ZAb1" }, submitted);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { 1 }, picked);
        Assert.False(drop.isExpanded);
        Assert.Equal("中文", drop.captionText.text);
        Assert.Empty(problems);
    }

    /// <summary>The widgets over a dark background on a 1920x1080 canvas.</summary>
    private (ScrollRect scroll, RectTransform content, InputField field, Dropdown drop, RadarChart chart) Build()
    {
        var root = new GameObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        canvas = root.transform;
        Node("Background", null, new Vector2(1920, 1080), Vector2.Zero, Back);

        // A list of twelve rows in a 500x600 view: a column laid out and fitted, clipped by the view.
        var view = Node("List", null, new Vector2(500, 600), new Vector2(-600, 0), new Color(0.15f, 0.15f, 0.16f, 1f));
        view.gameObject.AddComponent<RectMask2D>();
        var content = Node("Content", view.transform, new Vector2(500, 0), Vector2.Zero);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 10;
        column.padding = new RectOffset(10, 10, 10, 10);
        column.childControlWidth = column.childForceExpandWidth = true;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 12; i++)
        {
            var row = Node("Row" + i, content.transform, new Vector2(480, 80), Vector2.Zero, i % 2 == 0 ? ItemA : ItemB);
            var label = Label(row.transform, "Row " + i, new Vector2(440, 70));
            label.rectTransform.anchoredPosition = new Vector2(10, 0);
        }
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;

        // A grid of eight cells.
        var grid = Node("Grid", null, new Vector2(420, 230), new Vector2(600, -320), new Color(0.15f, 0.15f, 0.16f, 1f));
        var cells = grid.gameObject.AddComponent<GridLayoutGroup>();
        cells.cellSize = new Vector2(90, 90);
        cells.spacing = new Vector2(10, 10);
        cells.padding = new RectOffset(15, 15, 15, 15);
        for (int i = 0; i < 8; i++)
            Node("Cell" + i, grid.transform, new Vector2(10, 10), Vector2.Zero, new Color(0.9f, 0.8f - i * 0.08f, 0.2f, 1f));

        // An input field.
        var fieldRoot = Node("Field", null, new Vector2(560, 90), new Vector2(0, 380), Field);
        fieldRoot.gameObject.AddComponent<RectMask2D>();
        var field = fieldRoot.gameObject.AddComponent<InputField>();
        field.textComponent = Label(fieldRoot.transform, "", new Vector2(520, 80), 44);
        var hint = Label(fieldRoot.transform, "Enter a code", new Vector2(520, 80), 44);
        hint.color = new Color(1, 1, 1, 0.4f);
        field.placeholder = hint;

        // A drop-down with its template.
        var dropRoot = Node("Language", null, new Vector2(560, 90), new Vector2(0, 220), Field);
        var drop = dropRoot.gameObject.AddComponent<Dropdown>();
        drop.captionText = Label(dropRoot.transform, "", new Vector2(520, 80), 40);
        var template = Node("Template", dropRoot.transform, new Vector2(560, 300), new Vector2(0, -200), new Color(0.25f, 0.25f, 0.3f, 1f));
        var templateContent = Node("Content", template.transform, new Vector2(560, 300), Vector2.Zero);
        templateContent.gameObject.AddComponent<VerticalLayoutGroup>().padding = new RectOffset(10, 10, 10, 10);
        var item = Node("Item", templateContent.transform, new Vector2(540, 90), Vector2.Zero, new Color(0.3f, 0.3f, 0.36f, 1f));
        var mark = Node("Checkmark", item.transform, new Vector2(20, 60), new Vector2(-250, 0), new Color(0.9f, 0.9f, 0.9f, 1f)).gameObject.GetComponent<Image>();
        item.gameObject.AddComponent<Toggle>().graphic = mark;
        drop.itemText = Label(item.transform, "", new Vector2(460, 80), 40);
        drop.itemText.rectTransform.anchoredPosition = new Vector2(30, 0);
        drop.template = template;
        drop.AddOptions(new List<string> { "English", "中文", "Korean" });

        // A radar chart over its frame.
        Node("ChartFrame", null, new Vector2(420, 420), new Vector2(600, 150), new Color(0.15f, 0.15f, 0.16f, 1f));
        var chart = Node("Chart", null, new Vector2(400, 400), new Vector2(600, 150)).gameObject.AddComponent<RadarChart>();
        chart.color = Chart;
        chart.SetValues(new[] { 1f, 0.6f, 0.3f, 0.8f });

        return (scroll, content, field, drop, chart);
    }

    private static bool Near(Raylib_cs.Color c, Color expected) =>
        Math.Abs(c.R - expected.r * 255) < 20 && Math.Abs(c.G - expected.g * 255) < 20 && Math.Abs(c.B - expected.b * 255) < 20;
}
