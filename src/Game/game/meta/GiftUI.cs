/*
 * Runs the talent screen, from the tabs down to the single node slots and the lines between them.
 * A click on a tab activates that tree's panel, which picks a slot and raises onSelectGift; the
 * screen answers by redrawing button, price, texts and preview. Buying goes out through
 * GiftManager.OwnGift and comes back as its onOwnedGift event, which redraws the radar, the slots
 * and the selection. OnChildStart has to bind the panels before a tab is opened, because choosing
 * a slot reads the node each slot was given. The battle is paused under this window's name from
 * opening until closing completes.
 */
using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Screens;

namespace Nightward.Game.Meta;

/// <summary>The talent screen: a tab per tree, the node slots joined by lines, the radar of every tree's progress.</summary>
public class GiftUI : UIViewBase
{
    public const string Window = "GiftUI";
    public const string StudySound = "shengji_cg";
    public const string LevelUpEffect = "UI/LvUp";

    // Filled by the scene loader from the prefab.
    public RadarChart raderMap = null!;
    public GiftItemInfo[] giftInfo = Array.Empty<GiftItemInfo>();
    /// <summary>
    /// A copy of one giftInfo entry, since the type is a struct; its panel is null until the first
    /// tab has been opened.
    /// </summary>
    [NonSerialized] public GiftItemInfo currInfo;
    public UIBtnBase study = null!;
    public UIBtnBase back = null!;
    public Label des = null!;
    public Label title = null!;
    public Text cost = null!;
    public Label studyText = null!;
    public Label studied = null!;
    public Image studyBg = null!;
    public Transform line = null!;
    [NonSerialized] public TweenAnimation[] lineAnimation = Array.Empty<TweenAnimation>();
    public Transform leftPanle = null!;
    public Transform rightPanle = null!;
    public GameObject[] coinIcon = Array.Empty<GameObject>();
    public Image loadingVideo = null!;
    public RawImage videoRaw = null!;
    public VideoPlayer _videoPlayer = null!;
    public Image picRaw = null!;
    public MoneyButtonDic[] moneyButton = Array.Empty<MoneyButtonDic>();
    [NonSerialized] public bool isVideo;
    /// <summary>
    /// Lets OnClickGiftItem run for the tab that is already current; closing the window sets it
    /// again, so a reopened screen selects afresh.
    /// </summary>
    [NonSerialized] public bool isFirst = true;
    /// <summary>
    /// The picture load under way; its callback sets this to null, which stops Update from writing
    /// the loading bar.
    /// </summary>
    private AssetHandle<Sprite>? proc2;
    /// <summary>
    /// Number of the latest preview request; a video callback or wait holding an older number gives
    /// up.
    /// </summary>
    private int preview;

    public const string VideoFolder = "Video/";

    public VideoPlayer videoPlayer => _videoPlayer;

    /// <summary>The preview clip of a node's video name; the desktop plays clips of the engine's own kind.</summary>
    public static string GetVideoUrl(string fillName) => VideoFolder + fillName + ".video";

    public override void OnChildStart()
    {
        for (int j = 0; j < giftInfo.Length; j++)
        {
            // The lambda needs its own copy: a for variable is shared by its closures, so each tab
            // would otherwise pass giftInfo.Length, which OnClickGiftItem ignores.
            int index = j;
            GiftItemInfo info = giftInfo[j];
            info.panle?.Init(info.type);
            info.item?.onClick.AddListener(() => OnClickGiftItem(index));
            if (info.panle)
                info.panle.onSelectGift += OnSelectGift;
        }

        study?.onClick.AddListener(OnStudy);
        back?.onClick.AddListener(OnBack);
        // The manager is a singleton and would keep calling a destroyed screen, so OnDestroy takes
        // this handler off again.
        GiftManager.Instance.onOwnedGift += OnOwneGift;
        lineAnimation = line ? line.GetComponentsInChildren<TweenAnimation>(true) : Array.Empty<TweenAnimation>();
        float scale = Tools.GetScreenScale();
        if (leftPanle)
            leftPanle.localScale = System.Numerics.Vector3.One * scale;
        if (rightPanle)
            rightPanle.localScale = System.Numerics.Vector3.One * scale;
        PlayMode mode = BattleController.Instance.playMode;
        foreach (MoneyButtonDic m in moneyButton)
            m.button?.gameObject.SetActive(m.mode == mode);
        // Icons are matched by object name, so a prefab icon has to be named exactly like its
        // PlayMode member, for example "Story" or "Speed".
        foreach (GameObject icon in coinIcon)
            icon?.SetActive(icon.name == mode.ToString());
    }

    protected override void OnDestroy()
    {
        // ShowVideo waits with this screen as its owner, so a wait still pending is stopped here.
        Async.StopAsync(this);
        GiftManager.Instance.onOwnedGift -= OnOwneGift;
        base.OnDestroy();
    }

    public override void Refresh(params object?[]? args)
    {
        // Coming back from a later window keeps the tab and node that were selected.
        if (model?.direction == UIOpenDirection.Backward)
            return;
        OnClickGiftItem(0);
        RefreshRadar();
        if (studyBg)
        {
            var c = studyBg.color;
            // Starts the fade from transparent; SetUpdate(true) is meant to keep it moving while
            // OnOpenStart holds the battle paused.
            studyBg.color = new Color(c.r, c.g, c.b, 0f);
            studyBg.DOFade(1f, 0.5f).SetUpdate(true).SetTarget(gameObject);
        }
    }

    /// <summary>
    /// Pause and Continue are paired by the same key, so both must go on using Window.
    /// </summary>
    public override void OnOpenStart() => BattleController.Instance.Pause(Window);

    public override void OnCloseComplete()
    {
        BattleController.Instance.Continue(Window);
        isFirst = true;
        if (currInfo.panle?.currGift)
            currInfo.panle.currGift.isOn = false;
    }

    public void OnClickGiftItem(int index)
    {
        if (index < 0 || index >= giftInfo.Length)
            return;
        // A second click on the open tab would restart the preview and the line animation for
        // nothing, so it is dropped unless isFirst is set.
        if (currInfo.panle && giftInfo[index].type == currInfo.type && !isFirst)
            return;
        isFirst = false;
        currInfo = giftInfo[index];
        for (int j = 0; j < giftInfo.Length; j++)
        {
            giftInfo[j].panle?.gameObject.SetActive(j == index);
            giftInfo[j].item?.SetIcon(j == index);
        }

        // Runs after the panel is activated; a slot chosen here reaches OnSelectGift through the
        // panel's event, which fills the rest of the screen.
        currInfo.panle?.SelectRunning();
        currInfo.panle?.RefreshLine();
        foreach (TweenAnimation t in lineAnimation)
            t?.DORestart();
    }

    /// <summary>
    /// Redraws everything that depends on the chosen node. A video name takes precedence over a
    /// picture, and a node with neither leaves both previews hidden.
    /// </summary>
    public void OnSelectGift(Gift? gift)
    {
        RefreshButton(gift);
        RefreshCost(gift);
        RefreshTitle(gift);
        if (loadingVideo)
        {
            // The previous node's fill tween would go on writing fillAmount after the reset below,
            // so it is ended first.
            Tweens.Kill(loadingVideo);
            loadingVideo.gameObject.SetActive(true);
            loadingVideo.fillAmount = 0f;
        }

        videoRaw?.gameObject.SetActive(false);
        picRaw?.gameObject.SetActive(false);
        // Outdates earlier video requests. If node A took 1 and node B then takes 2, A's late clip
        // finds 1 != 2 and is not played.
        int request = ++preview;
        _videoPlayer?.Stop();
        if (!string.IsNullOrEmpty(gift?.dbData?.video))
        {
            // Keeps Update from overwriting the two-second fill with its fixed 0.5.
            isVideo = true;
            loadingVideo?.DOFillAmount(1f, 2f).SetUpdate(true).SetTarget(loadingVideo);
            AssetLoad.LoadVideo(GetVideoUrl(gift.dbData.video), h =>
            {
                // The load may finish after the screen is destroyed or another node is chosen, so
                // both are tested before the player is touched.
                if (!this || request != preview || h?.Result == null || !_videoPlayer)
                    return;
                _videoPlayer.clip = h.Result;
                _videoPlayer.targetImage = videoRaw;
                _videoPlayer.Play();
                _ = ShowVideo(request);
            });
        }
        else if (!string.IsNullOrEmpty(gift?.dbData?.pic))
        {
            // No streamed video on the desktop: the node's picture is its preview.
            isVideo = false;
            // The table may hold the path with or without the icon folder; the prefix is added
            // only where it is missing, so it never appears twice.
            string path = gift.dbData.pic.StartsWith(IconLoader.Folder, StringComparison.Ordinal) ? gift.dbData.pic : IconLoader.Folder + gift.dbData.pic;
            proc2 = AssetLoad.PreloadAsset<Sprite>(path, h =>
            {
                if (!this || !picRaw)
                    return;
                if (h?.Result != null)
                {
                    picRaw.sprite = h.Result;
                    picRaw.gameObject.SetActive(true);
                    loadingVideo?.gameObject.SetActive(false);
                }

                proc2 = null;
            });
        }
    }

    // The clip is shown once it has run for two seconds, as the loading bar fills.
    private async AsyncTask ShowVideo(int request)
    {
        // Real time is used because the battle is paused while this window is open; the selection
        // may change meanwhile, hence the second check of the request number.
        await Async.WaitforSecondsRealTime(2f, this);
        if (!this || request != preview)
            return;
        videoRaw?.gameObject.SetActive(true);
        loadingVideo?.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        base.Update();
        // Loads report no progress figure: the bar shows the picture is on its way.
        if (!isVideo && proc2 != null && !proc2.IsDone && loadingVideo)
            loadingVideo.fillAmount = 0.5f;
    }

    /// <summary>
    /// Hidden for a locked or missing node, clickable for the one on sale, and shown as studied but
    /// not clickable once owned.
    /// </summary>
    public void RefreshButton(Gift? gift)
    {
        bool shown = gift != null && gift.station != GiftStation.Locked;
        study?.gameObject.SetActive(shown);
        if (!shown)
            return;
        bool owned = gift is { station: GiftStation.Owned };
        studyBg?.gameObject.SetActive(!owned);
        studyText?.gameObject.SetActive(!owned);
        studied?.gameObject.SetActive(owned);
        if (study)
            study.interactable = !owned;
    }

    /// <summary>
    /// Switches the parent of the price text, so whatever sits beside the number goes with it. The
    /// figure follows the play mode, because Gift.cost reads memory fragments in Story and
    /// speedCostCount in Speed.
    /// </summary>
    public void RefreshCost(Gift? gift)
    {
        if (!cost)
            return;
        bool owned = gift?.station == GiftStation.Owned;
        cost.transform.parent?.gameObject.SetActive(!owned);
        if (!owned && gift != null)
            cost.text = gift.cost.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A node without a table row leaves the previous texts standing.
    /// </summary>
    public void RefreshTitle(Gift? gift)
    {
        if (gift?.dbData == null)
            return;
        des?.gameObject.SetActive(true);
        title?.gameObject.SetActive(true);
        des?.SetKey(gift.dbData.TextDescription);
        title?.SetKey(gift.dbData.title);
    }

    // The purchase's own notice already plays the sound: once is enough.
    public void OnStudy() => GiftManager.Instance.OwnGift(currInfo.type);

    /// <summary>
    /// Called from inside GiftManager.OwnGift after the next node has opened, so the slots already
    /// read Owned for the bought node and Running for its successor.
    /// </summary>
    private void OnOwneGift(Gift gift)
    {
        GiftPanle panle = currInfo.panle;
        if (panle?.currGift)
            EffectPlay.Play(LevelUpEffect, panle.currGift.transform, null)?.SetIgnorePause(true);
        RefreshRadar();
        // The stations must be redrawn before SelectThis, which highlights the look belonging to
        // the slot's current station. SelectThis also raises onSelectGift, and that turns the
        // button to studied.
        panle?.ChangeAllState();
        panle?.SelectThis();
        AudioPlay.PlayOneShot(StudySound, 0)?.SetIgnorePause(true);
    }

    public void RefreshRadar()
    {
        if (!raderMap)
            return;
        raderMap.ClearData();
        // GetProcess sorts by GiftType, so the chart's values arrive in enum order. A tree with 3
        // of 12 nodes owned gives 0.25, and one with none owned gives 0.1.
        raderMap.SetValues(GiftManager.Instance.GetProcess().Select(p => p.value));
    }

    public void OnBack() => OnExit();
}

/// <summary>One tab of the talent screen: its tree, its button and its panel.</summary>
[Serializable]
public struct GiftItemInfo
{
    public GiftType type;
    public GiftItem item;
    public GiftPanle panle;
}

[Serializable]
public struct MoneyButtonDic
{
    public PlayMode mode;
    public MoneyButton button;
}

/// <summary>The tab button of a tree.</summary>
public class GiftItem : UIBtnBase
{
    // Filled by the scene loader from the prefab.
    public Image icon = null!;
    public GameObject selectObj = null!;
    public GiftType type;
    public Color selectColor = new(0.85f, 0.25f, 0.2f, 1f);

    public void SetIcon(bool active)
    {
        selectObj?.SetActive(active);
        transform.localScale = System.Numerics.Vector3.One * (active ? 1.3f : 1f);
        if (icon)
            icon.color = active ? selectColor : Color.white;
    }
}

/// <summary>A tree's panel: its node slots in tree order, one of them selected.</summary>
public class GiftPanle : UIToggleGroup
{
    // Filled by the scene loader from the prefab.
    public CanvasGroup canvasGroup = null!;
    /// <summary>
    /// Set by Init to the slot for sale and afterwards moved with the selection; null while no slot
    /// has been picked.
    /// </summary>
    [NonSerialized] public GiftItemLvUp? currGift;
    public GiftLine line = null!;
    public event Action<Gift?>? onSelectGift;

    private List<GiftItemLvUp> Slots => toggles.OfType<GiftItemLvUp>().ToList();

    /// <summary>
    /// Binds slots to nodes by position, using the trees in force, so a speed battle shows the
    /// run's own. With 12 slots and 10 nodes the last two slots stay unbound.
    /// </summary>
    public void Init(GiftType giftType)
    {
        List<Gift> tree = GiftManager.Instance.giftList.TryGetValue(giftType, out List<Gift>? list) ? list : new List<Gift>();
        if (canvasGroup)
            canvasGroup.alpha = 0f;
        List<GiftItemLvUp> slots = SlotsInOrder();
        int count = Math.Min(slots.Count, tree.Count);
        // Each slot casts one vote when its icon load calls back, so the panel stays transparent
        // until the icons are in and then fades in over a second.
        var voter = new Voter(count, () =>
        {
            if (canvasGroup)
                canvasGroup.DOFade(1f, 1f).SetUpdate(true).SetTarget(gameObject);
        });
        for (int i = 0; i < count; i++)
        {
            slots[i].Init(tree[i], () => voter.Add());
            if (tree[i].station == GiftStation.Running)
                currGift = slots[i];
        }
    }

    // The slots are the group's toggles; before they have registered, the ones under the panel in sibling order.
    private List<GiftItemLvUp> SlotsInOrder()
    {
        List<GiftItemLvUp> slots = Slots;
        return slots.Count > 0 ? slots : GetComponentsInChildren<GiftItemLvUp>(true).ToList();
    }

    /// <summary>
    /// Handles both halves of a switch: the slot turned off loses its highlight, and the slot
    /// turned on becomes current and is announced to the screen.
    /// </summary>
    public override void OnToggleChanged(UIToggle toggle, bool state)
    {
        base.OnToggleChanged(toggle, state);
        if (toggle is not GiftItemLvUp slot)
            return;
        if (!state)
        {
            slot.UnSelectThis();
            return;
        }

        currGift = slot;
        slot.SelectThis();
        onSelectGift?.Invoke(slot.gift);
    }

    /// <summary>Selects the node for sale, or the last node of a tree that is all owned.</summary>
    public void SelectRunning()
    {
        List<GiftItemLvUp> slots = SlotsInOrder();
        GiftItemLvUp? chosen = slots.FirstOrDefault(s => s.gift?.station == GiftStation.Running)
            ?? (slots.Count > 0 && slots[^1].gift?.station == GiftStation.Owned ? slots[^1] : null);
        foreach (GiftItemLvUp s in slots)
        {
            if (s != chosen)
                s.UnSelectThis();
        }

        if (chosen == null)
            return;
        currGift = chosen;
        // A toggle that is already on has no change to report, so the highlight and the event are
        // issued directly; otherwise NotifyToggleOn leads to them through OnToggleChanged.
        if (chosen.isOn)
        {
            chosen.SelectThis();
            onSelectGift?.Invoke(chosen.gift);
        }
        else
            NotifyToggleOn(chosen, true, UIButtonFlag.None);
    }

    /// <summary>
    /// Reapplies the present selection without moving it, so after a purchase the bought node stays
    /// selected and its details are announced again.
    /// </summary>
    public void SelectThis()
    {
        int current = currentIndex;
        List<GiftItemLvUp> slots = SlotsInOrder();
        for (int i = 0; i < slots.Count; i++)
        {
            if (i == current)
            {
                currGift = slots[i];
                slots[i].SelectThis();
                onSelectGift?.Invoke(slots[i].gift);
            }
            else
                slots[i].UnSelectThis();
        }
    }

    public void ChangeAllState()
    {
        foreach (GiftItemLvUp s in SlotsInOrder())
            s.ChangeState();
        RefreshLine();
    }

    /// <summary>
    /// A slot without a node passes null, which SetLine paints white like an unowned one.
    /// </summary>
    public void RefreshLine() => line?.SetLine(SlotsInOrder().Select(s => s.gift).ToArray());

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Ends the fade started in Init, which was given this object as its target.
        Tweens.Kill(gameObject);
    }
}

/// <summary>The look of a node slot for one station.</summary>
[Serializable]
public struct GiftIconItem
{
    public GiftStation station;
    public Image selectIcon;
    public Image normalIcon;
    public GameObject selectSceneObject;

    public void SetIcon(Sprite? sp)
    {
        if (selectIcon)
            selectIcon.sprite = sp;
        if (normalIcon)
            normalIcon.sprite = sp;
    }
}

/// <summary>One node slot of a tree.</summary>
public class GiftItemLvUp : UIToggle
{
    public const string UnlockEffectName = "PoSuijiesuo";

    [NonSerialized] public Gift? gift;
    public GiftIconItem[] sss = Array.Empty<GiftIconItem>();
    /// <summary>
    /// Index in sss of the look on display; -1 until ChangeState first finds a match, which makes
    /// Current null.
    /// </summary>
    [NonSerialized] private int current = -1;
    // From the prefab, else found under the slot when first needed.
    public GameObject? lockPosui;

    public GiftIconItem? Current => current >= 0 && current < sss.Length ? sss[current] : null;

    public void Init(Gift g, Action callback)
    {
        gift = g;
        IconLoader.LoadIcon(g?.dbData?.icon, sp =>
        {
            foreach (GiftIconItem item in sss)
                item.SetIcon(sp);
            callback?.Invoke();
        });
        // The look is set at once, without waiting for the icon to load.
        ChangeState();
    }

    public void ChangeState()
    {
        if (gift == null)
            return;
        // Current still holds the old look here, so this must precede the loop below. Only a
        // change from Locked to Running plays the effect; on the first call Current is null and
        // nothing plays.
        if (Current is { station: GiftStation.Locked } && gift.station == GiftStation.Running)
        {
            lockPosui ??= transform.Find(UnlockEffectName)?.gameObject;
            if (lockPosui)
            {
                GameObject effect = lockPosui;
                effect.SetActive(true);
                Tweens.Delay(1f, () =>
                {
                    if (effect)
                        effect.SetActive(false);
                }).SetUpdate(true).SetTarget(gameObject);
            }
        }

        // Looks are found by their station, not by position, so the order of sss in the prefab is
        // free.
        for (int i = 0; i < sss.Length; i++)
        {
            bool shown = sss[i].station == gift.station;
            sss[i].normalIcon?.transform.parent?.gameObject.SetActive(shown);
            if (shown)
                current = i;
        }
    }

    public void SelectThis() => Current?.selectSceneObject?.SetActive(true);

    public void UnSelectThis()
    {
        // Clears every look, because the highlight may belong to the station the slot had before.
        foreach (GiftIconItem item in sss)
            item.selectSceneObject?.SetActive(false);
    }
}

/// <summary>The line between the slots: a segment after each node, coloured once the node is owned.</summary>
public class GiftLine : Behaviour
{
    public Image[] lineImage = Array.Empty<Image>();
    public Color ownedColor = new(0.85f, 0.25f, 0.2f, 1f);

    public void SetLine(Gift?[] gifts)
    {
        // Segment i belongs to node i, and the shorter of the two arrays ends the loop.
        for (int i = 0; i < gifts.Length && i < lineImage.Length; i++)
        {
            if (lineImage[i])
                lineImage[i].color = gifts[i]?.station == GiftStation.Owned ? ownedColor : Color.white;
        }
    }
}
