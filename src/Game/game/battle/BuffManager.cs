using System.Globalization;
using System.Text;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Level;
using Nightward.Game.Players;

namespace Nightward.Game.Battle;

/// <summary>
/// The battle's endless buffs: the memory-device set (rows 203 to 207) granted one at a time, the Easy start
/// buff 206, the battle save entry and the strip on death.
/// </summary>
public class BuffManager : BattleSystemCtrl<BuffManager>, ILocalSave
{
    public const int MonsterStationBuffID = 206;

    public readonly Dictionary<int, BuffData> memoryDeviceBuffs = new();
    public readonly List<int> buffIDs = new() { 203, 204, 205, 206, 207 };
    public readonly List<BuffData> memoryBuffsTemp = new();
    // Made at each restart, dropped once it has run.
    public RunTimeAction? initBuff;

    /// <summary>Where the set's rows come from; the buff table unless a test says otherwise.</summary>
    public Func<int, BuffData?> rowSource = FindRow;

    /// <summary>Rows of the set not yet granted in this life.</summary>
    public int MemoryBuffCount => memoryBuffsTemp.Count;

    public string localUid => uid.Of(Mission.currModle, "BuffManager");

    private DifficultyKey uid;

    // The record as last written: unchanged buffs give it again.
    private string? writeText;

    private static bool IsEasy => Mission.currModle == (int)MissionDifficulte.Easy;

    public override void BattlePrepare()
    {
        memoryDeviceBuffs.Clear();
        var missing = new List<int>();
        foreach (int id in buffIDs)
        {
            BuffData? row = rowSource(id);
            if (row != null)
                memoryDeviceBuffs[id] = row;
            else
                missing.Add(id);
        }
        // The battle goes on without them: those buffs are simply never granted.
        if (missing.Count > 0)
            Nightward.Engine.Log.Warning("endless buff rows not found: " + string.Join(", ", missing));
    }

    public override void OnRestart(Mission? mission, EnterNodeType enterType)
    {
        initBuff = new RunTimeAction(() =>
        {
            InitBuff();
            initBuff = null;
            BattleController.Instance.NextFinishAction(BattleController.Instance.ctrlProcedure?.CurrentNode?.key ?? "", "BuffInit");
        });
    }

    /// <summary>Refills the set; in a story battle restores the saved buffs, or gives 206 on Easy.</summary>
    public void InitBuff()
    {
        RefillSet();
        if (BattleController.Instance.playMode != PlayMode.Story)
            return;
        if (BattleController.Instance.BattleEnterType != EnterNodeType.Restart)
            ReadData(LocalSave.Read(localUid, Mission.SaveFile));
        else if (IsEasy)
            GrantStationBuff();
    }

    public void ReadData(string? data)
    {
        if (string.IsNullOrEmpty(data))
        {
            if (IsEasy)
                GrantStationBuff();
            return;
        }

        foreach (string part in data.Split('|'))
        {
            if (part.Length == 0)
                continue;
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) && memoryDeviceBuffs.TryGetValue(id, out BuffData? row))
                AddPlayerBuff(row);
        }
    }

    /// <summary>Each saved buff's row id followed by "|", in the player's buff-list order.</summary>
    public string GetWriteDate()
    {
        Player? player = PlayerCtrl.Instance.player;
        if (!player)
            return "";
        var text = new SaveText(stackalloc char[64]);
        var list = player.buffList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is EndlessBuff { save: true } buff)
            {
                text.Append(buff.uuid);
                text.Append('|');
            }
        }

        return text.Keep(ref writeText);
    }

    public override void Save() => LocalSave.Write(this, true, Mission.SaveFile);

    public override void OnPlayerDead(Node? node)
    {
        Player? player = PlayerCtrl.Instance.player;
        if (player)
        {
            // The station buff granted again below takes the one removed here, not a new one of some kilobytes.
            var list = player.buffList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is MonsterStationBuff station)
                    spareStation = station;
            Buff.RemoveAllbuff(player);
        }
        RefillSet();
        if (IsEasy)
            GrantStationBuff();
    }

    /// <summary>Grants one row to the player by its kind; none when the player already carries it.</summary>
    public EndlessBuff? AddPlayerBuff(BuffData? b)
    {
        if (b == null)
            return null;
        Player? player = PlayerCtrl.Instance.player;
        EndlessBuff? buff = null;
        if (player)
        {
            buff = b.ID switch
            {
                203 => Buff.AddBuff<HPAttackBuff>(b, BuffType.IgnoreSecond, player, 1),
                204 => Buff.AddBuff<SquatSpeedBuff>(b, BuffType.IgnoreSecond, player, 1),
                205 => Buff.AddBuff<EnergyBuff>(b, BuffType.IgnoreSecond, player, 1),
                206 => Buff.AddBuff(b, BuffType.IgnoreSecond, player, 1, TakeSpareStation()),
                207 => Buff.AddBuff<AssAttackBuff>(b, BuffType.IgnoreSecond, player, 1),
                _ => Buff.AddBuff<EndlessBuff>(b, BuffType.IgnoreSecond, player, 1),
            };
        }
        else
        {
            GameDebug.LogError("endless buff " + b.ID + " not granted: no player");
        }

        memoryBuffsTemp.Remove(b);
        return buff;
    }

    /// <summary>Grants the row at <paramref name="index"/> of the rows not yet granted; none outside the list.</summary>
    public EndlessBuff? AddPlayerBuff(int index)
    {
        if (index < 0 || index >= memoryBuffsTemp.Count)
        {
            GameDebug.LogError("endless buff index out of range: " + index);
            return null;
        }
        return AddPlayerBuff(memoryBuffsTemp[index]);
    }

    private void RefillSet()
    {
        memoryBuffsTemp.Clear();
        foreach (int id in buffIDs)
        {
            if (memoryDeviceBuffs.TryGetValue(id, out BuffData? row))
                memoryBuffsTemp.Add(row);
        }
    }

    private MonsterStationBuff? spareStation;

    private MonsterStationBuff? TakeSpareStation()
    {
        var spare = spareStation;
        spareStation = null;
        return spare;
    }

    private void GrantStationBuff()
    {
        if (memoryDeviceBuffs.TryGetValue(MonsterStationBuffID, out BuffData? row))
            AddPlayerBuff(row);
    }

    private static BuffData? FindRow(int id)
    {
        try
        {
            return DataInit.GetSqlService<BuffData>().WhereID(id);
        }
        catch (Exception e)
        {
            Nightward.Engine.Log.Warning("buff table could not be read: " + e.Message);
            return null;
        }
    }
}
