using System.Text.Json;

namespace Nightward.Engine;

/// <summary>
/// A behaviour tree kept as an asset (a JSON ".asset" file loaded through <see cref="Assets"/>, or text given to
/// <see cref="FromJson"/>). Many tree components may run one asset; each builds its own tasks. The game may derive
/// its own tree asset types; their public fields are read from the same file. A copy made with
/// <see cref="EngineObject.Instantiate{T}(T, Transform)"/> shares the tree and is named "name(Clone)".
/// </summary>
public class ExternalBehavior : EngineObject, IReadsRecordRest, ICopyableRecord
{
    public string? description;

    internal TreeTemplate? template;

    /// <summary>Whether the asset holds a tree that can run.</summary>
    [MemberNotNullWhen(true, nameof(template))]
    public bool HasTasks => template?.Root != null;

    /// <summary>Tasks in the tree.</summary>
    public int TaskCount => template?.TaskCount ?? 0;

    /// <summary>The variables the tree declares, in file order.</summary>
    public IReadOnlyList<string> VariableNames => template == null ? Array.Empty<string>() : Array.ConvertAll(template.Variables, v => v.Name);

    /// <summary>Reads a tree; null when the text is not a valid tree (the fault is logged with <paramref name="assetName"/>).</summary>
    public static ExternalBehavior? FromJson(string json, string? assetName = null) => FromJson<ExternalBehavior>(json, assetName);

    public static T? FromJson<T>(string json, string? assetName = null) where T : ExternalBehavior, new() =>
        RecordAssets.FromJson<T>(json, assetName);

    void IReadsRecordRest.ReadRest(JsonElement record, ValueCodec codec)
    {
        if (record.ValueKind != JsonValueKind.Object)
            throw codec.Fail(null, "a behaviour tree is a JSON object");
        template = TreeFile.Read(record, codec);
    }

    EngineObject ICopyableRecord.CopyRecord()
    {
        var copy = (ExternalBehavior)Activator.CreateInstance(GetType(), nonPublic: true)!;
        foreach (var f in Cloner.FieldsOf(GetType()))
        {
            var value = f.GetValue(this);
            f.SetValue(copy, value is Array a ? a.Clone() : value);
        }

        copy.template = template;
        copy.name = name + "(Clone)";
        return copy;
    }
}
