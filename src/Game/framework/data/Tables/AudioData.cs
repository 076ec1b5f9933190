// The property order is the table's column order: keep it.
namespace Nightward.Framework.Data;

/// <summary>Config row: one row per sound.</summary>
public class AudioData : ISqlData
{
    public string name { get; set; } = "";
    public string path { get; set; } = "";
    public int importWeight { get; set; }
    public int ID { get; set; }
    public string channel { get; set; } = "";

    /// <summary>The first row with exactly this name; a missing sound is logged and gives null.</summary>
    public static AudioData? Find(IEnumerable<AudioData?>? rows, string? soundName)
    {
        if (rows != null && soundName != null)
        {
            foreach (AudioData? row in rows)
            {
                if (row != null && string.Equals(row.name, soundName, StringComparison.Ordinal))
                    return row;
            }
        }

        Nightward.Framework.Core.GameDebug.LogError("无法找到音频文件: " + soundName);
        return null;
    }
}
