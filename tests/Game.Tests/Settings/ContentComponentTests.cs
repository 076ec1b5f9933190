/*
 * Writes a prefab and a language file as JSON, loads them through the game's own asset and
 * language code, and checks that the label and channel components take their fields from the file.
 */
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Framework.UI;

namespace Nightward.Tests.Settings;

/// <summary>The components of these settings as the content writes them in prefab files.</summary>
public class ContentComponentTests : IDisposable
{
    private readonly SettingsWorld world = new();

    /// <summary>
    /// The prefab names its components by type name, so the assembly that holds them must be
    /// registered before the load.
    /// </summary>
    public ContentComponentTests() => ComponentRegistry.RegisterAssembly(typeof(Label).Assembly);

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_prefab_with_a_label_and_a_channel_shows_its_text_and_gates_by_its_channel()
    {
        world.WriteAsset("Config/LanguageInfo.json", """[ { "ID": 8001, "CN": "夜班", "EN": "Night Shift" } ]""");
        // Texts and language are set before the prefab is instantiated, so the label finds "Night
        // Shift" under 8001 and its AllUper flag turns it into capitals.
        Language.LoadTexts(new Nightward.Framework.Core.AsyncLoadProcess());
        Language.ChangeLanguage(SystemLanguage.English);
        world.WriteAsset("UI/Title.prefab", """
            { "root": { "name": "Title", "components": [
                { "type": "Text", "fields": { "text": "" } },
                { "type": "Label", "fields": { "Key": 8001, "flag": "AllUper" } },
                { "type": "Channel", "fields": { "targetChannel": "TapTap" } } ] } }
            """);

        AssetHandle<GameObject> handle = Assets.LoadAsync<GameObject>("UI/Title.prefab");
        world.Frames(3);
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        GameObject title = EngineObject.Instantiate(handle.Result);

        Assert.Equal("NIGHT SHIFT", title.GetComponent<Text>().text);
        Assert.True(Channel.isChina);
        Assert.True(Channel.HasChannel(ChannelType.TapTap | ChannelType.googlePlay));
    }
}
