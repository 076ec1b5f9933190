/*
 * Covers the remembered place of the desktop window and the keys that switch full screen.
 * WindowPlacement is driven against a FakeWindow: Restore applies the stored place, Track notes
 * the current one and Save writes it to the preferences, while TryRead is also tested alone on raw
 * text. The key test instead runs engine frames with FullScreenKeys.Update hooked in and follows
 * the result through Screen, Setting and the store.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Platform;

namespace Nightward.Tests.Settings;

public sealed class WindowShellTests
{
    /// <summary>A desktop window: full screen covers the monitor and leaving it gives the windowed place back.</summary>
    private sealed class FakeWindow : IDesktopWindow
    {
        private (int x, int y, int width, int height) windowed = (40, 30, 1280, 720);

        public bool IsOpen { get; set; } = true;

        public bool FullScreen { get; set; }

        public (int x, int y, int width, int height) Bounds
        {
            get => FullScreen ? (0, 0, MonitorSize.width, MonitorSize.height) : windowed;
            set
            {
                // A write during full screen is dropped, so the windowed place survives until full
                // screen ends.
                if (!FullScreen)
                    windowed = value;
            }
        }

        public (int width, int height) MonitorSize { get; set; } = (1920, 1080);
    }

    /// <summary>
    /// Text in the order x, y, width, height, with null for a refusal. At -200 a 900 wide window
    /// still shows 700 pixels and stays, but a top edge of -50 sends it to the centre: (1920 - 800)
    /// / 2 = 560 and (1080 - 600) / 2 = 240.
    /// </summary>
    public static TheoryData<string, (int, int, int, int)?> StoredPlaces => new()
    {
        { "120,90,900,500", (120, 90, 900, 500) },
        { "-200,90,900,500", (-200, 90, 900, 500) },
        // larger than the monitor: kept to it
        { "0,0,5000,4000", (0, 0, 1920, 1080) },
        // below the minimum window
        { "10,10,50,20", (10, 10, WindowPlacement.MinWidth, WindowPlacement.MinHeight) },
        // on a second monitor that is gone now: centred on this one
        { "2500,100,800,600", (560, 240, 800, 600) },
        { "100,-50,800,600", (560, 240, 800, 600) },
        { "1,2,3", null },
        { "a,b,c,d", null },
        { "", null },
        { "1,2,3,4,5", null },
    };

    [Theory]
    [MemberData(nameof(StoredPlaces))]
    public void A_stored_place_is_read_onto_the_current_monitor_or_refused(string text, (int, int, int, int)? expected)
    {
        bool read = WindowPlacement.TryRead(text, (1920, 1080), out var bounds);
        Assert.Equal(expected.HasValue, read);
        if (expected.HasValue)
            Assert.Equal(expected.Value, bounds);
    }

    [Fact]
    public void The_windowed_place_outlives_a_run_that_ends_in_full_screen()
    {
        using var world = new SettingsWorld();
        var window = new FakeWindow();
        var placement = new WindowPlacement(window);
        placement.Restore();
        window.Bounds = (120, 90, 900, 500);
        placement.Track();
        window.FullScreen = true;
        // The window now reports 0, 0, 1920, 1080. Track must not take that over the windowed
        // place noted before, or Save would store the monitor's size.
        placement.Track();
        placement.Save();

        world.Restart();
        // A new fake starts at 40, 30, 1280, 720, so the expected place can only come from the
        // store.
        var next = new FakeWindow();
        new WindowPlacement(next).Restore();
        Assert.Equal((120, 90, 900, 500), next.Bounds);
    }

    [Fact]
    public void An_unusable_stored_place_is_logged_and_the_default_kept()
    {
        using var world = new SettingsWorld();
        Preferences.SetString(WindowPlacement.Key, "wide,tall");
        var window = new FakeWindow();
        new WindowPlacement(window).Restore();
        Assert.Equal((40, 30, 1280, 720), window.Bounds);
        // The warning has to quote the refused text.
        Assert.Single(world.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("wide,tall"));
    }

    /// <summary>
    /// Either Alt works with either Enter key; Alt or Enter alone does nothing.
    /// </summary>
    public static TheoryData<KeyCode[], bool> Chords => new()
    {
        { new[] { KeyCode.F11 }, true },
        { new[] { KeyCode.LeftAlt, KeyCode.Return }, true },
        { new[] { KeyCode.RightAlt, KeyCode.KeypadEnter }, true },
        { new[] { KeyCode.Return }, false },
        { new[] { KeyCode.LeftAlt }, false },
        { new[] { KeyCode.F10 }, false },
    };

    [Theory]
    [MemberData(nameof(Chords))]
    public void F11_and_alt_enter_toggle_the_stored_full_screen_setting(KeyCode[] keys, bool toggles)
    {
        using var world = new SettingsWorld();
        Setting.Init(new AsyncLoadProcess());
        world.Engine.BeforeLateUpdate += FullScreenKeys.Update;
        world.Frames(1);

        foreach (KeyCode key in keys)
            world.Input.Press(key);
        world.Frames(3);
        foreach (KeyCode key in keys)
            world.Input.Release(key);
        // A frame must see the keys released, or the second round would not count as a new press.
        world.Frames(1);

        Assert.Equal(toggles, Screen.fullScreen);
        Assert.Equal(toggles, Setting.graphicSetting.fullScreen.value);
        // A chord that does not toggle must leave the key absent, not stored as "False".
        Assert.Equal(toggles ? "True" : null, Preferences.HasKey("FullScreenSetting") ? Preferences.GetString("FullScreenSetting") : null);

        // The same keys again bring the window back, once per press.
        foreach (KeyCode key in keys)
            world.Input.Press(key);
        // The keys stay down for two frames: a toggle that repeated on both would end in full
        // screen again and fail the assert.
        world.Frames(2);
        Assert.False(Screen.fullScreen);
    }
}
