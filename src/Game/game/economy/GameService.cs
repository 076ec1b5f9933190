using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Players;

namespace Nightward.Game.Economy;

/// <summary>
/// A reward that changes how the game behaves: granting it switches it on or does its effect at once. Rows of
/// ServiceData; <c>Filed</c> picks the kind from a fixed registry.
/// </summary>
public class GameService : IRewardObject, IRewardResult, IconObject, IShowObject
{
    public const int ShowTipsID = 501;
    public const int NoAdsID = 502;
    public const int SupplyBoxNoAdsID = 507;
    public const int KillMonsterTokenAddID = 508;
    public const int SupplyBoxTokenAddID = 509;

    /// <summary>The kinds a <c>Filed</c> value may name.</summary>
    public static readonly ClassRegistry<ServiceData, GameService> Kinds = new ClassRegistry<ServiceData, GameService>(TableClasses.ServicePrefix)
        .Register(nameof(GetBuff), r => new GetBuff(r))
        .Register(nameof(KillMonsterTokenAdd), r => new KillMonsterTokenAdd(r))
        .Register(nameof(NoAdsService), r => new NoAdsService(r))
        .Register(nameof(RefreshMonster), r => new RefreshMonster(r))
        .Register(nameof(ReliveService), r => new ReliveService(r))
        .Register(nameof(RewardMutiple), r => new RewardMutiple(r))
        .Register(nameof(ShowTipsService), r => new ShowTipsService(r))
        .Register(nameof(SupplyBoxNoAds), r => new SupplyBoxNoAds(r))
        .Register(nameof(SupplyBoxTokenAdd), r => new SupplyBoxTokenAdd(r));

    public ServiceData dbData;
    protected bool _isActive;

    public GameService(ServiceData row)
    {
        dbData = row;
    }

    public static GameService? GetService(int id)
    {
        ServiceData? row = DataInit.GetSqlService<ServiceData>().WhereID(id);
        return row == null ? null : GetService(row);
    }

    /// <summary>
    /// The service of a row. The built-in rows are found by their id whatever their <c>Filed</c>, so a row that
    /// leaves the kind empty still gets its one shared service.
    /// </summary>
    public static GameService? GetService(ServiceData? db)
    {
        if (db == null)
            return null;
        switch (db.ID)
        {
            case ShowTipsID:
                return ShowTipsService.Instance;
            case NoAdsID:
                return NoAdsService.Instance;
            case SupplyBoxNoAdsID:
                return SupplyBoxNoAds.Instance;
            case KillMonsterTokenAddID:
                return Speed is { } a ? a.killMonsterToken ??= new KillMonsterTokenAdd(db) : null;
            case SupplyBoxTokenAddID:
                return Speed is { } b ? b.supplyBoxTokenAdd ??= new SupplyBoxTokenAdd(db) : null;
        }
        if (db.IsPlain())
            return new GameService(db);
        return Kinds.Create(db.Filed, db);
    }

    private static SpeedProcedure? Speed => BattleController.Instance.ctrlProcedure as SpeedProcedure;

    /// <summary>The row's switch first (1 off, 2 on), then the service's own state.</summary>
    public virtual bool isActive => dbData?.switchStation switch
    {
        0 => OwnActive,
        2 => true,
        _ => false,
    };

    protected virtual bool OwnActive => _isActive;

    public virtual float GetReward(float count)
    {
        _isActive = true;
        return 1;
    }

    /// <summary>A service that is on is no longer offered.</summary>
    public bool IsShow(int type) => !isActive;

    public void GetIcon(RewardIconType type, Action<Sprite?> callback) => IconLoader.LoadIcon(dbData?.Icon ?? "", callback);

    public string? rewardDes => dbData == null || dbData.getDes == 0 ? null : Language.GetContent(dbData.getDes);

    /// <summary>Rows of the shared services by id (their own row, or a stand-in row when the table lacks it).</summary>
    protected static ServiceData Row(int id)
    {
        ServiceData? row = DataInit.GetSqlService<ServiceData>().WhereID(id);
        if (row == null)
            GameDebug.LogError("服务配置缺失: ServiceData " + id);
        return row ?? new ServiceData { ID = id };
    }

    internal static void ResetState()
    {
        ShowTipsService.ResetInstance();
        NoAdsService.ResetInstance();
        SupplyBoxNoAds.ResetInstance();
    }
}

/// <summary>One random memory buff for the rest of the battle.</summary>
public sealed class GetBuff : GameService
{
    public EndlessBuff? buff;

    public GetBuff(ServiceData row) : base(row)
    {
    }

    public override float GetReward(float count)
    {
        List<BuffData> list = BuffManager.Instance.memoryBuffsTemp;
        if (list.Count == 0)
        {
            // Nothing left to give: no buff, no claim of one.
            GameDebug.LogError("没有可给的记忆增益: nothing granted");
            return 0;
        }
        buff = BuffManager.Instance.AddPlayerBuff(RandomHelper.Random(list));
        return count;
    }
}

/// <summary>Speed run: monster drops × <see cref="product"/>.</summary>
public sealed class KillMonsterTokenAdd : GameService
{
    public float product = 1f;

    public KillMonsterTokenAdd(ServiceData row) : base(row)
    {
    }

    public override float GetReward(float count)
    {
        _isActive = true;
        product = count + 1;
        return 1;
    }
}

/// <summary>Waives the advert of advert offers while on; one for the run.</summary>
public sealed class NoAdsService : GameService
{
    private static NoAdsService? instance { get => GameSession.Of<SessionState>().instance; set => GameSession.Of<SessionState>().instance = value; }

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public NoAdsService? instance;
    }

    public NoAdsService(ServiceData row) : base(row)
    {
    }

    public static NoAdsService Instance => instance ??= new NoAdsService(Row(NoAdsID));

    public static bool CanIgnoreAds(Iap iap) => iap is AdsIap && Instance.isActive;

    internal static void ResetInstance() => instance = null;
}

public sealed class RefreshMonster : GameService
{
    public RefreshMonster(ServiceData row) : base(row)
    {
    }

    public override float GetReward(float count)
    {
        MonsterCtrl.Instance.ReCreatMonster();
        return count;
    }
}

/// <summary>Gives the player back the count in life (whole points).</summary>
public sealed class ReliveService : GameService
{
    /// <summary>The life-change kind of a revival.</summary>
    public const LifeChangeType LifeChangeKind = LifeChangeType.ReliveService;

    public ReliveService(ServiceData row) : base(row)
    {
    }

    public override float GetReward(float count)
    {
        var player = PlayerCtrl.Instance.player;
        if (player == null)
            GameDebug.LogError("复活时没有玩家");
        else
            player.ChangeLife((int)count, LifeChangeKind);
        return count;
    }
}

/// <summary>No effect of its own: its count is the factor another grant is multiplied by.</summary>
public sealed class RewardMutiple : GameService
{
    public RewardMutiple(ServiceData row) : base(row)
    {
    }

    public override float GetReward(float count) => count;
}

/// <summary>Progress hints: active while the level shows a hint.</summary>
public sealed class ShowTipsService : GameService
{
    private static ShowTipsService? instance { get => GameSession.Of<SessionState>().instance; set => GameSession.Of<SessionState>().instance = value; }

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public ShowTipsService? instance;
    }

    public ShowTipsService(ServiceData row) : base(row)
    {
    }

    public static ShowTipsService Instance => instance ??= new ShowTipsService(Row(ShowTipsID));

    protected override bool OwnActive => ProgressCtrl.Instance.currentProgress != null;

    internal static void ResetInstance() => instance = null;
}

/// <summary>Supply boxes need no advert, for good: saved in GameServiceSave row 1.</summary>
public sealed class SupplyBoxNoAds : GameService
{
    private static SupplyBoxNoAds? instance { get => GameSession.Of<SessionState>().instance; set => GameSession.Of<SessionState>().instance = value; }

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public SupplyBoxNoAds? instance;
    }

    public SupplyBoxNoAds(ServiceData row) : base(row)
    {
        _isActive = DataInit.GetSqlService<GameServiceSave>().Where(r => r.supplyNoAdsStation == 1) != null;
    }

    public static SupplyBoxNoAds Instance => instance ??= new SupplyBoxNoAds(Row(SupplyBoxNoAdsID));

    public override float GetReward(float count)
    {
        var saves = DataInit.GetSqlService<GameServiceSave>();
        if (saves.WhereID(1) != null)
            saves.Update(r => r.ID == 1, nameof(GameServiceSave.supplyNoAdsStation), 1);
        else
            saves.Insert(new GameServiceSave { ID = 1, supplyNoAdsStation = 1 });
        _isActive = true;
        return 1;
    }

    internal static void ResetInstance() => instance = null;
}

/// <summary>Speed run: supply box amounts × <see cref="addCount"/>.</summary>
public sealed class SupplyBoxTokenAdd : GameService
{
    public float addCount = 1f;

    public SupplyBoxTokenAdd(ServiceData row) : base(row)
    {
    }

    public override float GetReward(float count)
    {
        _isActive = true;
        addCount = count + 1;
        return 1;
    }
}
