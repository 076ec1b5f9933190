/*
 * Turns a drop table row into loot lying in the level and carries it into the player's pack. A
 * Drop parses its row once; each GetDrop call then rolls an item and a count, has LoadBag spawn a
 * bag and fills that bag in the load callback, so the caller gets it only through its own
 * callback. Using the bag either opens a window or moves its items straight to the pack, after
 * which the bag destroys itself. In story mode, bags whose row asks for it also sit in a
 * session-wide list, which Save writes as drop id and position and Read turns back into bags.
 */
using Nightward.Game.Weapons;
using Nightward.Framework.UI;
using System.Globalization;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Level;
using Nightward.Game.Monsters;

namespace Nightward.Game.Battle;

/// <summary>One drop row turned into a weighted pick of one item with a random count, spawned as a loot bag.</summary>
public class Drop
{
    public const int BagPropId = 210004;
    public const string SaveKey = "DropSave";
    public const string BagAsset = "Props/SceneProps/DropBag.prefab";

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        /// <summary>
        /// Count multipliers for a head hit, an assassination and an execution; GetDropCount
        /// applies them in a speed battle only.
        /// </summary>
        public float headKill = 2;
        public float assKill = 5;
        public float excKill = 3;
        public PropsData? _dropData;
        public List<DropBag> saveDrop = new();
        public Action<Transform?, Action<DropBag?>> LoadBag = LoadBagAsset;
        /// <summary>
        /// Falls back to 1, which leaves counts unscaled, when no speed battle or no kill token is
        /// present.
        /// </summary>
        public Func<float> KillTokenFactor = () => SpeedProcedure.Current?.killMonsterToken?.product ?? 1f;
    }

    /// <summary>
    /// Looked up on each access instead of being held in a static field, so the static members
    /// below follow the session.
    /// </summary>
    private static SessionState Session => GameSession.Of<SessionState>();

    public static float headKill { get => Session.headKill; set => Session.headKill = value; }
    public static float assKill { get => Session.assKill; set => Session.assKill = value; }
    public static float excKill { get => Session.excKill; set => Session.excKill = value; }

    private static PropsData? _dropData { get => Session._dropData; set => Session._dropData = value; }
    private static List<DropBag> saveDrop => Session.saveDrop;

    /// <summary>Spawns a bag under a parent and hands it on once loaded (none when it cannot be loaded).</summary>
    public static Action<Transform?, Action<DropBag?>> LoadBag { get => Session.LoadBag; set => Session.LoadBag = value; }

    /// <summary>The speed battle's kill-token factor on drop counts.</summary>
    public static Func<float> KillTokenFactor { get => Session.KillTokenFactor; set => Session.KillTokenFactor = value; }

    /// <summary>
    /// Null when the table has no such row; propsData then stays empty and Roll gives nothing.
    /// </summary>
    public DropData? data;
    public readonly List<DropItemInfo> propsData = new();
    /// <summary>
    /// The bag loaded last; it stays null until a load has succeeded, and a later GetDrop on the
    /// same object overwrites it.
    /// </summary>
    public DropBag? prop;

    /// <summary>The drop row's id this was made from.</summary>
    public int Id { get; }

    public Drop(int id)
    {
        Id = id;
        data = DataInit.GetSqlService<DropData>().WhereID(id);
        if (data == null)
        {
            GameDebug.LogErrorFormat("{0}没有掉落物,请检查表", id);
            return;
        }

        // The four columns are parallel lists split at "_", and propID sets the number of entries.
        // A shorter column reads as 0 for the rest: with propID "11_12", min "1_2" and max "3",
        // the second entry gets min 2 and max 0, which GetDropCount treats as exactly 2.
        string[] ids = Split(data.propID);
        string[] mins = Split(data.min);
        string[] maxs = Split(data.max);
        string[] weights = Split(data.weight);
        for (int i = 0; i < ids.Length; i++)
        {
            // An id without an item row is still added, so it keeps its share of the weights; Roll
            // reports it and gives nothing when it is picked.
            PropsData? row = DataInit.GetSqlService<PropsData>().WhereID(Int(ids[i]));
            propsData.Add(new DropItemInfo(row, Int(At(mins, i)), Int(At(maxs, i)), Float(At(weights, i))));
        }
    }

    /// <summary>
    /// Only a row that was found is kept; after a failed lookup the next access asks the table
    /// again.
    /// </summary>
    public static PropsData? dropData => _dropData ??= DataInit.GetSqlService<PropsData>().WhereID(BagPropId);

    public static bool isSaveDrop => BattleController.Instance.playMode == PlayMode.Story;

    /// <summary>The bags waiting to be written with the battle save.</summary>
    public static IReadOnlyList<DropBag> savedBags => saveDrop;

    public void GetDrop(Transform? parent, Action<PropsBase>? callback) => GetDrop(PartType.Body, DamageType.Normal, parent, callback);

    public void GetDrop(PartType part, DamageType dt, Transform? parent, Action<PropsBase>? callback) =>
        GetDrop(part, dt, parent, callback, rollNoDrop: true);

    /// <summary>
    /// The roll happens before the load, so what drops is settled at the call even if the bag
    /// arrives later. The callback does not run when nothing drops or the bag cannot be loaded.
    /// </summary>
    private void GetDrop(PartType part, DamageType dt, Transform? parent, Action<PropsBase>? callback, bool rollNoDrop)
    {
        (PropEntity? entity, long count)? pair = Roll(part, dt, rollNoDrop);
        if (pair == null)
            return;
        var drops = new List<(PropEntity?, long)> { pair.Value };
        LoadBag(parent, bag =>
        {
            if (bag == null)
                return;
            prop = bag;
            bag.drops = drops;
            // Must be set before AddSave, which reads the row's saveData through it.
            bag.dropType = this;
            bag.SetCount(1);
            bag.isDrop = true;
            bag.Init(EnterNodeType.None, dropData);
            AddSave(bag);
            callback?.Invoke(bag);
        });
    }

    /// <summary>The item and count of one drop, or none when nothing drops.</summary>
    public (PropEntity? entity, long count)? Roll(PartType part, DamageType dt, bool rollNoDrop = true)
    {
        if (propsData.Count == 0 || data == null)
            return null;
        // A true result here means that nothing drops.
        if (rollNoDrop && RandomHelper.RandomValue(data.noDrop))
            return null;
        // Negative weights count as 0. The array keeps the order of propsData, so the index picked
        // fits both.
        int index = RandomHelper.RandomWeight(propsData.Select(p => Math.Max(0f, p.rate.value)).ToArray());
        if (index < 0)
            return null;
        DropItemInfo info = propsData[index];
        long count = info.GetDropCount(part, dt);
        // Speed battle scaling can truncate a small count to 0, and such a roll spawns no bag.
        if (count <= 0)
            return null;
        if (info.propsData == null)
        {
            // An entry naming no item row gives nothing rather than an empty bag.
            GameDebug.LogError("掉落不能为空" + data.ID);
            return null;
        }

        return (PropEntity.GetEntity(info.propsData), count);
    }

    /// <summary>Forgets the cached bag row and the saved bags (tests and a full restart).</summary>
    internal static void ResetState()
    {
        // Puts the two replaceable delegates back to their defaults as well; the three kill
        // multipliers keep their values.
        _dropData = null;
        saveDrop.Clear();
        LoadBag = LoadBagAsset;
        KillTokenFactor = () => SpeedProcedure.Current?.killMonsterToken?.product ?? 1f;
    }

    /// <summary>
    /// Takes a bag only in story mode and only if its row has saveData 1; a missing bag, drop or
    /// row fails that test. Each bag is listed at most once.
    /// </summary>
    public static void AddSave(DropBag? bag)
    {
        if (!isSaveDrop || bag == null || bag.dropType?.data?.saveData != 1 || saveDrop.Contains(bag))
            return;
        saveDrop.Add(bag);
    }

    /// <summary>
    /// Harmless for a bag that is not listed, which matters because a picked-up bag comes here
    /// twice: from OnButtonPutToBag and again from OnDestroy.
    /// </summary>
    public static void RemoveSave(DropBag bag)
    {
        if (isSaveDrop)
            saveDrop.Remove(bag);
    }

    /// <summary>
    /// Empties the list in memory only; the stored key goes at the next Save, which finds no bags.
    /// </summary>
    public static void Clear()
    {
        if (isSaveDrop)
            saveDrop.Clear();
    }

    /// <summary>Writes the saved bags' rows and positions, or deletes the key when there are none.</summary>
    public static void Save()
    {
        if (!isSaveDrop)
            return;
        // Pruned first because Entry reads each bag's transform.
        saveDrop.RemoveAll(b => b == null);
        if (saveDrop.Count == 0)
        {
            // Without the delete, Read would bring back bags from an earlier save.
            LocalSave.Delete(SaveKey, Mission.SaveFile);
            return;
        }

        LocalSave.Write(SaveKey, string.Join("_", saveDrop.Select(Entry)), true, Mission.SaveFile);
    }

    /// <summary>
    /// Gives for example "12|(1.5, 0.0, -3.2)". The invariant culture keeps the decimal sign a
    /// point, since TryParseEntry splits at commas, and no "_" may appear because Save joins
    /// entries with it. One decimal means a restored bag can lie up to about 0.05 off on each axis.
    /// </summary>
    private static string Entry(DropBag bag)
    {
        Vector3 p = bag.transform.position;
        string F(float v) => v.ToString("F1", CultureInfo.InvariantCulture);
        return (bag.dropType?.data?.ID ?? 0).ToString(CultureInfo.InvariantCulture) + "|(" + F(p.X) + ", " + F(p.Y) + ", " + F(p.Z) + ")";
    }

    /// <summary>Recreates the saved bags at their positions when a story battle is continued.</summary>
    public static void Read()
    {
        if (!isSaveDrop)
            return;
        string? text = LocalSave.Read(SaveKey, Mission.SaveFile);
        if (string.IsNullOrEmpty(text))
            return;
        // Item and count are not in the save, so each bag rolls them again from its row. The
        // restored bags enter the save list again through AddSave as they load.
        foreach (string entry in text.Split('_'))
        {
            if (!TryParseEntry(entry, out int id, out Vector3 position))
            {
                GameDebug.LogError("掉落存档无效: " + entry);
                continue;
            }

            // A bag left on the floor comes back: the no-drop roll is not repeated.
            new Drop(id).GetDrop(PartType.Body, DamageType.Normal, BattleController.Instance.monsterRoot,
                bag => bag.transform.position = position, rollNoDrop: false);
        }
    }

    /// <summary>
    /// Reverse of Entry. For "12|(1.5, 0.0, -3.2)" the bar is at 2, the id is 12, and the rest
    /// loses its first and last character, whatever they are, before being split into three
    /// numbers. On false the position is still zero, but the id may already hold the parsed number.
    /// </summary>
    internal static bool TryParseEntry(string? entry, out int id, out Vector3 position)
    {
        id = 0;
        position = default;
        if (entry == null)
            return false;
        int bar = entry.IndexOf('|');
        // Rejects both a missing bar (-1) and an empty id (0).
        if (bar <= 0 || !int.TryParse(entry.Substring(0, bar), NumberStyles.Integer, CultureInfo.InvariantCulture, out id))
            return false;
        string rest = entry.Substring(bar + 1);
        if (rest.Length < 2)
            return false;
        string[] xyz = rest.Substring(1, rest.Length - 2).Split(',');
        if (xyz.Length != 3)
            return false;
        var v = new float[3];
        for (int i = 0; i < 3; i++)
        {
            if (!float.TryParse(xyz[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]))
                return false;
        }

        position = new Vector3(v[0], v[1], v[2]);
        return true;
    }

    /// <summary>
    /// Default loader. It answers through done in every completed case, with null when the asset
    /// did not load or the prefab carries no DropBag, so GetDrop can simply stop.
    /// </summary>
    private static void LoadBagAsset(Transform? parent, Action<DropBag?> done)
    {
        AssetHandle<GameObject> handle = Assets.LoadAsync<GameObject>(BagAsset);
        handle.Completed += h =>
        {
            if (h.Result == null)
            {
                done(null);
                return;
            }

            GameObject go = EngineObject.Instantiate(h.Result, parent);
            go.SetActive(true);
            DropBag? bag = go.GetComponent<DropBag>();
            if (bag == null)
                GameDebug.LogError("掉落物没有DropBag: " + BagAsset);
            done(bag);
        };
    }

    /// <summary>
    /// Empty text must give no entries: string.Split would return one empty string, which the
    /// constructor would turn into an entry with item id 0.
    /// </summary>
    private static string[] Split(string? text) => string.IsNullOrEmpty(text) ? Array.Empty<string>() : text.Split('_');

    private static string At(string[] list, int i) => i < list.Length ? list[i] : "";

    /// <summary>
    /// Text that is not a number reads as 0 instead of throwing, as in Float below; this also
    /// covers the "" that At returns past the end of a list.
    /// </summary>
    private static int Int(string? s) => int.TryParse(s?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    private static float Float(string? s) => float.TryParse(s?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0;

    /// <summary>One entry of a drop row: the item, its count range and its weight.</summary>
    public class DropItemInfo
    {
        public PropsData? propsData;
        public IntField minCount;
        public IntField maxCount;
        public FloatField rate;

        public DropItemInfo(PropsData? data, int min, int max, float rate)
        {
            propsData = data;
            minCount = new IntField(min);
            maxCount = new IntField(max);
            this.rate = new FloatField(rate);
        }

        /// <summary>
        /// Rolls between the minimum and the maximum, then scales the result in a speed battle. A
        /// rolled 3 from a Normal head hit with headKill 2 and a token factor of 1.5 gives 9; the
        /// product is truncated, so 1.5 would become 1.
        /// </summary>
        public long GetDropCount(PartType part, DamageType dt)
        {
            int low = minCount.value;
            // A maximum below the minimum is raised to it, which keeps the range valid.
            int high = Math.Max(low, maxCount.value);
            // At int.MaxValue adding 1 would overflow, so that value is returned without a roll.
            long count = high == int.MaxValue ? high : RandomHelper.Source.Range(low, high + 1);
            if (BattleController.Instance.ctrlProcedure is SpeedProcedure)
            {
                // The type is compared as a whole value, not flag by flag, so a combined one such
                // as Normal | Critical gets factor 1.
                float scale = dt == DamageType.Execution ? excKill
                    : dt == DamageType.Assassination ? assKill
                    : dt == DamageType.Normal && part == PartType.Head ? headKill
                    : 1f;
                count = (long)(count * scale * KillTokenFactor());
            }

            return count;
        }
    }
}

/// <summary>A loot bag: the items of one drop, waiting to be picked up.</summary>
public class DropBag : InteractiveToBag
{
    public const string InteractionWindow = "BagInteractiveUI";
    public const string DropPropsNotice = "DropProps";

    public List<(PropEntity? item, long count)> drops = new();
    // Set by the drop that spawned the bag.
    public Drop? dropType;

    /// <summary>
    /// Stands for the whole bag in texts, model and notice. It can be null even when drops has an
    /// entry, as the item itself may be null.
    /// </summary>
    private PropEntity? First => drops.Count > 0 ? drops[0].item : null;

    public const string EmptyLog = "掉落的物品数量不能为空";

    /// <summary>The text of the first item.</summary>
    public override string des => First?.dbData == null ? "" : Language.GetContent(First.dbData.des);

    /// <summary>The bag model of the first item.</summary>
    public override GameObject? uiModel
    {
        get
        {
            PropEntity? first = First;
            if (first == null)
            {
                GameDebug.LogError(EmptyLog);
                return null;
            }

            GameObject? model = first.uiModel;
            if (model == null)
                GameDebug.LogError("模型为空" + (first.dbData?.ID ?? 0));
            return model;
        }
    }

    public override void GetUIModel(Action<GameObject?> callback)
    {
        // For an empty bag the error is logged and the callback is never called, so callers must
        // not wait for it.
        PropEntity? first = First;
        if (first == null)
            GameDebug.LogError(EmptyLog);
        else
            first.GetUIModel(callback);
    }

    /// <summary>
    /// The player uses the bag: ammunition and currencies already met go straight into the bag, anything else is
    /// shown in the bag-interaction window first.
    /// </summary>
    protected override InteractiveResult OnInteractive()
    {
        PropEntity? first = First;
        if (first == null)
        {
            GameDebug.LogError(EmptyLog);
            return InteractiveResult.fail;
        }

        // The count lives on the item, not on the bag, and rises only after this test: at 0 the
        // window opens, and from 1 on ammunition and currency skip it. Other items get the window
        // whatever the count.
        if ((first.isAmmunition || first.isCurrency) && first.interactiveCount > 0)
            OnButtonPutToBag();
        else
            UIController.Instance.Open(InteractionWindow, UITweenType.None, this);
        first.interactiveCount++;
        return InteractiveResult.success;
    }

    /// <summary>Puts every item into the bag, tells the props, and removes the bag.</summary>
    public override void OnButtonPutToBag()
    {
        PropEntity? first = First;
        // Read up front because the icon callback below may run after the bag is gone.
        long firstCount = drops.Count > 0 ? drops[0].count : 0;
        // An exception ends the transfer and is logged, but the notice and the removal below still
        // run.
        try
        {
            foreach ((PropEntity? item, long count) in drops)
            {
                // Done before PutToBag, so the item already has its matches when it reaches the
                // pack.
                if (!string.IsNullOrEmpty(item?.dbData?.matchInfo))
                    item.CreatMatch(item.dbData.matchInfo.Split('_'));
                BagPackCtrl.Instance.PutToBag(item, count, PutBagFlag.None);
                EventCenter.Dispatch<uint, string?, IEventCallback?>(EventID.SenderKey, (uint)(item?.dbData?.ID ?? 0), null, this);
            }

            UIController.Instance.Open(UICtrl.GameWindow, UITweenType.None, OpenFlag.Insertion);
        }
        catch (Exception e)
        {
            GameDebug.LogError("打开GameUI报错了6 " + e.Message);
        }

        if (first != null && (first.isWeapon || first.isCurrency))
        {
            // The notice carries the icon itself, as every pick-up sends it.
            IconLoader.LoadIcon(first.dbData?.icon, sprite => EventCenter.Dispatch(DropPropsNotice, sprite, firstCount));
        }
        // Taken off the list here and not only in OnDestroy, so a save made before the object is
        // really gone leaves the bag out.
        Drop.RemoveSave(this);
        if (gameObject)
            Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Covers bags destroyed without being picked up, which would otherwise stay in the save
        // list.
        Drop.RemoveSave(this);
    }
}
