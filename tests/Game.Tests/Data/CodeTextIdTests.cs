/*
 * Scans the game's C# source with regular expressions for text ids and checks each against
 * LanguageInfo.json. IdsInCode first goes through all files to collect integer constants and
 * tip-like properties, then goes through them again to resolve the arguments of GetContent calls.
 * The test loads the language rows by ID and lists every id that lacks English or Chinese text,
 * with the place that names it. Because the scan works on text, it depends on how the code is
 * written.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Nightward.Tests.Data;

/// <summary>
/// The text ids the game's code names itself (popups, tips, overlays), as opposed to the ones tables and windows
/// carry, which the content lint checks: each must have its English and its Chinese text, or the player reads a
/// "missing text" marker.
/// </summary>
public sealed class CodeTextIdTests
{
    /// <summary>
    /// Only plain decimal values match; a constant computed from others is not picked up.
    /// </summary>
    private static readonly Regex Constant = new(@"const int (\w+)\s*=\s*(\d+)\s*;", RegexOptions.Compiled);
    /// <summary>
    /// The argument must be a single word, a number or a constant's name. A dotted name such as
    /// Texts.Title does not match.
    /// </summary>
    private static readonly Regex Content = new(@"GetContent\(\s*(\w+)\s*[,)]", RegexOptions.Compiled);
    private static readonly Regex TipProperty = new(@"int \w*(?:Tip|Text|Title)\w*\s*=>\s*(\d+)\s*;", RegexOptions.Compiled | RegexOptions.IgnoreCase);
    /// <summary>
    /// This is only the first filter, and it is case-sensitive. IsTextName then drops names that
    /// start with Max or end in Id or ID, unless they end in TextId: TipTextId counts, OptionId
    /// does not.
    /// </summary>
    private static readonly Regex TextLikeName = new("Text|Title|Tip|Option|Body|Notice|Hint|Label", RegexOptions.Compiled);

    // Numbers with text-like names that are not text ids: limits and offer or service rows.
    private static bool IsTextName(string name) =>
        TextLikeName.IsMatch(name) && !name.StartsWith("Max", StringComparison.Ordinal) &&
        (name.EndsWith("TextId", StringComparison.Ordinal) || !(name.EndsWith("Id", StringComparison.Ordinal) || name.EndsWith("ID", StringComparison.Ordinal)));

    internal static List<(int Id, string Where)> IdsInCode(string source)
    {
        var files = Directory.GetFiles(source, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)).ToList();
        // One name can be declared in several classes with different values, so every value is
        // kept and each is checked later.
        var constants = new Dictionary<string, List<int>>();
        var found = new List<(int, string)>();
        foreach (string file in files)
        {
            string text = File.ReadAllText(file);
            string name = Path.GetFileName(file);
            foreach (Match m in Constant.Matches(text))
            {
                int value = int.Parse(m.Groups[2].Value);
                if (!constants.TryGetValue(m.Groups[1].Value, out var list))
                    constants[m.Groups[1].Value] = list = new List<int>();
                // Constants without a text-like name are recorded too, since a GetContent call may
                // still use them.
                list.Add(value);
                if (IsTextName(m.Groups[1].Value) && value != 0)
                    found.Add((value, name + " " + m.Groups[1].Value));
            }

            foreach (Match m in TipProperty.Matches(text))
                found.Add((int.Parse(m.Groups[1].Value), name + " " + m.Value));
        }

        // This needs a second pass, because a call may use a constant from a file that is read
        // later.
        foreach (string file in files)
        {
            foreach (Match m in Content.Matches(File.ReadAllText(file)))
            {
                string arg = m.Groups[1].Value;
                // A literal is taken as it is and a known constant gives all its values. Anything
                // else, such as a local variable, is passed over.
                if (int.TryParse(arg, out int id))
                    found.Add((id, Path.GetFileName(file) + " GetContent(" + arg + ")"));
                else if (constants.TryGetValue(arg, out var values))
                    found.AddRange(values.Select(v => (v, Path.GetFileName(file) + " GetContent(" + arg + ")")));
            }
        }

        // Zero stands for no text, so it is not looked up.
        return found.Where(f => f.Item1 != 0).ToList();
    }

    [Fact]
    public void Every_text_id_the_code_names_has_its_English_and_Chinese_text()
    {
        string content = ContentPaths.Content;
        // The source folder sits beside the content folder, so the path goes up one level first.
        string source = Path.Combine(Path.GetDirectoryName(content)!, "src", "Game");
        // The row elements kept below read from this document, so it must stay open until the last
        // lookup.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "Bundles", "Config", "LanguageInfo.json")));
        var texts = new Dictionary<int, JsonElement>();
        foreach (JsonElement row in doc.RootElement.EnumerateArray())
            texts[row.GetProperty("ID").GetInt32()] = row;

        static bool Has(JsonElement row, string language) =>
            row.TryGetProperty(language, out JsonElement t) && t.ValueKind == JsonValueKind.String && t.GetString()!.Length > 0;

        var ids = IdsInCode(source);
        // With no ids found, nothing could be missing and the test would pass without checking
        // anything. This floor catches that.
        Assert.True(ids.Count > 50, "the scan found only " + ids.Count + " ids: the patterns no longer match the code");
        // The order of the conditions matters: for an unknown id the first one is already true, so
        // Has never gets an empty element.
        var missing = ids.Where(i => !texts.TryGetValue(i.Id, out JsonElement row) || !Has(row, "EN") || !Has(row, "CN"))
            .Select(i => i.Id + " (" + i.Where + ")").Distinct().ToList();
        Assert.True(missing.Count == 0, "texts missing in English or Chinese: " + string.Join(", ", missing));
    }
}
