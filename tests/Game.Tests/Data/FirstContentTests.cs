/*
 * Checks the content built for the game at three depths: SQL counts and parsed source rows for the
 * rows that code refers to by name or ID, typed rows read back through SqlMapper, and a full load
 * of each config table through SqlService. The three classes take a BuiltContentFixture, which
 * xUnit creates once per class and passes to the constructor for each test. The tests only read
 * from it, so their order does not matter.
 */
using Microsoft.Data.Sqlite;
using Nightward.Framework.Data;
using Nightward.ContentBuild;

namespace Nightward.Tests.Data;

/// <summary>The rows the start-up and the framework name directly are in the shipped content.</summary>
public class FirstContentTests : IClassFixture<BuiltContentFixture>
{
    private readonly SqliteConnection db;
    private readonly Dictionary<Type, List<object>> sources;

    /// <summary>
    /// xUnit constructs the class anew for each test case, so a source file that fails to parse
    /// fails them all here, before a missing row could give a more confusing message.
    /// </summary>
    public FirstContentTests(BuiltContentFixture built)
    {
        db = built.Config;
        sources = ContentPaths.Sources;
        Assert.Empty(ContentPaths.SourceErrors);
    }

    /// <summary>
    /// The sources are kept as untyped objects per row type. A type with no entry throws
    /// KeyNotFoundException instead of giving an empty list.
    /// </summary>
    private List<T> Rows<T>() => sources[typeof(T)].Cast<T>().ToList();

    /// <summary>
    /// The where text goes into a count(*) query and the count must match exactly. For the eight
    /// listed prop IDs, losing one row gives 7 and fails; cases without a third argument expect
    /// exactly one row.
    /// </summary>
    [Theory]
    [InlineData("PlayerData", "ID = 1 and Hp > 0 and runSpeed > walkSpeed and canRun = 1")]
    [InlineData("PropsData", "ID in (210001, 210002, 210003, 210007, 230023, 230019, 230020, 230021)", 8)]
    [InlineData("PropsData", "prefab in ('PistolBullet', 'ShotgunBullet', 'AssaultRifleBullet', 'Arrow', 'WaterCup')", 5)]
    [InlineData("BuffData", "ID between 202 and 207", 6)]
    [InlineData("ServiceData", "ID in (501, 502, 507, 508, 509) and Filed = ''", 5)]
    [InlineData("AudioData", "name in ('tongyongButton', 'purchase_cg') and path <> ''", 2)]
    [InlineData("MissionData", "mode = 0 and difficulty between 0 and 3", 4)]
    [InlineData("RacingRewards", "type = 1 and time > 0", 3)]
    [InlineData("RacingRewards", "type = 0", 1)]
    public void NamedRowsAreInTheBuiltDatabase(string table, string where, int count = 1) =>
        Assert.Equal(count, BuiltDatabase.Scalar(db, $"select count(*) from \"{table}\" where {where}"));

    [Fact]
    public void SpeedMissionIsUnlockedByAStoryMission()
    {
        List<MissionData> missions = Rows<MissionData>();
        // Exactly one speed mission may exist, and its unlock value must be the ID of a mission of
        // the other kind.
        MissionData speed = Assert.Single(missions, m => m.IsSpeed());
        Assert.Contains(missions, m => !m.IsSpeed() && m.ID == speed.unlock);
        // Each remaining mission has a single bit to itself, so two missions sharing a difficulty,
        // or a fifth mission, would break the sequence. Sorting makes the row order irrelevant.
        Assert.Equal(new[] { 1, 2, 4, 8 }, missions.Where(m => !m.IsSpeed()).Select(m => m.GetDifficultyFlag()).OrderBy(f => f));
    }

    [Fact]
    public void AmmunitionAndPillCanBeMadeInBothModes()
    {
        // Row 230023 is picked by ID, the ammunition by its prefab name. The false and true
        // arguments below select the two modes, and both need an output count and a cost.
        foreach (PropsData row in Rows<PropsData>().Where(p => p.ID == 230023 || p.prefab.EndsWith("Bullet") || p.prefab == "Arrow"))
        {
            Assert.True(row.GetMakeNum(false) > 0 && row.GetMakeNum(true) > 0, row.prefab);
            Assert.True(row.HasCost(false) && row.HasCost(true), row.prefab);
            Assert.All(row.GetStoryCost(), c => Assert.Contains(c.currency, new[] { CurrencyID.Element, CurrencyID.MemFragment, CurrencyID.Alloy }));
        }
    }

    [Fact]
    public void EndlessBuffsHaveNoTicksAndTheHeadHitBuffRunsOut()
    {
        List<BuffData> buffs = Rows<BuffData>();
        Assert.True(buffs.Single(b => b.ID == BuffData.VictorKillBuffID).totalTime > 0);
        // A tick count of zero is required of the buffs listed as endless, while the buff checked
        // above must have a positive total time.
        Assert.All(buffs.Where(b => BuffData.EndlessBuffIDs.Contains(b.ID)), b => Assert.Equal(0, b.GetTickCount()));
        Assert.All(buffs, b => Assert.False(string.IsNullOrEmpty(b.icon)));
    }

    [Fact]
    public void RacingRewardsNameCurrencies()
    {
        // Rewards refer to props by ID, so a timeReward without a matching PropsData row is a
        // dangling reference.
        var props = Rows<PropsData>().Select(p => p.ID).ToHashSet();
        Assert.All(Rows<RacingRewards>(), r => Assert.Contains(r.timeReward, props));
    }
}

/// <summary>The game's own mapper reads back what the builder wrote.</summary>
public class BuiltContentReadBackTests : IClassFixture<BuiltContentFixture>
{
    private readonly BuiltContentFixture built;

    public BuiltContentReadBackTests(BuiltContentFixture built)
    {
        this.built = built;
    }

    [Fact]
    public void RowsReadBackWithTheirValues()
    {
        List<PropsData> props = SqlMapper.QueryAll<PropsData>(built.Config);
        // The builder's own row count is the reference, so rows lost while mapping are noticed as
        // well as wrong values.
        Assert.Equal(built.Result.RowCounts["PropsData"], props.Count);
        PropsData shotgun = props.Single(p => p.prefab == "ShotgunBullet");
        // The compound columns come back as their raw text, separators included; splitting them is
        // not the mapper's job.
        Assert.Equal(("210001_210003", "6|6", 0), (shotgun.costType, shotgun.MakeNum, shotgun.putBag));

        PlayerData player = SqlMapper.QueryAll<PlayerData>(built.Config).Single(p => p.ID == PlayerData.BattleRowID);
        Assert.True(player.canRun && player.canAss && !player.canXuli);
        // The comparison has no tolerance: the stored number must narrow to exactly the same
        // float.
        Assert.Equal(0.9f, player.squatAimSpeed);

        BuffData rush = SqlMapper.QueryAll<BuffData>(built.Config).Single(b => b.ID == 202);
        Assert.Equal((5f, 1), (rush.totalTime, rush.maxCount));
    }
}

/// <summary>Every config table of the built database loads into a table service without an error.</summary>
public class BuiltContentServiceTests : IClassFixture<BuiltContentFixture>
{
    private readonly BuiltContentFixture built;

    public BuiltContentServiceTests(BuiltContentFixture built)
    {
        this.built = built;
    }

    /// <summary>
    /// The service is handed the fixture's open connection. A null filter selects the whole table,
    /// which is what lets the count be compared with the builder's.
    /// </summary>
    private int Load<T>() where T : class, ISqlData, new() =>
        new SqlService<T>(ContentBuilder.ConfigFileName, BuiltDatabase.Password, SQLiteOpenFlags.ReadOnly, built.Config).WhereList(null).Count;

    [Fact]
    public void EveryConfigTableLoads()
    {
        // The log has to exist before the first Load call, or errors from the early tables would
        // be missed.
        using var log = new ErrorLog();
        var counts = new Dictionary<string, int>
        {
            ["AudioData"] = Load<AudioData>(), ["GiftData"] = Load<GiftData>(), ["AttributeTypeData"] = Load<AttributeTypeData>(),
            ["DropData"] = Load<DropData>(), ["PlayerData"] = Load<PlayerData>(), ["WeaponData"] = Load<WeaponData>(),
            ["WeaponPartData"] = Load<WeaponPartData>(), ["IapData"] = Load<IapData>(), ["SkinData"] = Load<SkinData>(),
            ["ServiceData"] = Load<ServiceData>(), ["MapSqlData"] = Load<MapSqlData>(), ["ExtraData"] = Load<ExtraData>(),
            ["SupplyBoxData"] = Load<SupplyBoxData>(), ["BuffData"] = Load<BuffData>(), ["RacingRewards"] = Load<RacingRewards>(),
            ["MonsterData"] = Load<MonsterData>(), ["SkillData"] = Load<SkillData>(), ["PropsData"] = Load<PropsData>(),
            ["MissionData"] = Load<MissionData>(), ["AchievementData"] = Load<AchievementData>(), ["DailyTaskData"] = Load<DailyTaskData>(),
        };
        Assert.Empty(log.Lines);
        // Both sides are sorted by table name, so only names and counts matter. The comparison
        // covers the key sets too: a table added to the build must also be added to the dictionary
        // above, or this fails.
        Assert.Equal(built.Result.RowCounts.OrderBy(p => p.Key), counts.OrderBy(p => p.Key));
    }
}
