using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Players;
using Nightward.Platform;

namespace Nightward.Game.Level;

/// <summary>The counter of one map area for a battle: props used against the count the difficulty asks for.</summary>
public class AreaData : ILocalSave
{
    public const string SaveKey = "Area";

    public int ID;
    public int completeCount;
    public MapSqlData sqlData;
    public int currentCount;
    public event Action? onComplete;

    public AreaData(MapSqlData row, MissionDifficulte difficulty)
    {
        sqlData = row;
        ID = row?.index ?? 0;
        completeCount = difficulty switch
        {
            MissionDifficulte.Easy => row?.easy ?? 0,
            MissionDifficulte.Normal => row?.normal ?? 0,
            MissionDifficulte.Hard => row?.hard ?? 0,
            _ => 0,
        };
    }

    public bool isComplete => currentCount >= completeCount;

    public string localUid => uidText.Get(SaveKey, ID);

    private SaveKeyText uidText;

    public string GetWriteDate() => currentCount.ToString(CultureInfo.InvariantCulture);

    public void ReadData(string? data) =>
        currentCount = int.TryParse(data, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    public void RegisterEvent(IEnumerable<PropsBase> props)
    {
        foreach (PropsBase p in props ?? Enumerable.Empty<PropsBase>())
        {
            if (p != null)
                p.onInteractive += OnInteractive;
        }
    }

    public void UnRegisterEvent(IEnumerable<PropsBase> props)
    {
        foreach (PropsBase p in props ?? Enumerable.Empty<PropsBase>())
        {
            if (p != null)
                p.onInteractive -= OnInteractive;
        }
    }

    /// <summary>A counted prop was used: it counts once, and every count from the goal on reports completion.</summary>
    public void OnInteractive(PropsBase prop)
    {
        if (prop != null)
            prop.onInteractive -= OnInteractive;
        currentCount++;
        if (currentCount >= completeCount)
            onComplete?.Invoke();
    }
}

/// <summary>The map areas of a battle: one counter per table row, saved with the story battle.</summary>
public class AreaCtrl : BattleSystemCtrl<AreaCtrl>
{
    public readonly List<AreaData> areaData = new();

    public override void OnRestart(Mission? mission, EnterNodeType enterType)
    {
        areaData.Clear();
        var difficulty = mission?.difficulte ?? (MissionDifficulte)Mission.currModle;
        IEnumerable<MapSqlData>? rows = (IEnumerable<MapSqlData>?)DataInit.GetSqlService<MapSqlData>()?.tableList ?? Array.Empty<MapSqlData>();
        foreach (MapSqlData row in rows)
        {
            var data = new AreaData(row, difficulty);
            if (enterType == EnterNodeType.FromSave)
                LocalSave.Read(data);
            areaData.Add(data);
        }
    }

    public override void Save()
    {
        foreach (AreaData data in areaData)
            LocalSave.Write(data);
    }

    public AreaData? Find(int id) => areaData.FirstOrDefault(a => a.ID == id);

    // The controller outlives the battle: its dispose only forgets the counters.
    public override void Dispose() => areaData.Clear();
}

/// <summary>Joins the props of one room to its area counter, in the difficulties the area counts in.</summary>
public class Area : Behaviour
{
    public const string NoAreaLog = "无法找到{0}的地图";

    public int ID;
    public PropsBase[] needInteractive = Array.Empty<PropsBase>();
    public MissionDifficulte difficulte = MissionDifficulte.Easy | MissionDifficulte.Normal | MissionDifficulte.Hard;
    [NonSerialized] public AreaData? data;

    protected override void Awake()
    {
        if (((int)difficulte & Mission.currModle) == 0)
        {
            Destroy(this);
            return;
        }

        data = AreaCtrl.Instance.Find(ID);
        if (data == null)
        {
            GameDebug.LogError(string.Format(CultureInfo.InvariantCulture, NoAreaLog, ID));
            return;
        }

        data.RegisterEvent(needInteractive);
    }

    protected override void OnDestroy() => data?.UnRegisterEvent(needInteractive);
}

/// <summary>A map item: owning it unlocks one map of the map window.</summary>
public abstract class MapEntity : PropEntity
{
    public const string Window = "MapUI";
    public const int TeachingRow = 230019;
    public const int OperationRow = 230020;
    public const int WardsRow = 230021;

    public int dbId;

    public abstract int mapIndex { get; }

    public override bool CanShowUse(PropEntity? selected) => true;

    public override bool OnUse()
    {
        UIController.Instance.Open(Window, UITweenType.None, mapIndex);
        return false;
    }

    /// <summary>Makes the three map items from their rows, as the start-up makes the other fixed items.</summary>
    public static void Init(SqlService<PropsData> props)
    {
        GetEntity<TeachingMap>(props?.WhereID(TeachingRow));
        GetEntity<OperationMap>(props?.WhereID(OperationRow));
        GetEntity<WardsMap>(props?.WhereID(WardsRow));
    }
}

public class TeachingMap : MapEntity
{
    public override int mapIndex => 0;
}

public class OperationMap : MapEntity
{
    public override int mapIndex => 1;
}

public class WardsMap : MapEntity
{
    public override int mapIndex => 2;
}

/// <summary>A room's volume: entering it tells the map where the player is.</summary>
public partial class MapPlayerTrigger
{
    [NonSerialized] private string? _title;

    /// <summary>The name of the trigger's area.</summary>
    public string title => _title ??= Language.GetContent(
        DataInit.GetSqlService<MapSqlData>()?.Where(r => r.index == triggerIndex)?.mapName ?? 0);

    private void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.CompareTag("Player"))
            return;
        Entered(this);
        Analytics.SendEvent(AnalyticsType.ArriveTarget, this);
    }

    private void OnTriggerExit(Collider other)
    {
        if (other != null && other.CompareTag("Player"))
            Left(this);
    }
}

/// <summary>The images that show an area complete at some difficulties.</summary>
[Serializable]
public class MapData
{
    public MissionDifficulte difficulte = MissionDifficulte.Easy | MissionDifficulte.Normal | MissionDifficulte.Hard;
    public Image[] map = Array.Empty<Image>();
}

/// <summary>One area panel of the map window: coloured once complete, showing the player's marker or its name.</summary>
public class MapArea : Behaviour
{
    public int index;
    public PlayerPointUI[] pointUI = Array.Empty<PlayerPointUI>();
    public MapData[] mapDatas = Array.Empty<MapData>();
    public MapUI? mapUi;
    public Text title = null!; // filled by the scene loader from the prefab

    [NonSerialized] private AreaData? data;

    protected override void Start()
    {
        mapUi ??= GetComponentInParent<MapUI>(true);
        data = AreaCtrl.Instance.Find(index);
        if (data == null)
            return;
        if (data.isComplete)
            Colour();
        else
            data.onComplete += Colour;
    }

    protected override void OnDestroy()
    {
        if (data != null)
            data.onComplete -= Colour;
    }

    public void Colour()
    {
        if (mapUi == null)
            return;
        foreach (MapData m in mapDatas)
        {
            if (m == null || ((int)m.difficulte & Mission.currModle) == 0)
                continue;
            foreach (Image image in m.map)
            {
                if (image != null)
                    image.color = mapUi.complete;
            }
        }
    }

    protected override void OnEnable()
    {
        title?.gameObject.SetActive(true);
        foreach (var p in pointUI)
            p?.Refresh();
        if (pointUI.Any(p => p != null && p.gameObject.activeSelf))
        {
            title?.gameObject.SetActive(false);
            return;
        }

        if (title != null)
            title.text = Language.GetContent(DataInit.GetSqlService<MapSqlData>()?.Where(r => r.index == index)?.mapName ?? 0);
    }
}

/// <summary>One map of the map window: its areas and the graph nodes it covers.</summary>
public class BigArea : Behaviour
{
    public MapArea[] areas = Array.Empty<MapArea>();
    public string[] node = Array.Empty<string>();

    protected override void OnEnable()
    {
        foreach (MapArea a in areas)
        {
            if (a == null)
                continue;
            foreach (var p in a.pointUI)
                p?.gameObject.SetActive(true);
        }
    }
}

/// <summary>The map window: three maps, each shown once its map item is owned.</summary>
public class MapUI : UIViewBase
{
    public const string Window = "MapUI";

    public Color runing = new(0.4f, 0.4f, 0.4f, 1f);
    public Color complete = new(0.3f, 0.7f, 0.4f, 1f);
    public BigArea[] area = Array.Empty<BigArea>();
    public BigArea? currentArea;
    public UIBtnBase? back;
    public Text? title;
    public Text? titleContain;
    public TouchScale? touchScale;
    public Text? currentTitle;
    public GameObject? yizhi;
    public GameObject? weizhi;
    public int index;

    private static string CurrentNodeKey => BattleController.Instance.ctrlProcedure?.CurrentNode?.key ?? "";

    /// <summary>The map of a graph node: the teaching area, the operation area, the wards; -1 for any other node.</summary>
    public static int GetCurrMapIndex() => GetMapIndex(CurrentNodeKey);

    public static int GetMapIndex(string nodeKey) => nodeKey switch
    {
        "0" => 0,
        "2" or "3" => 1,
        "4" or "1" => 2,
        _ => -1,
    };

    /// <summary>
    /// The map that holds a room (a map trigger's area): the teaching area 1 .. 3, the operation area 8 .. 11, the
    /// wards 4 .. 7 and 12, as the window lays its pages out; -1 for any other.
    /// </summary>
    public static int MapOfArea(int area) => area switch
    {
        >= 1 and <= 3 => 0,
        >= 8 and <= 11 => 1,
        (>= 4 and <= 7) or 12 => 2,
        _ => -1,
    };

    /// <summary>
    /// The map of where the player stands: the room last entered, else the current node's. The node runs ahead of
    /// the player (the wards' node begins with the first key taken, in the washrooms), so the room comes first.
    /// </summary>
    public static int StandingMapIndex()
    {
        MapPlayerTrigger? room = MapPlayerTrigger.currTrigger;
        int m = room ? MapOfArea(room!.triggerIndex) : -1;
        return m >= 0 ? m : GetCurrMapIndex();
    }

    /// <summary>Opens the map of where the player stands when its item is owned, else the not-owned view.</summary>
    public static bool TryOpenMap() => OpenMap(StandingMapIndex());

    /// <summary>Opens map <paramref name="m"/> when its item is owned, else the not-owned view; answers whether it is owned.</summary>
    public static bool OpenMap(int m)
    {
        MapEntity? owned = PropEntity.AllModels.OfType<MapEntity>().FirstOrDefault(e => e.mapIndex == m);
        bool has = owned != null && owned.count >= 1;
        UIController.Instance.Open(Window, UITweenType.None, has ? m : -1);
        return has;
    }

    public static int GetTitle(int index) => index switch
    {
        0 => 1932,
        1 => 1933,
        2 => 1934,
        _ => 0,
    };

    public override void OnChildStart() => back?.onClick.AddListener(() => OnExit());

    public override void OnOpenStart() => BattleController.Instance.Pause(Window);

    public override void OnCloseStart() => BattleController.Instance.Continue(Window);

    protected override void OnEnable()
    {
        // Opened before the player entered any room the title stays empty.
        if (currentTitle != null)
            currentTitle.text = MapPlayerTrigger.currTrigger ? MapPlayerTrigger.currTrigger.title : "";
    }

    public override void Refresh(params object?[]? args)
    {
        index = args is { Length: > 0 } ? ExtendUtil.ToInt(args[0]) : -1;
        if (index == -1)
        {
            weizhi?.SetActive(true);
            yizhi?.SetActive(false);
            return;
        }

        weizhi?.SetActive(false);
        yizhi?.SetActive(true);
        bool here = StandingMapIndex() == index;
        currentTitle?.gameObject.SetActive(here);
        currentArea = index >= 0 && index < area.Length ? area[index] : null;
        for (int i = 0; i < area.Length; i++)
            area[i]?.gameObject.SetActive(area[i] == currentArea);
        if (title != null)
            title.text = Language.GetContent(GetTitle(index));
        titleContain?.gameObject.SetActive(currentArea != null && here);
        touchScale?.ResetScale();
    }
}
