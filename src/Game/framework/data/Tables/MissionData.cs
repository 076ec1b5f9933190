// The property order is the table's column order: keep it.
namespace Nightward.Framework.Data;

/// <summary>Config row: the missions of both play modes.</summary>
public class MissionData : ISqlData
{
    public int difficulty { get; set; }
    public int ID { get; set; }
    public string icon { get; set; } = "";
    public int des { get; set; }
    public int title { get; set; }
    public int iapdata { get; set; }
    public int unlockDes { get; set; }
    public string channel { get; set; } = "";
    public int mode { get; set; }
    public int unlock { get; set; }

    public const int StoryMode = 0;
    public const int SpeedMode = 1;

    /// <summary>Difficulty flag: easy 1, normal 2, hard 4, abyss 8; 0 for an index outside 0 to 3.</summary>
    public int GetDifficultyFlag() => difficulty is >= 0 and <= 3 ? 1 << difficulty : 0;

    public bool IsSpeed() => mode == SpeedMode;
}
