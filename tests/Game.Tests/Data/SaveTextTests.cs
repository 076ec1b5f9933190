/*
 * Checks that SaveText joins strings, chars and ints into one text and hands back the last string
 * when nothing changed. The theory feeds rows of mixed parts and a starting room through the Write
 * helpers, while the fact carries one `last` string across several writes to see when it is
 * reused.
 */
using Nightward.Framework.Data;

namespace Nightward.Tests.Data;

public class SaveTextTests
{
    private static string Write(string? last, int room, params object[] parts) => Write(ref last, room, parts);

    /// <summary>
    /// `last` goes in as the previous text and comes out as the current one, so a caller that keeps
    /// the variable can see reuse.
    /// </summary>
    private static string Write(ref string? last, int room, object[] parts)
    {
        // The first buffer is on the stack with exactly `room` chars; with 0, even the first
        // append needs a larger one.
        var text = new SaveText(stackalloc char[room]);
        foreach (var p in parts)
        {
            switch (p)
            {
                case char c: text.Append(c); break;
                case int n: text.Append(n); break;
                // A null part matches neither pattern above, so it lands here and is appended as a
                // null string, which adds nothing.
                default: text.Append((string)p); break;
            }
        }
        return text.Keep(ref last);
    }

    public static TheoryData<int, object[], string> Cases => new()
    {
        { 16, new object[] { "On", '_', "a", '|', "b", '_', 3, '|', -12, '_', 0 }, "On_a|b_3|-12_0" },
        { 16, new object[] { null, '_', "", '_' }, "__" },
        // Past the room given: taken on in a larger buffer, nothing lost at the seams.
        { 4, new object[] { "abc", 'd', 'e', "fghij", int.MinValue, 'k' }, "abcdefghij-2147483648k" },
        { 1, new object[] { new string('x', 300), 7 }, new string('x', 300) + "7" },
        { 0, new object[] { 5 }, "5" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Writes_the_parts_in_order_whatever_the_room(int room, object[] parts, string expected)
    {
        Assert.Equal(expected, Write(null, room, parts));
    }

    [Fact]
    public void The_same_text_again_is_the_last_string_and_a_changed_one_a_new_string()
    {
        string? last = null;
        object[] parts = { "Off", '_', 12 };
        string first = Write(ref last, 8, parts);
        Assert.Same(first, last);
        // The parts are boxed before measuring starts, and "Off_12" fits in 8 chars, so a new
        // string would show up as allocated bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        string again = Write(ref last, 8, parts);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first, again);

        string changed = Write(ref last, 8, new object[] { "Off", '_', 13 });
        Assert.Equal("Off_13", changed);
        Assert.Same(changed, last);
        // A prefix of the last text is not the last text.
        Assert.Equal("Off_1", Write(ref last, 8, new object[] { "Off", '_', 1 }));
    }
}
