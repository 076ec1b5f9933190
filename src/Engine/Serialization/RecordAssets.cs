using System.Text.Json;

namespace Nightward.Engine;

/// <summary>Reads a JSON record asset (tree, graph) of a given type; faults are logged with the asset's name.</summary>
internal static class RecordAssets
{
    public static T? FromJson<T>(string json, string? assetName) where T : EngineObject, new()
    {
        var file = string.IsNullOrEmpty(assetName) ? "<memory>" : assetName;
        try
        {
            using var doc = JsonDocument.Parse(json ?? "", new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var codec = new ValueCodec(file, AssetReferenceReader.Instance) { IgnoreUnknownMembers = true, Owner = typeof(T).Name };
            // Graphs and trees are record objects: read as an object or thrown at, never null.
            var record = (T)codec.ReadRecord(doc.RootElement, typeof(T))!;
            if (string.IsNullOrEmpty(record.name))
                record.name = string.IsNullOrEmpty(assetName) ? typeof(T).Name : Path.GetFileNameWithoutExtension(assetName);
            return record;
        }
        catch (JsonException e)
        {
            Log.Error(file + ": not valid JSON: " + e.Message);
        }
        catch (ObjectFileException e)
        {
            Log.Error(e.Message);
        }

        return null;
    }
}
