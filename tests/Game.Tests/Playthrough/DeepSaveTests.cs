using System.Collections.Concurrent;
using Nightward.Game.Meta;
using Nightward.Platform;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// A story battle saved deep in a mission and continued after a relaunch on the same data folder comes back
/// whole: the node, its revive point and facing, life, bag, ammunition, the props' records, the monsters killed,
/// the talents, achievements' and daily tasks' progress, the currencies and the goal line. A table of node by
/// difficulty: a class per difficulty (the classes run in parallel), a row per node.
/// </summary>
/// <remarks>
/// The saves of nodes "0" to "2" are made once per difficulty by one driver that plays from the menu, buys a
/// talent at the save station as the battle starts and saves there at a milestone of each node, copying the data
/// folder after each save; node "3" continues the difficulty's shared boiler room save.
/// </remarks>
public abstract class DeepSaveTests
{
    public sealed class Easy : DeepSaveTests
    {
        private protected override Difficulty Of => Difficulty.Easy;
    }

    public sealed class Normal : DeepSaveTests
    {
        private protected override Difficulty Of => Difficulty.Normal;
    }

    public sealed class Hard : DeepSaveTests
    {
        private protected override Difficulty Of => Difficulty.Hard;
    }

    public sealed class Abyss : DeepSaveTests
    {
        private protected override Difficulty Of => Difficulty.Abyss;
    }

    public sealed class SecondGenerationEasy : DeepSaveTests
    {
        private protected override Difficulty Of => Difficulty.SecondGenerationEasy;
    }

    private protected abstract Difficulty Of { get; }

    [Theory]
    [InlineData("0")]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("3")]
    public void Saved_in_the_node_and_continued_after_a_relaunch_the_battle_comes_back_whole(string node)
    {
        SynchronizationContext.SetSynchronizationContext(null);
        Difficulty d = Of;
        if (node == "3")
        {
            using var continued = d.BoilerRoom.Continue();
            ExpectBack(d.BoilerRoom.Saved.State, d.Name + " node " + node);
            return;
        }
        var (folder, saved) = NodeSaves.Of(d)[node];
        Assert.Equal(node, saved.Node);
        // The talent bought as the battle began is owned in the save; past ward 2's fight a kill counts towards an
        // achievement still short of its target.
        Assert.Contains(saved.Lines, l => l.StartsWith("talent ", StringComparison.Ordinal) && l.EndsWith(" " + GiftStation.Owned, StringComparison.Ordinal));
        Assert.True(node != "2" || saved.HasAnAchievementHalfDone, "no achievement half done in node 2: " + string.Join("; ", saved.Lines.Where(l => l.StartsWith("achievement ", StringComparison.Ordinal))));
        using (var play = new PlaythroughDriver(launchScene: d.LaunchScene, prepare: data => SavedBattle.CopyFolder(folder, data)))
        {
            play.ContinueStory();
            ExpectBack(saved, d.Name + " node " + node);
        }
    }

    /// <summary>
    /// Easy's stairwell node, both generations (the higher difficulties' are in <see cref="StairwellContinueTests"/>):
    /// from the boiler room save past the fire man and through the boiler room's puzzle, saved once the node's props
    /// have started and Lisa is made, left, relaunched and continued.
    /// </summary>
    public abstract class Stairwell : PlaythroughCase
    {
        public sealed class FirstGeneration : Stairwell
        {
            public FirstGeneration() : base(BoilerRoomSaves.Easy.Continue())
            {
            }

            private protected override void PastTheFireMan() => EasyFireManRoute.ExecuteTheFireMan(play);
        }

        public sealed class SecondGeneration : Stairwell
        {
            public SecondGeneration() : base(BoilerRoomSaves.SecondGenerationEasy.Continue())
            {
            }

            private protected override void PastTheFireMan() => SecondGenerationRoute.KillTheFireMan(play);
        }

        private protected Stairwell(PlaythroughDriver continued) : base(continued)
        {
        }

        private protected abstract void PastTheFireMan();

        [Fact]
        public void Easy_saved_in_the_stairwell_node_and_continued_after_a_relaunch_comes_back_whole()
        {
            SynchronizationContext.SetSynchronizationContext(null);
            EasyRoute.FromTheRevivePointToTheBoilerRoomDoor(play);
            PastTheFireMan();
            StairwellRoute.ThroughTheBoilerRoomPuzzle(play);
            Assert.Equal("4", play.CurrentNode);
            play.Expect("the stair door started and Lisa made", () => PlaythroughDriver.Prop(501).isActive
                && (PlaythroughDriver.LivingMonsters().Any(m => m.key == StairwellRoute.Lisa) || SecondGenerationRoute.Creature(StairwellRoute.Lisa) != null), 300);
            BattleState saved = BattleState.Take();
            play.SaveAndLeave();

            play.Relaunch();
            play.ContinueStory();
            // (Lisa may open the stair door as soon as the battle goes on.)
            saved.ExpectBack(BattleState.Take(), play.LaunchScene + " Easy node 4", "prop 501 ");
            BattleState.ExpectAtTheRevivePoint(play.LaunchScene + " Easy node 4");
        }
    }

    private static void ExpectBack(BattleState saved, string what)
    {
        BattleState continued = BattleState.Take();
        saved.ExpectBack(continued, what);
        BattleState.ExpectAtTheRevivePoint(what);
    }

    /// <summary>A difficulty of the table: how its battle starts and its shared boiler room save.</summary>
    private protected sealed class Difficulty(string name, int level, Action<PlaythroughDriver> start, SaveRoute boilerRoom, string launchScene = GameLaunch.FirstScene,
        Action<PlaythroughDriver> inWardTwo = null)
    {
        public static readonly Difficulty Easy = new("Easy", 0, null, BoilerRoomSaves.Easy);
        public static readonly Difficulty Normal = new("Normal", 0, NormalRoute.Start, BoilerRoomSaves.Normal);
        public static readonly Difficulty Hard = new("Hard", HardRoute.Hard, q => HardRoute.StartFromTheMenu(q, HardRoute.Hard), BoilerRoomSaves.Hard);
        public static readonly Difficulty Abyss = new("Abyss", HardRoute.Abyss, q => HardRoute.StartFromTheMenu(q, HardRoute.Abyss), BoilerRoomSaves.Abyss,
            inWardTwo: AbyssRoute.TakeTheShotgun);
        public static readonly Difficulty SecondGenerationEasy = new("SecondGenerationEasy", 0, null, BoilerRoomSaves.SecondGenerationEasy, "LaunchRMonster");

        public string Name => name;
        public string LaunchScene => launchScene;
        public SaveRoute BoilerRoom => boilerRoom;

        /// <summary>From the menu to the operation area, with <paramref name="at"/> called at the route's milestones.</summary>
        public void ToTheOperationArea(PlaythroughDriver play, Action<string> at)
        {
            play.AtMilestone = at;
            EasyRoute.ToTheOperationArea(play, start, level, inWardTwo);
            play.AtMilestone = null;
        }
    }

    /// <summary>Each difficulty's saves in nodes "0" to "2", played once per test run: the data folder and the state saved.</summary>
    private static class NodeSaves
    {
        private static readonly string Root = Path.Combine(Path.GetTempPath(), "nightward-node-saves-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        private static readonly ConcurrentDictionary<string, Lazy<IReadOnlyDictionary<string, (string folder, BattleState state)>>> Made = new();

        // Where each node is saved: a milestone past the node's first doings, so its props have records to keep.
        private static readonly Dictionary<string, string> SaveAt = new() { ["door opened"] = "0", ["wards"] = "1", ["operation area"] = "2" };

        public static IReadOnlyDictionary<string, (string folder, BattleState state)> Of(Difficulty d) =>
            Made.GetOrAdd(d.Name, _ => new Lazy<IReadOnlyDictionary<string, (string, BattleState)>>(() => Play(d))).Value;

        private static IReadOnlyDictionary<string, (string, BattleState)> Play(Difficulty d)
        {
            var saves = new Dictionary<string, (string, BattleState)>();
            using var play = new PlaythroughDriver(launchScene: d.LaunchScene);
            // Memory fragments earned in earlier sessions: the talent bought below costs one, the rest are kept.
            Nightward.Game.Economy.MoneyInfo.OwnMoney(Nightward.Game.Economy.MoneyType.MemFrag, 3, Nightward.Game.Weapons.PutBagFlag.None);
            d.ToTheOperationArea(play, milestone =>
            {
                if (milestone == "first room")
                    CrossSessionRoute.BuyTalent(play, GiftType.Survival);
                if (!SaveAt.TryGetValue(milestone, out string node))
                    return;
                Assert.Equal(node, play.CurrentNode);
                BattleState state = BattleState.Take();
                CrossSessionRoute.SaveAtTheStation(play);
                string folder = Path.Combine(Root, d.Name + "-" + node);
                SavedBattle.CopyFolder(play.App.DataPath, folder);
                saves[node] = (folder, state);
            });
            Assert.Equal(SaveAt.Values.Order(), saves.Keys.Order());
            return saves;
        }
    }
}
