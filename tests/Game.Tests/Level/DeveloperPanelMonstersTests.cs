/*
 * Switches the monsters off and on through the player's static toggle and watches whether the fire
 * man's game object is active in the hierarchy. One class walks a new game to the boiler room; the
 * other continues a stored save of either monster generation, whose monsters are found through
 * different collections. Both take hold of the body before the first toggle and run two frames
 * after each toggle before looking.
 */
using Nightward.Engine;
using Nightward.Game.Battle;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Tests.App;
using Nightward.Tests.Data;

namespace Nightward.Tests.Level;

/// <summary>The developer panel's monster switch in the boiler room: every monster of the battle goes, the fire man too.</summary>
public sealed class DeveloperPanelMonstersTests : IDisposable
{
    /// <summary>
    /// Built before the constructor body runs, which then plays this same app up to the boiler room
    /// node.
    /// </summary>
    private readonly AppHarness app = new(ContentPaths.Content);

    public DeveloperPanelMonstersTests() => PowerPanelTests.ToTheBoilerRoomNode(app);

    public void Dispose() => app.Dispose();

    [Fact]
    public void Hiding_the_monsters_hides_the_boiler_rooms_fire_man_and_showing_them_brings_him_back()
    {
        // The list may hold null entries while it is polled, hence the null test before the key.
        Assert.True(app.RunUntil(() => MonsterCtrl.Instance.Monsters.Any(m => m != null && m.key == 7031), 600), "the fire man was never made");
        Monster fireMan = MonsterCtrl.Instance.Monsters.Single(m => m != null && m.key == 7031);
        // The object is kept from before the toggle, so the later checks do not depend on the
        // monster still being listed.
        GameObject body = fireMan.monsterAgent.gameObject;
        Assert.True(body.activeInHierarchy);

        Player.ToggleMonsters();
        app.Frames(2);
        Assert.False(body.activeInHierarchy, "the fire man stayed with the monsters hidden");

        Player.ToggleMonsters();
        app.Frames(2);
        Assert.True(body.activeInHierarchy, "the fire man did not come back");
    }
}

/// <summary>The same switch in a boiler room continued from its save, of each monster generation.</summary>
public sealed class DeveloperPanelContinuedMonstersTests
{
    /// <summary>
    /// The text picks the save: "first" continues Easy, and any other value continues
    /// SecondGenerationEasy.
    /// </summary>
    public static TheoryData<string> Saves => new() { "first", "second" };

    [Theory]
    [MemberData(nameof(Saves))]
    public void Hiding_the_monsters_hides_the_fire_man_of_a_continued_boiler_room(string generation)
    {
        // With no current context, later awaits do not capture the test runner's context and post
        // their continuations to it.
        SynchronizationContext.SetSynchronizationContext(null);
        using Nightward.Tests.Playthrough.PlaythroughDriver play = (generation == "first"
            ? Nightward.Tests.Playthrough.BoilerRoomSaves.Easy : Nightward.Tests.Playthrough.BoilerRoomSaves.SecondGenerationEasy).Continue();
        Assert.Equal("3", play.CurrentNode);
        GameObject body = null;
        // The condition also assigns body, so once it holds, the object found is ready for the
        // checks below.
        play.Expect("the fire man", () => (body = FireMan()) != null, 600);
        Assert.True(body.activeInHierarchy);
        Player.ToggleMonsters();
        play.App.Frames(2);
        Assert.False(body.activeInHierarchy, "the fire man stayed with the monsters hidden: " + Path(body));
        Player.ToggleMonsters();
        play.App.Frames(2);
        Assert.True(body.activeInHierarchy, "the fire man did not come back");
    }

    /// <summary>
    /// Looks in the first generation's monster list, then among the second generation's creators by
    /// uid. It returns null until one of them has the monster, which lets the caller poll it.
    /// </summary>
    private static GameObject FireMan()
    {
        Monster first = MonsterCtrl.Instance.Monsters.FirstOrDefault(m => m != null && m.key == 7031);
        if (first != null)
            return first.monsterAgent.gameObject;
        var second = Nightward.Game.Monsters.MonsterCreator.creator.FirstOrDefault(c => c && c.editorData.uid == 7031)?.monster;
        return second ? second.gameObject : null;
    }

    /// <summary>
    /// Lists the object and its ancestors up to the root for the failure message, marking each one
    /// switched off itself, as in "body &lt; group(off) &lt; root". An object is active in the
    /// hierarchy only if no link of this chain is off.
    /// </summary>
    private static string Path(GameObject o)
    {
        var names = new List<string>();
        for (Transform t = o.transform; t; t = t.parent)
            names.Add(t.gameObject.name + (t.gameObject.activeSelf ? "" : "(off)"));
        return string.Join(" < ", names);
    }
}
