namespace Nightward.Engine.Tests;

public sealed class LineBreakerTests
{
    // Easy sums: a Latin glyph is half its size wide, a space a quarter, a Chinese one its whole size.
    private static float Advance(int cp, float size) => cp == ' ' ? size / 4f : cp >= 0x2E80 ? size : size / 2f;

    private static readonly Func<int, float, float> advance = Advance;

    private static (List<(int cp, float size)> glyphs, List<TextLine> lines) Lay(string s, float width, bool wrap = true, bool rich = false)
    {
        var runs = new List<TextRun>();
        if (rich)
            RichText.Parse(s, 20, runs);
        else
            runs.Add(new TextRun(0, s.Length, 20));
        var glyphs = new List<(int cp, float size)>();
        LineBreaker.Glyphs(s, runs, 1f, glyphs);
        var lines = new List<TextLine>();
        LineBreaker.Break(glyphs, advance, wrap, width, lines);
        return (glyphs, lines);
    }

    private static string Text(List<(int cp, float size)> glyphs, TextLine l)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = l.start; i < l.end; i++)
            sb.Append(char.ConvertFromUtf32(glyphs[i].cp));
        return sb.ToString();
    }

    // Letters 10 wide, spaces 5, Chinese 20 (all at size 20).
    [Theory]
    [InlineData("aaa bbb ccc", 75f, true, "aaa bbb|ccc", "65 30")]
    [InlineData("aaa bbb ccc", 110f, true, "aaa bbb ccc", "100")]
    [InlineData("aaa bbb ccc", 75f, false, "aaa bbb ccc", "100")]
    [InlineData("aaa bbb ccc", 0f, true, "aaa bbb ccc", "100")]
    // The half pixel of slack: a box sized to its text keeps it on one line.
    [InlineData("aaa bbb ccc", 99.6f, true, "aaa bbb ccc", "100")]
    [InlineData("one two", 36f, true, "one|two", "30 30")]
    // The space itself overflows a line filled to the box: it is the break, and the next word stays whole.
    [InlineData("one two", 30f, true, "one|two", "30 30")]
    [InlineData("one  two", 30f, true, "one|two", "30 30")]
    [InlineData("击杀怪物可获得", 50f, true, "击杀|怪物|可获|得", "40 40 40 20")]
    [InlineData("击杀怪物可获得", 60f, true, "击杀怪|物可获|得", "60 60 20")]
    [InlineData("ab 击杀怪物", 60f, true, "ab|击杀怪|物", "20 60 20")]
    [InlineData("击杀，ab cd", 50f, true, "击杀|，ab|cd", "40 40 20")]
    [InlineData("ab\ncd", 0f, false, "ab|cd", "20 20")]
    [InlineData("ab\n\ncd\n", 100f, true, "ab||cd|", "20 0 20 0")]
    [InlineData("aaa bbb\nc", 45f, true, "aaa|bbb|c", "30 30 10")]
    [InlineData("aaaaaaaaaa", 35f, true, "aaa|aaa|aaa|a", "30 30 30 10")]
    [InlineData("hi aaaaaaa", 40f, true, "hi|aaaa|aaa", "20 40 30")]
    [InlineData("aaaaaaa hi", 40f, true, "aaaa|aaa|hi", "40 30 20")]
    // A glyph wider than the box still gets a line; it is not dropped or looped on.
    [InlineData("击", 10f, true, "击", "20")]
    [InlineData("击杀", 10f, true, "击|杀", "20 20")]
    // Trailing spaces: measured when unwrapped; spaces past the box end the line and make none of their own.
    [InlineData("ab  ", 0f, false, "ab  ", "30")]
    [InlineData("ab   ", 30f, true, "ab  ", "30")]
    [InlineData("ab cd ", 50f, true, "ab cd ", "50")]
    [InlineData("ab cd  ", 50f, true, "ab cd ", "50")]
    [InlineData("", 50f, true, "", "0")]
    public void Lines_break_as_the_window_draws_them(string s, float width, bool wrap, string expected, string widths)
    {
        var (glyphs, lines) = Lay(s, width, wrap);
        Assert.Equal(expected, string.Join("|", lines.Select(l => Text(glyphs, l))));
        Assert.Equal(widths, string.Join(" ", lines.Select(l => l.width.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void A_line_is_as_high_as_its_tallest_glyph_and_an_empty_one_as_its_new_line()
    {
        // The big "C" is carried past the space onto the second line: that line is measured from what it holds.
        var (glyphs, lines) = Lay("ab <size=40>C</size>d\n\nef", 50f, rich: true);
        Assert.Equal("ab|Cd||ef", string.Join("|", lines.Select(l => Text(glyphs, l))));
        Assert.Equal(40f, lines[1].height);
        Assert.Equal(20f, lines[2].height);
        Assert.Equal(20f, lines[3].height);
        Assert.Equal(30f, lines[1].width);
    }

    [Fact]
    public void Glyphs_join_surrogate_pairs_leave_tags_out_and_keep_where_each_starts()
    {
        const string s = "a😀<size=30>b</size>击";
        var runs = new List<TextRun>();
        RichText.Parse(s, 10, runs);
        var glyphs = new List<(int cp, float size)>();
        var chars = new List<int>();
        LineBreaker.Glyphs(s, runs, 2f, glyphs, chars);
        Assert.Equal(new[] { ('a', 20f), (0x1F600, 20f), ('b', 60f), ('击', 20f) }.Select(g => ((int)g.Item1, g.Item2)), glyphs);
        Assert.Equal(new[] { 0, 1, 12, 20 }, chars);
    }

    [Fact]
    public void Breaking_a_text_again_allocates_nothing()
    {
        var (glyphs, lines) = Lay("Kills earn tokens to spend in the armory 击杀怪物可获得代币\non weapons", 90f);
        Assert.True(lines.Count > 3);
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 100; i++)
                LineBreaker.Break(glyphs, advance, true, 90f, lines);
        }));
    }
}
