/*
 * Checks how a label's font follows the current language: a FontTable maps languages to fonts, and
 * a FontSetting beside a Text picks from it when Language.ChangeLanguage is called or when it is
 * enabled. The font tests build a label, run one frame so that it starts, then change the language
 * and read text.font back. The language is changed through a static call, so the constructor puts
 * it to English before each test. Two further tests cover the built-in font and the alpha of a
 * design sketch.
 */
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Framework.UI.EditorModule;
using EngineFont = Nightward.Engine.Font;
using FontTable = Nightward.Framework.UI.Font;

namespace Nightward.Tests.UI;

public sealed class FontSettingTests : IDisposable
{
    private readonly ButtonWorld world = new();
    private readonly EngineFont chinese = BuiltinFonts.Create("cn");
    private readonly EngineFont english = BuiltinFonts.Create("en");
    private readonly EngineFont korean = BuiltinFonts.Create("kr");
    /// <summary>
    /// Serves both as the label's starting font and as the duplicate Korean row, so finding it on a
    /// label shows that no row was applied, or the wrong one.
    /// </summary>
    private readonly EngineFont other = BuiltinFonts.Create("other");

    public FontSettingTests() => Language.ChangeLanguage(SystemLanguage.English);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The table is never handed to a FontSetting; adding the component to an object is enough for
    /// the labels to find it, so the tests ignore the returned value.
    /// </summary>
    private FontTable Table()
    {
        var go = new GameObject("Font");
        var table = go.AddComponent<FontTable>();
        table.info = new[]
        {
            new FontInfo { lan = SystemLanguage.Chinese, font = chinese },
            new FontInfo { lan = SystemLanguage.English, font = english },
            new FontInfo { lan = SystemLanguage.Korean, font = korean },
            // A later row for the same language is never used.
            new FontInfo { lan = SystemLanguage.Korean, font = other },
            new FontInfo { lan = SystemLanguage.Russian, font = null },
        };
        return table;
    }

    private (Text text, FontSetting setting) Label()
    {
        var go = new GameObject("label");
        go.transform.SetParent(world.Canvas, false);
        var text = go.AddComponent<Text>();
        // Differs from the English font, so a label that shows English later must have got it from
        // its setting.
        text.font = other;
        var setting = go.AddComponent<FontSetting>();
        return (text, setting);
    }

    /// <summary>
    /// Russian has a row whose font is null and gets the built-in Arial. Italian has no row at all
    /// and keeps the English font it already had.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Chinese, "cn")]
    [InlineData(SystemLanguage.Korean, "kr")]
    [InlineData(SystemLanguage.Russian, "Arial")]
    [InlineData(SystemLanguage.Italian, "en")]
    public void A_language_change_while_shown_sets_the_first_font_of_that_language(SystemLanguage language, string font)
    {
        Table();
        var (text, setting) = Label();
        world.Frames(1);
        Assert.Same(english, text.font);

        Language.ChangeLanguage(language);

        Assert.Equal(font, text.font.name);
        // Remembered even without a row.
        Assert.Equal(language, setting.currLan);
    }

    [Fact]
    public void A_change_while_hidden_is_applied_at_the_next_enable()
    {
        Table();
        var (text, setting) = Label();
        world.Frames(1);
        // A hidden label does not follow the change below; it catches up when it is shown again.
        setting.gameObject.SetActive(false);

        Language.ChangeLanguage(SystemLanguage.Chinese);
        Assert.Same(english, text.font);

        setting.gameObject.SetActive(true);
        Assert.Same(chinese, text.font);
    }

    [Fact]
    public void Without_a_table_nothing_changes_and_each_enable_tries_again()
    {
        var (text, setting) = Label();
        world.Frames(1);
        Language.ChangeLanguage(SystemLanguage.Chinese);
        Assert.Same(other, text.font);
        // The language is not remembered either, so the next enable still has a change to apply.
        Assert.Equal(default(SystemLanguage), setting.currLan);

        Table();
        // Turning the component off and on gives it a new enable, this time with a table present.
        setting.enabled = false;
        setting.enabled = true;
        Assert.Same(chinese, text.font);
    }

    [Fact]
    public void The_builtin_font_is_made_once()
    {
        Assert.Same(FontTable.arial, FontTable.arial);
        Assert.Equal("Arial", FontTable.arial.name);
        Assert.Null(BuiltinFonts.Get("Comic.ttf"));
    }

    [Fact]
    public void A_sketch_shows_opaque_and_hides_half_transparent()
    {
        var go = new GameObject("sketch");
        go.transform.SetParent(world.Canvas, false);
        go.AddComponent<Image>();
        var sketch = go.AddComponent<DesignSketch>();

        // Hiding leaves the sketch half visible at alpha 0.5, not gone.
        sketch.Hide();
        Assert.Equal(0.5f, sketch.image.color.a);
        sketch.Show();
        Assert.Equal(new Color(1, 1, 1, 1), sketch.image.color);
    }
}
