/*
 * Runs two screens, a picture gallery and the rolling credits. The gallery loads one item per data
 * row and its icon asynchronously, then puts the items in order once each row has reported back. A
 * click on an item goes through its stored callback to the gallery, which zooms one shared large
 * image out of that item's place; index remembers the zoom, so leaving takes a step back first.
 * The credits start their roll in Refresh, after OnShowStart has rewound the list, and leave
 * either after the roll and a pause or at a click.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;

namespace Nightward.Game.Screens;

/// <summary>The concept-art gallery "ConceptualDesign": one item per gallery row, a click zooms its picture.</summary>
public class ConceptualDesign : UIViewBase
{
    public const string ItemTemplate = "UICompont/ConceptualDesign/Item.prefab";
    public const float ZoomTime = 0.3f;

    // Filled by the scene loader from the prefab.
    public Transform content = null!;
    [NonSerialized] public List<ConceptualDesignItem> itemList = new();
    public Image bigIcon = null!;
    public Text bigDes = null!;
    public UIBtnBase back = null!, backToMain = null!;
    [NonSerialized] public ConceptualDesignItem? onshowItem;
    [NonSerialized] public Vector3 scaleTarget = Vector3.One;
    /// <summary>
    /// 1 while a picture is zoomed, 0 otherwise; OnExit reads it to choose between un-zooming and
    /// leaving.
    /// </summary>
    [NonSerialized] public int index;
    /// <summary>Set once every item has arrived and the items stand in display order.</summary>
    [NonSerialized] public bool sorted;

    public override void OnChildStart()
    {
        List<ExtraData> rows = DataInit.GetSqlService<ExtraData>().WhereList(null) ?? new List<ExtraData>();
        // Each row must vote once, on the failed load as well as after the icon arrives; a path
        // without a vote would leave the count short and the items unsorted.
        var voter = new Voter(rows.Count, SortItems);
        foreach (ExtraData row in rows)
        {
            AssetLoad.LoadSceneObject<ConceptualDesignItem>(ItemTemplate, content, (item, _) =>
            {
                if (item == null)
                {
                    voter.Add();
                    return;
                }
                IconLoader.LoadIcon("YuanHua/" + row.icon, sprite =>
                {
                    item.data = row;
                    item.SetIcon(sprite, row.title, OnButtonItem);
                    // Items join in the order their icons arrive, not in row order, which is why
                    // SortItems is needed.
                    itemList.Add(item);
                    voter.Add();
                });
            });
        }
        back?.AddListener(OnBack);
        backToMain?.AddListener(OnbackToMain);
        float s = Tools.GetScreenScale();
        scaleTarget = new Vector3(s, s, s);
        back?.gameObject.SetActive(false);
        if (bigIcon)
            bigIcon.transform.localScale = Vector3.Zero;
    }

    private void SortItems()
    {
        // The loads end later than OnChildStart, so the parent may be gone by then; sorted is set
        // even so.
        if (content != null)
        {
            // Destroyed items are dropped and an item without data counts as 0; equal indexes keep
            // their arrival order. Items arriving with Index 3, 1, 2 get sibling places 2, 0, 1.
            var ordered = itemList.Where(i => i).OrderBy(i => i.data?.Index ?? 0).ToList();
            for (int i = 0; i < ordered.Count; i++)
                ordered[i].transform.SetSiblingIndex(i);
        }
        sorted = true;
    }

    public void OnButtonItem(Sprite? sprite, ConceptualDesignItem item, string title)
    {
        if (!bigIcon)
            return;
        bigIcon.sprite = sprite;
        // Placed on the clicked item before the tweens start, so the picture grows from there
        // towards the screen's centre.
        bigIcon.transform.position = item.transform.position;
        back?.gameObject.SetActive(true);
        bigIcon.transform.DOMove(new Vector3(Screen.width / 2, Screen.height / 2, 0f), ZoomTime);
        bigIcon.transform.DOScale(scaleTarget, ZoomTime);
        onshowItem = item;
        backToMain?.gameObject.SetActive(false);
        if (bigDes)
            bigDes.text = title;
        index = 1;
    }

    public void OnBack()
    {
        if (bigIcon)
        {
            // The back button goes only when the shrinking ends, while index drops to 0 at once,
            // so an exit during those 0.3 s already leaves the gallery.
            bigIcon.transform.DOScale(Vector3.Zero, ZoomTime).onComplete = () => back?.gameObject.SetActive(false);
            if (onshowItem)
                bigIcon.transform.DOMove(onshowItem.transform.position, ZoomTime);
        }
        if (bigDes)
            bigDes.text = "";
        backToMain?.gameObject.SetActive(true);
        index = 0;
    }

    public void OnbackToMain() => OnExit();

    /// <summary>The back key un-zooms first, then leaves the gallery.</summary>
    public override void OnExit(params object?[]? args)
    {
        // While zoomed, the call ends here without the base exit; OnBack sets index to 0, so the
        // next call gets through.
        if (index == 1)
        {
            OnBack();
            return;
        }
        base.OnExit(args);
    }
}

/// <summary>One picture of the gallery: a click hands its picture, itself and its title to the gallery.</summary>
public class ConceptualDesignItem : UIBtnBase
{
    // Filled by the scene loader from the prefab.
    public Image icon = null!;
    public Label title = null!;
    [NonSerialized] public ExtraData? data;
    [NonSerialized] public Action<Sprite?, ConceptualDesignItem, string>? spAction;

    public void SetIcon(Sprite? sprite, int titleId, Action<Sprite?, ConceptualDesignItem, string> action)
    {
        if (icon)
            icon.sprite = sprite;
        title?.SetKey(titleId);
        spAction = action;
    }

    /// <summary>
    /// Hands over the text the label shows, not the title id, so the gallery can write it under the
    /// large picture unchanged; a missing icon gives null and a missing label an empty string.
    /// </summary>
    protected override void DefaultListener() => spAction?.Invoke(icon ? icon.sprite : null, this, title?.text?.text ?? "");
}

/// <summary>The credits "ProductionUI": they roll by themselves and close at their end; a click skips them.</summary>
public class ProductionUI : UIViewBase
{
    public const string TweenId = "ProductionUI";

    // Filled by the scene loader from the prefab.
    public UIBtnBase bgBtn = null!;
    public RectTransform listRoot = null!;
    public float animtionTime = 5f;
    public Vector2 endPos;
    [NonSerialized] public bool isComplete;
    [NonSerialized] public Tween? tween;

    public override void OnChildStart() => bgBtn?.AddListener(BtnCloseUI);

    public override void OnShowStart()
    {
        if (listRoot)
            listRoot.anchoredPosition = Vector2.Zero;
        isComplete = false;
    }

    public override void OnCloseComplete()
    {
    }

    public override void Refresh(params object?[]? args)
    {
        if (!listRoot)
            return;
        // Linear easing keeps the roll at one speed for animtionTime seconds; the id is what
        // BtnCloseUI uses to stop it.
        tween = listRoot.DOAnchorPos(endPos, animtionTime).SetEase(Ease.Linear).SetId(TweenId);
        tween.onComplete = OnAnimComplete;
    }

    private void OnAnimComplete() => _ = CloseLater();

    private async AsyncTask CloseLater()
    {
        // Set before the wait, so a click during the last second is ignored and cannot exit a
        // second time.
        isComplete = true;
        await Async.WaitforSeconds(1f, this);
        // The view may have been destroyed during the wait.
        if (this)
            OnExit();
    }

    public void BtnCloseUI()
    {
        if (isComplete)
            return;
        // Detached before the kill, so stopping the roll cannot start CloseLater and a second
        // exit.
        if (tween != null)
            tween.onComplete = null;
        Tweens.Kill(TweenId);
        OnExit();
    }
}
