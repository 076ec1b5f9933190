// The rows of the save database. Property order is the column order of the tables: keep it.
namespace Nightward.Framework.Data;

/// <summary>The player row (ID 1): the three currency stores of three currencies, the save time and the player id.</summary>
public class PlayerSaveData : ISqlData
{
    public string AA { get; set; } = "";
    public string AB { get; set; } = "";
    public string AC { get; set; } = "";
    public string BA { get; set; } = "";
    public string BB { get; set; } = "";
    public string BC { get; set; } = "";
    public string CA { get; set; } = "";
    public string CB { get; set; } = "";
    public string CC { get; set; } = "";
    public string saveTime { get; set; } = "";
    public string pid { get; set; } = "";
    [PrimaryKey, AutoIncrement] public int ID { get; set; }
    public string channel { get; set; } = "";
}

/// <summary>The state of a talent node (Locked 0, Running 1, Owned 2).</summary>
public class GiftSaveData : ISqlData
{
    public int giftID { get; set; }
    public int station { get; set; }
    [PrimaryKey, AutoIncrement] public int ID { get; set; }
    public string channel { get; set; } = "";
}

/// <summary>One owned weapon: fitted parts ("|"-joined ids), slot and equipped skin.</summary>
public class WeaponSaveData : ISqlData
{
    public int weaponID { get; set; }
    public string partIDs { get; set; } = "";
    public int slotID { get; set; }
    public string ownSkins { get; set; } = "";
    public int equipSkin { get; set; }
    [PrimaryKey, AutoIncrement] public int ID { get; set; }
    public string channel { get; set; } = "";
}

/// <summary>The state of a mission and its best clear time in seconds (0 for none).</summary>
public class MissionSaveData : ISqlData
{
    [PrimaryKey, AutoIncrement] public int ID { get; set; }
    public string channel { get; set; } = "";
    public int missionID { get; set; }
    public int station { get; set; }
    public float crossTime { get; set; }
}

/// <summary>The state of a collection entry.</summary>
public class PropSaveData : ISqlData
{
    [PrimaryKey, AutoIncrement] public int ID { get; set; }
    public string channel { get; set; } = "";
    public int targetID { get; set; }
    public int station { get; set; }
}

/// <summary>The progress of an achievement.</summary>
public class AchievementSaveData : ISqlData
{
    [PrimaryKey, AutoIncrement] public int ID { get; set; }
    public string channel { get; set; } = "";
    public int achievementID { get; set; }
    public int currentCount { get; set; }
    public int station { get; set; }
}

/// <summary>What a daily task hands to its save row.</summary>
public interface IDailyTaskSave
{
    /// <summary>The task's row id.</summary>
    int taskID { get; }

    int station { get; }
    int currentCount { get; }
    int difficulty { get; }
    int completeCount { get; }
    string rewardID { get; }
    int getDes { get; }
    float rewardCount { get; }

    /// <summary>The task's position in the day's list, from 0.</summary>
    int index { get; }
}

/// <summary>One of the day's daily tasks, in the day's order.</summary>
public class DailyTaskSaveData : ISqlData
{
    public int getDes { get; set; }
    [PrimaryKey, AutoIncrement] public int ID { get; set; }
    public string channel { get; set; } = "";
    public int targetID { get; set; }
    public int targetIndex { get; set; }
    public int targetStation { get; set; }
    public int targetCurrentCount { get; set; }
    public int targetDifficulte { get; set; }
    public int targetComleteCount { get; set; }
    public int targetRewardCount { get; set; }
    public string targetRewardID { get; set; } = "";

    /// <summary>Fills the row from the task; the reward count loses its fraction.</summary>
    public DailyTaskSaveData Record(int id, IDailyTaskSave task)
    {
        ID = id;
        targetID = task.taskID;
        targetStation = task.station;
        targetCurrentCount = task.currentCount;
        targetDifficulte = task.difficulty;
        targetComleteCount = task.completeCount;
        targetRewardID = task.rewardID ?? "";
        getDes = task.getDes;
        targetRewardCount = (int)task.rewardCount;
        targetIndex = task.index;
        return this;
    }

    /// <summary>One new row per task, in order, with ids 1, 2, 3...</summary>
    public static DailyTaskSaveData[] GetSaveData(IDailyTaskSave[] tasks)
    {
        if (tasks == null)
            return Array.Empty<DailyTaskSaveData>();
        var rows = new DailyTaskSaveData[tasks.Length];
        for (int i = 0; i < tasks.Length; i++)
            rows[i] = new DailyTaskSaveData().Record(i + 1, tasks[i]);
        return rows;
    }
}

/// <summary>The state of a weapon skin (UnGet 0, Get 1, Equip 2, NewGet 3).</summary>
public class SkinSaveData : ISqlData
{
    [PrimaryKey, AutoIncrement] public int ID { get; set; }
    public string channel { get; set; } = "";
    public int skinID { get; set; }
    public int station { get; set; }
}

/// <summary>The game services granted (row ID 1).</summary>
public class GameServiceSave : ISqlData
{
    [PrimaryKey, AutoIncrement] public int ID { get; set; }
    public string channel { get; set; } = "";
    public int supplyNoAdsStation { get; set; }
}

/// <summary>A log line of currency spending.</summary>
public class MoneySpendSaveData : ISqlData
{
    [PrimaryKey, AutoIncrement] public int ID { get; set; }
    public string channel { get; set; } = "";
    public int spendID { get; set; }
    public string dateTime { get; set; } = "";
    public string spendType { get; set; } = "";
    public int spendCount { get; set; }
}

/// <summary>A claimed speed-mode time reward.</summary>
public class RacingSaveData : ISqlData
{
    [PrimaryKey, AutoIncrement] public int ID { get; set; }
    public string channel { get; set; } = "";
    public int saveId { get; set; }
}
