/*
 * Loads the real level scenes with the real monster and skill tables and checks the creators in
 * them and the monsters they make. The path is the same throughout: install the rows, load a scene
 * additively, call CreateNodeMonsters for a node, then step frames until the monsters appear in
 * currNodeMonster. The rows must be in place before monsters are made, because the creators refer
 * to them by id. Two further classes build their own world for each difficulty, one to compare
 * strikes and one to follow the fire man's patrol.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Battle;
using Nightward.Game.Monsters.RMonster;
using MonsterCreator = Nightward.Game.Monsters.MonsterCreator;
using RMonsterCtrl = Nightward.Game.Monsters.RMonsterCtrl;

namespace Nightward.Tests.Monsters.Second;

/// <summary>The level scenes carry their second-generation creators with records the real tables and models serve.</summary>
public sealed class LevelCreatorTests : IDisposable
{
    /// <summary>
    /// Difficulty 1 is Normal in the constants of the difficulty tests below, and the creator
    /// counts expected here hold for it.
    /// </summary>
    private readonly SecondWorld world = new(difficulty: 1);

    public LevelCreatorTests()
    {
        // The content's own rows: the creators name real monster and skill rows.
        SecondWorld.Use(Rows<Nightward.Framework.Data.MonsterData>());
        SecondWorld.Use(Rows<Nightward.Framework.Data.SkillData>());
    }

    /// <summary>
    /// Finds the table by the type's name, so MonsterData is read from Tables/MonsterData.json.
    /// Comments and trailing commas are accepted because the content files may hold them, which
    /// strict JSON parsing would reject.
    /// </summary>
    internal static T[] Rows<T>()
    {
        string path = Path.Combine(Nightward.Tests.UI.UIFixture.RealContent, "Tables", typeof(T).Name + ".json");
        var options = new System.Text.Json.JsonSerializerOptions
        {
            ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        };
        return System.Text.Json.JsonSerializer.Deserialize<T[]>(File.ReadAllText(path), options);
    }

    public void Dispose() => world.Dispose();

    private void Load(string scene) => Load(world, scene);

    /// <summary>
    /// Steps frames until the additive load is done, 30 at most; a null operation counts as done
    /// and skips the loop. One more frame follows, so the loaded objects have had a frame before a
    /// test looks at them.
    /// </summary>
    internal static void Load(SecondWorld world, string scene)
    {
        var op = SceneManager.LoadSceneAsync(scene, LoadSceneMode.Additive);
        for (int i = 0; i < 30 && !(op?.isDone ?? true); i++)
            world.Frames(1);
        world.Frames(1);
    }

    [Fact]
    public void The_boiler_rooms_fire_man_is_made_burning_at_his_node_and_walks_his_patrol_points()
    {
        Load("C2Easy3");
        // Single also asserts that the scene registers exactly one creator.
        var creator = MonsterCreator.creator.Single();
        Assert.Equal("3", creator.editorData.nodeid);
        Assert.Equal(BehaviorType.Parallel, creator.editorData.bornStation.behavior);
        Assert.Equal(new Vector3(66, 0, -10), Round(creator.editorData.patrolPoint[0].position));

        RMonsterCtrl.Instance.CreateNodeMonsters("3", EnterNodeType.NextNode);
        for (int i = 0; i < 10 && RMonsterCtrl.Instance.currNodeMonster.Count == 0; i++)
            world.Frames(1);
        // Creation is spread over frames, so the count is checked after the wait, and the log is
        // put in the message to show why no monster came.
        Assert.True(RMonsterCtrl.Instance.currNodeMonster.Count == 1, string.Join(" | ", world.Log.Lines.Select(l => l.Text)));
        var fireMan = Assert.IsType<FireMan>(RMonsterCtrl.Instance.currNodeMonster.Single());
        Assert.True(fireMan.isFire);
        Assert.Equal(1005, fireMan.dbData.ID);
        Assert.NotEmpty(fireMan.skillCtrl.allSkill);
        // The running tree carries the name of the behavior set in the creator's born station,
        // which shows that the authored value reached the monster.
        Assert.Equal("Parallel", fireMan.behaviorCtrl.currBT.name);
        Assert.DoesNotContain(world.Log.Errors, e => e.Contains("Monster"));
    }

    /// <summary>
    /// The counts are for Normal; C2Easy1 is the section with three creators. A dataId of 0 would
    /// mean a creator that names no row.
    /// </summary>
    [Theory]
    [InlineData("C2Easy", 1)]
    [InlineData("C2Easy1", 3)]
    [InlineData("C2Easy2", 1)]
    [InlineData("C2Easy4", 1)]
    public void Each_section_registers_its_creators_on_normal(string scene, int count)
    {
        Load(scene);
        Assert.Equal(count, MonsterCreator.creator.Count);
        Assert.All(MonsterCreator.creator, c => Assert.NotEqual(0, c.editorData.dataId));
    }

    /// <summary>
    /// Scene positions come out of float transforms, so two decimals are compared instead of exact
    /// values.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}

/// <summary>Which monster rows the sections' creators make at each difficulty: Easy's wastes, nurses and fire man strike
/// with half the attack, as the first generation's Easy does; the other difficulties keep the full rows.</summary>
public sealed class LevelCreatorDifficultyTests
{
    /// <summary>
    /// These are the values passed to SecondWorld as its difficulty.
    /// </summary>
    private const int Easy = 0, Normal = 1, Hard = 2, Abyss = 3;

    // Scene, node, difficulty (the mission's exponent), then each made monster's uid and strike.
    public static TheoryData<string, string, int, string> Strikes => new()
    {
        { "C2Easy", "0", Easy, "7001:9" },
        { "C2Easy", "0", Normal, "7001:18" },
        { "C2Easy1", "1", Easy, "7011:7" },
        { "C2Easy1", "1", Normal, "7011:22 7012:28 7013:22" },
        { "C2Easy2", "2", Easy, "7021:10" },
        { "C2Easy2", "2", Normal, "7021:28" },
        { "C2Easy3", "3", Easy, "7031:8" },
        { "C2Easy3", "3", Normal, "7031:40" },
        { "C2Easy3", "3", Hard, "7031:40" },
        { "C2Easy3", "3", Abyss, "7031:40" },
        { "C2Easy4", "4", Easy, "7041:10" },
        { "C2Easy4", "4", Normal, "7041:28" },
    };

    /// <summary>
    /// The world is built inside the test because the difficulty differs from case to case, and it
    /// is disposed with it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Strikes))]
    public void Each_creator_makes_one_monster_with_its_difficultys_strike(string scene, string node, int difficulty, string expected)
    {
        using var world = new SecondWorld(difficulty: difficulty);
        SecondWorld.Use(LevelCreatorTests.Rows<Nightward.Framework.Data.MonsterData>());
        SecondWorld.Use(LevelCreatorTests.Rows<Nightward.Framework.Data.SkillData>());
        LevelCreatorTests.Load(world, scene);

        RMonsterCtrl.Instance.CreateNodeMonsters(node, EnterNodeType.NextNode);
        // The number of expected entries is also the number of monsters to wait for: "7011:22
        // 7012:28 7013:22" splits into three, so frames run until three exist or 20 have passed.
        int count = expected.Split(' ').Length;
        for (int i = 0; i < 20 && RMonsterCtrl.Instance.currNodeMonster.Count < count; i++)
            world.Frames(1);
        // Sorting by uid makes the text independent of the order in which the monsters were
        // finished.
        var made = RMonsterCtrl.Instance.currNodeMonster
            .OrderBy(m => m.editorData.uid).Select(m => m.editorData.uid + ":" + m.GetDamage());
        Assert.Equal(expected, string.Join(" ", made));
    }
}

/// <summary>The boiler room's fire man walks his patrol with his eye in the room: a sight test from inside a wall sees through it.</summary>
public sealed class FireManPatrolEyeTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void His_eye_keeps_clear_of_the_walls_over_two_rounds_of_his_patrol(int difficulty)
    {
        using var world = new SecondWorld(difficulty: difficulty);
        SecondWorld.Use(LevelCreatorTests.Rows<Nightward.Framework.Data.MonsterData>());
        SecondWorld.Use(LevelCreatorTests.Rows<Nightward.Framework.Data.SkillData>());
        // Corridor C's section builds the boiler room's wall onto it.
        LevelCreatorTests.Load(world, "C2Easy2");
        LevelCreatorTests.Load(world, "C2Easy3");
        // Places the player at x = 20, far from the patrol, whose first point is near x = 66.
        world.Player.root.transform.position = new Vector3(20, 0, 0);
        RMonsterCtrl.Instance.CreateNodeMonsters("3", EnterNodeType.NextNode);
        for (int i = 0; i < 20 && RMonsterCtrl.Instance.currNodeMonster.Count == 0; i++)
            world.Frames(1);
        var fireMan = Assert.IsType<FireMan>(RMonsterCtrl.Instance.currNodeMonster.Single());
        var eye = fireMan._eye.transform;

        var crowded = new List<string>();
        var patrol = fireMan.editorData.patrolPoint.Select(p => p.position).ToList();
        var reached = new HashSet<int>();
        // A round of his three points takes him about a minute.
        for (int frame = 0; frame < 1500; frame++)
        {
            world.Frames(1);
            // Sampled after every frame, because the eye could enter a wall briefly between two
            // patrol points.
            crowded.AddRange(EyeClearance.Crowding(fireMan.transform, eye.position));
            for (int i = 0; i < patrol.Count; i++)
            {
                // Height is left out: he counts as having reached a point within 0.6 on the ground
                // plane. The set ignores repeats, so its size is the number of different points
                // visited.
                var off = fireMan.transform.position - patrol[i];
                if (new Vector2(off.X, off.Z).Length() < 0.6f)
                    reached.Add(i);
            }
        }

        // Checked before the walls, since a fire man who stood still would pass the clearance test
        // without proving anything.
        Assert.True(patrol.Count == reached.Count, "reached " + string.Join(",", reached) + " of " + string.Join(" ", patrol) + ", at " + fireMan.transform.position);
        // Repeats are dropped and five entries kept, so a failure over many frames stays readable.
        Assert.Empty(crowded.Distinct().Take(5));
    }
}
