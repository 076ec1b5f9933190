using System.Numerics;

namespace Nightward.Tests.Playthrough;

/// <summary>The Easy story mission played through the keys and the mouse, as far as its route is playable now.</summary>
public sealed class EasyPlaythroughTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    [Fact]
    public void Easy_from_the_menu_through_the_washrooms_into_the_wards_node()
    {
        play.StartStory(0);
        Assert.Equal("0", play.CurrentNode);
        play.Milestone("first room");

        // The node's start shuts its doors, though it is announced before the props are initialised.
        Assert.True(PlaythroughDriver.Prop(108).ContainStation(Nightward.Game.Level.PropsStation.Off));
        play.WalkAndUse(108, new Vector3(9, 0, 0.3f)); // the washroom door
        Assert.False(PlaythroughDriver.Prop(108).ContainStation(Nightward.Game.Level.PropsStation.Off));
        play.Milestone("door opened");
        play.WalkAndUse(107, new Vector3(5.3f, 0, 4)); // the hook on the shelf
        // Round the cubicle partition: the straight line grazes its end.
        play.WalkTo(new Vector3(11, 0, 4.5f));
        play.WalkAndUse(105, new Vector3(11, 0, 5.8f)); // the toilet: the bag opens on the hook, the card comes out

        Assert.True(play.App.RunUntil(() => play.CurrentNode == "1", 600), "the wards node was not entered: " + string.Join(", ", play.Milestones));
        play.Milestone("key taken");
        Assert.Contains(Nightward.Game.Weapons.BagPackCtrl.Instance.bagList, e => e.dbData?.ID == 240101); // the ward card

        // The nurse station: the drawer holds the second ward key.
        play.WalkTo(new Vector3(9, 0, 0));
        play.WalkTo(new Vector3(13, 0, 0));
        play.WalkTo(new Vector3(13, 0, -3));
        play.WalkAndUse(111, new Vector3(8.45f, 0, -5.4f));
        play.App.Frames(60);
        play.Use(112);
        play.WalkTo(new Vector3(13, 0, -3));
        play.WalkTo(new Vector3(13, 0, 0));
        play.WalkAndUse(201, new Vector3(23, 0, 0)); // the ward wing door takes both keys
        play.App.Frames(60);
        play.WalkTo(new Vector3(26, 0, 0));
        play.Milestone("wards");
    }
}
