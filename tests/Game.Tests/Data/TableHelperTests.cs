/*
 * Checks how config rows turn their text and number columns into usable values: separated lists,
 * weighted picks, drops, crafting costs, difficulty lookups and weapon parts. Nearly all tests
 * build rows in memory with just the fields they need and call one method, so no database is
 * involved. Drop rolls are passed in as numbers from 0 to 1 to make results exact, except in one
 * test that seeds the shared RandomHelper.Source and must reset it afterwards.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Tests.Data;

/// <summary>Collects the error lines logged while it is alive.</summary>
internal sealed class ErrorLog : IDisposable
{
    public readonly List<string> Lines = new();

    /// <summary>
    /// Subscribes to a static event, so the object must be disposed, normally through using;
    /// otherwise it keeps collecting lines from other tests.
    /// </summary>
    public ErrorLog()
    {
        Log.MessageLogged += OnLine;
    }

    public void Dispose() => Log.MessageLogged -= OnLine;

    private void OnLine(LogLevel level, string text)
    {
        if (level == LogLevel.Error)
            Lines.Add(text);
    }
}

public class TableTextTests
{
    /// <summary>
    /// An empty, unreadable or overflowing entry becomes 0 instead of being dropped, so later
    /// entries keep their index: "1__3" gives 1, 0, 3. Parallel columns depend on that. Null or
    /// empty text gives an empty array, and a wrong separator leaves one unreadable entry, hence a
    /// single 0.
    /// </summary>
    [Theory]
    [InlineData(null, '_', new int[0])]
    [InlineData("", '_', new int[0])]
    [InlineData("12", '_', new[] { 12 })]
    [InlineData("1_2_3", '_', new[] { 1, 2, 3 })]
    [InlineData("1__3", '_', new[] { 1, 0, 3 })]
    [InlineData(" 4 _x_-2", '_', new[] { 4, 0, -2 })]
    [InlineData("1|3", '|', new[] { 1, 3 })]
    [InlineData("1|3", '_', new[] { 0 })]
    [InlineData("99999999999", '_', new[] { 0 })]
    public void SplitInts(string text, char separator, int[] expected) =>
        Assert.Equal(expected, TableText.SplitInts(text, separator));

    /// <summary>
    /// The decimal mark is a point whatever the machine's culture, so "1,5" is unreadable and gives
    /// 0. NaN and Infinity also become 0, which keeps them out of later sums.
    /// </summary>
    [Theory]
    [InlineData("0.25_1.5", new[] { 0.25f, 1.5f })]
    [InlineData("1,5", new[] { 0f })]
    [InlineData("NaN_Infinity_2", new[] { 0f, 0f, 2f })]
    public void SplitFloatsReadsCultureFreeNumbers(string text, float[] expected) =>
        Assert.Equal(expected, TableText.SplitFloats(text));

    /// <summary>
    /// The roll is scaled by the total weight and compared with the running sum. For weights 1 and
    /// 3, 0.24 gives 0.96 and stays in the first entry, while 0.25 gives exactly 1 and moves to the
    /// second. Zero and negative weights are never picked, even at rolls 0 and 1, and -1 means that
    /// no entry has a positive weight.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 0f }, 0.0, 0)]
    [InlineData(new[] { 1f, 0f }, 0.999, 0)]
    [InlineData(new[] { 1f, 3f }, 0.24, 0)]
    [InlineData(new[] { 1f, 3f }, 0.25, 1)]
    [InlineData(new[] { 0f, 2f, 0f }, 0.0, 1)]
    [InlineData(new[] { 0f, 2f, 0f }, 1.0, 1)]
    [InlineData(new[] { -5f, 1f }, 0.0, 1)]
    [InlineData(new[] { 0f, 0f }, 0.5, -1)]
    [InlineData(new float[0], 0.5, -1)]
    public void PickWeighted(float[] weights, double roll, int expected) =>
        Assert.Equal(expected, TableText.PickWeighted(weights, roll));
}

public class DropAndMonsterTests
{
    /// <summary>
    /// The ID is fixed at 7, which the missing-row test relies on when it asks for 8.
    /// </summary>
    private static DropData Drop(string props, string min, string max, string weight, float noDrop) =>
        new() { ID = 7, propID = props, min = min, max = max, weight = weight, noDrop = noDrop };

    /// <summary>
    /// In the cases with weights 1 and 3, an entry roll of 0.9 lands at 3.6 of 4 and picks item 2.
    /// Its range 5 to 9 holds five counts, so a count roll of 0.999 adds 4 and gives 9. In the last
    /// case item 2 is picked, but the count lists have one entry each, so its count reads 0 and
    /// nothing drops.
    /// </summary>
    [Theory]
    // noDrop 0 always drops, 1 never
    [InlineData("230011", "2", "2", "1", 0f, 0.0, 0.5, 0.5, 230011, 2)]
    [InlineData("230011", "2", "2", "1", 0f, 0.99, 0.5, 0.99, 230011, 2)]
    [InlineData("230011", "2", "2", "1", 1f, 0.99, 0.5, 0.5, 0, 0)]
    // the no-drop roll: nothing when noDrop is at least the roll
    [InlineData("230011", "1", "1", "1", 0.3f, 0.3, 0.5, 0.5, 0, 0)]
    [InlineData("230011", "1", "1", "1", 0.3f, 0.31, 0.5, 0.5, 230011, 1)]
    // entry by weight, count from least to greatest both included
    [InlineData("1_2", "1_5", "1_9", "1_3", 0f, 0.5, 0.9, 0.0, 2, 5)]
    [InlineData("1_2", "1_5", "1_9", "1_3", 0f, 0.5, 0.9, 0.999, 2, 9)]
    [InlineData("1_2", "1_5", "1_9", "1_3", 0f, 0.5, 0.1, 0.5, 1, 1)]
    // a count of 0, no weight, or a greatest count below the least
    [InlineData("230011", "0", "0", "1", 0f, 0.5, 0.5, 0.5, 0, 0)]
    [InlineData("230011", "1", "3", "0", 0f, 0.5, 0.5, 0.5, 0, 0)]
    [InlineData("230011", "4", "1", "1", 0f, 0.5, 0.5, 0.9, 230011, 4)]
    // lists shorter than the item list read 0
    [InlineData("1_2", "3", "3", "0_1", 0f, 0.5, 0.5, 0.5, 0, 0)]
    public void Roll(string props, string min, string max, string weight, float noDrop,
        double noDropRoll, double entryRoll, double countRoll, int expectedProp, int expectedCount)
    {
        DropItem? item = Drop(props, min, max, weight, noDrop).Roll(noDropRoll, entryRoll, countRoll);
        // An expected item of 0 marks the no-drop cases, which Roll reports as null and not as an
        // item with count 0.
        if (expectedProp == 0)
            Assert.Null(item);
        else
            Assert.Equal(new DropItem(expectedProp, expectedCount), item);
    }

    [Fact]
    public void RollWithTheGameRandomStaysInsideTheRangeAndReachesBothEnds()
    {
        // The source is static, so it is set back to null in the finally block to keep other tests
        // from drawing on this seeded sequence. The fixed seed makes the run repeatable.
        RandomHelper.Source = new SystemRandomSource(5);
        try
        {
            DropData drop = Drop("10_20", "1_2", "3_4", "1_1", 0f);
            var seen = new HashSet<(int, int)>();
            for (int i = 0; i < 400; i++)
            {
                DropItem item = drop.Roll()!.Value;
                Assert.True(item.propID == 10 ? item.count is >= 1 and <= 3 : item.propID == 20 && item.count is >= 2 and <= 4);
                seen.Add((item.propID, item.count));
            }

            // Item 10 can come in counts 1 to 3 and item 20 in 2 to 4, so six pairs in total means
            // that both ends of both ranges were reached.
            Assert.Equal(6, seen.Count);
            Assert.Null(Drop("10", "1", "1", "1", 1f).Roll());
        }
        finally
        {
            RandomHelper.Source = null;
        }
    }

    [Fact]
    public void MissingDropRowIsLogged()
    {
        using var log = new ErrorLog();
        Assert.Null(DropData.Find(new[] { Drop("1", "1", "1", "1", 0) }, 8));
        Assert.Contains("8没有掉落物,请检查表", log.Lines);
    }

    /// <summary>
    /// Empty and unreadable entries are left out here, unlike in SplitInts, which keeps them as 0.
    /// </summary>
    [Theory]
    [InlineData("12", new[] { 12 })]
    [InlineData("12_13_14", new[] { 12, 13, 14 })]
    [InlineData("", new int[0])]
    [InlineData("12__x", new[] { 12 })]
    public void SkillIDs(string skill, int[] expected) =>
        Assert.Equal(expected, new MonsterData { skill = skill }.GetSkillIDs());
}

public class PropsAndMissionTests
{
    /// <summary>
    /// The first number is for normal crafting and the second for speed crafting; a single number
    /// serves both. An unreadable first number gives 0 and does not fall back to the second.
    /// </summary>
    [Theory]
    [InlineData("1|3", false, 1)]
    [InlineData("1|3", true, 3)]
    [InlineData("5", true, 5)]
    [InlineData("5", false, 5)]
    [InlineData("", true, 0)]
    [InlineData("x|3", false, 0)]
    public void MakeNumByMode(string makeNum, bool speed, int expected) =>
        Assert.Equal(expected, new PropsData { MakeNum = makeNum }.GetMakeNum(speed));

    [Fact]
    public void CraftingPricesAndCountsScaleWithBatches()
    {
        var props = new PropsData { costType = "210001_210003", costCount = "10_2", speedCostCount = "7", MakeNum = "1|3" };
        // Currencies and amounts pair by position. The calls below multiply each amount by the
        // batches, so three batches cost 30 and 6, while speed crafting has one price in Token, 7
        // × 2 = 14.
        Assert.Equal(new[] { new CostEntry(210001, 10), new CostEntry(210003, 2) }, props.GetStoryCost());
        Assert.Equal(new[] { new CostEntry(210001, 30), new CostEntry(210003, 6) }, props.GetCraftCost(false, 3));
        Assert.Equal(new[] { new CostEntry(CurrencyID.Token, 14) }, props.GetCraftCost(true, 2));
        Assert.Equal(3, props.GetCraftCount(false, 3));
        Assert.Equal(6, props.GetCraftCount(true, 2));
        // With zero or negative batches there is no cost and no product, so a bad count cannot
        // produce a negative charge.
        Assert.Empty(props.GetCraftCost(false, 0));
        Assert.Equal(0, props.GetCraftCount(true, -1));
    }

    /// <summary>
    /// One currency with a positive amount is enough: in the last case the second currency has no
    /// amount, yet the row has a price.
    /// </summary>
    [Theory]
    [InlineData("", "", false)]
    [InlineData("210001", "", false)]
    [InlineData("210001", "0", false)]
    [InlineData("210001", "-5", false)]
    [InlineData("210001_210003", "5", true)]
    public void StoryPriceNeedsACurrencyAndAPositiveAmount(string costType, string costCount, bool hasPrice) =>
        Assert.Equal(hasPrice, new PropsData { costType = costType, costCount = costCount }.HasCost(false));

    [Theory]
    [InlineData("", "a.png", "a.png")]
    [InlineData("a_hd.png", "a.png", "a_hd.png")]
    public void HighIconFallsBackToTheNormalIcon(string high, string icon, string expected) =>
        Assert.Equal(expected, new PropsData { highIcon = high, icon = icon }.GetHighIcon());

    /// <summary>
    /// The flag is 1 shifted left by the difficulty, so 3 gives 8. Values outside 0 to 3 give 0,
    /// which matches no bit in a mask.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(3, 8)]
    [InlineData(4, 0)]
    [InlineData(-1, 0)]
    public void DifficultyFlag(int difficulty, int flag) =>
        Assert.Equal(flag, new MissionData { difficulty = difficulty }.GetDifficultyFlag());

    /// <summary>
    /// Difficulty 3 has no count in the row, so the method returns false and sets the out value to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, true, 3)]
    [InlineData(1, true, 5)]
    [InlineData(2, true, 9)]
    [InlineData(3, false, 0)]
    public void AreaCompletionCountByDifficulty(int difficulty, bool has, int count)
    {
        var area = new MapSqlData { easy = 3, normal = 5, hard = 9 };
        Assert.Equal(has, area.TryGetCompleteCount(difficulty, out int value));
        Assert.Equal(count, value);
    }
}

public class WeaponTableTests
{
    [Fact]
    public void PartUpgradesFollowTheLevelsOfTheirSlot()
    {
        var rows = new[]
        {
            new WeaponPartData { ID = 1, weaponID = 111, partType = 1, level = 1 },
            new WeaponPartData { ID = 2, weaponID = 111, partType = 2, level = 2 },
            new WeaponPartData { ID = 3, weaponID = 121, partType = 1, level = 2 },
            new WeaponPartData { ID = 4, weaponID = 111, partType = 1, level = 2 },
        };
        // The next level must share both weapon and part type. Row 2 has level 2 but another part
        // type, row 3 another weapon, so only the last row fits. The highest level has no
        // successor and gives null.
        Assert.Same(rows[3], rows[0].FindNextLevel(rows));
        Assert.Null(rows[3].FindNextLevel(rows));
    }

    /// <summary>
    /// Amounts of 0 are left out, and Element comes before Alloy. Speed mode ignores both and
    /// charges only speedCostCount, set to 4 for all cases below.
    /// </summary>
    [Theory]
    [InlineData(0, 5, false, "210003:5")]
    [InlineData(3, 5, false, "210001:3 210003:5")]
    [InlineData(0, 0, false, "")]
    [InlineData(3, 5, true, "210007:4")]
    public void PartCosts(int element, int alloy, bool speed, string expected)
    {
        var part = new WeaponPartData { Element = element, Alloy = alloy, speedCostCount = 4 };
        Assert.Equal(expected, string.Join(" ", part.GetCost(speed).Select(c => $"{c.currency}:{c.count}")));
    }

    [Fact]
    public void PartModelsAndSkinAssets()
    {
        // The empty piece between the two bars is skipped, so it yields no path made only of
        // folder and extension.
        Assert.Equal(new[] { "Weapon/WeaponPart/A.prefab", "Weapon/WeaponPart/B.prefab" },
            new WeaponPartData { partmodelPath = "A||B" }.GetModelPaths());
        Assert.Empty(new WeaponPartData { partmodelPath = "" }.GetModelPaths());

        var weapon = new WeaponData { skins = "Pistol_Rust|Pistol_Bone", skinIDs = "" };
        // The answer follows skinIDs, which is empty here, even though skins has names.
        Assert.False(weapon.HasSkins());
        // skinIndex counts from 0 into the skins list, so 1 is the second name. An index outside
        // the list, 2 or -1, gives null and does not throw.
        Assert.Equal("ArtWork/Weapon/Pistol_Bone", new SkinData { skinIndex = 1 }.GetSkinAssetPath(weapon));
        Assert.Null(new SkinData { skinIndex = 2 }.GetSkinAssetPath(weapon));
        Assert.Null(new SkinData { skinIndex = -1 }.GetSkinAssetPath(weapon));
        Assert.Equal("Props/Watch/1.prefab", new SkinData { skinIndex = 1 }.GetDisplayModelPath());
    }
}
