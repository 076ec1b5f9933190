/*
 * Checks how a device is rated into a quality tier and how that rating and the player's stored
 * choice set window size, quality level and frame cap. The rating tests call GraphicSetting
 * directly with memory sizes or model names. The others build a SettingsWorld with a native size,
 * run Setting.Init and change settings through WriteData, which applies and stores them.
 * Preferences outlast world.Restart, so a second Init shows what the next start makes of a stored
 * choice.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Tests.Settings;

public class GraphicTierTests
{
    /// <summary>
    /// Both sizes must reach a tier's bounds: 6000 and 2000 for High, 3000 and 1000 for Medium. The
    /// weaker one decides, so 5999 with 4000 is only Medium and 4000 with 999 is Low.
    /// </summary>
    [Theory]
    [InlineData(8000, 3000, QualityType.High, 60)]
    [InlineData(6000, 2000, QualityType.High, 60)]
    [InlineData(5999, 4000, QualityType.Medium, 60)]
    [InlineData(6000, 1999, QualityType.Medium, 60)]
    [InlineData(3000, 1000, QualityType.Medium, 60)]
    [InlineData(2999, 1500, QualityType.Low, 30)]
    [InlineData(4000, 999, QualityType.Low, 30)]
    [InlineData(0, 0, QualityType.Low, 30)]
    public void Memory_sizes_rate_the_device_at_the_tier_boundaries(int systemMB, int graphicsMB, QualityType tier, int fps)
    {
        DeviceRating rating = GraphicSetting.RateByMemory(systemMB, graphicsMB);
        Assert.Equal((tier, fps), (rating.Tier, rating.FrameRate));
    }

    [Fact]
    public void The_default_graphics_memory_rates_a_desktop_by_its_system_memory()
    {
        // The default must be at least 2000, High's graphics bound, or no desktop using it could
        // reach High whatever its system memory.
        Assert.Equal(QualityType.High, GraphicSetting.RateByMemory(16000, SystemInfo.DefaultGraphicsMemoryMB).Tier);
        Assert.Equal(QualityType.Medium, GraphicSetting.RateByMemory(4000, SystemInfo.DefaultGraphicsMemoryMB).Tier);
        Assert.Equal(QualityType.Low, GraphicSetting.RateByMemory(2000, SystemInfo.DefaultGraphicsMemoryMB).Tier);
    }

    /// <summary>
    /// The frame rate does not follow from the tier here: iPhone8,2 is Low at 60 and iPad4,4 is
    /// Medium at 30. The number after the comma counts too, as iPad4,3 and iPad4,4 show.
    /// </summary>
    [Theory]
    [InlineData("iPhone8,2", QualityType.Low, 60)]
    [InlineData("iPhone10,6", QualityType.Medium, 60)]
    [InlineData("iPad4,3", QualityType.Low, 30)] // not in the table: falls to the last rule
    [InlineData("iPad4,4", QualityType.Medium, 30)]
    [InlineData("iPad6,8", QualityType.High, 60)]
    [InlineData("iPhone12,1", QualityType.High, 60)]
    [InlineData("iPad7,5", QualityType.High, 60)]
    [InlineData("x86_64", QualityType.Low, 30)]
    [InlineData("Pixel", QualityType.Low, 30)]
    public void Model_identifiers_rate_phones_and_tablets(string model, QualityType tier, int fps)
    {
        DeviceRating rating = GraphicSetting.CheckIOS(model);
        Assert.Equal((tier, fps), (rating.Tier, rating.FrameRate));
    }

    /// <summary>
    /// Low limits the width to 1280 and keeps the shape: 2400x1080 becomes 1280 by 1080 * 1280 /
    /// 2400 = 576. A narrower window such as 1024x768 is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, QualityType.Low, 1280, 576, 30)]
    [InlineData(1280, 720, QualityType.Low, 1280, 720, 30)]
    [InlineData(1024, 768, QualityType.Low, 1024, 768, 30)]
    [InlineData(2400, 1080, QualityType.Medium, 2400, 1080, 60)]
    [InlineData(1920, 1080, QualityType.High, 1920, 1080, 60)]
    public void A_quality_sets_the_window_size_from_the_native_size_and_the_frame_cap(int w, int h, QualityType q, int ew, int eh, int fps)
    {
        using var world = new SettingsWorld(w, h);
        Setting.Init(new AsyncLoadProcess());
        // Start from another quality so the choice below is a change.
        Setting.graphicSetting.quality.WriteData(q == QualityType.High ? QualityType.Low : QualityType.High);
        Setting.graphicSetting.quality.WriteData(q);

        Assert.Equal((ew, eh), (Screen.width, Screen.height));
        Assert.False(Screen.fullScreen);
        Assert.Equal((int)q, QualitySettings.GetQualityLevel());
        Assert.Equal(fps, Application.targetFrameRate);
        Assert.Equal(fps, Setting.graphicSetting.fps.value);
        Assert.Equal((int)q, Preferences.GetInt("QualitySetting"));
    }

    [Fact]
    public void Start_up_applies_the_stored_quality_but_caps_frames_at_the_tier_rate()
    {
        // The device figures are system memory, graphics memory and processor clock, in the order
        // the log line at the end names them.
        using var world = new SettingsWorld(2400, 1080) { Device = (8000, 3000, 2000) };
        Setting.Init(new AsyncLoadProcess());
        Assert.Equal(QualityType.High, GraphicSetting.graphicSetting.Tier);
        Assert.Equal(QualityType.High, Setting.graphicSetting.quality.value);
        // The quality taken from the rating is applied but not stored; the key appears only once a
        // quality is chosen.
        Assert.False(Preferences.HasKey("QualitySetting"));

        Setting.graphicSetting.quality.WriteData(QualityType.Low);
        Assert.Equal(30, Application.targetFrameRate);

        world.Restart();
        Setting.Init(new AsyncLoadProcess());
        Assert.Equal(QualityType.Low, Setting.graphicSetting.quality.value);
        Assert.Equal((1280, 576), (Screen.width, Screen.height));
        // The stored Low still sets the window size, but the cap at start-up comes from the
        // device's High tier. Choosing Low during a run gave 30 above.
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Contains(world.Log.Errors, l => l == "安卓手机配置: 系统内存8000,系统显存3000,系统主频2000");
    }

    [Fact]
    public void Choosing_the_quality_already_set_stores_and_changes_nothing()
    {
        // These figures sit exactly on the Medium bounds, so the quality written below equals the
        // one already set.
        using var world = new SettingsWorld(1920, 1080) { Device = (3000, 1000, 0) };
        Setting.Init(new AsyncLoadProcess());
        Assert.Equal(QualityType.Medium, Setting.graphicSetting.quality.value);
        // A size that no quality would set: if the write applied the quality again, the window
        // would go back to 1920x1080.
        world.Renderer.SetResolution(800, 600, false); // the player dragged the window

        Setting.graphicSetting.quality.WriteData(QualityType.Medium);
        Assert.False(Preferences.HasKey("QualitySetting"));
        Assert.Equal((800, 600), (Screen.width, Screen.height));
    }

    /// <summary>
    /// 7 leaves 1, Medium, and 5 leaves 2, High. For -1 the C# remainder would be -1, which is no
    /// level, so negative values must wrap round to 2.
    /// </summary>
    [Theory]
    [InlineData(7, QualityType.Medium)]
    [InlineData(5, QualityType.High)]
    [InlineData(-1, QualityType.High)]
    public void A_stored_quality_outside_the_levels_is_used_modulo_three_and_kept_in_the_store(int stored, QualityType used)
    {
        using var world = new SettingsWorld(2400, 1080);
        Preferences.SetInt("QualitySetting", stored);
        Setting.Init(new AsyncLoadProcess());
        Assert.Equal(used, Setting.graphicSetting.quality.value);
        Assert.Equal((int)used, QualitySettings.GetQualityLevel());
        Assert.Equal((2400, 1080), (Screen.width, Screen.height));
        // Only the value in use is brought into range; the stored number stays until a new quality
        // is chosen.
        Assert.Equal(stored, Preferences.GetInt("QualitySetting"));
    }

    [Fact]
    public void Full_screen_is_a_stored_setting_that_the_quality_sizes_follow()
    {
        using var world = new SettingsWorld(1920, 1080);
        Setting.Init(new AsyncLoadProcess());
        Assert.False(Screen.fullScreen);

        Setting.graphicSetting.fullScreen.WriteData(true);
        Assert.True(Screen.fullScreen);
        // The switch is stored as the text "True", not as a number like the quality.
        Assert.Equal("True", Preferences.GetString("FullScreenSetting"));

        world.Restart();
        Setting.Init(new AsyncLoadProcess());
        Assert.True(Screen.fullScreen);
    }
}
