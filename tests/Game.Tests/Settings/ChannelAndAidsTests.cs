/*
 * Checks small settings helpers: the channel component, the asset folder texts, the frame-rate
 * display, the debug aids and the icon loader. Each test runs in its own SettingsWorld and steers
 * it by hand: setting world.Now moves the clock, world.Frames lets pending loads finish, and
 * world.Restart begins a new game start. Files put under world.Bundles are what the icon loads can
 * find.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;

namespace Nightward.Tests.Settings;

public class ChannelAndAidsTests : IDisposable
{
    private readonly SettingsWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// HasChannel asks whether build and set share a flag, while isChina compares the whole build
    /// value. In the last row the build shares TapTap with the set, so it passes, but the combined
    /// value equals neither TapTap nor AppStoreCN and is not China.
    /// </summary>
    [Theory]
    [InlineData(ChannelType.Huawei, ChannelType.googlePlay | ChannelType.Huawei, true, false)]
    [InlineData(ChannelType.Huawei, ChannelType.AppStore | ChannelType.AppStoreCN, false, false)]
    [InlineData(ChannelType.TapTap, ChannelType.TapTap, true, true)]
    [InlineData(ChannelType.AppStoreCN, ChannelType.AppStoreCN, true, true)]
    [InlineData(ChannelType.AppStoreCN | ChannelType.TapTap, ChannelType.TapTap, true, false)] // whole value, not a flag test
    public void The_channel_component_gates_sets_and_the_china_test(ChannelType build, ChannelType set, bool has, bool china)
    {
        new GameObject("Channel").AddComponent<Channel>().targetChannel = build;
        Assert.Equal(build, Channel.channel);
        Assert.Equal(has, Channel.HasChannel(set));
        Assert.Equal(china, Channel.isChina);
    }

    [Fact]
    public void Without_a_channel_component_every_set_is_refused()
    {
        Assert.Null(Channel.Instance);
        Assert.Equal((ChannelType)0, Channel.channel);
        // 511 has the nine lowest bits set, yet a channel of 0 shares no bit with it, so even this
        // wide set is refused.
        Assert.False(Channel.HasChannel((ChannelType)511));
        Assert.False(Channel.isChina);

        // Found once it exists, and forgotten once destroyed.
        var go = new GameObject("Channel");
        go.AddComponent<Channel>().targetChannel = ChannelType.googlePlay;
        Assert.True(Channel.HasChannel(ChannelType.googlePlay));
        // Destroyed at once rather than at the end of a frame, because the next line asks for the
        // channel without stepping one.
        EngineObject.DestroyImmediate(go);
        Assert.Equal((ChannelType)0, Channel.channel);
    }

    /// <summary>
    /// The Config text keeps its {0} for the caller to fill. The numbers 7 and -1 give an empty
    /// text instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(AssetFolderType.Scenes, "Scenes")]
    [InlineData(AssetFolderType.Config, "Config/{0}")]
    [InlineData(AssetFolderType.UI, "UI")]
    [InlineData(AssetFolderType.WordsCheck, "chinese_dictionary.txt")]
    [InlineData((AssetFolderType)7, "")]
    [InlineData((AssetFolderType)(-1), "")]
    public void Folder_texts_of_the_asset_kinds(AssetFolderType type, string text) =>
        Assert.Equal(text, ConstKey.GetFolder(type));

    [Fact]
    public void The_frame_rate_display_counts_frames_over_each_second()
    {
        var go = new GameObject("Fps");
        var text = go.AddComponent<Text>();
        var fps = go.AddComponent<FpsShow>();
        DateTime t0 = world.Now;

        fps.UpdateTick(); // the first frame starts the count
        // With the first call above, this makes 60 calls, the last at 960 ms. The call at 1016 ms
        // closes the second and shows 60, not 61.
        for (int i = 2; i <= 60; i++)
        {
            world.Now = t0.AddMilliseconds(i * 16);
            fps.UpdateTick();
        }

        Assert.Equal("", text.text); // 960 ms: not yet a second
        world.Now = t0.AddMilliseconds(1016);
        fps.UpdateTick();
        Assert.Equal("60", text.text);
        Assert.Equal(60, FpsShow.mLastFps);

        // 500 ms lies before the last call at 1016 ms, so the elapsed time is negative and the old
        // number must stay.
        world.Now = t0.AddMilliseconds(500); // the clock went back: nothing shown
        fps.UpdateTick();
        Assert.Equal("60", text.text);
        // A .NET tick is 100 ns, so ten million ticks are one second.
        Assert.Equal(1000, FpsShow.TickToMilliSec(10_000_000));
    }

    [Fact]
    public void Debug_aids_switch_the_detail_panels_and_clear_the_store()
    {
        GMHelper.ShowDetail(); // no console: nothing to do
        var debug = new GameObject("Debug");
        var hierarchy = new GameObject("Hierarchy");
        hierarchy.transform.SetParent(debug.transform);
        var inspector = new GameObject("Inspector");
        inspector.transform.SetParent(debug.transform);
        // The two panels start in opposite states, so the check below can tell a switch of each
        // from setting both alike.
        inspector.SetActive(false);

        GMHelper.ShowDetail();
        Assert.Equal((false, true), (hierarchy.activeSelf, inspector.activeSelf));

        var process = new AsyncLoadProcess();
        Assert.Same(process, GMHelper.Init(process));
        // Init hands back the process it was given but does not finish it within the call.
        Assert.False(process.IsDone);

        Preferences.SetInt("LoginDay", 3);
        Preferences.SetString("LanguageSetting", "x");
        GMHelper.ClearCache();
        Assert.False(Preferences.HasKey("LoginDay") || Preferences.HasKey("LanguageSetting"));
    }

    [Fact]
    public void The_start_up_icon_load_waits_for_an_answer_found_or_not()
    {
        // No icon file exists yet. The process must still finish, with a null icon and an error
        // naming the path, or start-up would wait for ever on a missing picture.
        var process = new AsyncLoadProcess();
        IconLoader.Init(process);
        Assert.False(process.IsDone);
        world.Frames(3);
        Assert.True(process.IsDone);
        Assert.Null(IconLoader.adsIcon);
        Assert.Contains(world.Log.Errors, l => l.Contains("Altas/GameUI/GameUI_guanggao.png"));

        // The file is in place before the restart, so the second start finds it. It needs a new
        // process, as the first is already done.
        CopyIcon("Altas/GameUI/GameUI_guanggao.png");
        world.Restart();
        process = new AsyncLoadProcess();
        IconLoader.Init(process);
        world.Frames(3);
        Assert.True(process.IsDone);
        Assert.NotNull(IconLoader.adsIcon);
    }

    [Fact]
    public void Icon_loads_call_back_with_the_sprite_or_none_and_an_empty_path_answers_none_at_once()
    {
        CopyIcon("Altas/GameUI/GameUI_TiShi.png");
        int calls = 0;
        var answers = new List<Sprite>();
        // No frame is stepped before the answers are checked, so an empty or null path must call
        // back within the call itself, even with no image to fill.
        IconLoader.LoadIcon("", s => answers.Add(s));
        IconLoader.LoadIcon(null, null, () => calls++);
        Assert.Equal(new Sprite[] { null }, answers);
        Assert.Equal(1, calls);

        var shown = new GameObject("Icon").AddComponent<Image>();
        var cleared = new GameObject("Missing").AddComponent<Image>();
        var gone = new GameObject("Gone").AddComponent<Image>();
        Sprite placeholder = null;
        // The path is given without its "Altas/" folder, which the loader adds: the file was
        // copied to Altas/GameUI/GameUI_TiShi.png.
        IconLoader.LoadIcon("GameUI/GameUI_TiShi.png", s => placeholder = s);
        world.Frames(3);
        // The image gets a sprite first, so finding null later proves that the failed load cleared
        // it.
        cleared.sprite = placeholder;

        IconLoader.LoadIcon("GameUI/GameUI_TiShi.png", shown, () => calls++);
        IconLoader.LoadIcon("GameUI/None.png", cleared, () => calls++);
        IconLoader.LoadIcon("GameUI/GameUI_TiShi.png", gone, () => calls++);
        // The image is destroyed while its load is still pending. The load must leave it alone and
        // still call back, or whoever waits for the answer would hang.
        EngineObject.DestroyImmediate(gone.gameObject);
        world.Frames(3);

        Assert.NotNull(placeholder);
        Assert.NotNull(shown.sprite);
        Assert.Null(cleared.sprite);
        // One call from the null path and three from the image loads: found, missing and
        // destroyed.
        Assert.Equal(4, calls);
    }

    private void CopyIcon(string path)
    {
        // One fixture picture serves for every icon, since the tests ask only whether a sprite
        // arrived, not what it shows.
        string source = Path.Combine(Data.ContentPaths.Content, "..", "tests", "Engine.Tests", "Fixtures", "Bundles", "UI", "icon.png");
        string target = Path.Combine(world.Bundles, path);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(source, target, true);
    }
}
