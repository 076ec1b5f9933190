using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Tests.Battle;

namespace Nightward.Tests.Level;

/// <summary>A running story battle on Normal with the given props rows, over real save files.</summary>
internal sealed class ItemWorld : IDisposable
{
    public readonly MissionWorld World;

    public ItemWorld(params PropsData[] rows)
    {
        World = new MissionWorld(c => SqlMapper.InsertAll(c, rows));
        StartBattle();
    }

    public OfferLog Procedure { get; private set; }

    public void StartBattle(int mode = MissionData.StoryMode)
    {
        Procedure = new OfferLog { m_currMission = new Mission(new MissionData { ID = 1, difficulty = 1, mode = mode }) };
        BattleController.Instance.m_ctrlProcedure = Procedure;
    }

    /// <summary>The save file written out and read again by a new run of the game, back in the battle.</summary>
    public void Resume()
    {
        World.Restart();
        StartBattle();
    }

    public static PropsData Row(int id, int putBag = 0, string prefab = "", string bagPrefab = "") =>
        new() { ID = id, putBag = putBag, prefab = prefab, bagPrefab = bagPrefab };

    public static PropsData Get(int id) => DataInit.GetSqlService<PropsData>().Where(r => r.ID == id);

    public void Dispose() => World.Dispose();
}

/// <summary>A battle that writes down what was offered to its node graph.</summary>
internal sealed class OfferLog : BattleProcedure
{
    public readonly List<string> offers = new();

    public override TryNextNodeReslut TryNextNode(bool skip, NodeCondition condition, string[] args)
    {
        offers.Add(condition + "[" + string.Join(",", args) + "]");
        return TryNextNodeReslut.False;
    }
}

/// <summary>A scene object taken into an item: its count and keys.</summary>
internal sealed class Pickup : IBagObject, IBagPrepare
{
    public long count { get; init; } = 1;
    public PropEditorData editorData { get; init; } = new();
    public PropsData dbData { get; init; }
    public string des => "";
    public int used;

    public void OnUse() => used++;

    public void OnButtonPutToBag()
    {
    }
}
