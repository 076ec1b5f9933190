using System.Text.Json;
using Nightward.Tests.Data;

namespace Nightward.Tests.Weapons;

/// <summary>What the tool stand says of a part is for the player: no attribute column of the part table in its words.</summary>
public sealed class PartTextTests
{
    private static readonly JsonDocumentOptions Loose = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static List<JsonElement> Read(params string[] path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(path)), Loose);
        return doc.RootElement.EnumerateArray().Select(r => r.Clone()).ToList();
    }

    [Fact]
    public void No_parts_description_names_an_attribute_column_of_the_part_table()
    {
        List<JsonElement> parts = Read(ContentPaths.Tables, "WeaponPartData.json");
        // The attributes a part row sets, "muffler" and "HPAttack" among them, as the texts once read; the row's
        // own columns (its level, its price in element and alloy) are words a player reads too.
        string[] own = { "ID", "weaponID", "partType", "level", "PartName", "TextDescription", "icon", "partmodelPath", "Element", "Alloy", "speedCostCount", "gaAnalytics" };
        var columns = parts.SelectMany(p => p.EnumerateObject().Select(c => c.Name)).Except(own).ToHashSet(StringComparer.Ordinal);
        Assert.Contains("HPAttack", columns);
        Dictionary<int, JsonElement> texts = Read(ContentPaths.Content, "Bundles", "Config", "LanguageInfo.json")
            .ToDictionary(t => t.GetProperty("ID").GetInt32());
        var faults = new List<string>();
        foreach (JsonElement part in parts)
        {
            int id = part.GetProperty("TextDescription").GetInt32();
            foreach (string language in new[] { "EN", "CN" })
            {
                string said = texts[id].GetProperty(language).GetString();
                foreach (string column in columns.Where(c => System.Text.RegularExpressions.Regex.IsMatch(said, @"\b" + c + @"\b")))
                    faults.Add(id + " " + language + " \"" + said + "\" names " + column);
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
