/*
 * Checks how Commercialize.Format fills counted texts, first on the shipped English texts and then
 * on made-up formats for the edge cases.
 */
using System.Text.Json;
using Nightward.Game.Economy;
using Nightward.Tests.Data;

namespace Nightward.Tests.Settings;

/// <summary>
/// Counted texts choose their English noun by the count ("Watch 1 advert.", "Watch 3 adverts."); a choice is written
/// {N|one|other} after the number, and Chinese needs none.
/// </summary>
public sealed class CountedTextTests
{
    /// <summary>
    /// JsonDocument rejects comments and trailing commas by default, so the language file is read
    /// with both allowed.
    /// </summary>
    private static readonly JsonDocumentOptions Loose = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static string English(int id)
    {
        string path = Path.Combine(ContentPaths.Content, "Bundles", "Config", "LanguageInfo.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path), Loose);
        // Single throws when the ID is missing or occurs twice, so either fails the test.
        return doc.RootElement.EnumerateArray().Single(t => t.GetProperty("ID").GetInt32() == id).GetProperty("EN").GetString();
    }

    /// <summary>
    /// In 21844 the noun follows the second argument, the target, not the progress: 0 of 1 reads "1
    /// advert" and 1 of 2 reads "2 adverts".
    /// </summary>
    public static TheoryData<int, object[], string> Shipped => new()
    {
        { 21916, new object[] { 1 }, "Watch 1 advert." },
        { 21916, new object[] { 3 }, "Watch 3 adverts." },
        { 21922, new object[] { 1 }, "Make ammunition 1 time." },
        { 21922, new object[] { 5 }, "Make ammunition 5 times." },
        { 21904, new object[] { 1 }, "Kill 1 monster." },
        { 21844, new object[] { 0, 1 }, "Watch 1 advert. (0/1)" },
        { 21844, new object[] { 1, 2 }, "Watch 2 adverts. (1/2)" },
    };

    [Theory]
    [MemberData(nameof(Shipped))]
    public void Shipped_counted_texts_read_right_for_one_and_for_more(int id, object[] args, string expected) =>
        Assert.Equal(expected, Commercialize.Format(English(id), args));

    /// <summary>
    /// The singular needs a value that reads as one, be it 1, 1.0f or the text "1"; zero and text
    /// that is no number take the plural. A number format such as 00 changes the digits shown, not
    /// the choice.
    /// </summary>
    [Theory]
    [InlineData("{0} {0|cup|cups}", 1, "1 cup")]
    [InlineData("{0} {0|cup|cups}", 0, "0 cups")]
    [InlineData("{0} {0|cup|cups}", 1.0f, "1 cup")]
    [InlineData("{0} {0|cup|cups}", "1", "1 cup")]
    [InlineData("{0} {0|cup|cups}", "x", "x cups")]
    [InlineData("{1|cup|cups}", 1, "cups")] // a missing argument counts as many
    [InlineData("{0:00} {0|cup|cups}", 1, "01 cup")]
    public void A_choice_follows_its_argument(string format, object arg, string expected) =>
        Assert.Equal(expected, Commercialize.Format(format, arg));
}
