using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Monsters;
using Nightward.Game.Monsters.SecondChapter;

namespace Nightward.Game.Players;

/// <summary>
/// One pooled assassinate or execute button drawn over its monster: the button while the monster is in range, the
/// out-of-range marker otherwise. A press starts the player's assassination or execution of the monster.
/// </summary>
public class AssExcuteBtn : Behaviour, IPoolObject
{
    public const string AddAssExMonsterKey = "AddAssExMonster";

    public bool isAssBtn = true;
    // Filled by the scene loader from the prefab; the button falls back to this object's own.
    public UIBtnBase? btnBase;
    public GameObject point = null!;

    public IRMonster? monster;

    public ObjectPool? pool { get; set; } // set by the pool that made it

    private bool bound;

    protected override void Start()
    {
        if (!btnBase)
            btnBase = GetComponent<UIBtnBase>();
        if (btnBase && !bound)
        {
            btnBase.AddListener(OnClick);
            bound = true;
        }
    }

    public void UpdateNode() => SetBtnPos();

    /// <summary>Shows the button or the marker as the range allows, and places it over the monster's anchor.</summary>
    public void SetBtnPos()
    {
        Player? player = PlayerCtrl.Instance.player;
        Transform? m = monster?.transform;
        if (monster == null || !player || !m)
            return;
        float distance = System.Numerics.Vector3.Distance(player.transform.position, m.position);
        float range = isAssBtn ? player.AttsRef().assRange.value : player.executionDistance;
        bool inRange = distance <= range;
        if (point && point.activeSelf == inRange)
            point.SetActive(!inRange);
        GameObject? button = btnBase ? btnBase.gameObject : null;
        if (button && button != gameObject && button.activeSelf != inRange)
        {
            button.SetActive(inRange);
            if (inRange)
                EventCenter.Dispatch(AddAssExMonsterKey, monster, isAssBtn, this);
        }
        else if (button == gameObject && btnBase && btnBase.interactable != inRange)
        {
            // The button is this object itself: hiding it would hide the marker too, so it only stops taking presses.
            btnBase.interactable = inRange;
            if (inRange)
                EventCenter.Dispatch(AddAssExMonsterKey, monster, isAssBtn, this);
        }

        Transform? anchor = isAssBtn ? monster.UIShowAss : monster.UIShowExcute;
        Camera? eye = player.evCamera ? player.evCamera : player.playerCamera;
        if (anchor && eye && GetComponent<RectTransform>() is { } rect)
        {
            System.Numerics.Vector2 at = UIController.Instance.Convert3DToUI(eye, anchor.position);
            RectTransform? screen = UICommpont.UICanvas ? UICommpont.UICanvas!.GetComponent<RectTransform>() : null;
            if (screen)
            {
                // Right behind a tall monster its anchor over the head is in the top quarter or above the view: held
                // there, the button sat by the goal line and the top bar where nobody looked. It goes on its back.
                if (at.Y > screen!.rect.size.Y * TopQuarter)
                    at = UIController.Instance.Convert3DToUI(eye, System.Numerics.Vector3.Lerp(m.position, anchor.position, BackHeight));
                at = KeepOnScreen(at, screen!.rect.size, rect.rect.size);
                // Held at the foot, it went over the caption's words: it stands above the HUD's lines there.
                System.Numerics.Vector2 half = rect.rect.size / 2f;
                at.Y = Level.UIInteractionNode.LiftOver(Level.InteractionKeys.KeptClear(), screen, at.X, at.Y, half.X, half.Y, half.Y, corners);
            }
            rect.anchoredPosition = at;
        }
    }

    /// <summary>Where on the monster, of the way from its feet to its anchor, the button goes when the anchor is out of view.</summary>
    public const float BackHeight = 0.6f;

    /// <summary>The screen's top quarter, as a share of its height from the centre: the HUD's bars live there.</summary>
    public const float TopQuarter = 0.25f;

    // Every frame: one buffer for the lines' corners.
    private readonly System.Numerics.Vector3[] corners = new System.Numerics.Vector3[4];

    /// <summary>
    /// A button whose monster's anchor leaves the screen stays at its edge: walking up to a kneeling man, his anchor
    /// went below the view and his execute button with it, though V still worked.
    /// </summary>
    public static System.Numerics.Vector2 KeepOnScreen(System.Numerics.Vector2 at, System.Numerics.Vector2 screen, System.Numerics.Vector2 button)
    {
        System.Numerics.Vector2 room = screen / 2f - button / 2f - new System.Numerics.Vector2(Level.UIInteractionNode.EdgeMargin);
        if (room.X <= 0f || room.Y <= 0f)
            return at;
        return new System.Numerics.Vector2(Math.Clamp(at.X, -room.X, room.X), Math.Clamp(at.Y, -room.Y, room.Y));
    }

    /// <summary>Whether the button takes a press now (in range).</summary>
    public bool InRange => monster != null && (point ? !point.activeSelf : btnBase && btnBase.interactable);

    public void OnClick()
    {
        if (monster == null)
            return;
        Player? player = PlayerCtrl.Instance.player;
        if (!player)
            return;
        if (isAssBtn)
            player.AssEnemy(monster);
        else
            player.ExcuteMonster(monster);
    }

    public void Bind(IRMonster m)
    {
        monster = m;
        gameObject.SetActive(true);
        SetBtnPos();
    }

    public void ReturnToPool()
    {
        monster = null;
        gameObject.SetActive(false);
    }

    public void OnGetObjectFromPool()
    {
    }
}

/// <summary>
/// The screen node holding the buttons of one kind (its template decides which): one button per candidate monster,
/// repositioned every frame; a monster being removed ("MosterRemoveExc") loses its button at once.
/// </summary>
public class AssExcuteBtnNode : Behaviour
{
    public const string DefaultAssetPath = "UICompont/GameUi/AssBtn.prefab";
    public const string ExcuteAssetPath = "UICompont/GameUi/ExcuteBtn.prefab";

    public string assetPath = DefaultAssetPath;
    public readonly Dictionary<IRMonster, AssExcuteBtn> assMonsterDic = new();
    public ObjectPool? btnPool; // none until the template has loaded

    protected override void Awake()
    {
        if (ObjectPool.HasPool(assetPath))
            Take(ObjectPool.GetPool(assetPath, null));
        else
            AssetLoad.PreloadSceneObject(assetPath, (pool, _) => Take(pool));
        EventCenter.Register<IRMonster>(MonsterAgent.RemoveExcKey, TryRemoveMonster);
    }

    private void Take(ObjectPool? pool)
    {
        if (pool == null || pool.isFailed)
        {
            GameDebug.LogError("assassination button template could not be loaded: " + assetPath);
            return;
        }
        btnPool = pool;
    }

    protected override void OnDestroy() => EventCenter.UnRegister<IRMonster>(MonsterAgent.RemoveExcKey, TryRemoveMonster);

    /// <summary>Gives the monster a button unless it has one (or the template has not loaded yet).</summary>
    public void TryAddMonster(IRMonster monster)
    {
        if (btnPool == null || monster == null || assMonsterDic.ContainsKey(monster))
            return;
        btnPool.GetObject(transform, go =>
        {
            AssExcuteBtn? btn = go ? go.GetComponent<AssExcuteBtn>() : null;
            if (!btn)
                return;
            if (assMonsterDic.ContainsKey(monster))
            {
                btn.ReturnToPool();
                btnPool.ReturnObject(btn.gameObject);
                return;
            }
            btn.Bind(monster);
            assMonsterDic[monster] = btn;
        });
    }

    /// <summary>Gives the monster's button back to the pool.</summary>
    public void TryRemoveMonster(IRMonster monster)
    {
        if (monster == null || !assMonsterDic.Remove(monster, out AssExcuteBtn? btn))
            return;
        if (!btn)
            return;
        btn.ReturnToPool();
        btnPool?.ReturnObject(btn.gameObject);
    }

    protected override void Update()
    {
        AssExcuteBtn[] buttons = assMonsterDic.Values.ToArray();
        foreach (AssExcuteBtn btn in buttons)
        {
            if (btn)
                btn.SetBtnPos();
        }

        // On the desktop the close-kill key (V, the one that executes) presses the first button in range, as the
        // buttons show; G is the weapon wheel's. Not while a popup or the wheel holds the battle.
        if (!PlayerControls.Pressed(PlayerControl.Execute) || Nightward.Game.Battle.BattleController.Instance.pauseList is { Count: > 0 })
            return;
        AssExcuteBtn? inRange = buttons.FirstOrDefault(b => b && b.InRange);
        if (inRange != null)
            inRange.OnClick();
        else if (buttons.Any(b => b && b.monster != null) || MonsterAhead())
            Closer();
    }

    /// <summary>How far ahead a monster counts for a V pressed before its marker shows.</summary>
    public const float CloserReach = 4f;

    // A tester stopped a couple of paces behind corridor C's nurse, her back filling the narrow view, and pressed V:
    // no marker stands that far out, and nothing answered. Another crept up on ward 2's pacing waste and pressed V at
    // its side, turned across him. A live monster ahead that is not after the player is answered as one with its
    // marker is: the words say where V works.
    private static bool MonsterAhead()
    {
        Player? player = PlayerCtrl.Instance.player;
        if (!player)
            return false;
        System.Numerics.Vector3 at = player.transform.position;
        IReadOnlyList<Monster> monsters = MonsterCtrl.Instance.Monsters;
        for (int i = 0; i < monsters.Count; i++)
        {
            Monster m = monsters[i];
            if (m == null || !m.transform || m.isDead || m.monsterFightState == 2)
                continue;
            System.Numerics.Vector3 to = m.transform.position - at;
            to.Y = 0f;
            float d = to.Length();
            if (d < 0.01f || d > CloserReach)
                continue;
            if (Vector3Ext.Angle(player.transform.forward, to) <= 45f)
                return true;
        }
        return false;
    }

    /// <summary>"[A step closer: V works from right at its back]": a V pressed with a monster to kill but out of reach.</summary>
    public const int CloserText = 20187;

    // A tester stood two metres behind the sitting waste, its marker out of sight, and pressed V to no answer at all.
    // Another node's button in reach takes the press itself.
    private static void Closer()
    {
        foreach (AssExcuteBtn b in FindObjectsOfType<AssExcuteBtn>())
            if (b && b.gameObject.activeInHierarchy && b.InRange)
                return;
        Screens.CaptionLine.ShowNow(CloserText);
    }
}
