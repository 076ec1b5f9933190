// The property order is the table's column order: keep it.
namespace Nightward.Framework.Data;

/// <summary>Config row: one row per area of the level map.</summary>
public class MapSqlData : ISqlData
{
    public int ID { get; set; }
    public int index { get; set; }
    public int mapName { get; set; }
    public int easy { get; set; }
    public int normal { get; set; }
    public int hard { get; set; }
    public string channel { get; set; } = "";

    /// <summary>The count that completes the area on a difficulty index (0 easy, 1 normal, 2 hard); abyss takes none.</summary>
    public bool TryGetCompleteCount(int difficultyIndex, out int count)
    {
        switch (difficultyIndex)
        {
            case 0:
                count = easy;
                return true;
            case 1:
                count = normal;
                return true;
            case 2:
                count = hard;
                return true;
            default:
                count = 0;
                return false;
        }
    }
}
