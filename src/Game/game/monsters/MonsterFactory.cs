using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Monsters.SecondChapter;

namespace Nightward.Game.Monsters;

/// <summary>Turns level records into spawn records and creates the monster of the record's kind with its model.</summary>
public static class MonsterFactory
{
    public const string ModelPathFormat = "Agent/Monster/{0}/{1}.prefab";

    public static MonsterInfo GetInfo(AIEditorData data) => new()
    {
        UID = data.uid,
        DataID = data.dataID,
        AICamp = data.camp,
        AIType = data.type,
        AIModel = data.model,
        AIBT = data.BT,
        isHide = data.isHide,
        bronPoint = data.bronPoint,
        bronForward = data.bronForward,
        patrolItems = data.patrolItems,
        eventRecivers = data.eventRecivers,
        idleTime = data.idleTime,
        casualAnim = data.casualAnim,
        switchBT = data.switchBT,
        idleAnim = data.idleAnim,
        responsFight = data.responsFight,
        upAnim = data.upAnim,
        isSit = data.isSit,
        progressIndex = data.progressIndex,
        completePredicate = data.completePredicate,
        save = data.save,
        dontAddHartAtFirst = true,
    };

    /// <summary>The kind named by <paramref name="type"/>; none (logged) for a value outside the table.</summary>
    public static Monster? CreateKind(AIType type)
    {
        // A fixed table, so level data can only ever name one of these kinds.
        Monster? monster = type switch
        {
            AIType.Waste => new Waste(),
            AIType.Nurse => new Nurse(),
            AIType.FireMan1 => new FireMan1(),
            AIType.FireMan2 => new FireMan2(),
            AIType.SitWaste => new SitWaste(),
            AIType.Lisa => new Lisa(),
            _ => null,
        };
        if (monster == null)
            GameDebug.LogError("未知的怪物类型: " + type);
        return monster;
    }

    public static string ModelPath(AIModel model) => string.Format(ModelPathFormat, model, model);

    /// <summary>
    /// Creates the kind and loads its model under the battle's monster root, then calls back with the monster,
    /// its agent and the record. The callback comes exactly once: with no monster when the row, the kind or the
    /// model is missing, so whoever counts the spawns is never left waiting.
    /// </summary>
    public static void CreateMonster(MonsterInfo info, Action<Monster?, MonsterAgent?, MonsterInfo> callback)
    {
        if (DataInit.GetSqlService<MonsterData>()?.WhereID(info.DataID) == null)
        {
            GameDebug.LogError("找不到怪物数据: " + info.UID);
            callback?.Invoke(null, null, info);
            return;
        }
        var monster = CreateKind(info.AIType);
        if (monster == null)
        {
            callback?.Invoke(null, null, info);
            return;
        }
        string path = ModelPath(info.AIModel);
        AssetLoad.LoadSceneObject<MonsterAgent>(path, BattleController.Instance.monsterRoot, (agent, _) =>
        {
            if (!agent)
            {
                GameDebug.LogError("怪物模型加载失败: " + path);
                callback?.Invoke(null, null, info);
                return;
            }
            callback?.Invoke(monster, agent, info);
        });
    }

    public static void RecycleMonster(Monster monster) { }
}
