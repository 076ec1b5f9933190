using System.Numerics;
using Nightward.Engine.Backends;
using Raylib_cs;
using Xunit.Abstractions;

namespace Nightward.Engine.Tests.Rendering;

/// <summary>
/// A HUD of cards, a ring, a see-through band and a clipped list drawn in a real window in the order the UI pass
/// chooses and in the frame's own order: the same picture in fewer draws. Pictures go to NIGHTWARD_SHOTS when it is set.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UIDrawOrderWindowTests
{
    private static readonly Color32 Blue = new(40, 90, 220, 255);
    private static readonly Color32 Orange = new(230, 140, 30, 255);

    private readonly ITestOutputHelper output;
    private Transform canvas = null!;

    public UIDrawOrderWindowTests(ITestOutputHelper output) => this.output = output;

    private RectTransform Node(string name, Transform? parent, Vector2 size, Vector2 pos, Color? color = null, Sprite? sprite = null) =>
        UINodes.Node(name, parent ?? canvas, size, pos, color, sprite);

    private void Label(Transform parent, string text, Vector2 size, Vector2 pos)
    {
        var t = Node("Label", parent, size, pos).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = 30;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = new Color(0.95f, 0.95f, 0.9f, 1f);
        t.raycastTarget = false;
    }

    private static Sprite Plain(Color32 color, string name)
    {
        var texture = new Texture2D(8, 8) { name = name };
        texture.SetPixels32(Enumerable.Repeat(color, 64).ToArray());
        return Sprite.Create(texture, new SpriteRect(0, 0, 8, 8), new Vector2(0.5f, 0.5f));
    }

    private Sprite Build()
    {
        var root = new GameObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        canvas = root.transform;
        var blue = Plain(Blue, "blue");
        var orange = Plain(Orange, "orange");
        Node("Background", null, new Vector2(1920, 1080), Vector2.Zero, new Color(0.08f, 0.09f, 0.1f, 1f));

        // A row of cards: a panel, an icon of one of two pictures, a badge over the icon's corner, a label.
        for (int i = 0; i < 8; i++)
        {
            var card = Node("Card" + i, null, new Vector2(200, 240), new Vector2(-770 + i * 220, 300), new Color(0.2f, 0.2f, 0.22f, 1f));
            Node("Icon", card.transform, new Vector2(140, 140), new Vector2(0, 30), Color.white, i % 2 == 0 ? blue : orange);
            Node("Badge", card.transform, new Vector2(40, 40), new Vector2(60, 90), new Color(0.8f, 0.1f, 0.1f, 1f));
            Label(card.transform, "Card " + i, new Vector2(190, 50), new Vector2(0, -85));
        }

        // A ring filled two thirds round, then a picture of the same texture in its middle and a text on both.
        var ring = Node("Ring", null, new Vector2(300, 300), new Vector2(-600, -250), Color.white, blue);
        var fill = ring.GetComponent<Image>();
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillAmount = 0.66f;
        Node("Middle", ring.transform, new Vector2(120, 120), Vector2.Zero, Color.white, blue);
        Label(ring.transform, "72", new Vector2(120, 60), new Vector2(0, -100));

        // A see-through band over the cards' feet, with a label on it.
        var band = Node("Band", null, new Vector2(1800, 60), new Vector2(0, 200), new Color(0f, 0f, 0f, 0.5f));
        Label(band.transform, "A band over the cards", new Vector2(600, 50), Vector2.Zero);

        // A label running past its box on the right and another whose first letter a later see-through panel
        // just covers: letters reach past their boxes, and only where they land may decide the order.
        var overflow = Node("Overflow", null, new Vector2(120, 50), new Vector2(-700, 20)).gameObject.AddComponent<Text>();
        overflow.text = "A label longer than its box";
        overflow.fontSize = 30;
        overflow.wrap = false;
        overflow.alignment = TextAnchor.MiddleLeft;
        overflow.raycastTarget = false;
        Node("Beyond", null, new Vector2(200, 60), new Vector2(-420, 20), new Color(0.9f, 0.9f, 0.2f, 0.5f));
        var edge = Node("Edge", null, new Vector2(300, 50), new Vector2(150, 20)).gameObject.AddComponent<Text>();
        edge.text = "Wide letters";
        edge.fontSize = 30;
        edge.alignment = TextAnchor.MiddleLeft;
        edge.raycastTarget = false;
        Node("Over the first", null, new Vector2(24, 60), new Vector2(-6, 20), new Color(0.2f, 0.9f, 0.9f, 0.5f));

        // A list clipped by its view, its rows of two colours with their labels.
        var view = Node("List", null, new Vector2(500, 300), new Vector2(200, -250), new Color(0.15f, 0.15f, 0.16f, 1f));
        view.gameObject.AddComponent<RectMask2D>();
        for (int i = 0; i < 5; i++)
        {
            var row = Node("Row" + i, view.transform, new Vector2(480, 80), new Vector2(0, 150 - i * 90), i % 2 == 0 ? new Color(0.7f, 0.3f, 0.2f, 1f) : new Color(0.2f, 0.35f, 0.7f, 1f));
            Label(row.transform, "Row " + i, new Vector2(300, 60), Vector2.Zero);
            Node("Mark", row.transform, new Vector2(40, 40), new Vector2(200, 0), Color.white, orange);
        }
        return blue;
    }

    [SkippableFact]
    public void TheChosenOrderDrawsTheFramesPictureInFewerDraws()
    {
        Skip.If(RaylibBackend.NoDisplayReason != null, RaylibBackend.NoDisplayReason + "; run under xvfb-run for the window tests");

        var backend = new RaylibBackend();
        using var engine = EngineHost.Create(new EngineOptions
        {
            Renderer = backend,
            Clock = new ManualFrameClock(1f / 60f),
            WindowWidth = 1280,
            WindowHeight = 720,
            DataPath = Path.Combine(Path.GetTempPath(), "nightward-ui-order-" + Guid.NewGuid().ToString("N")),
        });
        Build();
        engine.Run(3);
        string folder = Environment.GetEnvironmentVariable("NIGHTWARD_SHOTS") ?? Path.GetTempPath();
        string chosen = Path.Combine(folder, "ui-order-chosen.png"), inFrame = Path.Combine(folder, "ui-order-frame.png");
        backend.RequestScreenshot(chosen);
        engine.Run(1);
        int chosenDraws = backend.LastUIDrawCount;
        int frameDraws;
        RaylibBackend.Trials.UIFrameOrder = true;
        try
        {
            backend.RequestScreenshot(inFrame);
            engine.Run(1);
            frameDraws = backend.LastUIDrawCount;
        }
        finally
        {
            RaylibBackend.Trials.UIFrameOrder = false;
        }
        output.WriteLine($"draws: {chosenDraws} chosen, {frameDraws} in the frame's order; screenshots {chosen}, {inFrame}");

        var a = Raylib.LoadImage(chosen);
        var b = Raylib.LoadImage(inFrame);
        try
        {
            Assert.True(a.Width == 1280 && b.Width == 1280, "no screenshots");
            int differing = 0;
            for (int y = 0; y < a.Height; y++)
            {
                for (int x = 0; x < a.Width; x++)
                {
                    var p = Raylib.GetImageColor(a, x, y);
                    var q = Raylib.GetImageColor(b, x, y);
                    if (p.R != q.R || p.G != q.G || p.B != q.B)
                        differing++;
                }
            }
            Assert.Equal(0, differing);
            // The ring's middle shows its picture, not the plain white a lost texture would leave: it follows the
            // ring's triangles of the same texture.
            var middle = Raylib.GetImageColor(a, 640 - 400, 360 + 167);
            Assert.True(middle.B > 180 && middle.R < 80, $"the ring's middle is {middle.R},{middle.G},{middle.B}");
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
        Assert.True(chosenDraws * 2 <= frameDraws, $"{chosenDraws} draws against {frameDraws} in the frame's order");
    }
}
