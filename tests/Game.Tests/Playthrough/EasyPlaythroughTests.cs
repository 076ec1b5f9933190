using System.Numerics;

namespace Nightward.Tests.Playthrough;

/// <summary>The Easy story mission played through the keys and the mouse, as far as its route is playable now.</summary>
public sealed class EasyPlaythroughTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    [Fact]
    public void Easy_from_the_menu_through_the_washrooms_into_the_wards_node() => EasyRoute.IntoTheWards(play);

    [Fact]
    public void Easy_lost_on_purpose_the_revival_refused_ends_with_the_lost_result()
    {
        EasyRoute.IntoTheWards(play);
        EasyRoute.OpenWardTwo(play);
        EasyRoute.LoseOnPurpose(play, fightFirst: false);
        Assert.Equal(new[] { "died", "result 0" }, play.Milestones.TakeLast(2));
    }

    [Fact]
    public void Easy_saved_and_left_mid_way_is_continued_after_a_relaunch_where_it_was()
    {
        EasyRoute.IntoTheWards(play);
        int[] bag = Nightward.Game.Weapons.BagPackCtrl.Instance.bagList.Select(b => b.dbData.ID).OrderBy(i => i).ToArray();
        play.SaveAndLeave();

        play.Relaunch();
        play.ContinueStory();
        Assert.Equal("1", play.CurrentNode);
        // A continued node starts at its revive point: the wards' is in corridor A before the ward wing door.
        Assert.True(Vector3.Distance(new Vector3(22, 0, 0), PlaythroughDriver.Player.transform.position) < 0.5f, "continued at " + PlaythroughDriver.Player.transform.position);
        Assert.Equal(bag, Nightward.Game.Weapons.BagPackCtrl.Instance.bagList.Select(b => b.dbData.ID).OrderBy(i => i).ToArray());
        // The ward wing door stays open behind the player, and the route goes on from here.
        Assert.False(PlaythroughDriver.Prop(201).ContainStation(Nightward.Game.Level.PropsStation.Off));
        EasyRoute.OpenWardTwo(play);
        Assert.False(PlaythroughDriver.Prop(205).ContainStation(Nightward.Game.Level.PropsStation.Off));
    }

    // Armed with the pistol and its bullets from the nurse-station counter, the player opens ward 2, steps back and
    // shoots the waste as it comes out; then the intensive care key, the dagger (node "2"), the tape door, the
    // nurse in corridor C (a pill when hurt), storage, the office, the safe's code read off the notebook, the guard
    // card into the boiler room's node and its door. (Inside, the burning fire man comes at the door: the sprinkler
    // fight is the next step of the route.)
    [Fact]
    public void Easy_wards_and_operation_area()
    {
        EasyRoute.IntoTheWards(play, armed: true);
        EasyRoute.OpenWardTwo(play);
        // The waste comes out at the open door: step back into the corridor and shoot it as it comes.
        play.WalkTo(new Vector3(41, 0, -0.8f));
        play.HoldAndFight(new Vector3(41, 0, 5), 8f);
        play.WalkTo(new Vector3(41, 0, 3));
        play.WalkAndUse(211, new Vector3(40.5f, 0, 6.6f)); // the intensive care key under the pillow
        play.WalkTo(new Vector3(41, 0, 3));
        play.WalkAndUse(210, new Vector3(37, 0, -0.3f)); // the intensive care door
        play.App.Frames(60);
        if (PlaythroughDriver.Prop(210).ContainStation(Nightward.Game.Level.PropsStation.Off))
            play.Use(210);
        play.App.Frames(40);
        play.WalkTo(new Vector3(37, 0, -3));
        play.WalkAndUse(209, new Vector3(43, 0, -6.6f)); // the dagger: enters the operation area
        Assert.True(play.App.RunUntil(() => play.CurrentNode == "2", 600), "the operation area was not entered: " + string.Join(", ", play.Milestones));
        play.Milestone("operation area");

        // The dagger cuts the tape of the operation door.
        play.WalkTo(new Vector3(37, 0, -3));
        play.WalkTo(new Vector3(37, 0, 0));
        play.WalkAndUse(301, new Vector3(47, 0, 0));
        play.App.Frames(60);
        if (PlaythroughDriver.Prop(301).ContainStation(Nightward.Game.Level.PropsStation.Off))
            play.Use(301);
        play.App.Frames(40);
        play.WalkTo(new Vector3(49.5f, 0, 0));
        play.Use(303); // the anaesthesia room key on the trolley
        play.WalkAndUse(302, new Vector3(53, 0, -0.3f)); // storage
        play.App.Frames(60);
        if (PlaythroughDriver.Prop(302).ContainStation(Nightward.Game.Level.PropsStation.Off))
            play.Use(302);
        play.App.Frames(40);
        play.WalkTo(new Vector3(53, 0, -3));
        play.WalkAndUse(305, new Vector3(54.5f, 0, -6.3f)); // the office key on the shelf
        play.WalkAndUse(314, new Vector3(51.6f, 0, -6.3f)); // the insulating gloves
        play.WalkTo(new Vector3(53, 0, -3));
        play.WalkTo(new Vector3(53, 0, 0));
        play.WalkAndUse(304, new Vector3(55, 0, 0.3f)); // the office door
        play.App.Frames(60);
        if (PlaythroughDriver.Prop(304).ContainStation(Nightward.Game.Level.PropsStation.Off))
            play.Use(304);
        play.App.Frames(40);
        play.WalkTo(new Vector3(55, 0, 3));
        play.Milestone("office");

        // The notebook on the desk gives the safe's code; the safe under the desk holds the guard card (node "3").
        play.WalkAndUse(308, new Vector3(55.3f, 0, 7.4f));
        play.WalkAndUse(307, new Vector3(56.6f, 0, 7.6f), answer: false);
        play.TypeCode();
        play.App.Frames(60);
        play.Use(306);
        Assert.True(play.App.RunUntil(() => play.CurrentNode == "3", 600), "the boiler room was not entered: " + string.Join(", ", play.Milestones));
        play.Milestone("boiler room node");

        // The guard card opens the boiler room door from corridor C.
        play.WalkTo(new Vector3(55, 0, 3));
        play.WalkTo(new Vector3(55, 0, 0));
        play.WalkAndUse(401, new Vector3(63, 0, -0.3f));
        play.App.Frames(60);
        if (PlaythroughDriver.Prop(401).ContainStation(Nightward.Game.Level.PropsStation.Off))
            play.Use(401);
        play.App.Frames(10);
        Assert.False(PlaythroughDriver.Prop(401).ContainStation(Nightward.Game.Level.PropsStation.Off));
        play.Milestone("boiler room door opened");
    }
}
