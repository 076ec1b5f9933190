using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Game.Screens;
using Nightward.Tests.App;
using Nightward.Tests.Data;

namespace Nightward.Tests.Level;

/// <summary>
/// Corridor A's sitting waste, crept up on crouched from the nurse station's door as the lesson says: a blind tester
/// stopped two metres behind it, where it could be assassinated but its button was not in reach, and its marker
/// sat above the view at the top edge; V did nothing and said nothing, and the tester walked into it.
/// </summary>
public sealed class SittingWasteAssassinationTests : IDisposable
{
    private const int Waste = 7001;
    private readonly AppHarness app = new(ContentPaths.Content);

    public SittingWasteAssassinationTests() => LevelPropsFlowTests.StartEasy(app);

    public void Dispose() => app.Dispose();

    [Fact]
    public void Crept_up_on_V_says_to_come_closer_out_of_reach_and_assassinates_in_reach()
    {
        var (waste, p) = CrouchedInTheLevel();

        Vector3 seat = waste.transform.position;
        Vector3 door = new(13f, 0, -1.2f);
        CreepTo(p, door, seat, seat + Vector3.Normalize(door - seat) * 2f);
        AssExcuteBtn? marker = Button(waste);
        Assert.True(marker != null, "two metres behind it, no marker stands for the waste");
        Assert.False(marker!.InRange, "two metres behind it is already in reach: the case is not the one the tester met");
        RectTransform canvas = UICommpont.UICanvas!.GetComponent<RectTransform>()!;
        float top = canvas.rect.size.Y / 2f, y = marker.GetComponent<RectTransform>()!.anchoredPosition.Y;
        Assert.True(y < top - 120f, $"the marker stands at {y:0}, by the top edge ({top:0})");

        app.Input.Tap(KeyCode.V);
        app.Frames(2);
        Assert.Equal(AssExcuteBtnNode.CloserText, CaptionLine.current);
        Assert.False(waste.StationCtrl!.ContainStation(AIStation.Assed));

        CreepTo(p, seat + Vector3.Normalize(door - seat) * 2f, seat, seat + Vector3.Normalize(door - seat) * 1.3f);
        Assert.True(Button(waste)?.InRange == true, "at 1.3 m behind it the button is not in reach");
        Assert.False(waste.StationCtrl.ContainAny(AIStation.Chase), "the waste woke as the player crept up");
        app.Input.Tap(KeyCode.V);
        app.Frames(3);
        Assert.True(waste.StationCtrl.ContainStation(AIStation.Assed), "V in reach did not assassinate the waste");
    }

    // Further out, where no marker stands yet, or at its side, a V still gets the way to do it: a tester pressed it
    // two paces behind corridor C's nurse to no answer, another beside ward 2's waste.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void V_near_a_monster_before_its_marker_shows_says_to_come_closer(bool beside)
    {
        var (waste, p) = CrouchedInTheLevel();

        Vector3 seat = waste.transform.position;
        Vector3 door = new(13f, 0, -1.2f);
        Vector3 from = beside ? seat - waste.transform.right * 2.5f : seat - waste.transform.forward * 3.2f;
        CreepTo(p, door, seat, from);
        Assert.Null(Button(waste));
        Assert.NotEqual(AssExcuteBtnNode.CloserText, CaptionLine.current);

        app.Input.Tap(KeyCode.V);
        app.Frames(2);
        Assert.Equal(AssExcuteBtnNode.CloserText, CaptionLine.current);
    }

    // The waste made and the player standing in the level, crouched, nothing holding the battle.
    private (Monster waste, Player p) CrouchedInTheLevel()
    {
        Assert.True(app.RunUntil(() => MonsterCtrl.Instance.Monsters.Any(m => m != null && m.key == Waste), 600), "the sitting waste was never made");
        Monster waste = MonsterCtrl.Instance.Monsters.Single(m => m != null && m.key == Waste);
        Player p = PlayerCtrl.Instance.player;
        Assert.True(app.RunUntil(() => p.gameObject.activeInHierarchy, 3000), "the player never stood in the level");
        BattleController.Instance.pauseList?.Clear();
        if (!p.isSquat)
            p.StandOrSquat();
        app.Frames(5);
        return (waste, p);
    }

    private static AssExcuteBtn? Button(Monster m) =>
        GameObject.FindObjectsOfType<AssExcuteBtn>().FirstOrDefault(b => b && b.gameObject.activeInHierarchy && b.isAssBtn && ReferenceEquals(b.monster, m));

    // A crouched walk, about its speed, facing the waste all the way.
    private void CreepTo(Player p, Vector3 from, Vector3 seat, Vector3 to)
    {
        int steps = Math.Max(1, (int)(Vector3.Distance(from, to) / 0.025f));
        for (int i = 0; i <= steps; i++)
        {
            Vector3 at = Vector3.Lerp(from, to, i / (float)steps);
            p.characterController.enabled = false;
            p.transform.position = at;
            Vector3 look = seat - at;
            p.transform.eulerAngles = new Vector3(0, MathF.Atan2(look.X, look.Z) * 180f / MathF.PI, 0);
            p.characterController.enabled = true;
            app.Frames(1);
            BattleController.Instance.pauseList?.Clear();
        }

        app.Frames(5);
    }
}
