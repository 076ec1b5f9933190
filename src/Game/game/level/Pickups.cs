using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Screens;
using Nightward.Game.Weapons;

namespace Nightward.Game.Level;

/// <summary>Windows and events the pick-ups use.</summary>
public static class PickupKeys
{
    public const string ItemView = "BagInteractiveUI";
    public const string GameWindow = "GameUI";
    public const string DropProps = "DropProps";
    public const string GetMap = "GetMap";

    /// <summary>
    /// Opens a window for a prop; when its asset cannot load, <paramref name="without"/> runs instead, so no prop is
    /// left waiting on a window that never comes (a pick-up is then taken at once, a key used at once).
    /// </summary>
    public static void OpenOr(string window, UITweenType tween, Action without, params object[] args)
    {
        UIObject ui = UIController.Instance.Open(window, tween, args);
        if (without == null || ui == null || ui.isInit)
            return;
        if (ui.isFailed)
        {
            GameDebug.LogError("window cannot open, going on without it: " + window);
            without();
            return;
        }

        InteractionKeys.Register();
        GameSession.Of<Waiting>().list.Add((ui, window, without));
    }

    private sealed class Waiting
    {
        public readonly List<(UIObject ui, string window, Action without)> list = new();
    }

    /// <summary>Per frame: windows still loading for a prop either came (nothing to do) or failed (go on without).</summary>
    public static void Poll()
    {
        var list = GameSession.Of<Waiting>().list;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            (UIObject ui, string window, Action without) = list[i];
            if (ui.isInit)
            {
                list.RemoveAt(i);
            }
            else if (ui.isFailed)
            {
                list.RemoveAt(i);
                GameDebug.LogError("window cannot open, going on without it: " + window);
                without();
            }
        }
    }
}

/// <summary>
/// A scene object that goes into the bag: shown in the item view, then taken by the item model of its row. A failed
/// put still reopens the game screen and advances the hints, so the player is never left on the item view.
/// </summary>
public class InteractiveToBag : PropsBase, IBagObject, IBagPrepare, IWatchObject
{
    public const string PutFailedLog = "放入背包报错了,GameUI打不开了1";

    long IBagObject.count => count;

    PropsData? IBagPrepare.dbData => dbData;

    public virtual GameObject? uiModel => entity?.uiModel;

    public virtual string des => dbData == null ? "" : Language.GetContent(dbData.des);

    public PutToBagStyle buttonStyle => PutToBagStyle.PutToBag;

    public virtual void GetUIModel(Action<GameObject?> callback)
    {
        if (entity == null)
            callback?.Invoke(null);
        else
            entity.GetUIModel(callback);
    }

    protected override InteractiveResult OnInteractive()
    {
        PickupKeys.OpenOr(PickupKeys.ItemView, UITweenType.None, OnButtonPutToBag, this);
        return InteractiveResult.success;
    }

    public virtual void OnButtonPutToBag()
    {
        try
        {
            BagPackCtrl.Instance.PutToBag(this, PutBagFlag.None);
            DestroyThis();
        }
        catch (Exception e)
        {
            GameDebug.LogError(PutFailedLog + " " + e.Message);
        }

        UIController.Instance.Open(PickupKeys.GameWindow, UITweenType.None, OpenFlag.Insertion);
        ProgressCtrl.Instance.TryNextProgress(key, ProgressType.PropsProgress, CompleteProgressPredicate.PutToBag);
        EventCenter.Dispatch<uint, string?, IEventCallback?>(EventID.SenderKey, (uint)(dbData?.ID ?? 0), null, this);
    }

    public override void DestroyThis() => RunLogical(ResponseID.Hide, this, true, true, null);

    public virtual void OnUse()
    {
    }
}

/// <summary>A currency pick-up: the first of a battle shows the item view, later ones go straight in; it comes back after its refresh time.</summary>
public abstract class MoneyBase : PropsBase, IBagPrepare, IWatchObject
{
    public const string FailLog = "打开GameUI报错了4";

    public float refreshTime = 60;

    public abstract int moneyType { get; }

    private PropEntity? _money;

    public override PropEntity? entity => _money ??= PropEntity.Find(moneyType)
        ?? PropEntity.GetEntity(DataInit.GetSqlService<PropsData>()?.Where(r => r.ID == moneyType));

    PropsData? IBagPrepare.dbData => dbData;

    public string des => dbData == null ? "" : Language.GetContent(dbData.des);

    public GameObject? uiModel => entity?.uiModel;

    public void GetUIModel(Action<GameObject?> callback)
    {
        if (entity == null)
            callback?.Invoke(null);
        else
            entity.GetUIModel(callback);
    }

    protected override InteractiveResult OnInteractive()
    {
        if (entity?.interactiveCount == 1)
            PickupKeys.OpenOr(PickupKeys.ItemView, UITweenType.None, OnButtonPutToBag, this);
        else
            OnButtonPutToBag();
        return InteractiveResult.success;
    }

    public void OnButtonPutToBag()
    {
        long amount = count;
        try
        {
            DestroyThis();
            if (amount > 0 && entity != null)
                BagPackCtrl.Instance.PutToBag(entity, amount, PutBagFlag.None);
            UIController.Instance.Open(PickupKeys.GameWindow, UITweenType.None, OpenFlag.Insertion);
        }
        catch (Exception e)
        {
            GameDebug.LogError(FailLog + " " + e.Message);
        }

        IconLoader.LoadIcon(entity?.dbData?.icon, sprite => EventCenter.Dispatch(PickupKeys.DropProps, sprite, amount));
        _ = BattleController.Instance.Save(SaveFlag.None);
    }

    public override void DestroyThis()
    {
        RunLogical(ResponseID.Hide, this, true, true, null);
        if (refreshTime != 0)
            _ = Refresh();
    }

    private async AsyncTask Refresh()
    {
        await Async.WaitforSeconds(refreshTime, this);
        if (this != null)
            RunLogical(ResponseID.Show, null, false, true, null);
    }
}

public class Element : MoneyBase
{
    public override int moneyType => 210001;
}

public class MemFragment : MoneyBase
{
    public override int moneyType => 210002;
}

public class Alloy : MoneyBase
{
    public override int moneyType => 210003;
}

public class TokenCoin : MoneyBase
{
    public override int moneyType => 210007;
}

/// <summary>A pill pick-up: refused while the player already holds the most pills they may carry.</summary>
public class Pill : InteractiveToBag
{
    public const int FullTip = 442;
    public const int MaxHeld = 99;

    private PillEntity? pills => PropEntity.Find(PillEntity.RowId) as PillEntity;

    public bool isFull => (pills?.count ?? 0) >= MaxHeld;

    public override InterActiveStyle interActiveStyle => isFull ? InterActiveStyle.noPickUp : InterActiveStyle.Handle;

    /// <summary>"Pill: take it; F heals": a pill on a shelf showed a bare hand, and testers did not know what E took.</summary>
    public const int NameText = 20198;

    public override bool isShowTips => true;

    public override int tipsContent => isFull ? FullTip : NameText;

    protected override InteractiveResult OnInteractive()
    {
        if (isFull)
            return InteractiveResult.fail;
        if (entity?.interactiveCount == 1)
            PickupKeys.OpenOr(PickupKeys.ItemView, UITweenType.None, OnButtonPutToBag, this);
        else
            OnButtonPutToBag();
        return InteractiveResult.success;
    }

    public override void OnButtonPutToBag()
    {
        if (isFull)
            return;
        base.OnButtonPutToBag();
        long amount = count;
        IconLoader.LoadIcon(pills?.dbData?.icon, sprite => EventCenter.Dispatch(PickupKeys.DropProps, sprite, amount));
    }
}

/// <summary>A water cup: taken at once, no item view; spawned where a held cup is replaced.</summary>
public class WaterCup : InteractiveToBag
{
    public const string PrefabName = "WaterCup";

    /// <summary>"Water cup: one at a time; taking it drops the one in your hand"</summary>
    public const int OneAtATimeText = 20188;

    // With a cup in the hand, taking another drops the held one where the hand is: testers pressed E again and again
    // at the cup that fell, and saw nothing change.
    public override int tipsContent =>
        Players.PlayerCtrl.Instance.player is { } p && p.weaponManager && p.weaponManager.HoldsAThrowable ? OneAtATimeText : base.tipsContent;

    protected override InteractiveResult OnInteractive()
    {
        BagPackCtrl.Instance.PutToBag(this, PutBagFlag.None);
        DestroyThis();
        return InteractiveResult.success;
    }

    /// <summary>Spawns a dropped cup that falls from the position; the callback gets it, or none when it cannot load.</summary>
    public static void CreatWaterCup(Action<WaterCup?>? callback, System.Numerics.Vector3 position)
    {
        AssetLoad.LoadSceneObject<WaterCup>(GetPropsPath(PrefabName), null, (cup, _) =>
        {
            if (cup == null)
            {
                callback?.Invoke(null);
                return;
            }

            cup.SetCount(1);
            cup.isDrop = true;
            cup.transform.position = position;
            if (cup.GetComponent<Rigidbody>() == null)
                cup.gameObject.AddComponent<Rigidbody>();
            cup.Init(EnterNodeType.None, DataInit.GetSqlService<PropsData>()?.Where(r => r.prefab == PrefabName));
            callback?.Invoke(cup);
        });
    }
}
