/*
 * Checks the device id, memory figures and quality level that the engine reports. The id tests
 * compare the SystemInfo property with the file under DataDir, so what is returned and what is
 * stored must agree, also after Restart. The quality tests show the opposite rule: a level set in
 * one engine run is gone after Restart. The graphics memory test calls the parser directly and
 * needs no file.
 */
namespace Nightward.Engine.Tests.IO;

public class SystemInfoTests : IoTest
{
    [Fact]
    public void The_device_id_is_random_made_once_and_kept_in_the_data_folder()
    {
        string id = SystemInfo.deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, SystemInfo.deviceUniqueIdentifier);
        Assert.Equal(id, File.ReadAllText(Path.Combine(DataDir, SystemInfo.DeviceIdFile)));

        // The id has to survive a restart, which a value held only in the running engine would
        // not.
        Restart();
        Assert.Equal(id, SystemInfo.deviceUniqueIdentifier);

        // Another data folder is another device.
        using var other = new TempDir();
        Assert.NotEqual(id, SystemInfo.LoadOrMakeId(other.Path));
    }

    /// <summary>
    /// The third row has 32 hex digits but in upper case, so the stored text must match the
    /// lower-case pattern exactly to be kept.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an id")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    public void A_damaged_device_id_file_is_replaced_with_a_new_id(string stored)
    {
        // WriteAllText does not create folders, so the data folder has to exist first.
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, SystemInfo.DeviceIdFile), stored);
        string id = SystemInfo.deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(Path.Combine(DataDir, SystemInfo.DeviceIdFile)));
    }

    [Theory]
    [InlineData(null, SystemInfo.DefaultGraphicsMemoryMB)]
    [InlineData("", SystemInfo.DefaultGraphicsMemoryMB)]
    [InlineData(" 512 ", 512)]
    [InlineData("0", SystemInfo.DefaultGraphicsMemoryMB)]
    [InlineData("lots", SystemInfo.DefaultGraphicsMemoryMB)]
    public void The_graphics_memory_setting_falls_back_to_the_default(string text, int mb) =>
        Assert.Equal(mb, SystemInfo.ReadGraphicsMemory(text));

    [Fact]
    public void Memory_and_system_texts_come_from_the_runtime()
    {
        Assert.True(SystemInfo.systemMemorySize > 0);
        Assert.True(SystemInfo.processorFrequency >= 0);
        Assert.False(string.IsNullOrEmpty(SystemInfo.operatingSystem));
        Assert.StartsWith("Desktop ", SystemInfo.deviceModel);
    }

    /// <summary>
    /// Out-of-range levels are clamped, not refused: 7 becomes 2 and -3 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(7, 2)]
    [InlineData(-3, 0)]
    public void Quality_levels_are_kept_per_engine_within_the_three_levels(int asked, int kept)
    {
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        QualitySettings.SetQualityLevel(asked);
        Assert.Equal(kept, QualitySettings.GetQualityLevel());
        Restart();
        Assert.Equal(2, QualitySettings.GetQualityLevel());
    }

    private sealed class TempDir : IDisposable
    {
        public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "nightward-id-" + Guid.NewGuid().ToString("N"));

        public void Dispose()
        {
            if (Directory.Exists(Path))
                Directory.Delete(Path, true);
        }
    }
}
