using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Players;
using Nightward.Game.Weapons;

namespace Nightward.Game.Screens;

/// <summary>Texts of the popups that come before making or buying ammunition that does not fit.</summary>
public static class AmmoRoomPopup
{
    public const int Title = 714;
    public const int FullText = 708;
    public const int PartText = 709;
    // "OK" and "Cancel": the shipped 711 and 712 read "Quit" and "Stay" (the leave question's), which would tell
    // the player that confirming gives the making up.
    public const int Confirm = 407;
    public const int Cancel = 408;

    /// <summary>
    /// Goes on when <paramref name="output"/> fits the free room; asks first when only part of it fits (confirming
    /// goes on), and only tells when nothing fits.
    /// </summary>
    public static void Ask(long room, long output, Action go)
    {
        if (room >= output)
        {
            go();
            return;
        }

        if (room <= 0)
        {
            C2UICommpont.CommonPopup(Language.GetContent(Title), Language.GetContent(FullText),
                new[] { new PupupOption(C2UICommpont.CloseCommonPopup, Language.GetContent(Confirm)) });
            return;
        }

        C2UICommpont.CommonPopup(Language.GetContent(Title), Language.GetContent(PartText), new[]
        {
            new PupupOption(C2UICommpont.CloseCommonPopup, Language.GetContent(Cancel)),
            new PupupOption(() =>
            {
                go();
                C2UICommpont.CloseCommonPopup();
            }, Language.GetContent(Confirm)),
        });
    }
}

/// <summary>Turns currency into ammunition during a battle: one make or a group of ten, within the free room.</summary>
public class BulletCreatUI : UIViewBase
{
    public const string Window = "BulletCreatUI";
    public const string MakeSound = "zidan_cg";
    public const int GroupSize = 10;

    // Filled by the scene loader from the prefab.
    public Text ownCount = null!;
    public string ownCountString = "<size=65>{0}</size>/{1}";
    public GameObject elementObj = null!;
    public Text element = null!;
    public GameObject elementGroupObj = null!;
    public Text elementGroup = null!;
    public GameObject alloyObj = null!;
    public Text alloy = null!;
    public GameObject alloyGroupObj = null!;
    public Text alloyGroup = null!;
    public Text mackCount = null!;
    public UIBtnBase back = null!;
    public UIBtnBase make = null!;
    public UIBtnBase groupMake = null!;
    public UIToggle[] SelectBullet = Array.Empty<UIToggle>();
    public RawImage renderTexure = null!;
    public GameObject makeEffect = null!;
    public MoneyButton elementMoney = null!;
    public MoneyButton alloyMoney = null!;

    [NonSerialized] public int index;
    [NonSerialized] public BulletEntity? currentBullet;
    [NonSerialized] public long currentBulletMax = 100;
    [NonSerialized] public MoneyButton? currentOpen;

    private static bool speed => BattleController.Instance.playMode == PlayMode.Speed;

    /// <summary>The capacity of a kind: the player's bag size for its weapon.</summary>
    [NonSerialized] public Func<BulletType, long> capacity = t => PlayerCtrl.GetMaxBulletCount(BulletEntity.GetWeaponType(t));

    public override void OnChildStart()
    {
        back?.onClick.AddListener(() => OnExit());
        make?.onClick.AddListener(OnMake);
        groupMake?.onClick.AddListener(GroupMake);
        for (int i = 0; i < SelectBullet.Length; i++)
        {
            int at = i;
            SelectBullet[i]?.onValueChanged.AddListener(on =>
            {
                if (on)
                    OnSelectBullet(at);
            });
        }

        ShowPreviewTexture();
    }

    // The shared picture loads in the background: the view takes it once it has arrived.
    private void ShowPreviewTexture()
    {
        if (renderTexure != null && renderTexure.renderTexture == null)
            renderTexure.renderTexture = PreviewTextures.commonTexture;
    }

    protected override void Update()
    {
        base.Update();
        ShowPreviewTexture();
    }

    public override void Refresh(params object?[]? args)
    {
        BattleController.Instance.Pause(Window);
        ShowPreviewTexture();
        if (model?.direction == UIOpenDirection.Backward)
        {
            OnSelectBullet(index);
            return;
        }

        if (index >= 0 && index < SelectBullet.Length && SelectBullet[index] != null)
            SelectBullet[index].SetIsOnWithoutNotify(false);
        if (SelectBullet.Length > 0 && SelectBullet[0] != null)
            SelectBullet[0].SetIsOnWithoutNotify(true);
        OnSelectBullet(0);
    }

    public void OnSelectBullet(int obj)
    {
        index = obj;
        currentBullet = BulletEntity.Get((BulletType)obj);
        currentBulletMax = capacity((BulletType)obj);
        if (currentBullet != null)
            UI3DShow.Instance?.OnShow(Window, currentBullet);
        RefreshCount();
        if (mackCount != null)
            // The mode's own count: the row's text "12|12" (story and speed) was shown as it stood.
            mackCount.text = "X" + (currentBullet?.dbData?.GetMakeNum(speed) ?? 0);

        foreach (GameObject o in new[] { elementObj, elementGroupObj, alloyObj, alloyGroupObj })
            o?.SetActive(false);
        // A currency's "+" stands beside its price: beside no price (pistol rounds cost no alloy) it named nothing.
        foreach (MoneyButton? b in new[] { elementMoney, alloyMoney })
            b?.gameObject.SetActive(false);
        var lacking = new List<MoneyButton>();
        foreach (CostEntry entry in currentBullet?.cost ?? new List<CostEntry>())
        {
            bool isElement = entry.currency == (int)MoneyType.Element;
            if (!isElement && entry.currency != (int)MoneyType.Alloy)
                continue;
            SetPrice(isElement ? element : alloy, isElement ? elementObj : alloyObj, entry.count);
            (isElement ? elementMoney : alloyMoney)?.gameObject.SetActive(true);
            SetPrice(isElement ? elementGroup : alloyGroup, isElement ? elementGroupObj : alloyGroupObj, entry.count * GroupSize);
            if (!MoneyInfo.HasEnoughMoney(new[] { new Cost((MoneyType)entry.currency, entry.count) }))
                lacking.Add(isElement ? elementMoney : alloyMoney);
        }

        Warn(lacking);
    }

    private static void SetPrice(Text text, GameObject shown, long amount)
    {
        shown?.SetActive(true);
        if (text != null)
            text.text = amount.ToString(CultureInfo.InvariantCulture);
    }

    private void RefreshCount()
    {
        if (ownCount != null)
            ownCount.text = string.Format(CultureInfo.InvariantCulture, ownCountString, currentBullet?.count ?? 0, currentBulletMax);
    }

    /// <summary>Keeps an open tip that still lacks; otherwise the first lacking currency's tip opens.</summary>
    public void Warn(List<MoneyButton> lacking)
    {
        lacking.RemoveAll(b => b == null);
        if (lacking.Count > 0 && currentOpen != null && lacking.Contains(currentOpen))
            return;
        currentOpen?.CloseLackMoneyTips();
        currentOpen = lacking.Count > 0 ? lacking[0] : null;
        currentOpen?.OpenLackMoneyTips();
    }

    public void OnMake() => Make(1);

    public void GroupMake() => Make(GroupSize);

    /// <summary>Makes within the free room: a make that does not fit whole asks first, and only what fits is added.</summary>
    public void Make(int group)
    {
        if (currentBullet?.dbData == null)
            return;
        long room = currentBulletMax - currentBullet.count;
        long output = currentBullet.dbData.GetCraftCount(speed, group);
        AmmoRoomPopup.Ask(room, output, () => Creat(group, room));
    }

    private void Creat(int group, long room)
    {
        if (currentBullet == null)
            return;
        // The free room, not the capacity, bounds what is made and paid for.
        long made = BulletEntity.Creat(currentBullet.bulletType, group, room);
        if (made <= 0)
            return;
        AudioPlay.PlayOneShot(MakeSound)?.SetIgnorePause(true);
        RefreshCount();
        ShowMackEffect();
    }

    public void ShowMackEffect()
    {
        if (makeEffect == null)
            return;
        if (makeEffect.activeSelf)
            makeEffect.SetActive(false);
        makeEffect.SetActive(true);
    }

    public override void OnExit(params object?[]? args)
    {
        makeEffect?.SetActive(false);
        BattleController.Instance.Continue(Window);
        base.OnExit(args);
    }

    public override void OnCloseComplete()
    {
        elementObj?.SetActive(false);
        alloyObj?.SetActive(false);
        UI3DShow.Instance?.OnClose(Window);
    }
}
