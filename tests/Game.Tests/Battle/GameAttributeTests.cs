/*
 * Checks GameAttribute, a value record of number and flag attributes, from building it out of a
 * table row to combining several sources. The Attr helper fills rows by column index and reads
 * attributes back by name, so most tests loop over Attr.Names instead of spelling attributes out.
 * GetAttributeByType splits a source into a base part (type 0) and a growth part (type 1), and the
 * operators join them as bases * (1 + growths). The type table is static, so a test registers its
 * own and Dispose clears it.
 */
using System.Globalization;
using Nightward.Framework.Data;
using Nightward.Game.Battle;

namespace Nightward.Tests.Battle;

public sealed class GameAttributeTests : IDisposable
{
    public void Dispose() => Attr.ClearTypeTable();

    // Distinct values per column, so that a number read from the wrong slot shows.
    private static float A(int i) => i + 1.25f;
    /// <summary>
    /// Cycles through -1, -0.5, 0 and so on up to 2, which brings in zero and negative operands.
    /// These are exact in binary, as are the values of A, so results can be compared without a
    /// tolerance.
    /// </summary>
    private static float B(int i) => 0.5f * (i % 7) - 1f;
    private static bool FlagA(int i) => i % 2 == 0;
    /// <summary>
    /// Multiples of 3 against the multiples of 2 in FlagA: index 0 sets both, 2 only the first, 3
    /// only the second and 1 neither.
    /// </summary>
    private static bool FlagB(int i) => i % 3 == 0;

    private static GameAttribute RecordA() => new(Attr.Row<PlayerData>(A, FlagA));
    private static GameAttribute RecordB() => new(Attr.Row<WeaponData>(B, FlagB));

    [Fact]
    public void A_row_builds_a_record_attribute_by_attribute_from_the_columns_of_the_same_name()
    {
        var row = Attr.Row<GiftData>(A, i => i % 5 == 1);
        var record = new GameAttribute(row);
        // The index that filled a column is also the index of its name, so A(i) is the number
        // expected under Names[i].
        for (int i = 0; i < Attr.Names.Count; i++)
        {
            string name = Attr.Names[i];
            if (Attr.IsFlag(name))
                Assert.True(i % 5 == 1 == Attr.Flag(record, name), name);
            else
                Assert.True(A(i) == Attr.Number(record, name), name);
        }

        // Pins the count, since a number column missing from Attr.Names would otherwise just
        // shorten the loops unnoticed.
        Assert.Equal(31, Attr.Names.Count(n => !Attr.IsFlag(n)));
    }

    [Theory]
    [InlineData(2.5f)]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void A_number_builds_a_record_of_that_number_and_no_flags(float n)
    {
        var record = new GameAttribute(n);
        foreach (string name in Attr.Names)
        {
            if (Attr.IsFlag(name))
                Assert.False(Attr.Flag(record, name), name);
            else
                Assert.Equal(n, Attr.Number(record, name));
        }
    }

    /// <summary>
    /// Each label picks an arm in the switches below and appears in failure messages. "a+n" has no
    /// arm of its own but takes the default, so a new label without an arm would be tested as a +
    /// n.
    /// </summary>
    public static TheoryData<string> Operations => new() { "a+b", "a*b", "a*n", "n*a", "n+a", "a+n" };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Operators_work_attribute_by_attribute(string op)
    {
        const float n = 1.5f;
        GameAttribute a = RecordA(), b = RecordB();
        GameAttribute result = op switch
        {
            "a+b" => a + b,
            "a*b" => a * b,
            "a*n" => a * n,
            "n*a" => n * a,
            "n+a" => n + a,
            _ => a + n,
        };

        for (int i = 0; i < Attr.Names.Count; i++)
        {
            string name = Attr.Names[i];
            if (Attr.IsFlag(name))
            {
                // Flags are ORed by both record operators, even by the product. Adding a number
                // keeps the flags of the record.
                bool expected = op switch
                {
                    "a+b" or "a*b" => FlagA(i) || FlagB(i),
                    "a*n" or "n*a" => false, // scaling carries no flag over
                    _ => FlagA(i),
                };
                Assert.True(expected == Attr.Flag(result, name), op + " " + name);
            }
            else
            {
                float expected = op switch
                {
                    "a+b" => A(i) + B(i),
                    "a*b" => A(i) * B(i),
                    "a*n" or "n*a" => A(i) * n,
                    _ => A(i) + n,
                };
                Assert.True(expected == Attr.Number(result, name), op + " " + name);
            }
        }
    }

    [Fact]
    public void Operators_and_copies_leave_the_operands_alone()
    {
        GameAttribute a = RecordA(), b = RecordB();
        // The text covers the attributes together, so one comparison at the end shows a change to
        // any of them.
        string before = a.ToString();
        _ = a + b;
        _ = a * b;
        _ = a * 3f;
        _ = 2f + a;

        // Assignment must copy the record. If GameAttribute became a reference type, the two
        // writes below would reach a and the comparison would fail.
        GameAttribute copy = a;
        copy.Hp = new FloatField(-7);
        copy.canRun = new BoolField(!a.canRun.value);

        Assert.Equal(before, a.ToString());
        Assert.Equal(-7f, copy.Hp.value);
        Assert.NotEqual(a.canRun.value, copy.canRun.value);
    }

    [Fact]
    public void The_empty_record_is_neutral_for_sums_and_zeroes_products_but_keeps_the_other_flags()
    {
        GameAttribute a = RecordA();
        var empty = new GameAttribute();

        Assert.Equal(a.ToString(), (empty + a).ToString());

        // Numbers multiply to 0, but flags are ORed, so those of a survive a product with the
        // empty record.
        GameAttribute product = empty * a;
        // This is the factor that a total uses when no source has any growth: every number 1 and
        // no flag set.
        GameAttribute one = 1f + empty;
        foreach (string name in Attr.Names)
        {
            if (Attr.IsFlag(name))
            {
                Assert.Equal(Attr.Flag(a, name), Attr.Flag(product, name));
                Assert.False(Attr.Flag(one, name));
            }
            else
            {
                Assert.Equal(0f, Attr.Number(product, name));
                Assert.Equal(1f, Attr.Number(one, name));
            }
        }
    }

    [Fact]
    public void Scaling_clears_flags_the_record_held()
    {
        // Every flag is set on the row, so one that scaling failed to clear would show.
        var row = Attr.Row<BuffData>(A, _ => true);
        GameAttribute doubled = new GameAttribute(row) * 2f;
        GameAttribute doubledLeft = 2f * new GameAttribute(row);
        Assert.Equal(doubled.ToString(), doubledLeft.ToString());
        Assert.False(doubled.canRun.value);
        Assert.False(doubled.canXuli.value);
        // Hp is the second column, index 1, so A(1) = 2.25 doubles to 4.5.
        Assert.Equal(2 * A(1), doubled.Hp.value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // no table registered at all
    public void Without_a_type_row_every_attribute_is_base(bool withTable)
    {
        // The registered row belongs to source 999 and must not be applied to source 5, although
        // it would make everything growth.
        if (withTable)
            Attr.UseTypeTable(Attr.TypeRow(999, _ => 1));
        else
            Attr.ClearTypeTable();
        var row = Attr.Row<WeaponPartData>(A, FlagA);

        // The last argument is the wanted type. With no row for the source each column counts as
        // type 0, so the whole source is base and its growth part is empty.
        GameAttribute basePart = GameAttribute.GetAttributeByType(5, row, 0);
        GameAttribute growth = GameAttribute.GetAttributeByType(5, row, 1);

        Assert.Equal(new GameAttribute(row).ToString(), basePart.ToString());
        Assert.Equal(new GameAttribute().ToString(), growth.ToString());
    }

    [Fact]
    public void A_type_row_splits_a_source_into_base_growth_and_neither()
    {
        // growth for the critical and speed columns, 2 (neither) for HPAttack, base for the rest
        AttributeTypeData typeRow = Attr.TypeRow(301, name => name switch
        {
            "HPAttack" => 2,
            "criticalRate" or "walkSpeed" or "canAss" => 1,
            _ => 0,
        });
        // A later row of the same source is never read.
        Attr.UseTypeTable(Attr.TypeRow(7, _ => 1), typeRow, Attr.TypeRow(301, _ => 1));
        // All flags are set, so whether a flag appears in a part depends on its type alone.
        var row = Attr.Row<GiftData>(A, _ => true);

        GameAttribute basePart = GameAttribute.GetAttributeByType(301, row, 0);
        GameAttribute growth = GameAttribute.GetAttributeByType(301, row, 1);

        for (int i = 0; i < Attr.Names.Count; i++)
        {
            string name = Attr.Names[i];
            // Reads the type back from the row by property name. A column without an integer
            // becomes -1, which matches neither part.
            int type = typeRow.GetType().GetProperty(name)!.GetValue(typeRow) is int t ? t : -1;
            if (Attr.IsFlag(name))
            {
                Assert.True((type == 0) == Attr.Flag(basePart, name), "base " + name);
                Assert.True((type == 1) == Attr.Flag(growth, name), "growth " + name);
            }
            else
            {
                Assert.Equal(type == 0 ? A(i) : 0f, Attr.Number(basePart, name));
                Assert.Equal(type == 1 ? A(i) : 0f, Attr.Number(growth, name));
            }
        }

        // Type 2 belongs to no part, so the HPAttack of the source is lost from both.
        Assert.Equal(0f, basePart.HPAttack.value);
        Assert.Equal(0f, growth.HPAttack.value);
    }

    [Fact]
    public void Sources_combine_as_the_sum_of_bases_times_one_plus_the_sum_of_growths()
    {
        // The player has no type row and is therefore all base, which is why only the part and the
        // talent are asked for growth below.
        var player = new PlayerData { ID = 1, HPAttack = 10, walkSpeed = 4, canRun = true, criticalRate = 0.1f };
        var part = new WeaponPartData { ID = 21, HPAttack = 5, walkSpeed = 0.25f, muffler = true };
        var talent = new GiftData { ID = 31, HPAttack = 0.5f, walkSpeed = 0.5f, criticalRate = 0.2f, canAss = true };
        // The part's speed is growth; the whole talent is growth.
        Attr.UseTypeTable(
            Attr.TypeRow(21, name => name == "walkSpeed" ? 1 : 0),
            Attr.TypeRow(31, _ => 1));

        GameAttribute bases = GameAttribute.GetAttributeByType(1, player, 0)
                              + GameAttribute.GetAttributeByType(21, part, 0)
                              + GameAttribute.GetAttributeByType(31, talent, 0);
        // Adds up to 0.5 for HPAttack, 0.25 + 0.5 = 0.75 for walkSpeed and 0.2 for criticalRate.
        GameAttribute growths = GameAttribute.GetAttributeByType(21, part, 1)
                                + GameAttribute.GetAttributeByType(31, talent, 1);
        // Adding 1 keeps the growth flags and the product ORs them in. Scaling the growths by a
        // number on the way would drop them, and canAss with them.
        GameAttribute total = bases * (1f + growths);

        Assert.Equal(22.5f, total.HPAttack.value); // (10 + 5) × 1.5
        Assert.Equal(7f, total.walkSpeed.value); // 4 × (1 + 0.25 + 0.5)
        // 0.1 and 0.2 have no exact float form, so this one is compared to six decimals.
        Assert.Equal(0.12f, total.criticalRate.value, 6); // 0.1 × 1.2
        Assert.Equal(0f, total.Hp.value);
        Assert.True(total.canRun.value); // base flags
        Assert.True(total.muffler.value);
        Assert.True(total.canAss.value); // growth flags are ORed in
        Assert.False(total.execution.value);
    }

    [Fact]
    public void ConvertField_keeps_the_four_plain_kinds_and_refuses_others()
    {
        Assert.Equal(7, Assert.IsType<IntField>(GameAttribute.ConvertField(7)).value);
        Assert.True(Assert.IsType<BoolField>(GameAttribute.ConvertField(true)).value);
        Assert.Equal(2.5f, Assert.IsType<FloatField>(GameAttribute.ConvertField(2.5f)).value);
        // 2 to the power of 40 does not fit an int, so a long narrowed on the way would fail here.
        Assert.Equal(1L << 40, Assert.IsType<LongField>(GameAttribute.ConvertField(1L << 40)).value);
        Assert.Null(GameAttribute.ConvertField(null));
        // A double is not narrowed to a float and a text is not parsed; both give null instead of
        // an exception.
        Assert.Null(GameAttribute.ConvertField(2.5d));
        Assert.Null(GameAttribute.ConvertField("3"));
    }

    [Theory]
    [InlineData(99.9f, 99L)]
    [InlineData(100f, 100L)]
    [InlineData(-0.5f, -1L)]
    [InlineData(0f, 0L)]
    public void GetMaxHp_is_the_whole_number_at_or_below_Hp(float hp, long expected)
    {
        // Rounds down, not toward zero: 99.9 gives 99, and -0.5 gives -1 where a plain cast would
        // give 0.
        var record = new GameAttribute { Hp = new FloatField(hp) };
        Assert.Equal(expected, record.GetMaxHp());
    }

    [Fact]
    public void ToString_lists_every_attribute_in_column_order_whatever_the_culture()
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes 2.5 as "2,5", so text formatted with the current culture would fail
            // the checks below.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            string empty = new GameAttribute().ToString();
            string[] lines = empty.Split('\n');
            // Each of the 43 attributes ends its line with a newline, so splitting leaves one
            // empty piece at the end.
            Assert.Equal(44, lines.Length);
            Assert.Equal("", lines[^1]);
            for (int i = 0; i < 43; i++)
                Assert.Equal(Attr.Names[i] + " :" + (Attr.IsFlag(Attr.Names[i]) ? "False" : "0"), lines[i]);

            string text = (new GameAttribute(2.5f) + new GameAttribute(new PlayerData { canXuli = true })).ToString();
            Assert.StartsWith("canRun :False\nHp :2.5\nenergy :2.5\n", text);
            Assert.EndsWith("canFanchi :False\ncanXuli :True\n", text);
        }
        finally
        {
            // Restored even when a check fails, so that later code does not run under the German
            // culture.
            CultureInfo.CurrentCulture = culture;
        }
    }
}
