using System.Globalization;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Level;
using Nightward.Game.Weapons;

namespace Nightward.Game.Players;

/// <summary>
/// The player's per-battle controller: loads, places and starts the player through the battle's step queue,
/// saves "life|fireCount|deathCount", and answers the small queries other subsystems make of the player.
/// </summary>
public class PlayerCtrl : BattleSystemCtrl<PlayerCtrl>, ILocalSaveText
{
    public const string PlayerPrefab = "Agent/Player/C2Player.prefab";
    public const string WeaponUpPrefab = "Agent/Player/WeaponUpPlayer.prefab";
    public const int PillPropID = 230023;
    public const int ReviveOfferID = 9706;
    public const string StartCutsceneMissing = "未找到游戏开始动画";
    public const string DeathCutsceneMissing = "未找到游戏死亡动画";
    public const string CommonPopupPauseKey = "CommonPopup";

    public string prefabPath;
    // Loaded by the battle's first steps; none before and after a battle.
    public Player? player;
    public PlayerWeaponUp? weaponUpPlayer;

    /// <summary>Set whenever the player's attributes may have changed; the next <see cref="Player.GetAtts()"/> composes them again.</summary>
    public bool refeshAtt;

    // Made at battle start and restart, dropped once they have run.
    public RunTimeAction? loadPlayer;
    public RunTimeAction? bronPlayer;
    public RunTimeAction? startAnimation;
    public int fireCount;
    public int deathCount;

    /// <summary>Decides the revive offer of a battle continued with no life left: true revives, false gives up.</summary>
    public Action<Action<bool>> reviveOffer;

    public PlayerCtrl()
    {
        prefabPath = PlayerPrefab;
        reviveOffer = OpenReviveOffer;
    }

    /// <summary>The difficulty's name followed by "PlayerCtrl", e.g. EasyPlayerCtrl.</summary>
    public string localUid => uid.Of(Mission.currModle, "PlayerCtrl");

    private DifficultyKey uid;

    /// <summary>The player's position, or zero while there is none.</summary>
    public Vector3 PlayerPosition => player ? player.transform.position : Vector3.Zero;

    /// <summary>A story cutscene has the screen: the player is hidden until the cutscene gives it back.</summary>
    public void EnterStory()
    {
        if (player)
            player.gameObject.SetActive(false);
    }

    // ---------------------------------------------------------------- battle events

    public override void StartBattle(EnterNodeType enterType)
    {
        loadPlayer = new RunTimeAction(LoadStep);
    }

    public override void OnRestart(Mission? mission, EnterNodeType enterType)
    {
        bronPlayer = new RunTimeAction(() => PlaceStep(mission, enterType));
        startAnimation = new RunTimeAction(StartAlive);
    }

    public override void OnNodeEnter(Node? node, EnterNodeType enterType)
    {
        // 0 (or a slip below it) keeps the camera's own far plane: a far plane of 0 would draw nothing.
        float far = node?.editorData?.farCamera ?? 0f;
        if (far > 0f && player && player.evCamera)
            player.evCamera.farClipPlane = far;
    }

    public override void OnPlayerDead(Node? node) => deathCount++;

    public override void Save()
    {
        LocalSave.Write(this, true, Mission.SaveFile);
        if (player && player.weaponManager)
            player.weaponManager.Save();
    }

    public override void Dispose()
    {
        if (player)
            AssetLoad.Destroy(player.gameObject);
        if (weaponUpPlayer)
            AssetLoad.Destroy(weaponUpPlayer.gameObject);
        player = null;
        weaponUpPlayer = null;
        base.Dispose();
    }

    // ---------------------------------------------------------------- save record

    public string GetWriteDate()
    {
        // Written into a stack buffer: the numbers' own texts and their join were made at every save.
        var text = new SaveText(stackalloc char[40]);
        WriteDate(ref text);
        return text.Keep(ref writeText);
    }

    // The death count changes at every death: saved from the buffer, no string made.
    public void WriteDate(ref SaveText text)
    {
        text.Append(player ? player.life : 0);
        text.Append('|');
        text.Append(fireCount);
        text.Append('|');
        text.Append(deathCount);
    }

    private string? writeText;

    public void ReadData(string? data)
    {
        if (!player)
            return;
        if (string.IsNullOrEmpty(data))
        {
            player.life = player.maxHp;
            return;
        }

        string[] fields = data.Split('|');
        // A damaged life must not read as a dead player: only a number is taken. No upper bound here: the maximum
        // is composed later from talents and the held weapon.
        if (int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int life))
        {
            player.life = Math.Max(life, 0);
        }
        else
        {
            GameDebug.LogError("player save is unreadable, full life: " + localUid);
            player.life = player.maxHp;
        }

        if (player.weaponManager)
            player.weaponManager.Read();
        if (fields.Length >= 2)
            fireCount = ExtendUtil.ToInt(fields[1]);
        if (fields.Length >= 3)
            deathCount = ExtendUtil.ToInt(fields[2]);
    }

    // ---------------------------------------------------------------- steps

    private void LoadStep()
    {
        Transform? root = BattleController.Instance.heroRoot;
        AssetLoad.LoadSceneObject<Player>(prefabPath, root, (loaded, _) =>
        {
            if (loaded == null)
            {
                // Without a player the battle cannot be played, but the step queue must not hang on it.
                GameDebug.LogError("player template could not be loaded: " + prefabPath);
            }
            else
            {
                player = loaded;
                player.gameObject.SetActive(false);
                player.Init();
            }
            loadPlayer = null;
            BattleController.Instance.NextFinishAction(CurrentNodeKey, "LoadPlayer");
        });

        if (Assets.Exists(WeaponUpPrefab))
        {
            AssetLoad.LoadSceneObject<PlayerWeaponUp>(WeaponUpPrefab, root, (hands, _) =>
            {
                weaponUpPlayer = hands;
                if (hands)
                    hands.gameObject.SetActive(false);
            });
        }
    }

    /// <summary>Loads the player outside the step queue (the first-game teaching) and hides it.</summary>
    public void LoadPlayerPre(Action? callBack)
    {
        AssetLoad.LoadSceneObject<Player>(prefabPath, BattleController.Instance.heroRoot, (loaded, _) =>
        {
            if (loaded == null)
            {
                GameDebug.LogError("player template could not be loaded: " + prefabPath);
                return;
            }
            player = loaded;
            player.gameObject.SetActive(false);
            loadPlayer = null;
            player.Init();
            callBack?.Invoke();
        });
    }

    private void PlaceStep(Mission? mission, EnterNodeType enterType)
    {
        if (player)
            Place(mission, enterType);
        bronPlayer = null;
        BattleController.Instance.NextFinishAction(CurrentNodeKey, "BronPlayer");
    }

    /// <summary>Reads the saved record (or grants the Easy start pill), then puts the player at its start point.</summary>
    public void Place(Mission? mission, EnterNodeType enterType)
    {
        string? data = null;
        if (enterType == EnterNodeType.FromSave)
        {
            data = LocalSave.Read(localUid, Mission.SaveFile);
        }
        else if (BattleController.Instance.playMode == PlayMode.Story && mission?.difficulte == MissionDifficulte.Easy)
        {
            BagPackCtrl.Instance.PutToBag(PillPropID, 1, PutBagFlag.NotAnalystic | PutBagFlag.NotAudio);
        }

        ReadData(data);
        if (!player)
            return;
        if (player.characterController)
            player.characterController.enabled = false;

        NewNode? node = BattleController.Instance.ctrlProcedure?.CurrentNode?.editorData;
        ReBronData? revive = node?.reBronDatas is { Count: > 0 } list ? list[0] : null;
        LevelInfo? level = mission?.editorData;
        if (enterType == EnterNodeType.FromSave && revive != null)
        {
            player.transform.position = revive.point;
            player.transform.eulerAngles = revive.forward;
        }
        else
        {
            // A saved node without a revive point still puts the player somewhere sensible: the level's start.
            if (enterType == EnterNodeType.FromSave)
                GameDebug.LogError("saved node has no revive point; the player starts at the level's spawn: " + node?.name);
            player.transform.position = level?.bronPoint ?? Vector3.Zero;
            player.transform.eulerAngles = level?.bronForword ?? Vector3.Zero;
        }

        player.gameObject.SetActive(true);
        // A far plane of 0 would draw nothing: keep the camera's own then.
        float far = node?.farCamera ?? 0f;
        if (far > 0f && player.evCamera)
            player.evCamera.farClipPlane = far;
    }

    private static string CurrentNodeKey => BattleController.Instance.ctrlProcedure?.CurrentNode?.key ?? "";

    // ---------------------------------------------------------------- start routine

    /// <summary>Starts the player: offers a revive first when it has no life left (a save continued after death).</summary>
    public void StartAlive() => _ = StartAliveRoutine();

    private async AsyncTask StartAliveRoutine()
    {
        var main = UIController.Instance.Get(BattleController.StoryMenu);
        main?.sceneObject?.SetActive(false);
        ScreenMasks.Black?.Black();
        bool wait = true;
        bool alive = true;
        if (player && player.life <= 0)
        {
            UICommpont.UnFreezeUI(BattleProcedure.EnterBattleFreezeKey);
            Action<bool> answered = revived =>
            {
                alive = revived;
                wait = false;
            };
            reviveOffer?.Invoke(answered);
            while (wait)
            {
                await Async.WaitForEndOfFrame(player ? player.gameObject : null);
                // The back key closes the offer as any popup, which would leave the start black for good.
                if (wait && offerUnanswered && !Player.reviveHooks.shown())
                {
                    Log.Info("revive offer closed without an answer; asked again");
                    reviveOffer?.Invoke(answered);
                }
            }
        }

        if (alive)
        {
            ScreenMasks.Black?.Close(0.5f);
            TimelineController? start = TimelineCtrl.Instance.GetResurgenceAnimtion(PlayerPosition);
            if (start && player)
            {
                if (start.playerPoint)
                    player.transform.SetPositionAndRotation(start.playerPoint.position, start.playerPoint.rotation);
                start.Play(null, null, StartShown, 1);
                player.gameObject.SetActive(false);
                return;
            }

            GameDebug.LogError(StartCutsceneMissing);
            StartShown();
            return;
        }

        startAnimation = null;
        BattleController.Instance.NextFinishAction(CurrentNodeKey, "StartAnimation");
        await Async.WaitforSecondsRealTime(1f);
        ScreenMasks.Black?.Close(0.5f);
        TimelineController? death = TimelineCtrl.Instance.GetDeathAnimtion(PlayerPosition);
        if (death && player)
        {
            if (death.playerPoint)
                player.transform.SetPositionAndRotation(death.playerPoint.position, death.playerPoint.rotation);
            UIController.Instance.Get(UICtrl.GameWindow)?.sceneObject?.SetActive(false);
            Player shown = player;
            death.Play(null, null, () =>
            {
                if (shown)
                    shown.gameObject.SetActive(true);
                GaveUp();
            });
            player.gameObject.SetActive(false);
            return;
        }

        GameDebug.LogError(DeathCutsceneMissing);
        GaveUp();
    }

    // The start of a battle with life: the player draws its weapon and the step queue goes on.
    private void StartShown()
    {
        if (player)
        {
            player.gameObject.SetActive(true);
            player.ShowStart();
            if (player.characterController)
                player.characterController.enabled = true;
        }
        startAnimation = null;
        BattleController.Instance.NextFinishAction(CurrentNodeKey, "StartAnimation");
    }

    private static void GaveUp()
    {
        var procedure = BattleController.Instance.ctrlProcedure;
        procedure?.finishAction?.Clear();
        procedure?.OnTaskResult(false);
        UICommpont.CloseLoading();
    }

    /// <summary>Flags of the revive claimed at the start of a continued battle: no sound, and no save of its own.</summary>
    public const IapRewardFlag StartReviveFlags = IapRewardFlag.NoAudio | IapRewardFlag.NoSave;

    // The continued battle's offer is up and waits for one of its answers.
    private bool offerUnanswered;

    // The revive offer of a battle continued with no life: give up (712) or watch an advert (717) to come back.
    private void OpenReviveOffer(Action<bool> decided)
    {
        ReviveOfferHooks hooks = Player.reviveHooks;
        IapReward? offer = hooks.offer();
        if (offer == null)
        {
            // Without the offer's row there is nothing to watch for: the player cannot come back.
            GameDebug.LogError("revive offer not found: " + ReviveOfferID);
            decided(false);
            return;
        }

        Sprite? ads = offer.iapState == IapState.Skip ? null : IconLoader.adsIcon;
        offerUnanswered = true;
        hooks.popup("", Language.GetContent(Player.OfferContentText), new[]
        {
            new PupupOption(() =>
            {
                offerUnanswered = false;
                hooks.close();
                decided(false);
            }, Language.GetContent(Player.GiveUpText)),
            new PupupOption(() =>
            {
                if (!hooks.advertReady())
                {
                    hooks.advertFailed();
                    return;
                }
                offerUnanswered = false;
                hooks.close();
                offer.GetReward(_ => decided(true), StartReviveFlags);
            }, Language.GetContent(Player.WatchText), ads),
        });
    }

    // ---------------------------------------------------------------- upgrade bench

    /// <summary>Shows the armory hands at the bench's player point and hides the battle player.</summary>
    public void ChangeToUpgradeWeapon(Transform? playerPoint)
    {
        if (weaponUpPlayer && playerPoint)
        {
            weaponUpPlayer.transform.SetPositionAndRotation(playerPoint.position, playerPoint.rotation);
            weaponUpPlayer.gameObject.SetActive(true);
            weaponUpPlayer.EnterToolStand(playerPoint);
        }
        if (player)
            player.gameObject.SetActive(false);
    }

    /// <summary>Back from the bench: the battle player with its held weapon's animation layer.</summary>
    public void ChangeToBattle()
    {
        if (player)
        {
            player.gameObject.SetActive(true);
            Weapon? held = player.currentPossessWeapon;
            int layer = held && player.weaponManager ? player.weaponManager.GetWeaponConfig(held)?.aniamtionLayer ?? 0 : 0;
            if (player.playerAnima)
            {
                player.playerAnima.SetLayerWeight(layer, 1f);
                player.playerAnima.SetInteger("WeaponType", held ? (int)held.weaponType : 0);
            }
        }
        if (weaponUpPlayer)
        {
            weaponUpPlayer.gameObject.SetActive(false);
            weaponUpPlayer.ExitToolStand();
        }
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Plays a sound once at the player.</summary>
    public void PlayAudio(string name)
    {
        if (string.IsNullOrEmpty(name))
            return;
        // Nobody keeps the handle (footsteps, many a minute): it goes back to the pool when the sound ends.
        if (player)
            AudioPlay.PlayOneShotUnheld(name, player.transform);
        else
            AudioPlay.PlayOneShot(name);
    }

    /// <summary>The bag maximum of an ammunition kind: that of the weapon type that fires it.</summary>
    public static long GetMaxBulletCount(BulletType bullet) => GetMaxBulletCount(BulletEntity.GetWeaponType(bullet));

    /// <summary>The bag maximum of ammunition used by <paramref name="weapon"/>: its composed bulletBag, truncated.</summary>
    public static long GetMaxBulletCount(WeaponType weapon)
    {
        Player? p = Instance.player;
        if (!p)
            return 0;
        return (long)MathF.Truncate(p.GetAtts(weapon).bulletBag.value);
    }

    /// <summary>The map arrow's angle: the negated yaw of the player turned a further <paramref name="angle"/> degrees.</summary>
    public float GetMapOrientation(int angle)
    {
        if (!player)
            return 0f;
        Quaternion turned = QuaternionExt.Euler(0f, angle, 0f) * player.transform.rotation;
        return -QuaternionExt.ToEuler(turned).Y;
    }

    /// <summary>One more shot fired in this mission.</summary>
    public void PlayerFire() => fireCount++;
}
