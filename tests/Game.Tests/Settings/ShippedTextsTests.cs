/*
 * Compares the shipped texts with the shipped JSON tables and lists the ids that lack an English
 * or Chinese text. The constructor loads the texts from the real content folder; TableTextIds then
 * walks the table files and yields each nonzero id with its table, row and column, so that a
 * failure says where to look. A second test runs two time formats from the same texts.
 */
using System.Text.Json;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Tests.Settings;

/// <summary>The shipped texts file against the tables that name text ids.</summary>
public class ShippedTextsTests : IDisposable
{
    // Text-id columns of the config tables.
    private static readonly HashSet<string> TextColumns = new()
    {
        "title", "des", "getDes", "lockDes", "bagDes", "interactiveTip", "UITip", "unlockDes", "description",
        "PartName", "TextDescription", "taskName", "taskContent", "name",
    };

    /// <summary>
    /// System.Text.Json rejects comments and trailing commas by default; these options let tables
    /// that contain them parse.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly SettingsWorld world = new();

    public ShippedTextsTests()
    {
        // The world field is built first and points contentPath at its own temporary folder, so
        // the path must be redirected before the load.
        DataFolders.contentPath = Data.ContentPaths.Content;
        var process = new AsyncLoadProcess();
        Language.LoadTexts(process);
        Assert.True(process.IsDone);
    }

    public void Dispose() => world.Dispose();

    private static IEnumerable<(string table, int row, string column, int id)> TableTextIds()
    {
        foreach (string file in Directory.GetFiles(Data.ContentPaths.Tables, "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), Lenient);
            // A table is either a bare array or an object with a "rows" array; another shape
            // throws and fails the test.
            JsonElement rows = doc.RootElement.ValueKind == JsonValueKind.Array ? doc.RootElement : doc.RootElement.GetProperty("rows");
            foreach (JsonElement row in rows.EnumerateArray())
            {
                foreach (JsonProperty p in row.EnumerateObject())
                {
                    // A column such as "name" may hold plain text in some table, so only numbers
                    // count as ids, and 0 is passed over.
                    if (TextColumns.Contains(p.Name) && p.Value.ValueKind == JsonValueKind.Number && p.Value.GetInt32() != 0)
                        yield return (Path.GetFileName(file), row.GetProperty("ID").GetInt32(), p.Name, p.Value.GetInt32());
                }
            }
        }
    }

    [Fact]
    public void Every_text_id_of_the_tables_and_the_time_formats_has_english_and_chinese_texts()
    {
        LangInfo[] records = DataMgr.Instance.GetDataArray<LangInfo>();
        Assert.NotNull(records);
        // ToDictionary below throws on a repeated id; this assert reports it first.
        Assert.Equal(records.Length, records.Select(r => r.ID).Distinct().Count());

        var wanted = TableTextIds().ToList();
        // Guards against a pass with nothing checked, for instance if the column names stopped
        // matching.
        Assert.NotEmpty(wanted);
        // Used by the time format test below and added by hand, so they are checked even if no
        // table names them.
        wanted.Add(("time formats", 0, "", 3235));
        wanted.Add(("time formats", 0, "", 3207));
        var byId = records.ToDictionary(r => r.ID);
        var missing = wanted.Where(w => !byId.TryGetValue(w.id, out var r) || string.IsNullOrWhiteSpace(r.EN) || string.IsNullOrWhiteSpace(r.CN))
            .Select(w => w.table + " row " + w.row + " " + w.column + " -> " + w.id).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_time_formats_fill_minutes_and_seconds_or_hours()
    {
        Language.ChangeLanguage(SystemLanguage.English);
        // 307 s is 5 × 60 + 7, and 3723 s is 3600 + 2 × 60 + 3.
        Assert.Equal("05:07", 307f.ToTimeShow(Language.GetContent(3235)));
        Assert.Equal("1:02:03", 3723f.ToTimeShow(Language.GetContent(3207)));
        Assert.DoesNotContain(world.Log.Errors, l => !l.StartsWith("安卓", StringComparison.Ordinal));
    }
}
