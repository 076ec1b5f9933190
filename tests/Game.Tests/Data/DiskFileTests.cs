/*
 * Checks that DiskFile.Write replaces a file's whole content, reports an unusable path as an
 * IOException, and allocates nothing on repeated writes on Linux. Each test works in its own
 * TempFolder, which Dispose removes.
 */
using Nightward.Framework.Data;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Data;

public sealed class DiskFileTests : IDisposable
{
    private readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    public static TheoryData<int, int> Sizes => new()
    {
        { 0, 10 },       // emptied
        { 5, 100_000 },  // a longer file before is cut to the new length
        { 70_000, 3 },   // more than one write's worth
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Writes_the_whole_file_in_place_of_what_was_there(int size, int before)
    {
        string path = dir.File("f");
        File.WriteAllBytes(path, Enumerable.Repeat((byte)7, before).ToArray());
        // Multiplying by 31 makes neighbouring bytes differ (0, 31, 62, 93, 124 for size 5), so
        // shifted or leftover data shows up against the filler of sevens.
        var bytes = Enumerable.Range(0, size).Select(i => (byte)(i * 31)).ToArray();

        new DiskFile(path).Write(bytes);

        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_path_that_cannot_be_written_fails_as_an_io_error()
    {
        Directory.CreateDirectory(dir.File("a directory"));
        // An UnauthorizedAccessException does not derive from IOException, so letting one through
        // would fail here.
        Assert.ThrowsAny<IOException>(() => new DiskFile(dir.File("a directory")).Write(new byte[] { 1 }));
        Assert.ThrowsAny<IOException>(() => new DiskFile(dir.File("missing/f")).Write(new byte[] { 1 }));
        Assert.False(Directory.Exists(dir.File("missing")));
    }

    [Fact]
    public void Writing_again_makes_no_garbage_on_linux()
    {
        var file = new DiskFile(dir.File("f"));
        var bytes = new byte[3000];
        // The first write creates the file before measuring starts, which keeps that cost out of
        // the count.
        file.Write(bytes);
        long used = Allocations.Steady(() => file.Write(bytes));
        if (OperatingSystem.IsLinux())
            Assert.Equal(0, used);
        Assert.Equal(3000, new FileInfo(dir.File("f")).Length);
    }
}
