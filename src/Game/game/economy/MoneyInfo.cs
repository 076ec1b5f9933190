using System.Globalization;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Weapons;

namespace Nightward.Game.Economy;

/// <summary>The currencies; the values are the currency items' row ids.</summary>
public enum MoneyType
{
    Element = 210001,
    MemFrag = 210002,
    Alloy = 210003,
    Token = 210007,
}

[Flags]
public enum MoneySpendFlag
{
    None = 0,

    /// <summary>When the player cannot pay, show how to get the missing money.</summary>
    OpenRecommend = 1,
    Audio = 2,
}

/// <summary>
/// A currency item and the registry of the four currencies. The three saved amounts are never held in plain:
/// each lives three times, encrypted, in <see cref="Money1"/>, <see cref="Money2"/> and <see cref="Money3"/>,
/// and reads as 0 unless the copies agree.
/// </summary>
public abstract class MoneyInfo : PropEntity
{
    /// <summary>The key date is written in one fixed form so that a culture change cannot change the stores' keys.</summary>
    public const string SaveTimeFormat = "yyyy-MM-dd HH:mm:ss";

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Dictionary<MoneyType, MoneyInfo> money = new();
        public Action<MoneyType, long, long>? onMoneyChanged;
        public DateTime _saveTime = DateTime.MinValue;
    }

    public static Dictionary<MoneyType, MoneyInfo> money => GameSession.Of<SessionState>().money;

    /// <summary>Type, amount added (or minus amount spent), new amount.</summary>
    public static event Action<MoneyType, long, long> onMoneyChanged { add => GameSession.Of<SessionState>().onMoneyChanged += value; remove => GameSession.Of<SessionState>().onMoneyChanged -= value; }

    public static DateTime _saveTime { get => GameSession.Of<SessionState>()._saveTime; set => GameSession.Of<SessionState>()._saveTime = value; }

    public abstract MoneyType moneyType { get; }

    // A battle's entry empties the items it counts; the player's currencies are no battle's.
    protected override bool keepsCountAcrossBattles => true;

    public override long count
    {
        get
        {
            long first = Money1.Instance.GetMoney(moneyType);
            long second = Money2.Instance.GetMoney(moneyType);
            long third = Money3.Instance.GetMoney(moneyType);
            bool agree = (float)second / Money2.Factor == first && (float)third / Money3.Factor == first;
            return agree ? first : 0;
        }
        set
        {
            Money1.Instance.SetMoney(moneyType, value);
            Money2.Instance.SetMoney(moneyType, value * Money2.Factor);
            Money3.Instance.SetMoney(moneyType, value * Money3.Factor);
        }
    }

    /// <summary>The date that keys the stores: the saved one, or now from the first use in a run that never saved.</summary>
    public static DateTime saveTime
    {
        get
        {
            if (_saveTime == DateTime.MinValue)
                _saveTime = TruncateToSecond(TimeHelper.GetNow());
            return _saveTime;
        }
    }

    public static string SaveTimeText => saveTime.ToString(SaveTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>Start-up: reads the save row (made when missing) into the stores and registers the currencies.</summary>
    public static AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        process.Reset();
        money.Clear();
        var saves = DataInit.GetSqlService<PlayerSaveData>();
        PlayerSaveData? row = saves.WhereList(null).FirstOrDefault();
        if (row == null)
        {
            row = new PlayerSaveData();
            saves.Insert(row);
        }

        Money1.Instance.Init(row);
        Money2.Instance.Init(row);
        Money3.Instance.Init(row);
        _saveTime = ParseSaveTime(row.saveTime);

        var props = DataInit.GetSqlService<PropsData>();
        Register<ElementInfo>(props, MoneyType.Element);
        Register<MemFragnfo>(props, MoneyType.MemFrag);
        Register<AlloyInfo>(props, MoneyType.Alloy);
        Register<TokenInfo>(props, MoneyType.Token);
        // The ammunition stocks and the pill are item models every battle finds made.
        Weapons.BulletEntity.Init();
        GetEntity<Weapons.PillEntity>(props.WhereID(Weapons.PillEntity.RowId));
        Level.MapEntity.Init(props);
        process.SetComplete();
        return process;
    }

    private static void Register<T>(SqlService<PropsData> props, MoneyType type) where T : MoneyInfo, new()
    {
        PropsData row = props.WhereID((int)type) ?? new PropsData { ID = (int)type };
        if (props.WhereID((int)type) == null)
            GameDebug.LogError("货币配置缺失: PropsData " + (int)type);
        T model = GetEntity<T>(row) ?? new T { dbData = row };
        money[type] = model;
    }

    /// <summary>The saved key date; invariant form first, then the forms older saves may hold; unreadable gives the minimum date.</summary>
    public static DateTime ParseSaveTime(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return DateTime.MinValue;
        if (DateTime.TryParseExact(text, SaveTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime exact))
            return exact;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime invariant)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out invariant))
            return TruncateToSecond(invariant);
        GameDebug.LogError("货币存档时间无法读取: " + text);
        return DateTime.MinValue;
    }

    private static DateTime TruncateToSecond(DateTime t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerSecond, t.Kind);

    /// <summary>Whether every price of the list can be paid; an empty list always can.</summary>
    public static bool HasEnoughMoney(Cost[] cost) => FirstShortfall(cost) == null;

    /// <summary>
    /// The first currency whose total over the list exceeds what is held, with the missing amount. A list may name a
    /// currency more than once, so each entry alone being affordable is not enough.
    /// </summary>
    private static Cost? FirstShortfall(Cost[] cost)
    {
        if (cost == null)
            return null;
        var totals = new Dictionary<MoneyType, long>();
        var order = new List<MoneyType>();
        foreach (Cost c in cost)
        {
            if (!totals.TryGetValue(c.moneyType, out long sum))
                order.Add(c.moneyType);
            totals[c.moneyType] = sum + c.cost.value;
        }
        foreach (MoneyType type in order)
        {
            long held = money[type].count;
            if (held < totals[type])
                return new Cost(type, totals[type] - held);
        }
        return null;
    }

    /// <summary>Pays the whole list or nothing.</summary>
    public static bool Spend(int id, MoneySpendFlag flag, Cost[] cost)
    {
        if (HasEnoughMoney(cost))
        {
            if (cost == null)
                return true;
            var rows = new List<MoneySpendSaveData>();
            foreach (Cost c in cost)
            {
                MoneyInfo info = money[c.moneyType];
                long amount = c.cost;
                BagPackCtrl.Instance.UseFromBag(info, amount);
                if (amount > 0 && c.moneyType != MoneyType.Token)
                {
                    rows.Add(new MoneySpendSaveData
                    {
                        spendID = id,
                        dateTime = TimeHelper.GetNow().ToString(SaveTimeFormat, CultureInfo.InvariantCulture),
                        spendType = c.moneyType.ToString(),
                        spendCount = amount > int.MaxValue ? 0 : (int)amount,
                    });
                }
                GameSession.Of<SessionState>().onMoneyChanged?.Invoke(c.moneyType, -amount, info.count);
            }
            if (rows.Count > 0)
                DataInit.GetSqlService<MoneySpendSaveData>().InsertAll(rows);
            return true;
        }

        if ((flag & MoneySpendFlag.OpenRecommend) != 0 && FirstShortfall(cost) is Cost shortfall)
            Commercialize.RecommendIap(new List<Cost> { shortfall });
        return false;
    }

    /// <summary>Grants a positive amount through the bag.</summary>
    public static void OwnMoney(MoneyType type, long count, PutBagFlag flag)
    {
        if (count <= 0)
            return;
        BagPackCtrl.Instance.PutToBag(money[type], count, flag);
    }

    /// <summary>The most of one currency a single grant may carry.</summary>
    public static long GetMaxOneGetCount(MoneyType type) => type switch
    {
        MoneyType.Element => 5000,
        MoneyType.MemFrag => 800,
        MoneyType.Alloy => 800,
        _ => 0,
    };

    protected static void RaiseChanged(MoneyType type, long change, long now) => GameSession.Of<SessionState>().onMoneyChanged?.Invoke(type, change, now);

    /// <summary>Forgets the registry, the key date and every listener (tests).</summary>
    internal static void ResetState()
    {
        money.Clear();
        GameSession.Of<SessionState>().onMoneyChanged = null;
        _saveTime = DateTime.MinValue;
        Money1.Instance.Dispose();
        Money2.Instance.Dispose();
        Money3.Instance.Dispose();
    }
}

/// <summary>A currency kept in the three stores; every change is saved at once.</summary>
public abstract class SavedMoneyInfo : MoneyInfo
{
    public override long Acquire(long add)
    {
        long added = base.Acquire(add);
        if (added <= 0)
            return 0;
        SaveStores();
        // The change reported is what was added, not what was asked for: a clamped grant must not claim more.
        RaiseChanged(moneyType, added, count);
        return added;
    }

    public override long Expend(long use)
    {
        long removed = base.Expend(use);
        if (removed > 0)
            SaveStores();
        return removed;
    }

    /// <summary>Writes every currency's three texts and the key date to save row 1 in one statement.</summary>
    public static void SaveStores()
    {
        string[] columns = { "AA", "AB", "AC", "BA", "BB", "BC", "CA", "CB", "CC", "saveTime" };
        var values = new object[columns.Length];
        int i = 0;
        foreach (MoneyType t in new[] { MoneyType.Element, MoneyType.MemFrag, MoneyType.Alloy })
        {
            values[i++] = Money1.Instance.GetSaveData(t);
            values[i++] = Money2.Instance.GetSaveData(t);
            values[i++] = Money3.Instance.GetSaveData(t);
        }
        values[i] = SaveTimeText;
        DataInit.GetSqlService<PlayerSaveData>().UpdateAll(r => r.ID == 1, columns, values);
    }
}

public sealed class ElementInfo : SavedMoneyInfo
{
    public override MoneyType moneyType => MoneyType.Element;
}

public sealed class MemFragnfo : SavedMoneyInfo
{
    public override MoneyType moneyType => MoneyType.MemFrag;
}

public sealed class AlloyInfo : SavedMoneyInfo
{
    public override MoneyType moneyType => MoneyType.Alloy;
}

/// <summary>The speed-mode token: held by the running speed procedure; 0 and unchangeable outside one.</summary>
public sealed class TokenInfo : MoneyInfo
{
    public override MoneyType moneyType => MoneyType.Token;

    public override long count
    {
        get => BattleController.Instance.ctrlProcedure is SpeedProcedure speed ? speed.token.value : 0;
        set
        {
            if (BattleController.Instance.ctrlProcedure is SpeedProcedure speed)
                speed.token = new LongField(value);
        }
    }

    public override long Acquire(long add)
    {
        if (BattleController.Instance.ctrlProcedure is not SpeedProcedure)
            return 0;
        long added = base.Acquire(add);
        if (added > 0)
            RaiseChanged(moneyType, added, count);
        return added;
    }
}

/// <summary>One store: per currency, the Base64 AES text of the amount's decimal text under the store's own key.</summary>
public abstract class MoneyEncryption<T> : Singleton<T> where T : MoneyEncryption<T>, new()
{
    public readonly Dictionary<MoneyType, string> money = new();

    private readonly HashSet<MoneyType> reported = new();

    public virtual void Init(PlayerSaveData saveData)
    {
    }

    public string GetSaveData(MoneyType type) => money.TryGetValue(type, out string? text) ? text ?? "" : "";

    public long GetMoney(MoneyType type)
    {
        string text = GetSaveData(type);
        if (text.Length == 0)
            return 0;
        try
        {
            string? plain = EncryptionHelper.AesDecrypt(text, GetKey());
            return long.TryParse(plain, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value) ? value : 0;
        }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException)
        {
            // Another installation's save, or an edited key date: the amount cannot be read.
            if (reported.Add(type))
                GameDebug.LogError("货币数据无法解密: " + GetType().Name + " " + type + "; taken as 0");
            return 0;
        }
    }

    public void SetMoney(MoneyType type, long value) =>
        money[type] = EncryptionHelper.AesEncrypt(value.ToString(CultureInfo.InvariantCulture), GetKey());

    /// <summary>MD5 of player id, store name and key date; built on every use, never kept.</summary>
    public string GetKey() => EncryptionHelper.MD5Encrypt(GameInfo.deviceID + GetType().Name + MoneyInfo.SaveTimeText);

    public override void Dispose()
    {
        money.Clear();
        reported.Clear();
        base.Dispose();
    }
}

public sealed class Money1 : MoneyEncryption<Money1>
{
    public override void Init(PlayerSaveData saveData)
    {
        money[MoneyType.Element] = saveData.AA;
        money[MoneyType.MemFrag] = saveData.BA;
        money[MoneyType.Alloy] = saveData.CA;
    }
}

public sealed class Money2 : MoneyEncryption<Money2>
{
    /// <summary>Fixed for good: saves depend on it.</summary>
    public const long Factor = 7;

    public override void Init(PlayerSaveData saveData)
    {
        money[MoneyType.Element] = saveData.AB;
        money[MoneyType.MemFrag] = saveData.BB;
        money[MoneyType.Alloy] = saveData.CB;
    }
}

public sealed class Money3 : MoneyEncryption<Money3>
{
    /// <summary>Fixed for good: saves depend on it.</summary>
    public const long Factor = 13;

    public override void Init(PlayerSaveData saveData)
    {
        money[MoneyType.Element] = saveData.AC;
        money[MoneyType.MemFrag] = saveData.BC;
        money[MoneyType.Alloy] = saveData.CC;
    }
}
