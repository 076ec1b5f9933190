using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Tutorial;
using Nightward.Game.Weapons;

namespace Nightward.Game.Players;

/// <summary>The first-person player: its data, set-up, start weapon, tear-down and state queries.</summary>
public partial class Player : SecondChapter.Agent
{
    public const string EventSenderKey = "EventSender_key";
    public const string HitMonsterKey = "HitMonster";
    public const string GameTeachStartKey = "GameTeachStart";
    public const int PlayerRowID = 1;
    public const int HandShotBuffID = 202;

    // Filled by the scene loader from the prefab.
    public Transform eye = null!;
    public CharacterController characterController = null!;
    public Animator playerAnima = null!;
    public PlayerWeaponManager weaponManager = null!;
    public GameObject handModel = null!;
    public Transform cameraRoot = null!;
    public Camera playerCamera = null!;
    public Camera evCamera = null!;
    public Transform playerCenter = null!;
    public string squatAudio = null!;
    public string standAudio = null!;

    public PlayerData playerData = null!; // set in Init
    public GameAttribute baseAtt;
    public GameAttribute playerAtt;
    public float mGravity = -9.81f;
    public bool isSquat;
    public bool isAim;
    public bool isMoving;
    public Vector2 moveValocity;
    public Vector2 currentMoveInput;
    public bool isRotate;
    public Vector2 rotateValocity;
    public Vector2 currentRotateInput;
    public float energy = 30f;
    public float energyRecover = 3f;
    public float squatStepRange = 0.5f;
    public float rotateSpeed = 0.1f;
    public float aimRotateSpeed = 0.1f;
    public float moveSmoothTime = 0.1f;
    public float rotateSmoothTime = 0.1f;
    public float standHeight = 1.6f;
    public float squatHeight = 0.8f;
    public Weapon? currentPossessWeapon;
    public int maxHp;
    public FloatField speedMul = new(1f);
    public string[] squatWalkAudio = Array.Empty<string>();
    public string[] walkAudio = Array.Empty<string>();
    public int audioIndex;
    public float walkAudioTime = 1f;
    public List<PlayerPartTrans> playerPartTrans = new();
    public bool canRun;
    public bool isRun;
    public float tempSpeed = 1f;
    public float assassinateAngle = 60f;
    public float executionDistance = 12f;
    public float executionAngle = 30f;
    public float interDistance = 5f;
    public float interAngle = 30f;
    public float circleDistance = 3.5f;
    public bool handShotBuff;
    public bool monsterStationBuff;
    public Vector3 kneeHeight = new(0f, 0.6f, 0f);
    public List<Transform> standCheckPoint = new();
    public List<Transform> squatCheckPoint = new();
    public HideProps? playerHideProps;
    public int checkMask = -544769;
    public float radius = 0.3f;
    public bool canStand = true;
    public Tween? fovTween;
    public Vector3 moveDir;
    public float t_move;
    public float ss = 1f;
    public bool moveBtnUp;
    public bool rotateUp = true;
    public IRMonster? hurtMonster;
    public bool inhurt;
    /// <summary>The kind of the last monster attack that reached the player: the HUD names it in its hurt line.</summary>
    public MonsterAttackType lastHurtType;

    /// <summary>Where the monster stood whose attack last reached the player: the HUD names the side of a claw.</summary>
    public System.Numerics.Vector3 lastHurtFrom;

    /// <summary>How tall the monster of the last hurt stands, from its colliders.</summary>
    public float lastHurtHeight = MonsterHeightUnknown;

    public const float MonsterHeightUnknown = 1.7f;
    public string[] hurtAudio = { "hurted", "hurted2", "hurted3" };
    public bool waitAD = true;
    public IRMonster? assMonster;
    public bool squatBefore;
    public Damage assDamage;
    public Weapon? nextWeapon;
    public Weapon? lastWeapon;
    public string lastTrigger = "";
    public bool openTools;

    private bool subscribed;

    public int MaxHp => maxHp;

    public bool NotMove => (station & (Station.Hiding | Station.Ass | Station.Excute | Station.Death)) != 0;

    public bool NotRotate => (station & (Station.Ass | Station.Excute | Station.Death)) != 0;

    public bool isInHiding => playerHideProps != null;

    public HideProps? IsInCabinet => playerHideProps;

    public bool NotRun => (station & (Station.Weak | Station.Crouch)) != 0 || !canStand || !canRun;

    public bool IsWeek => ContainStation(Station.Weak);

    public bool HandShotBuff
    {
        get => handShotBuff;
        set => handShotBuff = value;
    }

    public bool MonsterStationBuff
    {
        get => monsterStationBuff;
        set => monsterStationBuff = value;
    }

    public Vector3 KneePos => transform.position + kneeHeight;

    public int MaxPillCount => 99;

    public List<Transform> CheckPoints => isSquat ? squatCheckPoint : standCheckPoint;

    /// <summary>Set-up after loading: config row, base attributes, listeners, life and energy, weapons, running.</summary>
    public void Init()
    {
        playerData = FindPlayerRow();
        baseAtt = BaseAttributes(playerData);

        if (!subscribed)
        {
            EventCenter.Register<uint, string?, IEventCallback?>(EventSenderKey, OnEventGet);
            EventCenter.Register<bool, IMonsterPart>(HitMonsterKey, OnHitMonster);
            EventCenter.Register<string>(GameTeachStartKey, OnTeachStart);
            onAddStation += OnAddStation;
            onRemoveStation += OnRemoveStation;
            subscribed = true;
        }

        SetHandsShown(false);

        PlayerCtrl.Instance.refeshAtt = true;
        GetAtts();
        life = maxHp;
        energy = playerAtt.energy.value;

        WeaponManager.Instance.player = this;
        if (weaponManager != null)
        {
            weaponManager.holder = this;
            weaponManager.Init();
        }
        else
            GameDebug.LogError("player has no weapon manager");

        canRun = TeachingManager.TeachComplete(TeachName.RunTeach);
        BindPill();
        AddDebugPanel();
    }

    // The pill item heals this player: taking one from the wheel or the bag spends it and heals.
    private void BindPill()
    {
        var row = DataInit.GetSqlService<PropsData>()?.WhereID(PillEntity.RowId);
        if (row == null || PropEntity.GetEntity<PillEntity>(row) is not { } pill)
            return;
        pill.heal = () =>
        {
            if (this)
                UsePill();
        };
        pill.canHeal = () => this && life < maxHp;
    }

    /// <summary>Draws the weapon of the current slot, or of the next one when the current slot is empty.</summary>
    public void ShowStart()
    {
        if (weaponManager == null || weaponManager.currentSlotIndex == -1)
            return;
        if (weaponManager.CurrentSlotWeapon == null && weaponManager.NextWeaponConfig() == null)
            return;
        Weapon? weapon = weaponManager.CurrentSlotWeapon;
        if (weapon == null)
            return;
        weaponManager.ReActivation();
        if (playerAnima != null)
            playerAnima.SetInteger("WeaponType", (int)weapon.weaponType);
        ChangeWeapon(weapon);
    }

    /// <summary>The held weapon's hands layer at full weight and its type on the animator (0 without a weapon).</summary>
    public void ShowCurrentWeaponLayer()
    {
        Weapon? held = currentPossessWeapon;
        if (!playerAnima)
            return;
        int layer = LayerOf(held);
        if (layer >= 0 && layer < playerAnima.layerCount)
            playerAnima.SetLayerWeight(layer, 1f);
        playerAnima.SetInteger("WeaponType", held != null ? (int)held.weaponType : 0);
    }

    /// <summary>A lethal head hit (the monster does not outlive it) grants the head-shot buff when the attributes allow it.</summary>
    public void OnHitMonster(bool death, IMonsterPart part)
    {
        // "HitMonster" carries whether the monster survives the hit, so false is the killing hit.
        if (death || part == null || part.partType != PartType.Head || !playerAtt.VictorKill.value)
            return;
        IBuffData? row = FindHandShotRow();
        if (row == null)
        {
            GameDebug.LogError("buff row not found: " + HandShotBuffID);
            return;
        }

        Buff.AddBuff<HandShotBuff>(row, BuffType.Restart, this, 1);
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            EventCenter.UnRegister<uint, string?, IEventCallback?>(EventSenderKey, OnEventGet);
            EventCenter.UnRegister<bool, IMonsterPart>(HitMonsterKey, OnHitMonster);
            EventCenter.UnRegister<string>(GameTeachStartKey, OnTeachStart);
            onAddStation -= OnAddStation;
            onRemoveStation -= OnRemoveStation;
            subscribed = false;
        }

        RemoveDebugPanel();
        Async.StopAsync(gameObject);
        Tweens.Kill(gameObject);
    }

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Func<IBuffData?>? handShotRowSource;
        public Func<PlayerData?>? playerRowSource;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>Where the head-shot buff row comes from; tests and the endless buffs may replace it.</summary>
    public static Func<IBuffData?>? handShotRowSource { get => Session.handShotRowSource; set => Session.handShotRowSource = value; }

    private static IBuffData? FindHandShotRow()
    {
        if (handShotRowSource != null)
            return handShotRowSource();
        try
        {
            return DataInit.GetSqlService<BuffData>().WhereID(HandShotBuffID);
        }
        catch (Exception e)
        {
            GameDebug.LogError("buff table could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Where the player's config row comes from; tests may replace it.</summary>
    public static Func<PlayerData?>? playerRowSource { get => Session.playerRowSource; set => Session.playerRowSource = value; }

    private static PlayerData FindPlayerRow()
    {
        PlayerData? row = playerRowSource?.Invoke();
        if (row != null)
            return row;
        try
        {
            row = DataInit.GetSqlService<PlayerData>().WhereID(PlayerRowID);
        }
        catch (Exception e)
        {
            GameDebug.LogError("player table could not be read: " + e.Message);
        }

        if (row == null)
        {
            GameDebug.LogError("player row not found: " + PlayerRowID);
            row = new PlayerData { ID = PlayerRowID };
        }

        return row;
    }

    private static GameAttribute BaseAttributes(PlayerData row)
    {
        try
        {
            return GameAttribute.GetAttributeByType(row.ID, row, AttributeColumns.Base);
        }
        catch (Exception e)
        {
            // Without the attribute type table every attribute of the row counts as base.
            GameDebug.LogError("attribute types could not be read: " + e.Message);
            return GameAttribute.GetAttributeByType((AttributeTypeData?)null, row, AttributeColumns.Base);
        }
    }
}
