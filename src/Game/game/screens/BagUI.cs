using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Weapons;

namespace Nightward.Game.Screens;

/// <summary>One cell of the bag grid; clickable exactly while it holds an item.</summary>
public class BagCell : UIBtnBase
{
    public PropEntity? cellEntity;
    // Filled by the scene loader from the prefab.
    public Image icon = null!;
    public Image select = null!;
    public Text count = null!;

    [MemberNotNullWhen(false, nameof(cellEntity))]
    public bool isEmpty => cellEntity == null;

    public void SetInfo(PropEntity? item, Action? loaded = null)
    {
        cellEntity = item;
        icon?.gameObject.SetActive(true);
        IconLoader.LoadIcon(item?.dbData?.icon, sprite =>
        {
            if (icon != null)
                icon.sprite = sprite;
            loaded?.Invoke();
        });
        RefreshCount();
        interactable = item != null;
    }

    public void ClearInfo()
    {
        cellEntity = null;
        if (icon != null)
        {
            icon.sprite = null;
            icon.gameObject.SetActive(false);
        }

        select?.gameObject.SetActive(false);
        count?.transform.parent?.gameObject.SetActive(false);
        interactable = false;
    }

    /// <summary>The badge shows counts other than 0 and 1, for rows that ask for it.</summary>
    public void RefreshCount()
    {
        long n = cellEntity?.count ?? 0;
        bool shown = cellEntity != null && n != 0 && n != 1 && cellEntity.dbData?.bagShowCount != 0;
        count?.transform.parent?.gameObject.SetActive(shown);
        if (shown && count != null)
            count.text = n.ToString(CultureInfo.InvariantCulture);
    }

    public bool badgeShown => count?.transform.parent?.gameObject.activeSelf ?? false;

    public void Select(bool active)
    {
        if (cellEntity == null)
            return;
        select?.gameObject.SetActive(active);
        if (active)
            UI3DShow.Instance?.OnShow(BagUI.Window, cellEntity);
    }

    public override string ToString() =>
        cellEntity == null ? "空格子" : (cellEntity.dbData?.title ?? 0).ToString(CultureInfo.InvariantCulture);
}

/// <summary>One item's long description, inside the bag screen.</summary>
public class BagDetailUI : Behaviour
{
    // Filled by the scene loader from the prefab.
    public UIBtnBase back = null!;
    public Text description = null!;

    protected override void Awake() => back?.onClick.AddListener(() => gameObject.SetActive(false));

    public void Refresh(PropEntity curr, int from)
    {
        if (description != null && curr?.dbData != null)
            description.text = Language.GetContent(from == 1 ? curr.dbData.bagDes : curr.dbData.des);
    }
}

/// <summary>The battle bag: a grid of cells, the selected item's title, use and detail; a lock opens it on its key.</summary>
public class BagUI : UIViewBase
{
    public const string Window = "BagUI";

    public BagCell[] cellList = Array.Empty<BagCell>();
    // Filled by the scene loader from the prefab.
    public UIBtnBase back = null!;
    public UIBtnBase use = null!;
    public UIBtnBase setting = null!;
    public UIBtnBase detail = null!;
    public BagCell? currentCell;
    public Text uiTitle = null!;
    public BagCell? targetCell;
    public Action<PropEntity?>? onUse;
    public BagDetailUI detailPanle = null!;
    public ScrollDrag modelScroll = null!;
    public RawImage renderTexture = null!;
    public CanvasGroup alaphCanvas = null!;

    private BagPackCtrl? subscribed;
    private Voter? iconsLoading;

    public override void OnChildStart()
    {
        foreach (BagCell cell in cellList)
        {
            BagCell c = cell;
            c?.onClick.AddListener(() => OnClickCell(c));
        }

        back?.onClick.AddListener(() => OnExit());
        use?.onClick.AddListener(OnUseButton);
        setting?.onClick.AddListener(() => UIController.Instance.Open("SettingUI", UITweenType.Fade));
        detail?.onClick.AddListener(OnDetail);
        Preview.Bind(modelScroll, renderTexture);
        Transform? panel = alaphCanvas ? alaphCanvas.transform.parent : null;
        if (panel != null)
            panel.localScale = System.Numerics.Vector3.One * Tools.GetScreenScale();
    }

    private void Subscribe()
    {
        BagPackCtrl bag = BagPackCtrl.Instance;
        if (ReferenceEquals(bag, subscribed))
            return;
        Unsubscribe();
        subscribed = bag;
        bag.onUse += OnUseObject;
        bag.onDestroy += OnDestroyObject;
        bag.onPutToPag += OnPutToBag;
    }

    private void Unsubscribe()
    {
        if (subscribed == null)
            return;
        subscribed.onUse -= OnUseObject;
        subscribed.onDestroy -= OnDestroyObject;
        subscribed.onPutToPag -= OnPutToBag;
        subscribed = null;
    }

    protected override void OnDestroy() => Unsubscribe();

    private List<PropEntity> items => BagPackCtrl.Instance.bagList;

    /// <summary>The bag index shown in the first cell: above 0 only while a lock asks for an item past the cells.</summary>
    public int firstShown { get; private set; }

    // A lock opens the bag on its key; were the key past the last cell, no cell could be chosen and the lock
    // never opened. The cells then show the run of items that ends with the key.
    private int FirstShownFor(PropEntity? wanted)
    {
        int index = wanted == null ? -1 : items.IndexOf(wanted);
        if (index < cellList.Length)
            return 0;
        Log.Info("bag: " + items.Count + " items in " + cellList.Length + " cells; showing from " + (index - cellList.Length + 1) + " for the asked item");
        return index - cellList.Length + 1;
    }

    private void FillCells(Voter? loaded = null)
    {
        PropEntity? chosen = currentCell?.cellEntity;
        firstShown = Math.Clamp(firstShown, 0, Math.Max(0, items.Count - cellList.Length));
        for (int i = 0; i < cellList.Length; i++)
        {
            cellList[i]?.ClearInfo();
            if (firstShown + i < items.Count && cellList[i] != null)
                cellList[i].SetInfo(items[firstShown + i], loaded == null ? null : () => loaded.Add());
            else
                loaded?.Add();
        }
        // The chosen cell now holds another item (the one before it was used up outside the bag): it is chosen
        // afresh, or the pane keeps the old item's name over the new one.
        if (currentCell != null && !ReferenceEquals(currentCell.cellEntity, chosen))
            currentCell = null;
    }

    // The icons load one by one; the panel stays clear until the last has arrived, then fades in on
    // unscaled time, as the battle is paused under the bag.
    private Voter HideUntilLoaded()
    {
        if (alaphCanvas)
            alaphCanvas.alpha = 0f;
        Tweens.Kill(gameObject);
        // Icons still loading for an earlier opening must not start this one's fade.
        if (iconsLoading != null)
            iconsLoading.isActive = false;
        return iconsLoading = new Voter(cellList.Length, () =>
        {
            if (alaphCanvas)
                alaphCanvas.DOFade(1f, 1f).SetId(gameObject).SetUpdate(true);
        });
    }

    public override void Refresh(params object?[]? args)
    {
        Subscribe();
        ShowTitlePanel(items.Count > 0);
        detail?.gameObject.SetActive(items.Count > 0);
        object?[] given = args ?? Array.Empty<object?>();
        string? mode = given.Length > 0 ? given[0]?.ToString() : null;
        firstShown = mode == "1" ? FirstShownFor(given.Length > 1 ? given[1] as PropEntity : null) : 0;
        FillCells(HideUntilLoaded());

        if (mode == "1")
        {
            PropEntity? wanted = given.Length > 1 ? given[1] as PropEntity : null;
            targetCell = cellList.FirstOrDefault(c => c != null && c.cellEntity != null && ReferenceEquals(c.cellEntity, wanted));
            if (targetCell != null)
                OnClickCell(targetCell);
            onUse = given.Length > 2 ? given[2] as Action<PropEntity?> : null;
        }
        else if (mode == "2" && cellList.Length > 0)
        {
            OnClickCell(cellList[0]);
        }

        ShowPreview();
        BattleController.Instance.Pause(Window);
    }

    // The preview camera's picture keeps the last model it drew: with nothing chosen it would show an item
    // that has been used up, under an empty title.
    private void ShowPreview()
    {
        if (currentCell?.cellEntity != null)
            Preview.Show(renderTexture);
        else if (renderTexture)
            renderTexture.enabled = false;
    }

    private void ShowTitlePanel(bool shown) => uiTitle?.transform.parent?.gameObject.SetActive(shown);

    public void OnClickCell(BagCell cell)
    {
        if (cell == null)
            return;
        cell.Select(true);
        if (cell.isEmpty)
        {
            use?.gameObject.SetActive(false);
            return;
        }

        if (ReferenceEquals(cell, currentCell))
            return;
        currentCell?.Select(false);
        currentCell = cell;
        ShowTitlePanel(true);
        if (uiTitle != null)
            uiTitle.text = Language.GetContent(cell.cellEntity.dbData?.title ?? 0);
        RefreshUse(false);
        detail?.gameObject.SetActive(true);
        ShowPreview();
    }

    public void OnUseButton()
    {
        PropEntity? item = currentCell?.cellEntity;
        onUse?.Invoke(item);
        bool autoSelectFirst = item != null && item.OnUse();
        RefreshUse(autoSelectFirst);
    }

    public void RefreshUse(bool autoSelectFirst)
    {
        if (currentCell != null && currentCell.cellEntity != null && items.Contains(currentCell.cellEntity))
        {
            use?.gameObject.SetActive(currentCell.cellEntity.CanShowUse(targetCell?.cellEntity));
            return;
        }

        // The chosen item was used up: its title, long description and model leave the pane with it, and the
        // detail button waits for the next choice.
        currentCell = null;
        if (detailPanle != null)
            detailPanle.gameObject.SetActive(false);
        if (uiTitle != null)
            uiTitle.text = "";
        UI3DShow.Instance?.OnClose(Window);
        ShowPreview();
        ShowTitlePanel(false);
        detail?.gameObject.SetActive(false);
        FillCells();

        if (autoSelectFirst && cellList.Length > 0)
            OnClickCell(cellList[0]);
    }

    public bool useShown => use?.gameObject.activeSelf ?? false;

    private void OnPutToBag(PropEntity item)
    {
        if (cellList.Any(c => c != null && ReferenceEquals(c.cellEntity, item)))
        {
            foreach (BagCell c in cellList.Where(c => c != null && ReferenceEquals(c.cellEntity, item)))
                c.RefreshCount();
            return;
        }

        cellList.FirstOrDefault(c => c != null && c.isEmpty)?.SetInfo(item);
    }

    private void OnDestroyObject(PropEntity item)
    {
        foreach (BagCell c in cellList.Where(c => c != null && ReferenceEquals(c.cellEntity, item)))
            c.ClearInfo();
    }

    private void OnUseObject(PropEntity item)
    {
        if (item.count < 1)
            return;
        foreach (BagCell c in cellList.Where(c => c != null && ReferenceEquals(c.cellEntity, item)))
            c.RefreshCount();
    }

    public void OnDetail()
    {
        if (detailPanle == null || currentCell?.cellEntity == null)
            return;
        detailPanle.gameObject.SetActive(true);
        detailPanle.Refresh(currentCell.cellEntity, 0);
    }

    public override void OnExit(params object?[]? args)
    {
        if (detailPanle != null && detailPanle.gameObject.activeSelf)
        {
            detailPanle.gameObject.SetActive(false);
            return;
        }

        base.OnExit(args);
    }

    public override void OnOpenComplete() => ShowPreview();

    public override void OnCloseComplete()
    {
        currentCell?.Select(false);
        currentCell = null;
        targetCell = null;
        onUse = null;
        firstShown = 0;
        ShowTitlePanel(false);
        use?.gameObject.SetActive(false);
        UI3DShow.Instance?.OnClose(Window);
        BattleController.Instance.Continue(Window);
    }
}

/// <summary>The pick-up view: the object's description and one button that hands control back to the object.</summary>
public class BagInteractiveUI : UIViewBase
{
    public const string Window = "BagInteractiveUI";

    // Filled by the scene loader from the prefab.
    public ScrollDrag modelScroll = null!;
    public Text propDescribe = null!;
    public UIBtnBase putToBag = null!;
    public UIBtnBase tackBtn = null!;
    public IBagPrepare? props;
    public RawImage rawImage = null!;

    public override void OnChildStart()
    {
        putToBag?.onClick.AddListener(OnPutToBag);
        tackBtn?.onClick.AddListener(OnPutToBag);
        Preview.Bind(modelScroll, rawImage);
    }

    public override void OnOpenStart() => BattleController.Instance.Pause(Window);

    public override void OnOpenComplete() => Preview.Show(rawImage);

    public override void Refresh(params object?[]? args)
    {
        props = args != null && args.Length > 0 ? args[0] as IBagPrepare : null;
        bool take = props == null || props.buttonStyle == PutToBagStyle.PutToBag;
        tackBtn?.gameObject.SetActive(take);
        putToBag?.gameObject.SetActive(!take);
        if (propDescribe != null)
            propDescribe.text = ViewText(props);
        Preview.Show(rawImage);
        if (props is IWatchObject watch)
            UI3DShow.Instance?.OnShow(Window, watch);
        BattleController.Instance.Pause(Window);
        shownFrame = Time.frameCount;
    }

    /// <summary>
    /// The item's name over its description: a tester looking at the teaching area's map in the view could not tell
    /// what the yellow slab was called, and a paper's words read better under its name.
    /// </summary>
    public static string ViewText(IBagPrepare? item)
    {
        string des = item?.des ?? "";
        int title = item?.dbData?.title ?? 0;
        string name = title != 0 ? Language.GetContent(title) : "";
        return string.IsNullOrEmpty(name) || des.StartsWith(name, StringComparison.Ordinal) ? des : des.Length == 0 ? name : name + "\n" + des;
    }

    public void OnPutToBag()
    {
        IBagPrepare? p = props;
        if (p == null)
        {
            // Nothing to hand back: go back to the game rather than stay here.
            UIController.Instance.Open(PickupKeys.GameWindow, UITweenType.None, OpenFlag.Insertion);
            return;
        }

        p.OnButtonPutToBag();
    }

    public override void OnExit(params object?[]? args) => OnPutToBag();

    private int shownFrame = -1;

    // E (the key that offered the pick-up) or Enter takes it, as the button does; not the press that opened the view.
    protected override void Update()
    {
        base.Update();
        if (Time.frameCount - shownFrame < 2 || UIController.Instance.isBusy || UIController.Instance.currentUI?.viewBase != this)
            return;
        if (Input.GetKeyDown(KeyCode.E) || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
            OnPutToBag();
    }

    public override void OnCloseComplete()
    {
        UI3DShow.Instance?.OnClose(Window);
        BattleController.Instance.Continue(Window);
    }
}

/// <summary>The shared model preview as the bag screens show it: the picture in their raw image, drags turning the model.</summary>
internal static class Preview
{
    public static void Bind(ScrollDrag drag, RawImage image)
    {
        if (drag)
            drag.onDrag = d => UI3DShow.Instance?.OnRotateModel(d);
        Show(image);
    }

    /// <summary>The picture loads on first use; until it is there the slot draws nothing.</summary>
    public static void Show(RawImage image)
    {
        if (!image)
            return;
        // The picture the preview camera draws into; the shared one until the camera has it.
        image.renderTexture = UI3DShow.Instance?.camera?.targetTexture ?? PreviewTextures.commonTexture;
        image.enabled = image.renderTexture != null;
        if (image.renderTexture != null)
            return;
        PreviewTextures.WhenCommon(texture =>
        {
            if (!image)
                return;
            image.renderTexture = texture;
            image.enabled = texture != null;
        });
    }
}
