using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Data;

/// <summary>Graphics quality; the number is also the engine's quality level.</summary>
public enum QualityType
{
    Low = 0,
    Medium = 1,
    High = 2,
}

/// <summary>A device rating: a description (read by nothing), the tier and the tier's frame rate.</summary>
public readonly record struct DeviceRating(string? Device, QualityType Tier, int FrameRate);

/// <summary>
/// Graphics settings: the device is rated into a tier by its memory at start-up; the tier gives the default quality
/// and the frame-rate cap. Full screen is a setting of its own (windowed by default), and the resolutions of the
/// quality levels are window sizes.
/// </summary>
public class GraphicSetting : SettingConfig
{
    public const int LowWidth = 1280;

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Func<(int systemMB, int graphicsMB, int mhz)> ReadDevice =
            () => (SystemInfo.systemMemorySize, SystemInfo.graphicsMemorySize, SystemInfo.processorFrequency);
        public DeviceRating graphicSetting;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>The device rating of this run; empty until <see cref="Init"/>.</summary>
    public static DeviceRating graphicSetting { get => Session.graphicSetting; set => Session.graphicSetting = value; }

    /// <summary>Where the rating's figures come from: system memory (MB), graphics memory (MB), processor clock (MHz).</summary>
    internal static Func<(int systemMB, int graphicsMB, int mhz)> ReadDevice { get => Session.ReadDevice; set => Session.ReadDevice = value; }

    public readonly Quality quality;
    public readonly Fps fps;
    public readonly FullScreen fullScreen = new();

    public GraphicSetting()
    {
        quality = new Quality(this);
        fps = new Fps();
    }

    public override void Init()
    {
        graphicSetting = CheckAndroid();
        fullScreen.Init();
        quality.Init();
        fps.Init();
    }

    public override void Update() => fps.Update();

    /// <summary>Rates the device again without keeping the result.</summary>
    public DeviceRating GetQuality() => CheckAndroid();

    /// <summary>Rates the device by its memory sizes.</summary>
    public static DeviceRating CheckAndroid()
    {
        var (systemMB, graphicsMB, mhz) = ReadDevice();
        GameDebug.LogErrorFormat("安卓手机配置: 系统内存{0},系统显存{1},系统主频{2}", systemMB, graphicsMB, mhz);
        return RateByMemory(systemMB, graphicsMB, SystemInfo.operatingSystem);
    }

    public static DeviceRating RateByMemory(int systemMB, int graphicsMB, string? device = null)
    {
        if (graphicsMB >= 2000 && systemMB > 5999)
            return new DeviceRating(device, QualityType.High, 60);
        if (graphicsMB >= 1000 && systemMB > 2999)
            return new DeviceRating(device, QualityType.Medium, 60);
        return new DeviceRating(device, QualityType.Low, 30);
    }

    /// <summary>Rates a phone or tablet by its model identifier (such as "iPhone9,3"); nothing calls it on the desktop.</summary>
    public static DeviceRating CheckIOS(string model)
    {
        model ??= string.Empty;
        foreach (var (models, tier, rate) in IosTable)
        {
            if (Array.IndexOf(models, model) >= 0)
                return new DeviceRating(model, tier, rate);
        }

        if (ModelNumber(model, "iPhone") >= 11 || ModelNumber(model, "iPad") >= 7)
            return new DeviceRating(model, QualityType.High, 60);
        return new DeviceRating("Ios Unknow", QualityType.Low, 30);
    }

    private static readonly (string[] models, QualityType tier, int rate)[] IosTable =
    {
        (new[] { "iPhone3,1", "iPhone3,2", "iPhone3,3", "iPhone4,1", "iPhone5,1", "iPhone5,2", "iPhone5,3", "iPhone5,4", "iPhone6,1", "iPhone6,2", "iPhone7,1", "iPhone7,2" }, QualityType.Low, 30),
        (new[] { "iPhone8,1", "iPhone8,2", "iPhone8,4" }, QualityType.Low, 60),
        (new[] { "iPhone9,1", "iPhone9,2", "iPhone9,3", "iPhone9,4", "iPhone10,1", "iPhone10,2", "iPhone10,3", "iPhone10,4", "iPhone10,5", "iPhone10,6" }, QualityType.Medium, 60),
        (new[] { "iPod1,1", "iPod2,1", "iPod3,1", "iPod4,1", "iPod5,1", "iPad1,1", "iPad1,2", "iPad2,1", "iPad2,2", "iPad2,3", "iPad2,4", "iPad2,5", "iPad2,6", "iPad2,7", "iPad3,1", "iPad3,2", "iPad3,3", "iPad3,4", "iPad3,5", "iPad3,6" }, QualityType.Low, 30),
        (new[] { "iPad4,1", "iPad4,2", "iPad4,4", "iPad4,5", "iPad4,6", "iPad4,7", "iPad4,8", "iPad4,9" }, QualityType.Medium, 30),
        (new[] { "iPad5,1", "iPad5,2", "iPad5,3", "iPad5,4" }, QualityType.Medium, 60),
        (new[] { "iPad6,3", "iPad6,4", "iPad6,7", "iPad6,8" }, QualityType.High, 60),
        (new[] { "AppleTV2,1", "AppleTV3,1", "AppleTV3,2", "AppleTV5,3", "i386", "x86_64" }, QualityType.Low, 30),
    };

    // The number between the family name and the comma ("iPad7,2" gives 7); -1 when the model is not of that family.
    private static int ModelNumber(string model, string family)
    {
        int at = model.IndexOf(family, StringComparison.Ordinal);
        if (at < 0)
            return -1;
        int start = at + family.Length;
        int comma = model.IndexOf(',', start);
        if (comma <= start)
            return -1;
        return int.TryParse(model.AsSpan(start, comma - start), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;
    }
}

/// <summary>
/// The graphics quality the player chose, stored under "QualitySetting"; the device tier when nothing is stored.
/// A stored number outside the three levels is used modulo 3, as the settings screens show it.
/// </summary>
public class Quality : ISettingData<QualityType>
{
    private readonly GraphicSetting owner;

    /// <summary>The window size when the settings were made: every resolution change starts from it.</summary>
    public int scWidth, scHeight;

    public Quality(GraphicSetting owner)
    {
        this.owner = owner;
        scWidth = Screen.width;
        scHeight = Screen.height;
    }

    public string key => "QualitySetting";

    public QualityType value { get; set; }

    public bool HasSetting() => LocalFileMgr.ContainKey(key);

    public QualityType ReadData() => HasSetting() ? (QualityType)LocalFileMgr.GetInt(key) : GraphicSetting.graphicSetting.Tier;

    public void Init()
    {
        value = Usable(ReadData());
        SetQuality(value);
    }

    public void WriteData(QualityType q)
    {
        q = Usable(q);
        if (q == value)
            return;
        value = q;
        SetQuality(q);
        LocalFileMgr.SetInt(key, (int)q);
    }

    /// <summary>Sets the engine's quality level, the window size and the frame-rate cap of a quality.</summary>
    public void SetQuality(QualityType q)
    {
        q = Usable(q);
        if (scWidth <= 0 || scHeight <= 0)
        {
            // Made before any window existed: the first size seen is the native one.
            scWidth = Screen.width;
            scHeight = Screen.height;
        }

        QualitySettings.SetQualityLevel((int)q, true);
        bool full = owner.fullScreen.value;
        int rate;
        if (q != QualityType.Low)
        {
            Screen.SetResolution(scWidth, scHeight, full);
            rate = 60;
        }
        else
        {
            if (scWidth < GraphicSetting.LowWidth)
                Screen.SetResolution(scWidth, scHeight, full);
            else
                Screen.SetResolution(GraphicSetting.LowWidth, (int)(GraphicSetting.LowWidth / (float)scWidth * scHeight), full);
            rate = 30;
        }

        owner.fps.value = rate;
        Application.targetFrameRate = rate;
    }

    private static QualityType Usable(QualityType q) => (QualityType)((((int)q % 3) + 3) % 3);
}

/// <summary>The frame-rate cap: the tier's at start-up, the chosen quality's after a change; not stored.</summary>
public class Fps : ISettingData<int>
{
    public string? key => null;

    public int value { get; set; }

    public bool HasSetting() => false;

    public int ReadData() => GraphicSetting.graphicSetting.FrameRate;

    public void Init()
    {
        value = ReadData();
        Application.targetFrameRate = value;
    }

    public void WriteData(int v)
    {
        value = v;
        Application.targetFrameRate = v;
    }

    public void Update()
    {
    }
}

/// <summary>Whether the game fills the screen; stored under "FullScreenSetting", windowed by default.</summary>
public class FullScreen : BoolSettingData
{
    public override string key => "FullScreenSetting";

    public override bool Default => false;

    protected override void Apply(bool v)
    {
        if (Screen.fullScreen != v)
            Screen.fullScreen = v;
    }
}
