/*
 * Checks the number, time, list, geometry, digest and text-file helpers of Tools, mostly as tables
 * of input and exact result. Each test case gets its own uniquely named folder under the temp
 * path, created in the constructor and deleted with its content in Dispose, so file tests cannot
 * meet each other's files. The file helpers report failure by logging an error instead of
 * throwing, which the tests observe through a LogCapture.
 */
using System.Numerics;
using Nightward.Framework.Core;

namespace Nightward.Tests.Framework;

// The content builder's namespace Nightward.Tools would hide the Tools class here.
using Tools = Nightward.Framework.Core.Tools;

public sealed class ToolsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "nightward-tools-" + Guid.NewGuid().ToString("N"));

    public ToolsTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// The result stays within int: a negative power gives 0, and from 31 on, where the true value
    /// no longer fits, int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(10, 1024)]
    [InlineData(30, 1073741824)]
    [InlineData(-1, 0)]
    [InlineData(31, int.MaxValue)]
    public void Get2Power(int power, int expected) => Assert.Equal(expected, Tools.Get2Power(power));

    /// <summary>
    /// Powers of ten: counts of 0 and below give 1, and 10 saturates because ten billion exceeds
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(3, 1000)]
    [InlineData(9, 1000000000)]
    [InlineData(10, int.MaxValue)]
    public void Pow(int count, int expected) => Assert.Equal(expected, Tools.Pow(count));

    /// <summary>
    /// Position counts digits from the right, starting at 1, and the digits are read rightwards
    /// from there. For (123456, 4, 2) the two lowest digits drop out, leaving 1234, whose last two
    /// are 34. If more digits are wanted than the position leaves, the last ones are taken: (1, 3)
    /// gives 456.
    /// </summary>
    [Theory]
    [InlineData(123456, 4, 2, 34)]
    [InlineData(123456, 6, 1, 1)]
    [InlineData(123456, 1, 1, 6)]
    [InlineData(123456, 1, 3, 456)]
    [InlineData(1004001, 7, 4, 1004)]
    public void SpiteID(int id, int pos, int offset, int expected) => Assert.Equal(expected, Tools.SpiteID(id, pos, offset));

    [Fact]
    public void Float2Time_splits_and_drops_days_in_the_short_form()
    {
        // The fraction is cut off, not rounded, so 1.9 seconds count as 1.
        Tools.Float2Time(86400 + 3600 + 60 + 1.9f, out int d, out int h, out int m, out int s);
        Assert.Equal((1, 1, 1, 1), (d, h, m, s));
        // The form without a day output drops whole days instead of folding them into the hours:
        // 25 hours read as 1. Negative time gives zeros.
        Tools.Float2Time(86400 + 3600 + 60 + 1, out h, out m, out s);
        Assert.Equal((1, 1, 1), (h, m, s));
        Tools.Float2Time(-5, out h, out m, out s);
        Assert.Equal((0, 0, 0), (h, m, s));
    }

    [Fact]
    public void GetPercent()
    {
        // The entry's share of the sum, 1 / (1 + 3); without entries there is no sum to divide by
        // and the answer is 0.
        Assert.Equal(0.25f, Tools.GetPercent(0, new float[] { 1, 3 }));
        Assert.Equal(0f, Tools.GetPercent(0, Array.Empty<float>()));
        Assert.Equal(0f, Tools.GetPercent(0, null));
    }

    /// <summary>
    /// Each row holds current, next, then the expected items only in next, in both, and only in
    /// current. The last row shows that duplicates in current are kept: 2 appears twice in the
    /// shared list although next has it once.
    /// </summary>
    public static TheoryData<int[], int[], int[], int[], int[]> CompareCases => new()
    {
        { new[] { 1, 2, 3 }, new[] { 2, 3, 4 }, new[] { 4 }, new[] { 2, 3 }, new[] { 1 } },
        { new[] { 1, 2 }, new int[0], new int[0], new int[0], new[] { 1, 2 } },
        { new int[0], new[] { 5 }, new[] { 5 }, new int[0], new int[0] },
        { new[] { 2, 2 }, new[] { 2, 7 }, new[] { 7 }, new[] { 2, 2 }, new int[0] },
    };

    [Theory]
    [MemberData(nameof(CompareCases))]
    public void CompareList_splits_into_new_both_and_old(int[] current, int[] next, int[] onlyNext, int[] both, int[] onlyCurrent)
    {
        List<int>[] result = Tools.CompareList(current, next);
        Assert.Equal(onlyNext, result[0]);
        Assert.Equal(both, result[1]);
        Assert.Equal(onlyCurrent, result[2]);
    }

    /// <summary>
    /// Positive offsets rotate to the right and wrap at the length: 5 acts as 1, and -6 acts as -2.
    /// int.MinValue is a multiple of 4, so nothing moves, but code that negated it or took its
    /// absolute value would overflow.
    /// </summary>
    [Theory]
    [InlineData(1, "dabc")]
    [InlineData(-1, "bcda")]
    [InlineData(0, "abcd")]
    [InlineData(5, "dabc")]
    [InlineData(-6, "cdab")]
    [InlineData(int.MinValue, "abcd")]
    public void OffectArray_rotates(int offset, string expected)
    {
        char[] result = Tools.OffectArray("abcd".ToCharArray(), offset);
        Assert.Equal(expected, new string(result));
        Assert.Empty(Tools.OffectArray(Array.Empty<int>(), 3));
    }

    [Fact]
    public void Digests_of_bytes_and_files()
    {
        // Two lowercase hex digits per byte, so 0 must keep its leading zero.
        Assert.Equal("00ff10", Tools.ToHash(new byte[] { 0, 255, 16 }));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Tools.GetFileMD5("abc"u8.ToArray()));
        string path = Path.Combine(folder, "f.bin");
        File.WriteAllBytes(path, "abc"u8.ToArray());
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Tools.GetFileMD5(path));

        using var log = new LogCapture();
        Assert.Null(Tools.GetFileMD5(Path.Combine(folder, "missing")));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Line_meets_plane()
    {
        // The arguments are a point on the line, its direction, the plane's normal and a point on
        // the plane. From y = 10 the line drops to the plane y = 2; the direction's length of 5
        // must not scale the result.
        Vector3 hit = Tools.GetIntersectWithLineAndPlane(new Vector3(0, 10, 0), new Vector3(0, -5, 0), Vector3.UnitY, new Vector3(3, 2, 3));
        Assert.Equal(new Vector3(0, 2, 0), hit);
        hit = Tools.GetIntersectWithLineAndPlane(Vector3.Zero, new Vector3(1, 1, 0), Vector3.UnitX, new Vector3(4, 0, 0));
        Assert.Equal(4f, hit.X, 4);
        Assert.Equal(4f, hit.Y, 4);
    }

    [Fact]
    public void Bezier_path_has_count_plus_one_points_ending_at_the_target()
    {
        Vector3 p0 = Vector3.Zero, p1 = new(1, 2, 0), p3 = new(2, 0, 0);
        // Count 2 samples the curve at 0, 0.5 and 1; the middle is a quarter of each end plus half
        // the control point: x = 0.5 + 0.5, y = 1.
        Assert.Equal(new[] { p0, new Vector3(1, 1, 0), p3 }, Tools.GetBezierPath(p0, p1, p3, 2));
        // With a count of 0 there is no step to divide by, and only the target remains, without
        // the start.
        Assert.Equal(new[] { p3 }, Tools.GetBezierPath(p0, p1, p3, 0));
        List<Vector3> path = Tools.GetBezierPath(p0, p1, p3, 10);
        Assert.Equal(11, path.Count);
        Assert.Equal(p3, path[^1]);
    }

    [Fact]
    public void Text_files_write_read_and_log_failures()
    {
        // The folder "sub" does not exist yet, so the first write has to create it.
        string path = Path.Combine(folder, "sub", "note.txt");
        Tools.WriteFile(path, "第一");
        Tools.WriteFile(path, "second");
        Assert.Equal("second", Tools.ReadFie(path));
        // No temporary file may stay behind beside the target once a write has finished.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path), "*.tmp"));

        using var log = new LogCapture();
        string missing = Path.Combine(folder, "none.txt");
        Assert.Null(Tools.ReadFie(missing));
        Assert.Equal("文件不存在：" + missing, log.Errors.Single());

        // A write that cannot happen (the path is a folder) is logged and loses nothing.
        string blocked = Path.Combine(folder, "sub");
        Tools.WriteFile(blocked, "x");
        Assert.StartsWith("写入文件异常：", log.Errors.Last());
        Assert.Equal("second", Tools.ReadFie(path));
    }

    [Fact]
    public void ProfilerTest_calls_count_times()
    {
        int calls = 0;
        // No warm-up call is added, so an action with side effects runs exactly as often as asked.
        Tools.ProfilerTest(3, () => calls++);
        Assert.Equal(3, calls);
    }
}
