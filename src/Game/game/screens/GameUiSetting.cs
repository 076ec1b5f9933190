/*
 * Wires up the HUD layout editor, where each movable item carries its own `isChanged` flag and the
 * window asks before leaving if one is set. Picking an item stores it in `currentWrite`, which the
 * arrows, the sliders and the drop panel all act on. Arrow moves replay a drag on that item, while
 * slider moves write its scale or opacity directly. Leaving by the back button puts items back
 * through `ResetValue`; saving calls `Save` on them instead. The battle is paused under this
 * window's name from opening until closing completes.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Platform;

namespace Nightward.Game.Screens;

/// <summary>A movable copy of one HUD control; its object name is the control's name.</summary>
public class GameUISettingButton : UILocationWrite
{
    // Filled by the scene loader from the prefab.
    public Image bgLight = null!;

    /// <summary>
    /// Lights the highlight as a drag begins. It stays lit after the drag ends, until `OnSelect`
    /// picks another item or `UnSelect` runs.
    /// </summary>
    public override void OnBeginDragItem(Vector2 p)
    {
        base.OnBeginDragItem(p);
        bgLight?.gameObject.SetActive(true);
    }
}

/// <summary>
/// The HUD layout editor "GameUISetting": select a control, move it by dragging, by a 5-unit step or by holding
/// an arrow, change its size and opacity; then save, discard or reset every control to its default.
/// </summary>
public class GameUiSetting : UIViewBase, ILocationSettingUI
{
    public const string WindowName = "GameUISetting";
    public const float Step = 5f;
    public const float HoldDelay = 1f;

    // Filled by the scene loader from the prefab.
    public RectTransform recTransform = null!;
    /// <summary>
    /// When the prefab leaves this empty, `OnChildStart` fills it through `SearchButton`.
    /// </summary>
    public GameUISettingButton[] write = Array.Empty<GameUISettingButton>();
    public UIBtnBase up = null!, down = null!, left = null!, right = null!;
    public UIBtnBase back = null!, reset = null!, save = null!;
    public UIBtnBase unSelect = null!;
    public Slider scaleSlide = null!, alphaSlide = null!;
    public Text scalePercent = null!, alphaPercent = null!;
    public UIToggle drop = null!;
    public RectTransform dropPannle = null!;
    public float moveSpeed = 100f;
    /// <summary>
    /// Null means nothing is selected. Call `ShowArrows` after changing it, as the arrows'
    /// clickable state is only refreshed there.
    /// </summary>
    [NonSerialized] public GameUISettingButton? currentWrite;

    public Rect uiRect => recTransform ? recTransform.rect : new Rect(0, 0, Screen.width, Screen.height);

    /// <summary>
    /// Gives the HUD's name, not this window's own, so it equals `GameUI.uiName`.
    /// </summary>
    string ILocaltionReadingUI.uiName => "GameUI";

    public bool isChanged => write.Any(w => w && w.isChanged);

    public override void OnChildStart()
    {
        if (write.Length == 0)
            SearchButton();
        foreach (var (button, dir) in new[] { (up, Vector2.UnitY), (down, -Vector2.UnitY), (left, -Vector2.UnitX), (right, Vector2.UnitX) })
        {
            if (button == null)
                continue;
            Vector2 d = dir;
            // A press moves the item 5 units at once; `Hold` adds steady movement only after the
            // delay.
            button.AddPointDown(_ => StepBy(d * Step));
            button.AddPointing(held => Hold(held, d));
        }
        back?.AddListener(OnBack);
        reset?.AddListener(OnReset);
        save?.AddListener(OnSave);
        unSelect?.AddListener(UnSelect);
        scaleSlide?.onValueChanged.AddListener(OnScale);
        alphaSlide?.onValueChanged.AddListener(OnAlpha);
        drop?.AddListener(OnDrop);
        // Runs after the search above, so items found there are hooked too. An item added to
        // `write` later gets no selection handler from here.
        foreach (var w in write)
        {
            if (w)
                w.onBeginDrag += _ => OnSelect(w);
        }
        ShowArrows();
    }

    // The arrows move the chosen item: with none chosen they take no clicks.
    private void ShowArrows()
    {
        foreach (UIBtnBase arrow in new[] { up, down, left, right })
        {
            if (arrow != null)
                arrow.interactable = currentWrite;
        }
    }

    /// <summary>Every movable item below the window, hidden ones included.</summary>
    public void SearchButton() => write = GetComponentsInChildren<GameUISettingButton>(true);

    /// <summary>
    /// The name passed here must match the one in `OnCloseComplete`, which lifts this pause.
    /// </summary>
    public override void OnOpenStart() => BattleController.Instance.Pause(WindowName);

    public override void OnCloseComplete()
    {
        if (drop)
            drop.isOn = true;
        BattleController.Instance.Continue(WindowName);
    }

    public override void Refresh(params object?[]? args)
    {
        foreach (var w in write)
            w?.ResetValue();
    }

    public void OnSelect(GameUISettingButton item)
    {
        // Only the previous item's highlight is put out here; the new one is lit by its own
        // `OnBeginDragItem`.
        if (currentWrite && currentWrite != item)
            currentWrite.bgLight?.gameObject.SetActive(false);
        // Must be set before the sliders: their handlers write to `currentWrite`, so the previous
        // item would otherwise take the new item's size and opacity.
        currentWrite = item;
        ShowArrows();
        if (scaleSlide)
            scaleSlide.value = item.transform.localScale.X;
        // Called directly so the percentage text is refreshed even if the slider already held this
        // value and raised no change.
        OnScale(scaleSlide ? scaleSlide.value : item.transform.localScale.X);
        if (alphaSlide)
            alphaSlide.value = item.canvasGroup ? item.canvasGroup.alpha : 1f;
    }

    private void StepBy(Vector2 d)
    {
        if (currentWrite)
            Move(new Vector2(currentWrite.transform.position.X, currentWrite.transform.position.Y) + d);
    }

    private void Hold(float held, Vector2 dir)
    {
        // A hold of exactly one second still does nothing. After that the step scales with frame
        // time: at speed 100, a frame of 0.02 s moves the item 2 units.
        if (held <= HoldDelay || !currentWrite)
            return;
        StepBy(dir * moveSpeed * TimeHelper.deltaTime);
    }

    /// <summary>Moves the selected item as if it were dragged from where it is to <paramref name="target"/>.</summary>
    public void Move(Vector2 target)
    {
        if (!currentWrite)
            return;
        // Starts the replayed drag at the item's present position and goes through the same three
        // calls as a drag, so the highlight comes on as well.
        var from = new Vector2(currentWrite.transform.position.X, currentWrite.transform.position.Y);
        currentWrite.OnBeginDragItem(from);
        currentWrite.OnDraggItem(target);
        currentWrite.OnEndDraggItem(target);
    }

    public void OnScale(float v)
    {
        // With nothing selected only the percentage text changes.
        if (currentWrite)
        {
            // Only a real change counts: selecting an item sets the slider to its own size.
            if (currentWrite.transform.localScale.X != v)
                currentWrite.isChanged = true;
            currentWrite.transform.localScale = new Vector3(v, v, v);
        }
        if (scalePercent)
            scalePercent.text = PercentText.Of(v);
    }

    public void OnAlpha(float v)
    {
        if (currentWrite && currentWrite.canvasGroup)
        {
            // Setting the slider to the item's own opacity, as selection does, leaves the item
            // unmarked.
            if (currentWrite.canvasGroup.alpha != v)
                currentWrite.isChanged = true;
            currentWrite.canvasGroup.alpha = v;
        }
        if (alphaPercent)
            alphaPercent.text = PercentText.Of(v);
    }

    public void UnSelect()
    {
        if (currentWrite)
            currentWrite.bgLight?.gameObject.SetActive(false);
        // Cleared before the sliders return to 1; otherwise their handlers would resize the item
        // just released and mark it changed.
        currentWrite = null;
        ShowArrows();
        if (scaleSlide)
            scaleSlide.value = 1f;
        if (alphaSlide)
            alphaSlide.value = 1f;
    }

    private void OnDrop(bool on)
    {
        if (dropPannle)
        {
            float h = dropPannle.rect.height;
            Vector2 p = dropPannle.anchoredPosition;
            // Slides by the panel's own height: with a height of 200 and y at 0, on goes to -200
            // and off from there returns to 0. `SetUpdate(true)` ignores time scale, so the slide
            // still runs if game time is stopped.
            dropPannle.DOAnchorPos(new Vector2(p.X, p.Y + (on ? -h : h)), 0.3f).SetUpdate(true).onComplete = () =>
            {
                if (drop && drop.transform.childCount > 0)
                    drop.transform.GetChild(0).localEulerAngles = new Vector3(0, 0, on ? 90 : 270);
            };
        }
        // Brings the sliders in line with the selected item, or to 1 when there is none.
        if (on && currentWrite)
        {
            if (alphaSlide)
                alphaSlide.value = currentWrite.canvasGroup ? currentWrite.canvasGroup.alpha : 1f;
            if (scaleSlide)
                scaleSlide.value = currentWrite.transform.localScale.X;
        }
        else if (on)
        {
            if (alphaSlide)
                alphaSlide.value = 1f;
            if (scaleSlide)
                scaleSlide.value = 1f;
        }
    }

    private void Leave()
    {
        OnExit();
        foreach (var w in write)
            w?.ResetValue();
    }

    public void OnBack()
    {
        // With nothing changed there is nothing to lose, so it leaves without asking, closing any
        // open popup first.
        if (!isChanged)
        {
            if (CommonPopup.isPopup)
                C2UICommpont.CloseCommonPopup();
            Leave();
            return;
        }
        // The first option only closes the question and editing goes on; the second discards the
        // changes through `Leave`.
        C2UICommpont.CommonPopup(Language.GetContent(2506), Language.GetContent(2507), new[]
        {
            new PupupOption(C2UICommpont.CloseCommonPopup, Language.GetContent(2503)),
            new PupupOption(() =>
            {
                C2UICommpont.CloseCommonPopup();
                Leave();
            }, Language.GetContent(2512)),
        });
    }

    /// <summary>
    /// Nothing is reset until the second option is chosen. `ReloadUI` comes last, once the items
    /// and sliders have been set.
    /// </summary>
    public void OnReset() =>
        C2UICommpont.CommonPopup(Language.GetContent(2508), Language.GetContent(2509), new[]
        {
            new PupupOption(C2UICommpont.CloseCommonPopup, Language.GetContent(2503)),
            new PupupOption(() =>
            {
                C2UICommpont.CloseCommonPopup();
                foreach (var w in write)
                    w?.ResetDefault();
                if (scaleSlide)
                    scaleSlide.value = 1f;
                if (alphaSlide)
                    alphaSlide.value = 1f;
                ReloadUI(null);
            }, Language.GetContent(2512)),
        });

    /// <summary>
    /// Exits through `OnExit` rather than `Leave`, so `ResetValue` is not called on the items just
    /// saved.
    /// </summary>
    public void OnSave() =>
        C2UICommpont.CommonPopup(Language.GetContent(819), Language.GetContent(2510), new[]
        {
            new PupupOption(() =>
            {
                foreach (var w in write)
                    w?.Save();
                C2UICommpont.CloseCommonPopup();
                OnExit();
                Analytics.SendEvent(AnalyticsType.DiySetting, this);
            }, Language.GetContent(2512)),
        });
}
