/*
 * Tests the extension methods that turn loosely typed values and stored text into numbers, dates,
 * enums, vectors and lists, along with formatting, query strings, deep copies and type checks.
 * Simple conversions share one table: a row names a conversion, and the theory's switch calls the
 * matching method. Input that cannot be converted gives a default value instead of an exception.
 * Culture-sensitive tests run inside a CultureScope, and some write under one culture and read
 * under another to show that stored text survives a change of locale.
 */
using System.Globalization;
using System.Numerics;
using Nightward.Framework.Core;

namespace Nightward.Tests.Framework;

public class ExtendUtilTests
{
    /// <summary>
    /// The values run 0, 1, 2, and the table relies on that: "2" and Hard match, and None doubles
    /// as the result for unreadable input.
    /// </summary>
    public enum Difficulty { None, Easy, Hard }

    /// <summary>
    /// Backed by a byte and combinable, so it covers enums that are not int-sized and texts naming
    /// several flags: "a, b" gives 1 | 2 = 3.
    /// </summary>
    [Flags]
    public enum Mark : byte { None = 0, A = 1, B = 2 }

    /// <summary>
    /// Mixes public fields, a property and a reference to its own type, so a deep copy has to
    /// follow each of these. It carries no serialization attribute.
    /// </summary>
    private sealed class Bag
    {
        public int Count;
        public List<string> Names { get; set; } = new();
        public Bag Inner;
    }

    /// <summary>
    /// Throws as soon as it is turned into text, which shows that the conversions also absorb
    /// failures raised by the input itself.
    /// </summary>
    private sealed class BrokenText
    {
        public override string ToString() => throw new InvalidOperationException("no text");
    }

    private class Base { }
    private class Middle : Base { }
    private sealed class Leaf : Middle { }

    public static TheoryData<string, object, object> ConversionTable => new()
    {
        // conversion, input, expected
        { "ToInt", null, 0 },
        { "ToInt", "12", 12 },
        { "ToInt", "  -7 ", -7 },
        { "ToInt", "1.5", 0 },
        { "ToInt", "abc", 0 },
        { "ToInt", "", 0 },
        { "ToInt", 2.5f, 2 },
        { "ToInt", 3.5f, 4 },
        { "ToInt", -2.5, -2 },
        { "ToInt", 2.6, 3 },
        { "ToInt", true, 1 },
        { "ToInt", false, 0 },
        { "ToInt", Difficulty.Hard, 2 },
        { "ToInt", 9_000_000_000L, int.MaxValue },
        { "ToInt", double.NaN, 0 },
        { "ToInt", (short)5, 5 },
        { "ToInt", "99999999999", 0 },
        { "ToLong", "9000000000", 9_000_000_000L },
        { "ToLong", 2.5, 2L },
        { "ToLong", true, 1L },
        { "ToLong", "x", 0L },
        { "ToLong", null, 0L },
        { "ToDouble", null, 0.0 },
        { "ToDouble", "0.25", 0.25 },
        { "ToDouble", "1e3", 1000.0 },
        { "ToDouble", true, 1.0 },
        { "ToDouble", Difficulty.Easy, 1.0 },
        { "ToDouble", 7, 7.0 },
        { "ToDouble", "1/2", 0.0 },
        { "ToFloat", 7, 7f },
        { "ToFloat", "0.25", 0.25f },
        { "ToFloat", " 3.5 ", 3.5f },
        { "ToFloat", true, 0f },
        { "ToFloat", Difficulty.Hard, 0f },
        { "ToFloat", 1.5, 1.5f },
        { "ToFloat", "nope", 0f },
        { "ToFloat", null, 0f },
        { "ToBool", "true", true },
        { "ToBool", "  TRUE ", true },
        { "ToBool", "False", false },
        { "ToBool", "1", false },
        { "ToBool", "0", false },
        { "ToBool", 2, true },
        { "ToBool", 0, false },
        { "ToBool", -1L, true },
        { "ToBool", true, true },
        { "ToBool", 1.0, false },
        { "ToBool", Difficulty.Easy, false },
        { "ToBool", null, false },
        { "ToDateTime", null, DateTime.MinValue },
        { "ToDateTime", "not a date", DateTime.MinValue },
        { "ToDateTime", "", DateTime.MinValue },
        { "ToDateTime", 5, DateTime.MinValue },
        { "ToDateTime", new DateTime(2026, 12, 18, 3, 40, 35), new DateTime(2026, 12, 18, 3, 40, 35) },
        { "ToDateTime", "2026-12-18T03:40:35.1230000", new DateTime(2026, 12, 18, 3, 40, 35, 123) },
        { "ToDateTime", "12/18/2026 03:40:35", new DateTime(2026, 12, 18, 3, 40, 35) },
        { "ToEnum", "easy", Difficulty.Easy },
        { "ToEnum", "HARD", Difficulty.Hard },
        { "ToEnum", "2", Difficulty.Hard },
        { "ToEnum", "Medium", Difficulty.None },
        { "ToEnum", "", Difficulty.None },
        { "ToEnum", null, Difficulty.None },
        { "ToEnum", Difficulty.Hard, Difficulty.Hard },
        { "ToEnum", 1, Difficulty.Easy },
        { "ToMark", "a, b", Mark.A | Mark.B },
        { "ToMark", (byte)2, Mark.B },
        { "ToInt", new BrokenText(), 0 },
        { "ToFloat", new BrokenText(), 0f },
        { "ToBool", new BrokenText(), false },
        { "ToDateTime", new BrokenText(), DateTime.MinValue },
        { "ToEnum", new BrokenText(), Difficulty.None },
    };

    [Theory]
    [MemberData(nameof(ConversionTable))]
    public void Conversions_give_the_table_value_and_never_throw(string conversion, object input, object expected)
    {
        // Fixes the culture so that "12/18/2026" is read month first on any machine.
        using var _ = new CultureScope("en-US");
        // A null input is fine here, since an extension method is a static call. A misspelt
        // conversion name throws, so such a row fails instead of being skipped.
        object actual = conversion switch
        {
            "ToInt" => input.ToInt(),
            "ToLong" => input.ToLong(),
            "ToDouble" => input.ToDouble(),
            "ToFloat" => input.ToFloat(),
            "ToBool" => input.ToBool(),
            "ToDateTime" => input.ToDateTime(),
            "ToEnum" => input.ToEnum<Difficulty>(),
            "ToMark" => input.ToEnum<Mark>(),
            _ => throw new ArgumentException(conversion),
        };
        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("en-GB")]
    [InlineData("ar-SA")]
    [InlineData("ja-JP")]
    public void Stored_dates_keep_their_meaning_across_a_locale_change(string writerCulture)
    {
        // Day and month are both below 13, so swapping them would give a valid but different date
        // and be noticed. The milliseconds must survive too. DateTime equality ignores Kind, so
        // just the clock value is compared.
        var when = new DateTime(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Local);
        string text;
        using (new CultureScope(writerCulture))
            text = when.ToDateText();
        // ToFloatArray and ToVector split on these characters in the tests below, so a date text
        // free of them can sit in such a list.
        Assert.DoesNotContain("_", text);
        Assert.DoesNotContain("|", text);
        // Of the writing cultures, ar-SA defaults to a non-Gregorian calendar, so text in its own
        // format would carry a different year.
        foreach (string reader in new[] { "en-US", "de-DE", "fr-FR", writerCulture })
        {
            using var _ = new CultureScope(reader);
            Assert.Equal(when, text.ToDateTime());
        }
    }

    [Fact]
    public void Old_current_culture_date_texts_still_read()
    {
        // The "G" format stops at whole seconds, so this date has no milliseconds to lose.
        var when = new DateTime(2026, 3, 4, 5, 6, 7);
        using var _ = new CultureScope("de-DE");
        Assert.Equal(when, when.ToString("G", CultureInfo.CurrentCulture).ToDateTime());
    }

    [Fact]
    public void Number_texts_read_the_same_under_a_comma_culture()
    {
        using var _ = new CultureScope("de-DE");
        // In de-DE the dot groups digits, so parsing with that culture first could turn "0.25"
        // into 25.
        Assert.Equal(0.25f, "0.25".ToFloat());
        Assert.Equal(0.25, "0.25".ToDouble());
        // The reverse case: with the comma taken as a group separator this would be 15, so it must
        // count as a decimal mark here.
        Assert.Equal(1.5f, "1,5".ToFloat()); // an old text written in that culture
    }

    [Fact]
    public void Lists_and_vectors_from_text()
    {
        // An unreadable item becomes 0 and keeps its place, so positions still match the source
        // list.
        Assert.Equal(new List<int> { 1, 0, 3 }, new object[] { "1", "x", 3.0 }.ToIntList());
        Assert.Empty(((System.Collections.IList)null).ToIntList());
        // The empty piece between the two underscores also counts as an item, with value 0.
        Assert.Equal(new[] { 1f, 0f, 2.5f }, "1__2.5".ToFloatArray('_'));
        Assert.Equal(new[] { 0.5f, 2f }, new List<object> { "0.5", 2 }.ToFloatArray());

        // Missing components are filled with 0, and in the five-part text below the fifth is
        // ignored.
        Assert.Equal(new Vector4(1, 2, 0, 0), "1|2".ToVector('|'));
        Assert.Equal(Vector4.Zero, "".ToVector('|'));
        Assert.Equal(Vector4.Zero, ((string)null).ToVector('|'));
        Assert.Equal(new Vector4(1, 2, 3, 4), "1|2|3|4|5".ToVector('|'));
        Assert.Equal(new Vector4(7, 0, 0, 0), "7".ToVector('|'));

        Assert.Equal(new Vector3(1, 2.5f, -3), "(1.00, 2.50, -3.00)".ToVector());
        Assert.Equal(new Vector3(1, 0, 0), "(1)".ToVector());
        // Compared exactly after the round trip, so the text must keep full float precision,
        // including the very small value, and must not depend on either culture's decimal mark.
        var drop = new Vector3(0.1f, -2.5e-7f, 12345.678f);
        string stored;
        using (new CultureScope("de-DE"))
            stored = drop.ToVectorText();
        using (new CultureScope("fr-FR"))
            Assert.Equal(drop, stored.ToVector());
        Assert.Equal(Vector3.Zero, "".ToVector());
        Assert.Equal(new Vector3(1, 2, 0), new Vector2(1, 2).ToVector3());
        Assert.Equal(new Vector2(1, 2), new Vector3(1, 2, 3).ToVector2());
    }

    /// <summary>
    /// Groups are split by commas even under de-DE, which would use dots. int.MinValue has no
    /// positive int counterpart, so code that negates before formatting would break on it.
    /// </summary>
    [Theory]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-1234, "-1,234")]
    [InlineData(999, "999")]
    [InlineData(0, "0")]
    [InlineData(int.MinValue, "-2,147,483,648")]
    public void SpiteDot_groups_by_three(int value, string text)
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal(text, value.SpiteDot());
    }

    /// <summary>
    /// The arguments are seconds, minutes, hours, so the format lists them in reverse: 3725 is 1 h
    /// 2 min 5 s. Hours wrap after a day, so 90000 s (25 h) shows 01. 59.9996 rounds up to a full
    /// minute, and NaN shows as zero.
    /// </summary>
    [Theory]
    [InlineData(3725f, "01:02:05")]
    [InlineData(90000f, "01:00:00")]
    [InlineData(59.9996f, "00:01:00")]
    [InlineData(float.NaN, "00:00:00")]
    public void ToTimeShow_formats_hours_minutes_seconds(float seconds, string text)
    {
        Assert.Equal(text, seconds.ToTimeShow("{2:00}:{1:00}:{0:00}"));
    }

    [Fact]
    public void ToTimeShow_with_a_broken_format_logs_and_returns_it()
    {
        using var log = new LogCapture();
        // Index 9 does not exist, so the format text itself comes back and one error is logged.
        Assert.Equal("{9}", 5f.ToTimeShow("{9}"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void ToPrice_keeps_the_decimals_of_the_value()
    {
        using (new CultureScope("en-US"))
        {
            // A whole amount drops its decimals, while 4.99 keeps two; symbol and layout come from
            // the current culture.
            Assert.Equal("$4.99", 4.99f.ToPrice());
            Assert.Equal("$5", 5f.ToPrice());
        }
        using (new CultureScope("de-DE"))
            Assert.Equal(4.99f.ToString("C2", CultureInfo.CurrentCulture), 4.99f.ToPrice());
    }

    [Fact]
    public void Clamp_and_Spite()
    {
        // The two bounds may come in either order, as 10, 0 or 0, 10.
        Assert.Equal(5, 5.Clamp(10, 0));
        Assert.Equal(0, (-3).Clamp(10, 0));
        Assert.Equal(10, 12.Clamp(0, 10));
        Assert.Equal(0.5f, 0.5f.Clamp(1f, 0f));
        Assert.Equal(1f, 3f.Clamp(1f, 0f));
        // Spite snaps to the nearer bound, and the exact midpoint 5 goes to the upper one.
        Assert.Equal(10f, 5f.Spite(0, 10));
        Assert.Equal(0f, 4f.Spite(0, 10));
        Assert.Equal(10f, 6f.Spite(0, 10));
    }

    [Fact]
    public void IsNewDay_compares_calendar_dates_only()
    {
        // Two minutes across midnight make a new day, while nearly 24 hours within one date do
        // not.
        Assert.True(new DateTime(2026, 1, 2, 0, 1, 0).IsNewDay(new DateTime(2026, 1, 1, 23, 59, 0)));
        Assert.False(new DateTime(2026, 1, 1, 23, 59, 0).IsNewDay(new DateTime(2026, 1, 1, 0, 1, 0)));
        Assert.True(new DateTime(2027, 1, 1).IsNewDay(new DateTime(2026, 12, 31, 23, 0, 0)));
        // An earlier date is not new, even though its day number 30 is above 1; the whole date
        // counts, not the day alone.
        Assert.False(new DateTime(2026, 11, 30).IsNewDay(new DateTime(2026, 12, 1)));
        Assert.True(new DateTime(2026, 2, 1).IsNewDay(DateTime.MinValue));
    }

    [Fact]
    public void Query_strings_parse_as_names_and_values()
    {
        var q = ExtendUtil.GetQueryString("?a=1&B=2&a=3&c=x=y&d=%20");
        // Names ignore case, and the values of a repeated name are joined by a comma in their
        // order.
        Assert.Equal("1,3", q["A"]);
        Assert.Equal("2", q["b"]);
        // The value ends at the second equals sign, so "=y" is dropped.
        Assert.Equal("x", q["c"]);
        // This overload leaves percent escapes undecoded.
        Assert.Equal("%20", q["d"]);
        Assert.Empty(ExtendUtil.GetQueryString(""));
        Assert.Equal("1", ExtendUtil.GetQueryString("a=1", System.Text.Encoding.UTF8, true)["a"]);

        Assert.Equal("42", ExtendUtil.GetHttpArgs("https://host/path?id=42&x=1", "ID"));
        // An absent name and a null address both give null, so a caller cannot tell them apart.
        Assert.Null(ExtendUtil.GetHttpArgs("https://host/path?id=42", "missing"));
        Assert.Null(ExtendUtil.GetHttpArgs(null, "id"));
    }

    [Fact]
    public void Serialization_copies_deeply_and_empty_input_gives_nothing()
    {
        var bag = new Bag { Count = 3, Names = { "a", "b" }, Inner = new Bag { Count = 9 } };
        Bag copy = bag.DeepCopy();
        Assert.NotSame(bag, copy);
        Assert.NotSame(bag.Names, copy.Names);
        Assert.NotSame(bag.Inner, copy.Inner);
        Assert.Equal(3, copy.Count);
        Assert.Equal(new[] { "a", "b" }, copy.Names);
        Assert.Equal(9, copy.Inner.Count);

        byte[] bytes = bag.ToBuffer();
        Assert.NotEqual(0, bytes[^1]); // exactly the written bytes, no zero padding
        Assert.Equal(3, bytes.ToObject<Bag>().Count);
        // Null becomes an empty array, and an empty array reads back as null, so null survives the
        // round trip.
        Assert.Empty(((object)null).ToBuffer());
        Assert.Null(Array.Empty<byte>().ToObject<Bag>());
        Assert.Null(((byte[])null).ToObject<Bag>());
        // The bytes hold a string, and asking for another type throws instead of returning null.
        Assert.Throws<InvalidCastException>(() => "text".ToBuffer().ToObject<Bag>());
    }

    [Fact]
    public void Type_root_and_child()
    {
        // The root is the topmost class below object, so Leaf passes Middle and ends at Base;
        // object is its own root.
        Assert.Equal(typeof(Base), typeof(Leaf).GetRoot());
        Assert.Equal(typeof(Base), typeof(Base).GetRoot());
        Assert.Equal(typeof(object), typeof(object).GetRoot());
        Assert.True(typeof(Leaf).IsChild(typeof(Middle)));
        // A type counts as its own child, but object is not accepted as a parent, unlike with
        // IsAssignableFrom.
        Assert.True(typeof(Leaf).IsChild(typeof(Leaf)));
        Assert.False(typeof(Base).IsChild(typeof(Leaf)));
        Assert.False(typeof(Leaf).IsChild(typeof(object)));
    }
}
