/*
 * Holds the config tables to one handwritten column list: the row classes are compared with it by
 * reflection, and the built database by asking SQLite for its columns. Tables feeds both theories,
 * Expected expands its short notation into names and type letters, and RowType finds the class for
 * a table name. The database comes from a fixture shared by the tests here, which only read from
 * it. A column that is added, moved or retyped must change in the row class and in this list
 * together.
 */
using Microsoft.Data.Sqlite;
using Nightward.Framework.Data;
using Nightward.ContentBuild;

namespace Nightward.Tests.Data;

/// <summary>Every config row class against the column list of its table, and the built database against both.</summary>
public class TableSchemaTests : IClassFixture<BuiltContentFixture>
{
    // The 43 attribute columns in the interface order; "f" float, "b" flag.
    private const string Attributes =
        "canRun:b Hp:f energy:f energyCost:f HPAttack:f hardAttack:f weekDamage:f hadrWeekDamage:f hpRecover:f " +
        "shotInterval:f bulletCount:f bulletBag:f accurate:f recoilForce:f criticalRate:f criticalValue:f " +
        "hardCriticalRate:f hardCriticalValue:f footstepRange:f walkSpeed:f squatSpeed:f walkAimSpeed:f " +
        "squatAimSpeed:f runSpeed:f weekDecreaseSpeed:f execution:b muffler:b cupAvoidDead:b canAss:b canHide:b " +
        "assFromHide:b AssaRecover:f assRange:f executionDamage:f assDamage:f maxPillCount:f fanchiAttackK:f " +
        "xuliAttackK:f canBreakLeg:b notWeek:b VictorKill:b canFanchi:b canXuli:b";

    // Table -> columns in declaration order with their types: i int32, l int64, f float, b bool, s text; @ is the attribute block.
    public static readonly TheoryData<string, string> Tables = new()
    {
        { "PlayerData", "type:i index:i ID:i @ channel:s" },
        { "AttributeTypeData",
            "targetID:i Hp:i energy:i energyCost:i HPAttack:i hardAttack:i weekDamage:i hadrWeekDamage:i hpRecover:i " +
            "shotInterval:i shotinterval:i bulletCount:i bulletBag:i accurate:i recoilForce:i criticalRate:i criticalValue:i " +
            "hardCriticalRate:i hardCriticalValue:i footstepRange:i walkSpeed:i squatSpeed:i walkAimSpeed:i squatAimSpeed:i " +
            "runSpeed:i weekDecreaseSpeed:i execution:i muffler:i cupAvoidDead:i canAss:i canHide:i assFromHide:i " +
            "AssaRecover:i assRange:i executionDamage:i assDamage:i xuliAttackK:i canBreakLeg:i notWeek:i VictorKill:i " +
            "canFanchi:i canXuli:i canRun:i maxPillCount:i fanchiAttackK:i ID:i channel:s" },
        { "WeaponData", "Type:i index:i ID:i propID:i name:i bulletType:i @ skins:s skinIDs:s channel:s" },
        { "WeaponPartData",
            "icon:s partType:i weaponID:i partmodelPath:s Element:i Alloy:i speedCostCount:i level:i PartName:i " +
            "TextDescription:i skins:s ID:i gaAnalytics:s @ channel:s" },
        { "SkinData",
            "highIcon:s rewardIcon:s ID:i skinName:s description:i weaponID:i skinIndex:i skinType:i icon:s lockIcon:s " +
            "getDes:i lockDes:i channel:s adsUnlock:i" },
        { "MonsterData",
            "maxHP:l maxHeadHardValue:f maxBodyHardValue:f maxLegHardValue:f walkSpeed:f runSpeed:f attack:f assDistance:f " +
            "assAngle:f viewDistance:f viewAngle:f dropID:i speedDrop:i skill:s hpDamageValueHead:f hpDamageValueLeg:f " +
            "hpDamageValueBody:f hardDamageValueHead:f hardDamageValueLeg:f hardDamageValueBody:f tumourDamageValue:f " +
            "canOverKill:i ID:i channel:s" },
        { "SkillData",
            "CD:f minAttackDistance:f maxAttackDistance:f maxAttackAngle:f secondAttackDistance:f secondAttackAngle:f " +
            "idleTime:f skillFiled:s ID:i nuhou:i channel:s" },
        { "DropData", "propID:s min:s max:s weight:s ID:i noDrop:f saveData:i channel:s" },
        { "PropsData",
            "bagDes:i isKey:i title:i interactiveTip:i UITip:i des:i icon:s lockIcon:s highIcon:s collectionType:i " +
            "collectionIndex:i collectionShowCount:i prefab:s bagPrefab:s costType:s costCount:s speedCostCount:s ID:i " +
            "MakeNum:s putBag:i notMapObject:i matchInfo:s bagShowCount:i isCollection:i getDes:i channel:s" },
        { "MissionData", "difficulty:i ID:i icon:s des:i title:i iapdata:i unlockDes:i channel:s mode:i unlock:i" },
        { "MapSqlData", "ID:i index:i mapName:i easy:i normal:i hard:i channel:s" },
        { "GiftData", "ID:i type:i index:i MemFragment:i speedCostCount:i icon:s TextDescription:i title:i @ video:s pic:s channel:s" },
        { "BuffData", "ID:i maxCount:i totalTime:f interval:f @ title:i des:i lockDes:i getDes:i icon:s highIcon:s channel:s" },
        { "AchievementData",
            "ID:i title:i des:i icon:s index:i targetCount:i reward:s rewardCount:s difficulte:i field:s getDes:i lastid:i channel:s" },
        { "DailyTaskData",
            "getDes:s ID:i icon:s taskName:i taskContent:i reward:s rewardRate:s rewardCount:s index:i canDouble:i rate:s " +
            "taskComplete:s autoMustShow:i field:s channel:s" },
        // The offer columns the tables specify, then the four the economy also reads.
        { "IapData",
            "ID:i switchStation:i consume:i adsType:i getDes:i des:i type:i propID:s propCount:s level:i title:i icon:s " +
            "hot:i sale:f channel:s unlockiap:i consumeCount:i rmb:f usd:f" },
        { "ServiceData", "ID:i switchStation:i Filed:s channel:s Icon:s getDes:i des:i" },
        { "SupplyBoxData", "ID:i propId:s boxIcon:s channel:s" },
        { "RacingRewards", "ID:i type:i channel:s time:f timeReward:i rewardCount:i icon:s" },
        { "ExtraData", "ID:i icon:s title:i Index:i channel:s" },
        { "AudioData", "name:s path:s importWeight:i ID:i channel:s" },
    };

    /// <summary>
    /// xUnit creates the fixture once for the class and passes the same object to each test
    /// instance, so the database is not rebuilt for every case.
    /// </summary>
    private readonly BuiltContentFixture built;

    public TableSchemaTests(BuiltContentFixture built)
    {
        this.built = built;
    }

    /// <summary>
    /// The @ is replaced before splitting, so the attribute columns land exactly where it stood:
    /// "ID:i @ channel:s" becomes ID, the whole block, then channel. Only the first letter after
    /// the colon counts as the type, and an entry without a colon throws.
    /// </summary>
    private static List<(string name, char kind)> Expected(string columns) =>
        columns.Replace("@", Attributes).Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => (p.Split(':')[0], p.Split(':')[1][0])).ToList();

    /// <summary>
    /// Single throws when no class or more than one has the name, so a misspelled table fails its
    /// test and is not passed over.
    /// </summary>
    private static Type RowType(string table) => ConfigTables.All.Single(t => t.Name == table);

    [Fact]
    public void EveryConfigTableIsListedOnce()
    {
        var listed = Tables.Select(row => (string)row[0]).ToList();
        // Duplicates are ruled out first, because a name listed twice on both sides would pass the
        // sorted comparison that follows.
        Assert.Equal(listed.Distinct().Count(), listed.Count);
        // Both sides are sorted, so only membership is compared: a table missing from either side
        // fails, but the order of registration is free.
        Assert.Equal(listed.OrderBy(n => n), ConfigTables.All.Select(t => t.Name).OrderBy(n => n));
        // The two counts add up to the 21 tables listed above. Moving a table between eager and
        // lazy loading leaves the combined list valid but fails here, so the numbers must change
        // with it.
        Assert.Equal(15, ConfigTables.Eager.Count);
        Assert.Equal(6, ConfigTables.Lazy.Count);
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void RowClassDeclaresTheColumnsInOrder(string table, string columns)
    {
        var expected = Expected(columns);
        // Reflection promises no order for properties, so they are sorted by metadata token, which
        // follows the order of declaration within a class. Properties lacking a getter or a setter
        // are not treated as columns.
        var actual = RowType(table).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .Where(p => p.CanRead && p.CanWrite).OrderBy(p => p.MetadataToken)
            .Select(p => (Name: p.Name, Type: p.PropertyType)).ToList();
        // Names are compared before types so that both lists have the same length and order when
        // the loop indexes them. The comparison is case-sensitive, so shotInterval and
        // shotinterval count as two properties here.
        Assert.Equal(expected.Select(c => c.name), actual.Select(c => c.Name));
        for (int i = 0; i < expected.Count; i++)
        {
            // A letter other than i, l, f or b falls through to string, so a mistyped letter in
            // the list shows up as a type mismatch unless the property is text.
            Type type = expected[i].kind switch
            {
                'i' => typeof(int),
                'l' => typeof(long),
                'f' => typeof(float),
                'b' => typeof(bool),
                _ => typeof(string),
            };
            // The message names the table and column, since a bare type comparison would not say
            // which of many columns is wrong.
            Assert.True(type == actual[i].Type, $"{table}.{actual[i].Name} is {actual[i].Type.Name}, expected {type.Name}");
        }

        Assert.True(typeof(ISqlData).IsAssignableFrom(RowType(table)));
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void BuiltTableHasTheColumnsAndTypes(string table, string columns)
    {
        // SQLite column names ignore case: shotinterval has no column beside shotInterval.
        var expected = Expected(columns).Where(c => !(table == "AttributeTypeData" && c.name == "shotinterval")).ToList();
        // The mapper's columns are checked before the database is opened to view, so a failure
        // here points to the mapping and not to the built file. It must also have merged the two
        // spellings into one column.
        Assert.Equal(expected.Select(c => c.name), SqlMapper.GetMapping(RowType(table)).Columns.Select(c => c.Name));
        // The connection belongs to the fixture, so unlike the command it is not disposed here;
        // closing it would break the cases that run later.
        SqliteConnection connection = built.Config;
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = $"PRAGMA table_info(\"{table}\")";
        var actual = new List<(string name, string type, bool pk)>();
        using (SqliteDataReader reader = command.ExecuteReader())
        {
            // In each table_info row, field 1 is the column name, 2 the declared type and 5 its
            // place in the primary key, which is 0 for a column outside the key.
            while (reader.Read())
                actual.Add((reader.GetString(1), reader.GetString(2), reader.GetInt32(5) != 0));
        }

        Assert.Equal(expected.Select(c => c.name), actual.Select(c => c.name));
        for (int i = 0; i < expected.Count; i++)
        {
            // Flags and whole numbers share one declared type, so this test cannot tell b from i;
            // the row class test above does.
            string sqlType = expected[i].kind switch
            {
                'i' or 'b' => "integer",
                'l' => "bigint",
                'f' => "float",
                _ => "varchar",
            };
            // SQLite reports the type as it was written in the table definition, so case is evened
            // out before comparing.
            Assert.Equal(sqlType, actual[i].type.ToLowerInvariant());
        }

        // Config tables carry no key mark on ID.
        Assert.DoesNotContain(actual, c => c.pk);
    }

    /// <summary>
    /// The real check is that the query runs, because a missing table throws. A count is never
    /// negative, so an empty table passes.
    /// </summary>
    [Fact]
    public void EveryEagerAndLazyTableOpensInTheBuiltDatabase()
    {
        SqliteConnection connection = built.Config;
        foreach (Type type in ConfigTables.All)
        {
            using SqliteCommand command = connection.CreateCommand();
            // The name comes from the class itself, not from the list above, so this covers
            // whatever ConfigTables registers.
            command.CommandText = $"select count(*) from \"{type.Name}\"";
            Assert.True(Convert.ToInt64(command.ExecuteScalar()) >= 0);
        }
    }
}
