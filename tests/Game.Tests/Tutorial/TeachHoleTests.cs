using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.UI;
using Nightward.Game.Screens;
using Nightward.Game.Tutorial;
using Nightward.Tests.UI;

namespace Nightward.Tests.Tutorial;

/// <summary>A teaching of one highlight step on one button.</summary>
internal sealed class OneButtonTeach : GameTeach
{
    public UIBtnBase button;
    public bool anywhere;

    public OneButtonTeach() : base(TeachName.GiftTeach)
    {
    }

    public override void Init()
    {
        base.Init();
        seq.Add(new RunTimeAction(() =>
        {
            BeginTeaching();
            _ = Highlight(1, null, () => button ? button.gameObject : null, anywhere, hint: 0, lastStep: true, click: () => button);
        }));
    }

    public void Trigger()
    {
        teachState = TeachState.Ready;
        StartTeach();
    }
}

/// <summary>
/// The teaching mask of the shipped UI root: a darkening with a hole over the taught control, which follows the
/// control, lets its press through and keeps every other press from what lies under the mask.
/// </summary>
public sealed class TeachHoleTests : IDisposable
{
    private readonly UIFixture ui = new();
    private readonly OneButtonTeach teach = new();
    private readonly UIBtnBase button;
    private int clicks;

    public TeachHoleTests()
    {
        var root = ui.LoadRoot();
        // Under the mask in the draw order, as the battle screen's buttons are.
        var canvas = root.transform.Find("Canvas");
        var go = new GameObject("save");
        go.SetActive(false);
        go.transform.SetParent(canvas, false);
        go.transform.SetSiblingIndex(0);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(200, 100);
        go.AddComponent<Image>();
        button = go.AddComponent<UIBtnBase>();
        go.SetActive(true);
        button.AddListener(() => clicks++);
        teach.button = button;
        TeachingManager.Factory = () => new GameTeach[] { teach };
        TeachingManager.Instance.Init(new AsyncLoadProcess());
    }

    public void Dispose() => ui.Dispose();

    private static RectTransform Hole => GameTeach.Hole!.GetComponent<RectTransform>();

    private static Rect WorldRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.MinMax(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    // The world point at (dx, dy) from the button's centre, as a window pixel.
    private Vector2 Screen(float dx, float dy)
    {
        var r = WorldRect(button.GetComponent<RectTransform>());
        return UISystem.Current.WorldToScreen(r.center + new Vector2(dx, dy));
    }

    private string HitAt(Vector2 screen) => UISystem.Current.Raycast(screen)?.name;

    [Fact]
    public void The_hole_follows_the_taught_control_and_closes_when_it_hides_or_the_step_ends()
    {
        var rt = button.GetComponent<RectTransform>();
        rt.anchoredPosition = new Vector2(-600, 300);
        teach.Trigger();
        ui.Frame();
        Assert.True(GameTeach.Mask.gameObject.activeSelf);
        Assert.True(GameTeach.Hole.Open);
        Assert.Equal(WorldRect(rt), WorldRect(Hole));

        // Moved and resized, as a button over a walking monster or laid out anew: the hole is there the next frame.
        rt.anchoredPosition = new Vector2(700, -350);
        rt.sizeDelta = new Vector2(120, 260);
        ui.Frames(2);
        Assert.Equal(WorldRect(rt), WorldRect(Hole));
        Assert.Equal("save", HitAt(Screen(0, 0)));

        // Hidden, it leaves no hole: the darkening is whole and takes the press where it stood.
        button.gameObject.SetActive(false);
        ui.Frame();
        Assert.False(GameTeach.Hole.Open);
        Assert.Equal("dark", HitAt(UISystem.Current.WorldToScreen(WorldRect(rt).center)));
        button.gameObject.SetActive(true);
        ui.Frame();
        Assert.True(GameTeach.Hole.Open);

        ui.Input.MoveMouseTo(Screen(0, 0));
        ui.Frame();
        ui.Input.ClickMouse(0);
        ui.Frames(3);
        Assert.Equal(GameTeach.TeachState.Complete, teach.teachState);
        Assert.False(GameTeach.Hole.Open);
        Assert.False(GameTeach.Mask.gameObject.activeSelf);
    }

    // dx, dy from the button's centre (a 200 x 100 button); what the press hits; the button's clicks; whether the step ended.
    [Theory]
    [InlineData(false, 0, 0, "save", 1, true)]
    [InlineData(false, 95, 45, "save", 1, true)] // inside its corner
    [InlineData(false, 105, 0, "dark", 0, false)] // just right of it
    [InlineData(false, 0, -55, "dark", 0, false)] // just under it
    [InlineData(false, -900, 500, "dark", 0, false)] // far away
    // A step that takes a click anywhere: in the hole and on the darkening alike, the teaching clicks for it.
    [InlineData(true, 0, 0, "save", 1, true)]
    [InlineData(true, -900, 500, "dark", 1, true)]
    public void A_press_in_the_hole_reaches_the_control_which_is_clicked_once_and_elsewhere_the_mask_holds_it(
        bool anywhere, float dx, float dy, string hit, int expectedClicks, bool done)
    {
        button.GetComponent<RectTransform>().anchoredPosition = new Vector2(300, 100);
        teach.anywhere = anywhere;
        teach.Trigger();
        ui.Frame();
        Vector2 at = Screen(dx, dy);
        Assert.Equal(hit, HitAt(at));

        ui.Input.MoveMouseTo(at);
        ui.Frame();
        ui.Input.PressMouse(0);
        ui.Frames(2);
        ui.Input.ReleaseMouse(0);
        ui.Frames(3);
        Assert.Equal(expectedClicks, clicks);
        Assert.Equal(done ? GameTeach.TeachState.Complete : GameTeach.TeachState.Teaching, teach.teachState);
        Assert.Equal(!done, GameTeach.Mask.gameObject.activeSelf);
    }

    [Fact]
    public void Nothing_shows_through_the_mask_before_a_step_names_its_control()
    {
        GameTeach.Mask.OpenMask();
        ui.Frame();
        Assert.False(GameTeach.Hole.Open);
        Assert.Equal("dark", HitAt(Screen(0, 0)));
        // Drawn darkened, the darkening whole.
        var dark = UISystem.Current.LastCommands.Single(c => c.graphic.name == "dark");
        Assert.False(dark.holed);
    }
}
