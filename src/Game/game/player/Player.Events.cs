/*
 * Changes the player's state in answer to outside triggers: a numbered event with a text argument,
 * a teaching's start, or a click on the developer panel. Event text is parsed first, and malformed
 * teleport or field of view text is logged and changes nothing. Code that moves the player
 * switches the character controller off, writes the transform, then switches it on again; a story
 * cutscene keeps it off until its end callback. The panel is an immediate-mode drawer registered
 * once with the engine's gui, and its buttons call the same life, speed, weapon, bag and node code
 * as play does.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Level;
using Nightward.Game.Tutorial;
using Nightward.Game.Weapons;
using Nightward.Platform;

namespace Nightward.Game.Players;

// The numbered level events the player answers (teleport, speed, field of view, a sound, a story cutscene), the
// run teaching's unlock, and the developer panel.
public partial class Player
{
    public const uint TeleportEvent = 1000;
    public const uint SpeedEvent = 1001;
    public const uint FovEvent = 1002;
    public const uint SoundEvent = 2002;
    public const uint StoryEvent = 8000;
    public const string TeleportSound = "chuansong";
    public const string MalformedEventLog = "level event text not understood: ";

    /// <summary>
    /// The id decides how the text is read: two packed vectors, one number, two numbers, a sound
    /// name or a story id. An id without a case does nothing and logs nothing.
    /// </summary>
    private void OnEventGet(uint id, string? arg, IEventCallback? eventCallback)
    {
        switch (id)
        {
            case TeleportEvent:
                Teleport(arg);
                break;
            case SpeedEvent:
                // Replaces the multiplier rather than stacking on it: "1.5" followed by "2" leaves
                // 2.
                speedMul = new FloatField(arg.ToFloat());
                break;
            case FovEvent:
                // Null counts as empty text, which splits into one piece and is refused below.
                // Pieces after the second are ignored.
                string[] fov = (arg ?? "").Split('_');
                if (fov.Length < 2)
                {
                    GameDebug.LogError(MalformedEventLog + id + " \"" + arg + "\"");
                    return;
                }
                // The pieces go in swapped: "60_0.5" calls DoEvCamFov(0.5, 60).
                DoEvCamFov(fov[1].ToFloat(), fov[0].ToFloat());
                break;
            case SoundEvent:
                // Nobody keeps the handle: a pooled one (cutscenes send these at every play).
                if (!string.IsNullOrEmpty(arg))
                    AudioPlay.PlayOneShotUnheld(arg);
                break;
            case StoryEvent:
                PlayStory(arg.ToInt());
                break;
        }
    }

    // "x_y_z|ex_ey_ez": a position and Euler angles; missing numbers are 0, a text without the bar is refused.
    private void Teleport(string? arg)
    {
        string[] parts = (arg ?? "").Split('|');
        // Both halves are checked before anything moves, so a refused text leaves the player in
        // place. Numbers are read with the invariant culture: "1.5" passes and "1,5" is refused
        // whatever the system's language.
        if (parts.Length < 2 || !AllNumbers(parts[0]) || !AllNumbers(parts[1]))
        {
            GameDebug.LogError(MalformedEventLog + TeleportEvent + " \"" + arg + "\"");
            return;
        }

        _ = ScreenMasks.White?.EventMove(0f);
        Vector4 p = parts[0].ToVector('_');
        Vector4 e = parts[1].ToVector('_');
        // For "1_2_3|0_90_0" the player lands at (1, 2, 3) with Euler angles (0, 90, 0). The
        // controller is off while both are written, so it takes no part in the jump.
        SetCollider(false);
        transform.position = new Vector3(p.X, p.Y, p.Z);
        transform.eulerAngles = new Vector3(e.X, e.Y, e.Z);
        SetCollider(true);
        PlayerCtrl.Instance.PlayAudio(TeleportSound);
    }

    // Empty pieces stand for 0 as the reader takes them; anything else must be a number.
    private static bool AllNumbers(string text) =>
        text.Split('_').All(p => p.Length == 0 || float.TryParse(p, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _));

    private void PlayStory(int storyId)
    {
        // Looked up before any state changes: an unknown story returns with no station added and
        // no black screen left up.
        TimelineController? cutscene = TimelineCtrl.Instance.GetStoryAnimation(storyId);
        if (!cutscene)
            return;
        AddStation(Station.Story);
        ScreenMasks.Black?.Black();
        SetCollider(false);
        currentPossessWeapon?.Tackout();
        // The end callback undoes the setup: it drops the station, restores the collider and
        // brings the weapon back out. Hands stay visible only if there is a weapon to hold.
        cutscene.Play(this, null, () =>
        {
            RemoveStation(Station.Story);
            SetCollider(true);
            CrossFadeAnimator("Takeout", 0.1f, currentPossessWeapon);
            SetHandsShown(currentPossessWeapon != null);
        });
        // The station is gone already if the cutscene ended inside Play. Showing the hands then
        // would override the callback's choice and leave bare hands on screen.
        if (ContainStation(Station.Story))
            SetHandsShown(true);
    }

    private void OnTeachStart(string teachID)
    {
        if (teachID == TeachName.RunTeach.ToString())
            canRun = true;
    }

    // ---------------------------------------------------------------- developer panel

    /// <summary>True only when the game was started with the developer panel option (or the driver's own switch).</summary>
    public static bool DebugPanelOn =>
        LaunchOptions.Current?.debugPanel == true || EngineHost.Current?.GetService<GamePlay>()?.GMUI == true;

    /// <summary>
    /// Non-null means the drawer is registered; the same delegate is handed back to take it off.
    /// </summary>
    private Action<ImmediateGui>? panelDrawer;

    private void AddDebugPanel()
    {
        EngineHost? engine = EngineHost.Current;
        if (engine == null || !DebugPanelOn || panelDrawer != null)
            return;
        panelDrawer = DrawDebugPanel;
        ImmediateGui.For(engine).Add(panelDrawer);
    }

    /// <summary>
    /// The field is cleared even when the engine or its gui is already gone, so a later
    /// AddDebugPanel can register again.
    /// </summary>
    private void RemoveDebugPanel()
    {
        if (panelDrawer != null)
            EngineHost.Current?.GetService<ImmediateGui>()?.Remove(panelDrawer);
        panelDrawer = null;
    }

    /// <summary>The developer panel: a door opener always, the shortcuts behind its top button.</summary>
    public void DrawDebugPanel(ImmediateGui gui)
    {
        // Asked again at every draw, because the drawer can stay registered while the option is
        // switched off or the player is destroyed or hidden.
        if (!DebugPanelOn || !this || !gameObject.activeInHierarchy)
            return;
        int w = Screen.width, h = Screen.height;
        if (gui.Button(new Rect(w / 2f - 50, 60, 100, 50), "F1/点击开门"))
            TryOpenDoor();
        if (!openTools)
        {
            if (gui.Button(new Rect(w / 2f - 50, 0, 100, 50), ""))
                openTools = true;
            return;
        }

        // Centres an 800 by 600 group: on a 1920 by 1080 screen its corner is (560, 240). The
        // rectangles drawn until EndGroup count from that corner.
        gui.BeginGroup(new Rect(w / 2f - 400, h / 2f - 300, 800, 600));
        gui.Box(new Rect(0, 0, 800, 600), "(((((((((((っ•ω•)っ Σ(σ｀•ω•´)σ 起飞！");
        // Closing takes effect at the next draw; this one runs on so that EndGroup still matches
        // BeginGroup.
        if (gui.Button(new Rect(0, 0, 50, 30), "关闭"))
            openTools = false;
        foreach (DebugAction action in DebugActions)
        {
            if (gui.Button(action.rect, action.label))
                action.run(this);
        }
        gui.EndGroup();
    }

    /// <summary>
    /// The rectangle is in the group's coordinates, and run receives the player being drawn, which
    /// lets the list be static.
    /// </summary>
    private sealed record DebugAction(string label, Rect rect, Action<Player> run);

    // Made when the expanded panel draws; a developer tool need not keep them.
    private static DebugAction[] DebugActions => new DebugAction[]
    {
        new("获取手枪", new Rect(0, 30, 160, 90), p => WeaponManager.Instance.AddWeapon(111)),
        new("获取突击步枪", new Rect(160, 30, 160, 90), p => WeaponManager.Instance.AddWeapon(131)),
        new("获取霰弹枪", new Rect(320, 30, 160, 90), p => WeaponManager.Instance.AddWeapon(121)),
        new("获取杯子", new Rect(480, 30, 160, 90), p => WeaponManager.Instance.AddWeapon(151)),
        new("获取弩", new Rect(640, 30, 160, 90), p => WeaponManager.Instance.AddWeapon(161)),
        new("获取手枪子弹", new Rect(0, 130, 160, 90), p => BulletEntity.OwnBullet(BulletType.Bullet_045, 7, PutBagFlag.NotAnalystic)),
        new("获取突击步枪子弹", new Rect(160, 130, 160, 90), p => BulletEntity.OwnBullet(BulletType.Bullet_556, 30, PutBagFlag.NotAnalystic)),
        new("获取霰弹枪子弹", new Rect(320, 130, 160, 90), p => BulletEntity.OwnBullet(BulletType.Bullet_012, 7, PutBagFlag.NotAnalystic)),
        new("获取箭", new Rect(480, 130, 160, 90), p => BulletEntity.OwnBullet(BulletType.Arrow, 7, PutBagFlag.NotAnalystic)),
        new("生命值+50", new Rect(0, 230, 190, 90), p => p.ChangeLife(50, LifeChangeType.UsePill)),
        new("生命值-25", new Rect(200, 230, 190, 90), p => p.ChangeLife(-25, LifeChangeType.Hurt)),
        new("速度+1", new Rect(400, 230, 190, 90), p => p.speedMul = new FloatField(p.speedMul.value + 1f)),
        new("速度-1", new Rect(600, 230, 190, 90), p => p.speedMul = new FloatField(Math.Max(1f, p.speedMul.value - 1f))),
        new("跳节点", new Rect(0, 330, 190, 90), p => p.SkipNode()),
        new("关闭怪", new Rect(200, 330, 190, 90), p => ToggleMonsters()),
        new("没钱了", new Rect(400, 330, 190, 90), p => GiveMoney()),
        new("关闭礼包", new Rect(0, 420, 190, 90), p => GameDebug.LogError("timed reward bag is not available yet")),
        new("切换语言", new Rect(200, 420, 190, 90), p => Language.ChangeLanguage(Language.currentLanguage == SystemLanguage.English ? SystemLanguage.ChineseSimplified : SystemLanguage.English)),
        new("获得药品", new Rect(0, 510, 190, 90), p => BagPackCtrl.Instance.PutToBag(PlayerCtrl.PillPropID, 1, PutBagFlag.None)),
        new("去测试点", new Rect(200, 510, 190, 90), p => p.PutAt(GameObject.Find("BattleController/DebugPoint")?.transform)),
        new("刷新怪", new Rect(400, 510, 190, 90), p => GameDebug.LogError("second-generation monster creators are not available yet")),
    };

    /// <summary>
    /// The node is advanced first, so RevivePoint reads whichever node is current after the
    /// attempt. Its second value is applied as Euler angles, not as a direction.
    /// </summary>
    private void SkipNode()
    {
        Battle.ctrlProcedure?.TryNextNode(true, NodeCondition.Interactive, null);
        (Vector3 point, Vector3 forward) = RevivePoint();
        SetCollider(false);
        transform.position = point;
        transform.eulerAngles = forward;
        SetCollider(true);
    }

    /// <summary>
    /// Moves the position only and keeps the facing. A missing point, such as a level without the
    /// debug object, leaves the player where it is.
    /// </summary>
    private void PutAt(Transform? point)
    {
        if (!point)
            return;
        SetCollider(false);
        transform.position = point.position;
        SetCollider(true);
    }

    internal static void ToggleMonsters()
    {
        // Flips the root's own active flag, so everything beneath it is hidden or shown together.
        Transform? root = Battle.monsterRoot;
        if (root)
            root.gameObject.SetActive(!root.gameObject.activeSelf);
    }

    private static void GiveMoney()
    {
        // Story mode pays in three currencies; any other mode pays only tokens.
        if (Battle.playMode == PlayMode.Story)
        {
            MoneyInfo.OwnMoney(MoneyType.Alloy, 1000, PutBagFlag.NotAnalystic);
            MoneyInfo.OwnMoney(MoneyType.Element, 10000, PutBagFlag.NotAnalystic);
            MoneyInfo.OwnMoney(MoneyType.MemFrag, 1000, PutBagFlag.NotAnalystic);
        }
        else
        {
            MoneyInfo.OwnMoney(MoneyType.Token, 1000, PutBagFlag.NotAnalystic);
        }
    }
}
