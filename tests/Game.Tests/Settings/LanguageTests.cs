/*
 * Covers the table of translated texts: loading it, looking a text up by id in the current
 * language, and the labels that show it. Every test gets its own SettingsWorld, which resets the
 * static state and starts with an empty preference store. The usual path is that LoadTexts writes
 * JSON under the Bundles folder and runs the load step, then a language is chosen by
 * ChangeLanguage or by a stored preference, and GetContent or a Label yields the text. A test that
 * picks no language gets one from the system culture on the first read.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Settings;

public class LanguageTests : IDisposable
{
    /// <summary>
    /// Id 5 appears twice so that the first record must win, 6 lacks Korean so that English steps
    /// in, 7 has Chinese alone, and -1 must stay out of the lookup.
    /// </summary>
    private const string Texts = """
        [
          { "ID": 5, "CN": "门", "EN": "Door", "PT": "Porta", "IT": "Porta", "RU": "Дверь", "KR": "문" },
          { "ID": 6, "CN": "钥匙", "EN": "Key" },
          { "ID": 5, "CN": "重复", "EN": "Duplicate" },
          { "ID": -1, "CN": "忽略", "EN": "Ignored" },
          { "ID": 7, "CN": "只有中文" }
        ]
        """;

    private readonly SettingsWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Null leaves the file unwritten, which is the missing-file case. No frame runs between the
    /// call and the assert, so the load has to finish within the call, on failure too.
    /// </summary>
    private void LoadTexts(string json = Texts)
    {
        if (json != null)
            world.WriteAsset("Config/LanguageInfo.json", json);
        var process = new AsyncLoadProcess();
        Language.LoadTexts(process);
        Assert.True(process.IsDone);
    }

    [Theory]
    [InlineData("zh-TW", SystemLanguage.Chinese)]
    [InlineData("zh-CN", SystemLanguage.Chinese)]
    [InlineData("fr-FR", SystemLanguage.English)]
    [InlineData("ko-KR", SystemLanguage.Korean)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("ja-JP", SystemLanguage.English)]
    public void A_fresh_install_chooses_from_the_system_language_and_stores_the_choice(string culture, SystemLanguage expected)
    {
        var heard = new List<SystemLanguage>();
        // Subscribe before the first read: reading currentLanguage is what makes the choice,
        // stores it and raises the event.
        Language.onLanguageChanged += heard.Add;
        using (new CultureScope(culture))
            Assert.Equal(expected, Language.currentLanguage);
        Assert.Equal((int)expected, Preferences.GetInt(Language.localKey));
        Assert.Equal(new[] { expected }, heard);

        // Once stored, the system language no longer matters.
        using (new CultureScope("ru-RU"))
            Assert.Equal(expected, Language.currentLanguage);
        Assert.Single(heard);
    }

    [Fact]
    public void Texts_follow_the_current_language_with_case_flags_and_the_first_of_duplicate_ids()
    {
        LoadTexts();
        Language.ChangeLanguage(SystemLanguage.Chinese);
        Assert.Equal("门", Language.GetContent(5));
        Language.ChangeLanguage(SystemLanguage.English);
        Assert.Equal("Door", Language.GetContent(5));
        Assert.Equal("DOOR", Language.GetContent(5, LabelFlag.AllUper));
        Assert.Equal("door", Language.GetContent(5, LabelFlag.AllLower));
        // Asking again without a flag shows that the upper and lower case results did not
        // overwrite the stored text.
        Assert.Equal("Door", Language.GetContent(5));
        Language.ChangeLanguage(SystemLanguage.Russian);
        Assert.Equal("Дверь", Language.GetContent(5));
        Assert.Equal((int)SystemLanguage.Russian, Preferences.GetInt(Language.localKey));
        Assert.False(Language.language.ContainsKey(-1));
    }

    /// <summary>
    /// Id 0 gives the bare message, while other unknown ids are appended to it. With a record
    /// present, the order is the language's own text, then English, then a message naming the
    /// language.
    /// </summary>
    [Theory]
    [InlineData(0, SystemLanguage.English, "文本缺失")]
    [InlineData(99999, SystemLanguage.English, "文本缺失 ID:99999")]
    [InlineData(-1, SystemLanguage.English, "文本缺失 ID:-1")]
    [InlineData(5, SystemLanguage.Japanese, "缺少语言:Japanese")]
    [InlineData(6, SystemLanguage.Korean, "Key")] // a record without this language's text shows English
    [InlineData(7, SystemLanguage.Korean, "缺少语言:Korean")] // nor English
    [InlineData(7, SystemLanguage.ChineseSimplified, "只有中文")]
    public void Missing_texts_give_the_stand_in_messages(int id, SystemLanguage lang, string expected)
    {
        LoadTexts();
        // Writes the preference directly, so the language has to be picked up from the store and
        // not from a ChangeLanguage call.
        Preferences.SetInt(Language.localKey, (int)lang);
        Assert.Equal(expected, Language.GetContent(id));
    }

    [Fact]
    public void Id_zero_never_touches_the_table_and_texts_asked_before_they_arrive_are_tried_again()
    {
        Language.ChangeLanguage(SystemLanguage.English);
        Assert.Equal("文本缺失", Language.GetContent(0));
        Assert.False(Language.isInit);
        // A lookup with no data must leave isInit false; if it marked the table as ready, the
        // texts loaded below would not be picked up.
        Assert.Equal("文本缺失 ID:5", Language.GetContent(5));
        Assert.False(Language.isInit);

        LoadTexts();
        Assert.Equal("Door", Language.GetContent(5));
        Assert.True(Language.isInit);
    }

    [Fact]
    public void A_missing_texts_file_is_logged_and_the_data_step_completes_with_no_texts()
    {
        LoadTexts(json: null);
        Assert.Contains(world.Log.Errors, l => l.Contains("Config/LanguageInfo.json"));
        Language.ChangeLanguage(SystemLanguage.English);
        Assert.Equal("文本缺失 ID:5", Language.GetContent(5));
    }

    [Fact]
    public void An_unreadable_texts_file_is_logged_and_the_step_still_completes()
    {
        // The JSON breaks off inside its first record, so no array is registered and the lookup
        // below gives null.
        LoadTexts("[ { \"ID\": 5, ");
        Assert.Contains(world.Log.Errors, l => l.Contains("Config/LanguageInfo.json"));
        Assert.Null(DataMgr.Instance.GetDataArray<LangInfo>());
    }

    [Fact]
    public void The_data_step_loads_the_texts_through_its_texts_hook()
    {
        world.WriteAsset("Config/LanguageInfo.json", Texts);
        var process = new AsyncLoadProcess();
        DataInit.LoadTexts(process);
        Assert.True(process.IsDone);
        // Five counts the raw records, the duplicate and the negative id included; those are
        // dropped only from Language's lookup.
        Assert.Equal(5, DataMgr.Instance.GetDataArray<LangInfo>().Length);

        // A second data step in the same run keeps the texts and does not fail on the registration.
        var again = new AsyncLoadProcess();
        DataInit.LoadTexts(again);
        Assert.True(again.IsDone);
    }

    [Fact]
    public void Labels_show_their_text_follow_language_changes_and_stop_listening_when_destroyed()
    {
        LoadTexts();
        Language.ChangeLanguage(SystemLanguage.English);
        var go = new GameObject("Title");
        var text = go.AddComponent<Text>();
        var label = go.AddComponent<Label>();
        // A label without a key asks for id -1, hence this message.
        Assert.Equal("文本缺失 ID:-1", text.text);

        label.SetKey(5, LabelFlag.AllUper);
        Assert.Equal("DOOR", text.text);
        Language.ChangeLanguage(SystemLanguage.Chinese);
        Assert.Equal("门", text.text);

        EngineObject.DestroyImmediate(go);
        // Overwritten by hand after the label is destroyed: a label still listening would put
        // "DOOR" here on the next language change.
        text.text = "gone";
        Language.ChangeLanguage(SystemLanguage.English);
        Assert.Equal("gone", text.text);
    }

    [Fact]
    public void A_label_without_a_text_ignores_refreshes()
    {
        LoadTexts();
        var go = new GameObject("Bare");
        var label = go.AddComponent<Label>();
        // The object has no Text component, so neither this call nor the language change may
        // throw.
        label.SetKey(5);
        Language.ChangeLanguage(SystemLanguage.Korean);
        Assert.Null(label.text);
    }

    [Fact]
    public void The_first_label_of_a_fresh_install_stores_the_language()
    {
        LoadTexts();
        using (new CultureScope("zh-HK"))
        {
            var go = new GameObject("Title");
            var text = go.AddComponent<Text>();
            go.AddComponent<Label>().SetKey(6);
            Assert.Equal("钥匙", text.text);
        }

        // This 6 is the stored number of the language; it only happens to equal the text id used
        // above.
        Assert.Equal(6, Preferences.GetInt(Language.localKey));
    }
}
