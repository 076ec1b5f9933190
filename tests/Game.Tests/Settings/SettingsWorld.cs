using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Settings;

/// <summary>
/// A headless engine on a manual clock with its own data and content folders, a scripted local date and fresh
/// statics of the settings, texts and login record. <see cref="Restart"/> relaunches on the same folders.
/// </summary>
internal sealed class SettingsWorld : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "nightward-settings-" + Guid.NewGuid().ToString("N"));
    public readonly ManualFrameClock Clock = new(0.016f);
    public readonly LogCapture Log;
    private readonly int nativeWidth, nativeHeight;

    public SettingsWorld(int width = 1280, int height = 720)
    {
        Nightward.Engine.Log.ConsoleEnabled = false;
        Directory.CreateDirectory(Bundles);
        Directory.CreateDirectory(DataPath);
        nativeWidth = width;
        nativeHeight = height;
        Renderer = new NullRenderBackend(width, height);
        Log = new LogCapture();
        Start();
        LocalFileMgr.RemoveAllKey();
    }

    public string DataPath => Path.Combine(Root, "data");

    public string ContentRoot => Path.Combine(Root, "content");

    public string Bundles => Path.Combine(ContentRoot, "Bundles");

    public NullRenderBackend Renderer { get; private set; }

    /// <summary>The keys and mouse the engine reads; kept over a restart.</summary>
    public ScriptedInput Input { get; } = new();

    public Nightward.Engine.EngineHost Engine { get; private set; }

    public DateTime Now { get; set; } = new(2026, 3, 10, 9, 30, 0, DateTimeKind.Local);

    /// <summary>The device the graphics rating sees (MB, MB, MHz).</summary>
    public (int systemMB, int graphicsMB, int mhz) Device { get; set; } = (16000, 2048, 3000);

    /// <summary>Writes a file under the content's Bundles folder.</summary>
    public void WriteAsset(string path, string text)
    {
        string file = Path.Combine(Bundles, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Engine.RunFrame();
    }

    /// <summary>Quits and starts again on the same folders with a window of the same native size: a relaunch.</summary>
    public void Restart()
    {
        Engine.Dispose();
        Renderer = new NullRenderBackend(nativeWidth, nativeHeight);
        Start();
    }

    public void Dispose()
    {
        Engine.Dispose();
        ResetStatics();
        TimeHelper.Source = null;
        GraphicSetting.ReadDevice = () => (SystemInfo.systemMemorySize, SystemInfo.graphicsMemorySize, SystemInfo.processorFrequency);
        Log.Dispose();
        Nightward.Engine.Log.ConsoleEnabled = true;
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }

    private void Start()
    {
        ResetStatics();
        Engine = Nightward.Engine.EngineHost.CreateHeadless(new EngineOptions
        {
            Clock = Clock, DataPath = DataPath, ContentRoot = ContentRoot, Renderer = Renderer, Input = Input,
        });
        TimeHelper.Source = new EngineTimeSource(() => Now);
        GraphicSetting.ReadDevice = () => Device;
        DataFolders.persistentDataPath = DataPath;
        DataFolders.contentPath = ContentRoot;
    }

    private static int audioCalls;

    /// <summary>How many volume or mute changes reached the audio service (unchanged settings send none).</summary>
    public int AudioSettingCalls => audioCalls;

    // Everything a relaunch forgets; the preference store and the files stay.
    private static void ResetStatics()
    {
        Setting.ResetState();
        Language.ResetState();
        WordsCheck.ResetState();
        GameInfo.ResetState();
        IconLoader.ResetState();
        AudioPlay.StopAll();
        audioCalls = 0;
        AudioPlay.onMusicVolumeChanged += _ => audioCalls++;
        AudioPlay.onAudioVolumeChanged += _ => audioCalls++;
        AudioPlay.onMuteChanged += _ => audioCalls++;
        DataMgr.tableDic.Clear();
        PlayerInfo.pid = null;
        FpsShow.mLastFps = 0;
    }
}
