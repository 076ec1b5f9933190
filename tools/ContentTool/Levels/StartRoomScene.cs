using System.Text.Json;
using System.Text.Json.Nodes;
using Nightward.Engine;
using Nightward.Game.Monsters.SecondChapter;
using Nightward.Game.Tutorial;

namespace Nightward.LevelBuilder;

/// <summary>
/// The start room's scene, from its source under content/Recipes: the lesson's targets are laid out there with regular
/// monster parts, and each is turned into a target of tutorial parts before the scene is written.
/// </summary>
internal static class StartRoomScene
{
    public const string Source = "C2StartRoom.source.scene";
    public const string Path = "Scenes/C2StartRoom.scene";

    /// <summary>The source beside the bundles folder (content/Recipes).</summary>
    public static string SourcePath(string bundles) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(bundles).TrimEnd(System.IO.Path.DirectorySeparatorChar))!, "Recipes", Source);

    public static string Write(string bundles) => Convert(File.ReadAllText(SourcePath(bundles)), Source);

    /// <summary>
    /// The scene text with every <see cref="TeachMonster"/> of <paramref name="source"/> converted. The conversion runs
    /// on the built objects; only the parts it made are taken back into the source's text, since the whole scene
    /// written back would spell out every inline material.
    /// </summary>
    public static string Convert(string source, string fileName = "<memory>")
    {
        ComponentRegistry.RegisterAssembly(typeof(TeachMonster).Assembly);
        string dataDir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "nightward-startroom-" + Guid.NewGuid().ToString("N"));
        // Built outside every scene, nothing wakes: the scene is read, changed and written as data.
        var engine = EngineHost.Current == null ? EngineHost.CreateHeadless(new EngineOptions { DataPath = dataDir }) : null;
        var roots = new List<GameObject>();
        string written;
        try
        {
            roots = ObjectFiles.ReadSceneObjects(source, fileName);
            foreach (var monster in roots.SelectMany(r => r.GetComponentsInChildren<TeachMonster>(true)))
                monster.Change2TeachPart();
            written = ObjectFiles.WriteScene(roots);
        }
        finally
        {
            foreach (var r in roots)
                EngineObject.DestroyImmediate(r);
            engine?.Dispose();
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, recursive: true);
        }

        var doc = JsonNode.Parse(source, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip })!;
        var after = JsonNode.Parse(written)!;
        TakeParts(doc["objects"]!.AsArray(), after["objects"]!.AsArray());
        return LevelJson.Write(doc);
    }

    // The reader keeps the source's order of objects, so the two trees pair up child by child.
    private static void TakeParts(JsonArray source, JsonArray written)
    {
        for (int i = 0; i < source.Count; i++)
        {
            var from = written[i]!.AsObject();
            var to = source[i]!.AsObject();
            if (to["components"] is JsonArray components)
            {
                var teach = (from["components"] as JsonArray)?.FirstOrDefault(c => (string?)c!["type"] == typeof(TeachMonsterPart).FullName
                    || (string?)c!["type"] == nameof(TeachMonsterPart));
                int at = components.ToList().FindIndex(c => IsRegularPart(c) || (string?)c!["type"] == nameof(TeachMonsterPart));
                if (teach != null && at >= 0)
                {
                    for (int k = components.Count - 1; k >= 0; k--)
                    {
                        if (IsRegularPart(components[k]) || (string?)components[k]!["type"] == nameof(TeachMonsterPart))
                            components.RemoveAt(k);
                    }

                    var part = teach.DeepClone().AsObject();
                    part["type"] = nameof(TeachMonsterPart);
                    // Empty fields stay unwritten, as in the rest of the scene; the monster is found when it wakes.
                    if (part["fields"] is JsonObject fields)
                    {
                        foreach (var name in fields.Where(p => p.Value == null).Select(p => p.Key).ToList())
                            fields.Remove(name);
                    }
                    components.Insert(Math.Min(at, components.Count), part);
                }
            }

            if (to["children"] is JsonArray children && from["children"] is JsonArray writtenChildren)
                TakeParts(children, writtenChildren);
        }
    }

    private static bool IsRegularPart(JsonNode? component) =>
        (string?)component?["type"] is { } type && (type == typeof(MonsterPart).FullName || type == nameof(MonsterPart));
}
