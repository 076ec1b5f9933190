using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Data;

namespace Nightward.Platform;

/// <summary>What the window memory needs of a desktop window.</summary>
public interface IDesktopWindow
{
    bool IsOpen { get; }

    bool FullScreen { get; }

    (int x, int y, int width, int height) Bounds { get; set; }

    (int width, int height) MonitorSize { get; }
}

/// <summary>
/// Remembers the window's place and size in the preferences between runs. Only a windowed place is kept: a run
/// that ends in full screen stores where the window was before, and the full-screen setting brings full screen back.
/// </summary>
public sealed class WindowPlacement
{
    public const string Key = "WindowBounds";
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    private readonly IDesktopWindow window;
    private (int x, int y, int width, int height)? windowed;

    public WindowPlacement(IDesktopWindow window) => this.window = window;

    /// <summary>The last windowed place seen, or null before the window opened.</summary>
    public (int x, int y, int width, int height)? Windowed => windowed;

    /// <summary>Puts the window where the last run left it; a missing or unusable record keeps the default place.</summary>
    public void Restore()
    {
        if (!window.IsOpen)
            return;
        string? text = Preferences.GetString(Key, null);
        if (text != null)
        {
            if (TryRead(text, window.MonitorSize, out var bounds))
                window.Bounds = bounds;
            else
                Log.Warning("window place in the preferences not usable (" + text + "); using the default");
        }

        Track();
    }

    /// <summary>Once a frame: notes the place while windowed, so full screen never overwrites it.</summary>
    public void Track()
    {
        if (window.IsOpen && !window.FullScreen)
            windowed = window.Bounds;
    }

    /// <summary>Stores the last windowed place and writes the preferences.</summary>
    public void Save()
    {
        Track();
        if (windowed is not { } b)
            return;
        Preferences.SetString(Key, string.Join(",", new[] { b.x, b.y, b.width, b.height }.Select(v => v.ToString(CultureInfo.InvariantCulture))));
        Preferences.Save();
    }

    /// <summary>
    /// Reads "x,y,width,height". The size is kept within the monitor and the minimum; a place that would leave
    /// the title bar off the monitor (one taken away since) is centred instead.
    /// </summary>
    internal static bool TryRead(string text, (int width, int height) monitor, out (int x, int y, int width, int height) bounds)
    {
        bounds = default;
        string[] parts = text.Split(',');
        if (parts.Length != 4)
            return false;
        var v = new int[4];
        for (int i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v[i]))
                return false;
        }

        int width = Math.Clamp(v[2], MinWidth, Math.Max(MinWidth, monitor.width));
        int height = Math.Clamp(v[3], MinHeight, Math.Max(MinHeight, monitor.height));
        int x = v[0], y = v[1];
        bool titleOnMonitor = x + width > 40 && x < monitor.width - 40 && y >= 0 && y < monitor.height - 40;
        if (!titleOnMonitor)
        {
            x = Math.Max(0, (monitor.width - width) / 2);
            y = Math.Max(0, (monitor.height - height) / 2);
        }

        bounds = (x, y, width, height);
        return true;
    }
}

/// <summary>F11 and Alt+Enter toggle full screen through the stored full-screen setting.</summary>
public static class FullScreenKeys
{
    public static bool Pressed() =>
        Input.GetKeyDown(KeyCode.F11)
        || ((Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) && (Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt)));

    /// <summary>Once a frame, after input is read.</summary>
    public static void Update()
    {
        if (!Pressed())
            return;
        FullScreen setting = Setting.graphicSetting.fullScreen;
        setting.WriteData(!setting.value);
    }
}
