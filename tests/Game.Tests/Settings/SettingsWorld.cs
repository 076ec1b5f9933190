using Nightward.Engine.Tests;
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
    private readonly Data.TempFolder content = new();
    public readonly GameHost Host;
    private readonly int nativeWidth, nativeHeight;

    public SettingsWorld(int width = 1280, int height = 720)
    {
        Directory.CreateDirectory(Bundles);
        nativeWidth = width;
        nativeHeight = height;
        Host = new GameHost(new GameParts
        {
            FrameSeconds = 0.016f, Content = ContentRoot, Renderer = new NullRenderBackend(width, height), Input = Input, GameFrame = true,
        });
        Start();
        LocalFileMgr.RemoveAllKey();
    }

    public ManualFrameClock Clock => Host.Clock;

    public LogCapture Log => Host.Log;

    public string DataPath => Host.DataPath;

    public string ContentRoot => content.Path;

    public string Bundles => Path.Combine(ContentRoot, "Bundles");

    public NullRenderBackend Renderer => (NullRenderBackend)Host.Parts.Renderer;

    public Nightward.Engine.EngineHost Engine => Host.Engine;

    /// <summary>The keys and mouse the engine reads; kept over a restart.</summary>
    public ScriptedInput Input { get; } = new();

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

    public void Frames(int count) => Host.Frames(count);

    /// <summary>Quits and starts again on the same folders with a window of the same native size: a relaunch.</summary>
    public void Restart()
    {
        Host.Restart(Host.Parts with { Renderer = new NullRenderBackend(nativeWidth, nativeHeight) });
        Start();
    }

    public void Dispose()
    {
        Host.Dispose();
        TimeHelper.Source = null;
        GraphicSetting.ReadDevice = () => (SystemInfo.systemMemorySize, SystemInfo.graphicsMemorySize, SystemInfo.processorFrequency);
        content.Dispose();
    }

    // Everything a relaunch forgets (the host drops the session); the preference store and the files stay.
    private void Start()
    {
        audioCalls = 0;
        AudioPlay.onMusicVolumeChanged += _ => audioCalls++;
        AudioPlay.onAudioVolumeChanged += _ => audioCalls++;
        AudioPlay.onMuteChanged += _ => audioCalls++;
        TimeHelper.Source = new EngineTimeSource(() => Now);
        GraphicSetting.ReadDevice = () => Device;
        DataFolders.persistentDataPath = DataPath;
        DataFolders.contentPath = ContentRoot;
    }

    private static int audioCalls { get => audioCallsSlot.Value; set => audioCallsSlot.Value = value; }
    private static readonly FlowLocal<int> audioCallsSlot = new(() => 0);

    /// <summary>How many volume or mute changes reached the audio service (unchanged settings send none).</summary>
    public int AudioSettingCalls => audioCalls;
}
