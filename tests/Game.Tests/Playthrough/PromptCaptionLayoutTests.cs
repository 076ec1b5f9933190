using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.UI;
using Nightward.Game.Level;
using Nightward.Game.Screens;
using Nightward.Tests.Screens;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// A world prompt whose spot lies low in the view is pushed to the screen's foot, where the caption line and the key
/// legend are: in the battle's HUD it goes up above them while they show, with its tip, and stays at its spot's
/// place while the caption is away. One over the weapon panel goes up above the panel and its round counter.
/// </summary>
public sealed class PromptCaptionLayoutTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    private const int Groan = 20170;
    private const int Map = 101;

    // Where the spot falls, as parts of the button layer's half width and height from its centre (below -1: under
    // the screen's bottom edge), and whether the prop's tip shows over the button.
    public static TheoryData<float, float, bool> Feet => new()
    {
        { -0.5f, -1.3f, true },  // under the caption's middle
        { -0.5f, -0.95f, false },
        { -0.9f, -1.1f, true },  // the caption's left end, over the key legend
        { -0.05f, -1f, true },   // the caption's right end: the tip reaches over it
        { 0.4f, -1.2f, true },   // right of the caption, past the key legend's end
        { 0.8f, -1.2f, false },  // clear of both: the foot of the screen
        { 0.33f, -0.64f, true }, // on the weapon panel's round counter: an item low on a shelf
        { 0.33f, -0.75f, false }, // on the weapon button
    };

    [Theory]
    [MemberData(nameof(Feet))]
    public void A_prompt_at_the_screens_foot_is_drawn_clear_of_the_caption_and_the_key_legend(float x, float y, bool tip)
    {
        play.StartStory(0);
        play.App.Frames(60);
        UIViewBase hud = UIController.Instance.Get(UICtrl.GameWindow).viewBase;
        CaptionLine caption = hud.GetComponentInChildren<CaptionLine>(true);
        RectTransform legend = hud.transform.Find("otherUI/keyLegend")?.GetComponent<RectTransform>() ?? hud.GetComponentsInChildren<RectTransform>(true).First(r => r.name == "keyLegend");
        var gameUI = (GameUI)hud;
        RectTransform weapon = gameUI.weaponBtn.GetComponent<RectTransform>()!, rounds = gameUI.bulletCount.transform.parent.GetComponent<RectTransform>()!;
        UIInteractionNode node = Button();
        var area = InteractionKeys.Layer()!.GetComponent<RectTransform>()!;
        Vector2 half = area.rect.size / 2f;
        var at = new Vector2(x * half.X, y * half.Y);

        foreach (bool captioned in new[] { false, true })
        {
            if (captioned)
            {
                Assert.True(CaptionLine.Show(Groan));
                play.App.Frames(1);
                Assert.True(caption.panel.activeInHierarchy, "the caption did not show");
            }
            node.showTips.text = tip ? "Entrance area map: where the wing's rooms lie" : "";
            node.showTips.gameObject.SetActive(tip);
            Vector2 kept = node.KeepOnScreen(at, area, InteractionKeys.KeptClear());
            node.GetComponent<RectTransform>()!.anchoredPosition = kept;

            Rect button = ScreenLayoutTests.Box(node.GetComponent<RectTransform>()!);
            if (tip)
                button = Union(button, ScreenLayoutTests.Box(node.showTips.rectTransform));
            // The key's label under it, as on the button E takes.
            node.ShowKey(true);
            button = Union(button, ScreenLayoutTests.Box(node.keyHint.rectTransform));
            Rect screen = ScreenLayoutTests.Box(area);
            Assert.True(button.xMin >= screen.xMin && button.xMax <= screen.xMax && button.yMin >= screen.yMin && button.yMax <= screen.yMax,
                $"the prompt {button} leaves the screen {screen}");
            foreach (RectTransform line in captioned ? new[] { caption.panel.GetComponent<RectTransform>()!, legend, weapon, rounds } : new[] { legend, weapon, rounds })
            {
                if (!line.gameObject.activeInHierarchy)
                    continue;
                Rect under = ScreenLayoutTests.Box(line);
                Assert.False(Overlap(button, under), $"the prompt {button} lies over {line.name} {under} (spot at {at}, caption {captioned})");
            }
        }
    }

    // The assassination card slid in at the left: a prompt whose spot falls on it is drawn clear of it, with its tip.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(100f, -40f)]
    [InlineData(-150f, 30f)]
    public void A_prompt_on_the_assassination_card_is_drawn_clear_of_it(float dx, float dy)
    {
        play.StartStory(0);
        play.App.Frames(30);
        UIViewBase hud = UIController.Instance.Get(UICtrl.GameWindow).viewBase;
        AssMonsterTips card = hud.GetComponentInChildren<AssMonsterTips>(true);
        card.tipObj.gameObject.SetActive(true);
        card.tipObj.anchoredPosition = new Vector2(card.endPos.X, card.endPos.Y);
        play.App.Frames(1);
        UIInteractionNode node = Button();
        var area = InteractionKeys.Layer()!.GetComponent<RectTransform>()!;
        Rect under = ScreenLayoutTests.Box(card.tipObj);
        Vector3 centre = area.transform.InverseTransformPoint(card.tipObj.transform.position);
        node.showTips.text = "Doctors' office door: locked. It needs its own key.";
        node.showTips.gameObject.SetActive(true);
        node.GetComponent<RectTransform>()!.anchoredPosition = node.KeepOnScreen(new Vector2(centre.X + dx, centre.Y + dy), area, InteractionKeys.KeptClear());
        Rect prompt = Union(ScreenLayoutTests.Box(node.GetComponent<RectTransform>()!), ScreenLayoutTests.Box(node.showTips.rectTransform));
        Assert.False(Overlap(prompt, under), $"the prompt {prompt} lies over the card {under}");
    }

    private const int BenchElement = 122;

    // Standing at the lobby bench and turning away from the element on it, a frame a step: the element's spot stays
    // looked at (it lies below the view on its heading) while its button slides to the screen's side. Its tip's
    // words stay on the screen from the first frame they show: a tester read "ill: take it" at the left edge.
    [Fact]
    public void A_tip_beside_the_screens_edge_is_on_the_screen_from_its_first_frame()
    {
        play.StartStory(0);
        play.App.Frames(30);
        play.Fights = false;
        var player = PlaythroughDriver.Player;
        Assert.True(PlaythroughDriver.Prop(BenchElement)?.isActive == true, "the bench's element is not in the first node");
        var area = InteractionKeys.Layer()!.GetComponent<RectTransform>()!;
        Rect screen = ScreenLayoutTests.Box(area);
        var off = new List<string>();
        int tipped = 0;
        foreach (float side in new[] { -1f, 1f })
        {
            player.characterController.enabled = false;
            player.transform.position = new Vector3(2.5f + side * 0.2f, 0, 0.4f);
            player.characterController.enabled = true;
            for (float yaw = 0f; yaw <= 80f; yaw += 2f)
            {
                player.transform.eulerAngles = new Vector3(0, side * yaw, 0);
                player.cameraRoot.localEulerAngles = Vector3.Zero;
                play.App.Frames(1);
                foreach (UIInteractionNode node in PropsCtrl.Instance.interList)
                {
                    if (node == null || !node.gameObject.activeInHierarchy || !node.tipShown)
                        continue;
                    tipped++;
                    Rect tip = ScreenLayoutTests.Box(node.showTips.rectTransform);
                    if (tip.xMin < screen.xMin || tip.xMax > screen.xMax || tip.yMin < screen.yMin || tip.yMax > screen.yMax)
                        off.Add($"turned {side * yaw}: \"{node.showTips.text}\" at {tip} off the screen {screen}");
                }
            }
        }

        Assert.True(tipped > 0, "no tip showed by the bench");
        Assert.True(off.Count == 0, string.Join("\n", off));
    }

    // A real button from the HUD's pool, bound to the lobby map's spot.
    private UIInteractionNode Button()
    {
        LookPoint spot = PlaythroughDriver.Prop(Map).GetComponentInChildren<LookPoint>(true);
        spot.CloseInteractionNode();
        PropsCtrl.Instance.OnCreatUINode(spot);
        Assert.True(play.App.RunUntil(() => spot.uiNode != null, 60), "no button came from the pool");
        UIInteractionNode node = spot.uiNode;
        node.transform.SetParent(InteractionKeys.Layer(), false);
        return node;
    }

    private static Rect Union(Rect a, Rect b) =>
        Rect.MinMax(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));

    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
}

/// <summary>
/// A door has a spot on each side of its leaf: from either side, shut or open, it shows one button, where testers
/// saw two hands side by side on the washroom door.
/// </summary>
public sealed class DoorSpotTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    private const int WashroomDoor = 108;

    // Where the player stands and looks, the washroom door at (9, 0, 1.5) between corridor A and the room.
    public static TheoryData<bool, Vector3, Vector3> Sides => new()
    {
        { false, new Vector3(9, 0, 0.5f), new Vector3(9, 1.2f, 1.5f) },      // shut, from the corridor
        { true, new Vector3(9, 0, 0.5f), new Vector3(9.7f, 1.2f, 1.7f) },    // open, from the corridor at the leaf's edge
        { true, new Vector3(9.6f, 0, 2.4f), new Vector3(10.2f, 1.2f, 1.7f) }, // open, from inside the washroom at the leaf
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_door_shows_one_button_from_either_side(bool open, Vector3 standAt, Vector3 lookAt)
    {
        play.StartStory(0);
        if (open)
        {
            play.WalkAndUse(WashroomDoor, new Vector3(9, 0, 0.3f));
            play.App.Frames(60);
        }
        PlaythroughDriver.Player.transform.position = standAt;
        Physics.SyncTransforms();
        play.App.Frames(2);
        play.LookAt(lookAt);
        play.App.Frames(10);

        var door = PlaythroughDriver.Prop(WashroomDoor);
        int shown = door.GetComponentsInChildren<LookPoint>(true).Count(s => s.uiNode != null && s.uiNode.gameObject.activeInHierarchy);
        Assert.Equal(1, shown);
    }
}
