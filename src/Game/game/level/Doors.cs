using System.Globalization;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Weapons;
using Transform = Nightward.Engine.Transform;

namespace Nightward.Game.Level;

/// <summary>A prop a bag item fits (a lock): while locked, a touch opens the bag on the fitting item.</summary>
public class OpenBagMatch : OnlyInteractive, IMatch
{
    public const string BagWindow = "BagUI";
    public const string GameWindow = "GameUI";

    private Match[]? _matchObject;

    public Match[]? matchObject => _matchObject;

    public override bool Init(EnterNodeType type, PropsData? row)
    {
        if (!base.Init(type, row))
            return false;
        string[] keys = editorData.matchInfo;
        if (keys != null && keys.Length > 0 && _matchObject == null)
        {
            _matchObject = new Match[keys.Length];
            for (int i = 0; i < keys.Length; i++)
            {
                _matchObject[i] = Match.GetMatch(keys[i], BattleController.BattleMatchTag);
                _matchObject[i].TryAddToStore(this);
            }
        }

        return true;
    }

    public void OnMatchSuccess(IMatch[] matched)
    {
    }

    public bool CanMatch(IMatch target)
    {
        if (_matchObject == null)
            return false;
        foreach (Match m in _matchObject)
        {
            if (m != null && m.CanMatch(new[] { target }))
                return true;
        }

        return false;
    }

    public override bool takesAnItem => _matchObject is { Length: > 0 } && ContainStation(PropsStation.Locked) && !ContainStation(PropsStation.LockDead);

    public override PropEntity? ItemThatFits() => takesAnItem ? BagPackCtrl.Instance.CanMatchFromBag(this) : null;

    protected override InteractiveResult OnInteractive() => OpenBag();

    /// <summary>Locked: the bag opens on the fitting item, whose use unlocks; without one it opens on its first item.</summary>
    public virtual InteractiveResult OpenBag()
    {
        if (!ContainStation(PropsStation.Locked))
            return InteractiveResult.success;
        PropEntity? key = BagPackCtrl.Instance.CanMatchFromBag(this);
        if (key == null)
        {
            UIController.Instance.Open(BagWindow, UITweenType.Fade, "2");
            return InteractiveResult.fail;
        }

        Action<PropEntity> onUse = chosen => UseKey(key, chosen);
        PickupKeys.OpenOr(BagWindow, UITweenType.Fade, () =>
        {
            UseKey(key, key);
            key.OnUse();
        }, "1", key, onUse);
        return InteractiveResult.success;
    }

    /// <summary>The bag's use button: only the fitting item opens the lock.</summary>
    public void UseKey(PropEntity fitting, PropEntity chosen)
    {
        if (!ReferenceEquals(fitting, chosen))
            return;
        RunLogical(ResponseID.On, this, true, true, null);
        UIController.Instance.Open(GameWindow, UITweenType.None, OpenFlag.Insertion);
    }

    protected override void OnRunPerformance(ResponseID logical, IEventCallback? sender, string[] args) => ApplyLock(logical);

    protected override void OnRunLogical(ResponseID logical, string[] args) => ApplyLock(logical);

    private void ApplyLock(ResponseID logical)
    {
        switch (logical)
        {
            case ResponseID.Lock:
                AddStation(PropsStation.Off);
                AddStation(PropsStation.Locked);
                break;
            case ResponseID.Off:
                AddStation(PropsStation.Off);
                break;
            case ResponseID.On:
                RemoveStation(PropsStation.Off);
                RemoveStation(PropsStation.Locked);
                break;
        }
    }

    protected override void OnDestroy()
    {
        if (_matchObject != null)
        {
            foreach (Match m in _matchObject)
                m?.RemoveMatch(this);
        }

        base.OnDestroy();
    }
}

/// <summary>
/// A lock that moves: the door responses become three movements and station changes, and a touch opens, closes,
/// asks for a key or reports that the door is locked for good.
/// </summary>
public abstract class DoorBase : OpenBagMatch
{
    public string openAudio = "";
    public string closeAudio = "";
    public bool _isOnOpen;

    public abstract void Open(ResponseID logical, bool withAnimation, IEventCallback? sender);

    public abstract void Close(ResponseID logical, bool withAnimation, IEventCallback? sender);

    public abstract void OpenHalf(ResponseID logical, bool withAnimation, IEventCallback? sender);

    public override InterActiveStyle interActiveStyle =>
        ContainStation(PropsStation.LockDead) ? InterActiveStyle.Lockdead : InterActiveStyle.Handle;

    // A locked door says what it needs; an open one still says what it is: a bare hand and E on a door the
    // player could not tell from the wall beside it.
    public override bool isShowTips =>
        base.isShowTips && !ContainStation(PropsStation.LockDead) && (ContainStation(PropsStation.Locked) || dbData?.title != 0);

    public override int tipsContent => ContainStation(PropsStation.Locked) ? base.tipsContent : dbData?.title ?? 0;

    /// <summary>Open: no lock and not shut (half open counts as shut).</summary>
    public bool standsOpen => !ContainStation(PropsStation.Off) && !ContainStation(PropsStation.Locked);

    public override bool canInteractive => !_isOnOpen && base.canInteractive;

    protected override void OnRunPerformance(ResponseID logical, IEventCallback? sender, string[] args) =>
        Respond(logical, true, sender);

    protected override void OnRunLogical(ResponseID logical, string[] args) => Respond(logical, false, null);

    /// <summary>
    /// One response. A save replays only the last recorded one without performance, so that path must leave the same
    /// stations as the live one: Off only adds Off, and a lock-dead door stays lock-dead after a resume.
    /// </summary>
    private void Respond(ResponseID logical, bool animated, IEventCallback? sender)
    {
        switch (logical)
        {
            case ResponseID.On:
                Open(logical, animated, sender);
                RemoveStation(PropsStation.Off);
                RemoveStation(PropsStation.Locked);
                RemoveStation(PropsStation.LockDead);
                break;
            case ResponseID.Off:
                Close(logical, animated, sender);
                AddStation(PropsStation.Off);
                break;
            case ResponseID.HalfOff:
                OpenHalf(logical, animated, null);
                AddStation(PropsStation.Off);
                RemoveStation(PropsStation.Locked);
                RemoveStation(PropsStation.LockDead);
                break;
            case ResponseID.Lock:
                Close(logical, animated, sender);
                AddStation(PropsStation.Locked);
                AddStation(PropsStation.Off);
                break;
            case ResponseID.RemoveLock:
                RemoveStation(PropsStation.Locked);
                break;
            case ResponseID.LockDead:
                Close(logical, animated, sender);
                AddStation(PropsStation.Locked);
                AddStation(PropsStation.Off);
                AddStation(PropsStation.LockDead);
                break;
            case ResponseID.RemoveLockDead:
                RemoveStation(PropsStation.Locked);
                RemoveStation(PropsStation.LockDead);
                break;
        }
    }

    /// <summary>
    /// The record names the response that rebuilds the door as it stands, not merely the last one: a door its keys
    /// opened and the player shut again is written as Off, a locked one as Lock or LockDead. Otherwise the start lock
    /// that every load applies stayed under a replayed Off, and the door came back locked with its keys spent.
    /// </summary>
    public override string GetWriteDate()
    {
        if (IsDoorResponse(lastLogical))
            lastLogical = StandingResponse();
        return base.GetWriteDate();
    }

    /// <summary>Off in a record is a shut, unlocked door (locked ones are written as Lock or LockDead): the start lock goes.</summary>
    public override void ReadData(string? data)
    {
        base.ReadData(data);
        if (string.IsNullOrEmpty(data) || lastLogical is not (ResponseID.Off or ResponseID.HalfOff))
            return;
        RemoveStation(PropsStation.LockDead);
        RemoveStation(PropsStation.Locked);
    }

    private ResponseID StandingResponse()
    {
        if (ContainStation(PropsStation.LockDead))
            return ResponseID.LockDead;
        if (ContainStation(PropsStation.Locked))
            return ResponseID.Lock;
        if (ContainStation(PropsStation.Off))
            return lastLogical == ResponseID.HalfOff ? ResponseID.HalfOff : ResponseID.Off;
        return ResponseID.On;
    }

    private static bool IsDoorResponse(ResponseID r) => r is ResponseID.On or ResponseID.Off or ResponseID.HalfOff or
        ResponseID.Lock or ResponseID.RemoveLock or ResponseID.LockDead or ResponseID.RemoveLockDead;

    protected override InteractiveResult OnInteractive()
    {
        if (ContainStation(PropsStation.Off))
        {
            if (ContainStation(PropsStation.LockDead))
                return InteractiveResult.LockDead(dbData);
            if (ContainStation(PropsStation.Locked))
                return OpenBag();
            RunLogical(ResponseID.On, this, true, true, null);
            return InteractiveResult.success;
        }

        RunLogical(ResponseID.Off, this, true, true, null);
        return InteractiveResult.success;
    }
}

public enum DoorType
{
    Rotate = 0,
    Move = 1,
}

/// <summary>One leaf of a door: local Euler angles (rotating) or local positions (sliding) when open and closed.</summary>
[Serializable]
public class DoorInfo
{
    public Transform? door;
    public Vector3 openValue;
    public Vector3 closeValue;
}

/// <summary>The hinged or sliding door: tweened leaves, door sounds, a navigation obstacle and an occlusion portal.</summary>
public class NormalDoor : DoorBase
{
    public const string LeafName = "door";

    public DoorType doorType = DoorType.Rotate;
    public DoorInfo[] doorInfo = Array.Empty<DoorInfo>();
    public float openTime = 0.5f;
    public float delayOpen;
    public float closeTime = 0.5f;
    public float delayClose;
    public NavMeshObstacle obstacle = null!; // filled by the scene loader from the prefab

    /// <summary>The occlusion portal the door opens and shuts; none: the door hides nothing.</summary>
    public OcclusionPortal? occlus;

    public override bool Init(EnterNodeType type, PropsData? row)
    {
        if (!base.Init(type, row))
            return false;
        if (doorInfo == null || doorInfo.Length == 0)
        {
            Transform? leaf = transform.Find(LeafName);
            doorInfo = new[] { new DoorInfo { door = leaf, openValue = new Vector3(0, 100, 0), closeValue = Vector3.Zero } };
        }

        return true;
    }

    public override void Open(ResponseID logical, bool withAnimation, IEventCallback? sender) =>
        Move(logical, withAnimation, i => i.openValue, openTime, delayOpen, withAnimation ? OpenSound(sender) : null);

    public override void Close(ResponseID logical, bool withAnimation, IEventCallback? sender) =>
        Move(logical, withAnimation, i => i.closeValue, closeTime, delayClose, withAnimation ? CloseSound(sender) : null);

    public override void OpenHalf(ResponseID logical, bool withAnimation, IEventCallback? sender) =>
        Move(logical, withAnimation, i => new Vector3(i.openValue.X, i.openValue.Y / 3f, i.openValue.Z), openTime, delayOpen, null);

    private void Move(ResponseID logical, bool animated, Func<DoorInfo, Vector3> target, float time, float delay, string? sound)
    {
        SetPortal(true);
        if (!animated)
        {
            foreach (DoorInfo info in doorInfo)
                Set(info, target(info));
            return;
        }

        _isOnOpen = true;
        foreach (DoorInfo info in doorInfo)
        {
            if (info?.door == null)
                continue;
            Tween t = doorType == DoorType.Rotate
                ? info.door.DOLocalRotate(target(info), time)
                : info.door.DOLocalMove(target(info), time);
            t.SetDelay(delay).SetId(gameObject).OnComplete(() =>
            {
                _isOnOpen = false;
                AfterStep(logical);
            });
        }

        if (!string.IsNullOrEmpty(sound))
            AudioPlay.PlayOneShot(sound, transform.position).Set3D(1).SetID(gameObject, null);
    }

    private void Set(DoorInfo info, Vector3 value)
    {
        if (info?.door == null)
            return;
        if (doorType == DoorType.Rotate)
            info.door.localEulerAngles = value;
        else
            info.door.localPosition = value;
    }

    protected override void OnRunLogical(ResponseID logical, string[] args)
    {
        base.OnRunLogical(logical, args);
        AfterStep(logical);
    }

    /// <summary>The obstacle and portal once a movement ends.</summary>
    protected virtual void AfterStep(ResponseID logical)
    {
        switch (logical)
        {
            case ResponseID.On:
            case ResponseID.HalfOff:
                SetObstacle(false);
                SetPortal(true);
                break;
            case ResponseID.Off:
                SetObstacle(false);
                SetPortal(false);
                break;
            case ResponseID.Lock:
            case ResponseID.LockDead:
                SetObstacle(true);
                SetPortal(false);
                break;
            case ResponseID.RemoveLock:
            case ResponseID.RemoveLockDead:
                SetObstacle(false);
                break;
        }
    }

    private void SetObstacle(bool on)
    {
        if (obstacle != null)
            obstacle.enabled = on;
    }

    private void SetPortal(bool open)
    {
        if (occlus != null)
            occlus.open = open;
    }

    /// <summary>"Itself" is this door as the sender (touch, key, node start, monster); anything else is another sender.</summary>
    public string? OpenSound(IEventCallback? sender) => PickSound(true, sender);

    public string? CloseSound(IEventCallback? sender) => PickSound(false, sender);

    private string? PickSound(bool open, IEventCallback? sender)
    {
        string authored = open ? openAudio : closeAudio;
        if (!string.IsNullOrEmpty(authored))
            return authored;
        bool itself = ReferenceEquals(sender, this);
        int leaves = doorInfo?.Length ?? 0;
        if (!itself)
        {
            if (open)
                return doorType == DoorType.Rotate ? "opendoor5" : null;
            return "closedoor4";
        }

        return (open, doorType, leaves) switch
        {
            (true, DoorType.Rotate, 1) => "opendoor1",
            (true, DoorType.Rotate, 2) => "opendoor2",
            (true, DoorType.Move, 1) => "opendoor4",
            (true, DoorType.Move, 2) => "opendoor3",
            (false, DoorType.Rotate, 1) => "closedoor1",
            (false, DoorType.Rotate, 2) => "closedoor2",
            (false, DoorType.Move, 2) => "closedoor3",
            _ => null,
        };
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(gameObject);
        base.OnDestroy();
    }
}

public class AnaesthesiaDoor : NormalDoor
{
}

public class DoctorDoor : NormalDoor
{
}

/// <summary>Two locks on one leaf: it opens only to a bag holding a key for each, and the use spends them all.</summary>
public class DoubleKeyDoor : NormalDoor
{
    public override InteractiveResult OpenBag()
    {
        if (!ContainStation(PropsStation.Locked) || matchObject == null || matchObject.Length < 2)
            return base.OpenBag();
        List<PropEntity> keys = KeysInBag();
        if (keys.Count == 0)
            return base.OpenBag();
        if (keys.Count < matchObject.Length)
            return InteractiveResult.ShowTips(dbData); // the row's tip: both keys are needed

        PropEntity first = keys[0];
        Action<PropEntity> onUse = chosen =>
        {
            if (!ReferenceEquals(chosen, first))
                return;
            // The bag's use button spends the chosen key; the others go with it.
            foreach (PropEntity other in keys.Skip(1))
                other.OnUse();
            UseKey(first, chosen);
        };
        PickupKeys.OpenOr(BagWindow, UITweenType.Fade, () =>
        {
            onUse(first);
            first.OnUse();
        }, "1", first, onUse);
        return InteractiveResult.success;
    }

    // One key of two opens nothing: only the full set is offered, and the door's own line says what is missing.
    public override PropEntity? ItemThatFits()
    {
        if (!takesAnItem || KeysHeld() < matchObject!.Length)
            return null;
        return KeyFor(matchObject[0]);
    }

    /// <summary>How many of the locks have their key in the bag; counted every frame, so without allocating.</summary>
    public int KeysHeld()
    {
        Match[]? locks = matchObject;
        if (locks == null)
            return 0;
        int held = 0;
        for (int i = 0; i < locks.Length; i++)
        {
            if (KeyFor(locks[i]) != null)
                held++;
        }

        return held;
    }

    private static PropEntity? KeyFor(Match lockGroup)
    {
        List<PropEntity> bag = BagPackCtrl.Instance.bagList;
        for (int i = 0; i < bag.Count; i++)
        {
            PropEntity e = bag[i];
            Match[]? fits = e?.matchObject;
            if (e == null || e.count <= 0 || fits == null)
                continue;
            for (int j = 0; j < fits.Length; j++)
            {
                if (ReferenceEquals(fits[j], lockGroup))
                    return e;
            }
        }

        return null;
    }

    /// <summary>One bag item per lock, in the locks' order; fewer when a lock has no key in the bag.</summary>
    public List<PropEntity> KeysInBag()
    {
        var keys = new List<PropEntity>();
        foreach (Match lockGroup in matchObject ?? Array.Empty<Match>())
        {
            PropEntity? key = BagPackCtrl.Instance.bagList.FirstOrDefault(e =>
                e != null && e.count > 0 && !keys.Contains(e) && e.matchObject != null && e.matchObject.Any(m => ReferenceEquals(m, lockGroup)));
            if (key != null)
                keys.Add(key);
        }

        return keys;
    }
}

public class EntranceGuardDoor : NormalDoor
{
}

public class ICUDoor : NormalDoor
{
}

public class SafeDoor : NormalDoor
{
}

public class StairDoor : NormalDoor
{
}

/// <summary>Its leaf's handles are missing while it is locked, and show once it opens.</summary>
public class HandleDoor : NormalDoor
{
    public GameObject[] handle = Array.Empty<GameObject>();

    // Its prompt says the handle is missing: a tester saw the leaf's handle there all the same.
    public override bool Init(EnterNodeType type, PropsData? row)
    {
        if (!base.Init(type, row))
            return false;
        if (ContainStation(PropsStation.Locked))
            foreach (GameObject h in handle)
                h?.SetActive(false);
        return true;
    }

    protected override void OnRunPerformance(ResponseID logical, IEventCallback? sender, string[] args)
    {
        base.OnRunPerformance(logical, sender, args);
        ShowHandles(logical);
    }

    protected override void OnRunLogical(ResponseID logical, string[] args)
    {
        base.OnRunLogical(logical, args);
        ShowHandles(logical);
    }

    private void ShowHandles(ResponseID logical)
    {
        if (logical != ResponseID.On)
            return;
        foreach (GameObject h in handle)
            h?.SetActive(true);
    }
}

/// <summary>Its tape goes once open.</summary>
public class TapeDoor : NormalDoor
{
    public GameObject? tape;

    protected override void OnRunPerformance(ResponseID logical, IEventCallback? sender, string[] args)
    {
        base.OnRunPerformance(logical, sender, args);
        if (logical == ResponseID.On)
            tape?.SetActive(false);
    }

    protected override void OnRunLogical(ResponseID logical, string[] args)
    {
        base.OnRunLogical(logical, args);
        if (logical == ResponseID.On)
            tape?.SetActive(false);
    }
}

/// <summary>Boarded up when it becomes lock-dead.</summary>
public class WoodDoor : NormalDoor
{
    public GameObject? wood;
    public GameObject? lastWood;

    protected override void OnAddStation(PropsStation flags)
    {
        base.OnAddStation(flags);
        if ((flags & PropsStation.LockDead) == 0)
            return;
        wood?.SetActive(true);
        lastWood?.SetActive(false);
    }
}

/// <summary>A door held by a chain that a fitting weapon cuts; in speed mode it starts unchained.</summary>
public class ChainDoor : NormalDoor
{
    public Chain? chain; // the prefab's, else found among the children

    protected override void Awake()
    {
        chain ??= gameObject.GetComponentInChildren<Chain>(true);
        base.Awake();
    }

    public override bool Init(EnterNodeType type, PropsData? row)
    {
        if (!base.Init(type, row))
            return false;
        if (BattleController.Instance.playMode == PlayMode.Speed)
            RunLogical(ResponseID.RemoveLock, this, false, true, null);
        return true;
    }

    public override InterActiveStyle interActiveStyle =>
        ContainStation(PropsStation.Locked) ? InterActiveStyle.Watch : InterActiveStyle.Handle;

    protected override InteractiveResult OnInteractive() =>
        ContainStation(PropsStation.Locked) ? InteractiveResult.ShowTips(dbData) : base.OnInteractive();

    protected override void OnRunPerformance(ResponseID logical, IEventCallback? sender, string[] args)
    {
        base.OnRunPerformance(logical, sender, args);
        DropChain();
    }

    protected override void OnRunLogical(ResponseID logical, string[] args)
    {
        base.OnRunLogical(logical, args);
        DropChain();
    }

    private void DropChain()
    {
        if (ContainStation(PropsStation.Locked) || chain == null)
            return;
        chain.gameObject.SetActive(false);
        PropsCtrl.Instance.CloseTips(this);
    }
}

/// <summary>The chain of a chained door: a hit by one of its weapon kinds unlocks the door.</summary>
public class Chain : Behaviour, IHurtObject
{
    public const float SpeedBreakSeconds = 2f;

    public WeaponType weapon;
    public DoorBase door = null!; // filled by the scene loader from the prefab
    public PlayMode playMode = PlayMode.Story;

    public LayerMaterial material => LayerMaterial.Mental;

    public bool OnHurt(Damage damage)
    {
        if ((weapon & damage.weaponType) != 0 && door != null)
            door.RunLogical(ResponseID.RemoveLock, door, true, true, null);
        return true;
    }

    protected override void Start()
    {
        if (BattleController.Instance.playMode == PlayMode.Speed)
            Tweens.Delay(SpeedBreakSeconds, () => OnHurt(new Damage { weaponType = weapon })).SetUpdate(true).SetId(this);
    }

    protected override void OnDestroy() => Tweens.Kill(this);
}

/// <summary>
/// A code: authored, or rolled at random and shared under its key with the notebooks that show it. A rolled code
/// is kept in the battle save, so the code a player read before a save still opens the safe after the resume.
/// </summary>
[Serializable]
public class Password
{
    public const string SaveKey = "Password";

    public bool isRandom;
    public string password = "";
    public string randomKey = "";
    public int figure = 6;

    private sealed class SessionState
    {
        public readonly Dictionary<string, string> globlePassword = new();
    }

    /// <summary>Codes by key, shared by every prop of the run.</summary>
    public static Dictionary<string, string> globlePassword => GameSession.Of<SessionState>().globlePassword;

    public static string SaveUid(string key) => PropEntity.DifficultyName() + SaveKey + key;

    /// <summary>Rolls a random code in [10^(figure-1), 10^figure - 1); from a save, the code saved under its key comes back instead.</summary>
    public Password InitPassword(EnterNodeType enterType = EnterNodeType.Restart)
    {
        if (!isRandom)
            return this;
        string? saved = enterType == EnterNodeType.FromSave ? LocalSave.Read(SaveUid(randomKey)) : null;
        if (!string.IsNullOrEmpty(saved))
        {
            password = saved;
        }
        else
        {
            int f = Math.Clamp(figure, 1, 9);
            int low = (int)Math.Pow(10, f - 1);
            int high = (int)Math.Pow(10, f) - 1;
            password = RandomHelper.Source.Range(low, high).ToString(CultureInfo.InvariantCulture);
        }

        globlePassword[randomKey ?? ""] = password;
        return this;
    }

    /// <summary>The battle save keeps every rolled code.</summary>
    public static void SaveAll()
    {
        foreach (var pair in globlePassword)
            LocalSave.Write(SaveUid(pair.Key), pair.Value);
    }

    /// <summary>The code under a key; empty when none was rolled yet.</summary>
    public static string Get(string key) => key != null && globlePassword.TryGetValue(key, out string? code) ? code : "";
}

/// <summary>The code pad screen's contract as props use it: the code, and what to do when it is typed.</summary>
public static class PasswordPad
{
    public const string Window = "PasswordUI";

    public static void Open(string code, Action onSuccess) => UIController.Instance.Open(Window, UITweenType.None, code, onSuccess);
}

/// <summary>A door with a code pad, hiding a prop until it opens.</summary>
public class SafeBox : NormalDoor
{
    public Password passwordHelper = new();
    public int targetID;
    private PropsBase? _target;

    public PropsBase? target => _target ??= PropsCtrl.Instance.AllListed.FirstOrDefault(p => p != null && p.key == targetID);

    public override bool Init(EnterNodeType type, PropsData? row)
    {
        if (!base.Init(type, row))
            return false;
        if (ContainStation(PropsStation.Locked))
            target?.gameObject.SetActive(false);
        passwordHelper.InitPassword(type);
        return true;
    }

    public override bool canInteractive => base.canInteractive && ContainStation(PropsStation.Locked);

    public override void AddInteractiveCount()
    {
    }

    protected override InteractiveResult OnInteractive()
    {
        PasswordPad.Open(passwordHelper.password, OnCodeTyped);
        return InteractiveResult.success;
    }

    public void OnCodeTyped()
    {
        interactiveCount++;
        RunLogical(ResponseID.On, this, true, true, null);
    }

    protected override void OnAddStation(PropsStation flags)
    {
        base.OnAddStation(flags);
        if ((flags & PropsStation.Locked) != 0)
            target?.gameObject.SetActive(false);
    }

    protected override void OnRemoveStation(PropsStation flags)
    {
        base.OnRemoveStation(flags);
        if ((flags & PropsStation.Locked) == 0)
            return;
        // A continued battle replays the opening after the target's own record: a target taken out stays gone.
        PropsBase? kept = target;
        if (kept != null && !kept.ContainStation(PropsStation.Hide))
            kept.gameObject.SetActive(true);
        interactiveCount++;
    }
}

/// <summary>A code pad that switches other props through its events.</summary>
public class PasswordInputer : OnlyInteractive
{
    public Password passwordHelper = new();

    public override bool Init(EnterNodeType type, PropsData? row)
    {
        if (!base.Init(type, row))
            return false;
        passwordHelper.InitPassword(type);
        return true;
    }

    public override void AddInteractiveCount()
    {
    }

    protected override InteractiveResult OnInteractive()
    {
        PasswordPad.Open(passwordHelper.password, OnCodeTyped);
        return InteractiveResult.success;
    }

    public void OnCodeTyped()
    {
        interactiveCount++;
        RunLogical(ResponseID.On, this, true, true, null);
    }

    /// <summary>The lit display; shown only while the pad has power.</summary>
    public GameObject screen = null!; // filled by the scene loader from the prefab

    // A locked pad has no power (the stair door's, until the power panel's button): dark, and no button.
    public override bool canInteractive => base.canInteractive && !ContainStation(PropsStation.Locked);

    protected override void OnRunPerformance(ResponseID logical, IEventCallback? sender, string[] args) => Follow(logical);

    protected override void OnRunLogical(ResponseID logical, string[] args) => Follow(logical);

    private void Follow(ResponseID logical)
    {
        // Locking also closes the pad (Off), as a lock does: only the right code then takes Off away, which is
        // what its listeners and the graph wait for. A touch alone reports nothing they follow.
        if (logical == ResponseID.Lock)
        {
            AddStation(PropsStation.Off);
            AddStation(PropsStation.Locked);
        }
        else if (logical == ResponseID.RemoveLock)
            RemoveStation(PropsStation.Locked);
        else
        {
            // Only an unlocked pad takes its code. A continued battle replays the last response only, the code's
            // On, over the pad's start lock: the power that took the lock off is implied by it.
            if (logical == ResponseID.On)
                RemoveStation(PropsStation.Locked);
            FollowOnOff(logical);
        }
    }

    protected override void OnAddStation(PropsStation flags)
    {
        base.OnAddStation(flags);
        if ((flags & PropsStation.Locked) != 0 && screen)
            screen.SetActive(false);
    }

    protected override void OnRemoveStation(PropsStation flags)
    {
        base.OnRemoveStation(flags);
        if ((flags & PropsStation.Locked) != 0 && screen)
            screen.SetActive(true);
    }
}

/// <summary>A drawer: slides between two local positions over a second; silent, never half open.</summary>
public class TheDrawer : DoorBase
{
    public const float MoveTime = 1f;

    public Vector3 openPosition;
    public Vector3 closePosition;

    public override void Open(ResponseID logical, bool withAnimation, IEventCallback? sender) => Slide(openPosition, withAnimation);

    public override void Close(ResponseID logical, bool withAnimation, IEventCallback? sender) => Slide(closePosition, withAnimation);

    public override void OpenHalf(ResponseID logical, bool withAnimation, IEventCallback? sender)
    {
    }

    private void Slide(Vector3 to, bool animated)
    {
        if (animated)
            transform.DOLocalMove(to, MoveTime).SetId(gameObject);
        else
            transform.localPosition = to;
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(gameObject);
        base.OnDestroy();
    }
}
