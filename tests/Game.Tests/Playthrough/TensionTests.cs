using System.Collections.Concurrent;
using System.Numerics;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// The moments of each story mission (content/README.md, "Moments"): each cue reaches the player, by the event log
/// of a play over the shipped content, before its monster first chases or strikes the player or the player comes
/// near it. The wards and the operation area are read from the log of the play that made the difficulty's boiler
/// room save (played once for the run anyway); the boiler room and the stairwell from one play of each difficulty
/// from that save to the result, shared by its cases.
/// </summary>
public abstract class TensionTests
{
    /// <summary>One moment: where its log comes from, the cue (a name in the log and its kind), and the monster it warns of.</summary>
    /// <param name="Avoided">A monster the route keeps clear of: its cue must reach the player, and come first if it is met.</param>
    private sealed record Case(string Moment, string Part, MomentKind Cue, string CueName, int Monster, bool Avoided = false);

    // The parts of a play: up to the boiler room's node, and from there to the result.
    private const string Front = "front", End = "end";

    private static readonly ConcurrentDictionary<string, Lazy<IReadOnlyList<Moment>>> Logs = new();

    private static IReadOnlyList<Moment> Log(string difficulty, string part) =>
        Logs.GetOrAdd(difficulty + " " + part, _ => new Lazy<IReadOnlyList<Moment>>(() => part == Front ? Save(difficulty).Saved.Moments : PlayTheEnd(difficulty))).Value;

    private static SaveRoute Save(string difficulty) => difficulty switch
    {
        "Easy" => BoilerRoomSaves.Easy,
        "Normal" => BoilerRoomSaves.Normal,
        "Hard" => BoilerRoomSaves.Hard,
        _ => BoilerRoomSaves.Abyss,
    };

    private static IReadOnlyList<Moment> PlayTheEnd(string difficulty)
    {
        SynchronizationContext.SetSynchronizationContext(null);
        using var play = Save(difficulty).Continue();
        switch (difficulty)
        {
            case "Easy":
                EasyRoute.FromTheRevivePointToTheBoilerRoomDoor(play);
                EasyFireManRoute.FromTheBoilerRoomDoorToTheLanding(play);
                break;
            case "Normal":
                EasyRoute.FromTheRevivePointToTheBoilerRoomDoor(play);
                NormalRoute.FromTheBoilerRoomDoorToTheResult(play);
                break;
            case "Hard":
                EasyRoute.FromTheRevivePointToTheBoilerRoomDoor(play);
                HardBoilerRoute.FromTheBoilerRoomDoorToTheResult(play);
                break;
            default:
                EasyRoute.FromTheRevivePointToTheBoilerRoomDoor(play, AbyssRoute.PistolBackInHand);
                AbyssRoute.DouseFromTheDoorAndExecute(play);
                AbyssRoute.ThroughTheBoilerRoomPuzzle(play);
                AbyssRoute.TakeTheCageRifleOnTheStairwellNode(play);
                AbyssRoute.FightLisaWithTheRifleToTheLanding(play);
                break;
        }
        return play.Moments.Entries.ToArray();
    }

    protected abstract string Difficulty { get; }

    private static TheoryData<string> Names(IEnumerable<Case> cases) => new(cases.Select(c => c.Moment));

    private protected void CueComesFirst(string moment)
    {
        Case c = Table.Concat(NotEasy).Concat(HardOnly).Concat(AbyssOnly).Single(c => c.Moment == moment);
        var log = Log(Difficulty, c.Part);
        string dump = Environment.GetEnvironmentVariable("NIGHTWARD_MOMENT_LOG");
        if (!string.IsNullOrEmpty(dump))
            File.WriteAllLines(Path.Combine(dump, Difficulty + "-" + c.Part + ".txt"), log.Select(m => m.ToString()));
        string monster = c.Monster.ToString();
        var met = log.FirstOrDefault(m => m.Name == monster && m.Kind is MomentKind.Acts or MomentKind.Near);
        Assert.True(met != null || c.Avoided, c.Moment + ": monster " + monster + " never turned on the player nor was met");
        // A monster's own sound warns of that monster only.
        var cue = log.FirstOrDefault(m => m.Kind == c.Cue && m.Name.Contains(c.CueName, StringComparison.Ordinal) && m.ReachedThePlayer
            && (c.Cue != MomentKind.Sound || !m.Name.Contains(" @") || m.Name.EndsWith(" @" + monster, StringComparison.Ordinal)));
        int until = met?.Frame ?? int.MaxValue;
        string around = string.Join("\n", log.Where(m => m.Frame <= until && m.Kind != MomentKind.Sound || m == met).TakeLast(12));
        Assert.True(cue != null, c.Moment + ": the cue " + c.CueName + " never reached the player\n" + around);
        // A cue sound also shows its words, for a player who cannot hear it: before the monster, like the sound.
        int[] captions = Nightward.LevelBuilder.Ambience.SoundCues
            .Where(s => c.Cue == MomentKind.Heard && (s.Room + "/" + Nightward.LevelBuilder.Ambience.CuePrefix + s.Name).Contains(c.CueName, StringComparison.Ordinal))
            .Select(s => s.Caption).ToArray();
        var words = log.FirstOrDefault(m => m.Kind == MomentKind.Caption && captions.Any(id => m.Name == "caption " + id));
        Assert.True(captions.Length == 0 || words != null, c.Moment + ": the cue's caption never showed\n" + around);
        if (met == null)
            return;
        Assert.True(cue.Frame < met.Frame, $"{c.Moment}: the cue came at frame {cue.Frame}, after the monster ({met})\n{around}");
        // A play continued at the revive point starts within the furnace's hearing: its words wait for the HUD,
        // which opens after the battle is back (the load's own fault, not the cue's); a cue walked into comes first.
        bool onArrival = cue.Frame == log.First(m => m.Kind == MomentKind.Heard).Frame;
        Assert.True(words == null || onArrival || words.Frame < met.Frame, $"{c.Moment}: the caption came at frame {words?.Frame}, after the monster ({met})\n{around}");
    }

    // A cue that is its monster's falls silent once the monster is dead, and not before: the steps on the stairs
    // played on over the dead thing and a tester went looking for another.
    private protected void CueEndsWithItsMonster(string moment)
    {
        Case c = Table.Concat(NotEasy).Concat(HardOnly).Concat(AbyssOnly).Single(c => c.Moment == moment);
        var log = Log(Difficulty, c.Part);
        string monster = c.Monster.ToString();
        var dies = log.FirstOrDefault(m => m.Kind == MomentKind.Dies && m.Name == monster);
        var silent = log.FirstOrDefault(m => m.Kind == MomentKind.Silent && m.Name.Contains(c.CueName, StringComparison.Ordinal));
        string around = string.Join("\n", log.Where(m => m.Kind is MomentKind.Dies or MomentKind.Silent));
        if (dies == null)
        {
            Assert.True(silent == null, $"{c.Moment}: the cue stopped at frame {silent?.Frame} with its monster alive\n{around}");
            return;
        }
        Assert.True(silent != null, $"{c.Moment}: the cue played on after monster {monster} died at frame {dies.Frame}\n{around}");
        Assert.InRange(silent.Frame, dies.Frame, dies.Frame + 2);
    }

    // The moments whose cue is a looping sound of their monster's own (not the furnace, the room's).
    private static TheoryData<string> MonsterCues(IEnumerable<Case> cases) => new(cases
        .Where(c => c.Cue == MomentKind.Heard && Nightward.LevelBuilder.Ambience.SoundCues.Any(s => s.Monster == c.Monster
            && (s.Room + "/" + Nightward.LevelBuilder.Ambience.CuePrefix + s.Name).Contains(c.CueName, StringComparison.Ordinal)))
        .Select(c => c.Moment));

    public sealed class Easy : TensionTests
    {
        protected override string Difficulty => "Easy";

        public static TheoryData<string> Moments => Names(Table);

        [Theory]
        [MemberData(nameof(Moments))]
        public void The_cue_reaches_the_player_before_the_monster(string moment) => CueComesFirst(moment);

        public static TheoryData<string> OwnCues => MonsterCues(Table);

        [Theory]
        [MemberData(nameof(OwnCues))]
        public void The_cue_falls_silent_once_its_monster_is_dead(string moment) => CueEndsWithItsMonster(moment);
    }

    public sealed class Normal : TensionTests
    {
        protected override string Difficulty => "Normal";

        public static TheoryData<string> Moments => Names(Table.Concat(NotEasy));

        [Theory]
        [MemberData(nameof(Moments))]
        public void The_cue_reaches_the_player_before_the_monster(string moment) => CueComesFirst(moment);

        public static TheoryData<string> OwnCues => MonsterCues(Table.Concat(NotEasy));

        [Theory]
        [MemberData(nameof(OwnCues))]
        public void The_cue_falls_silent_once_its_monster_is_dead(string moment) => CueEndsWithItsMonster(moment);
    }

    public sealed class Hard : TensionTests
    {
        protected override string Difficulty => "Hard";

        public static TheoryData<string> Moments => Names(Table.Concat(NotEasy).Concat(HardOnly));

        [Theory]
        [MemberData(nameof(Moments))]
        public void The_cue_reaches_the_player_before_the_monster(string moment) => CueComesFirst(moment);

        public static TheoryData<string> OwnCues => MonsterCues(Table.Concat(NotEasy).Concat(HardOnly));

        [Theory]
        [MemberData(nameof(OwnCues))]
        public void The_cue_falls_silent_once_its_monster_is_dead(string moment) => CueEndsWithItsMonster(moment);
    }

    public sealed class Abyss : TensionTests
    {
        protected override string Difficulty => "Abyss";

        public static TheoryData<string> Moments => Names(Table.Concat(NotEasy).Concat(HardOnly).Concat(AbyssOnly));

        [Theory]
        [MemberData(nameof(Moments))]
        public void The_cue_reaches_the_player_before_the_monster(string moment) => CueComesFirst(moment);

        public static TheoryData<string> OwnCues => MonsterCues(Table.Concat(NotEasy).Concat(HardOnly).Concat(AbyssOnly));

        [Theory]
        [MemberData(nameof(OwnCues))]
        public void The_cue_falls_silent_once_its_monster_is_dead(string moment) => CueEndsWithItsMonster(moment);
    }

    // Every story mission's moments, then those of the harder ones.
    // The sitting waste goes with node "0" when the toilet's card begins node "1", before these routes walk past it.
    private static readonly Case[] Table =
    {
        new("the sitting waste's groan down corridor A", Front, MomentKind.Sound, "waste_idle", 7001, Avoided: true),
        new("the smear by the sinks shows the dead patient through the washroom doorway", Front, MomentKind.Seen, "Glimpse/Figure", 0, Avoided: true),
        new("the groan down corridor B before the waste of ward 2", Front, MomentKind.Heard, "Corridor B/Cue Groan", 7011),
        new("the shuffling behind ward 2's door before the waste pacing the ward", Front, MomentKind.Heard, "Ward 2/Cue Shuffle", 7011),
        new("the sobbing down corridor C before the nurse", Front, MomentKind.Heard, "Corridor C/Cue", 7021),
        new("the lamp past the sitting waste flickers down corridor A", Front, MomentKind.Seen, "Corridor A/Flicker", 7001, Avoided: true),
        new("the furnace roaring behind the boiler room door before the fire man", End, MomentKind.Heard, "Boiler Room/Cue Furnace", 7031),
        new("steps on the stairs before Lisa comes out", End, MomentKind.Heard, "Stairwell/Cue Steps", 7041),
    };

    private static readonly Case[] NotEasy =
    {
        new("the scratching in the vent before the crawler", Front, MomentKind.Heard, "/Cue Vent", 7012),
        new("the moan from ward 3 before its waste", Front, MomentKind.Heard, "Ward 3/Cue", 7013),
    };

    private static readonly Case[] HardOnly =
    {
        new("the walking fire man's steps in the boiler room", End, MomentKind.Sound, "BOSS_walk", 7032, Avoided: true),
    };

    private static readonly Case[] AbyssOnly =
    {
        new("the sobbing down corridor C before Lisa walking it", Front, MomentKind.Heard, "Corridor C/Cue Sobbing", 7022),
    };
}
