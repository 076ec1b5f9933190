using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;

namespace Nightward.Game.Screens;

/// <summary>One entry of the tutorial configuration as the teaching window reads it.</summary>
public interface ITeachingEntry
{
    /// <summary>The title's text id.</summary>
    int titleID { get; }

    /// <summary>Text ids joined by "|", one per page.</summary>
    string labelIDs { get; }

    /// <summary>Picture names joined by "|", one per page; empty for none.</summary>
    string sprits { get; }
}

/// <summary>
/// The paged help window "TeachingUI": a title over pages of text with pictures. A multi-page entry must be read
/// to its last page before it can be closed; an entry without pictures loads none.
/// </summary>
public class TeachingUI : UIViewBase
{
    public const string WindowName = "TeachingUI";
    public const string path = "NewHead/{0}.png";

    // Filled by the scene loader from the prefab.
    public UIBtnBase closeBtn = null!, leftBtn = null!, rightBtn = null!;
    public Text title = null!, label = null!;
    public Image[] images = Array.Empty<Image>();
    [NonSerialized] public string[] labelIDs = Array.Empty<string>();
    [NonSerialized] public string[] imageIDs = Array.Empty<string>();
    [NonSerialized] public int index;
    [NonSerialized] public bool pause = true;

    // A page without a picture draws the panel without the picture's room: testers read the blank space above the
    // words as a picture that failed to load. The prefab's sizes are kept to come back to for a page with one.
    private RectTransform? panel;
    private Vector2 panelSize, labelPosition;
    private float pictureHeight;

    public override void OnChildStart()
    {
        if (label && label.transform.parent?.GetComponent<RectTransform>() is { } box && images.Length > 0 && images[0])
        {
            panel = box;
            panelSize = box.sizeDelta;
            labelPosition = label.rectTransform.anchoredPosition;
            pictureHeight = images[0].rectTransform.sizeDelta.Y;
        }
        leftBtn?.AddListener(OnLeftBtn);
        rightBtn?.AddListener(OnRightBtn);
        closeBtn?.AddListener(OnClose);
    }

    public override void Refresh(params object?[]? args)
    {
        foreach (var image in images)
            image?.gameObject.SetActive(false);
        var entry = args is { Length: > 0 } ? args[0] as ITeachingEntry : null;
        pause = args is not { Length: > 1 } || args[1] is not bool p || p;
        if (entry == null)
        {
            GameDebug.LogError("TeachingUI opened without a teaching entry");
            labelIDs = Array.Empty<string>();
            imageIDs = Array.Empty<string>();
            closeBtn?.gameObject.SetActive(true);
            return;
        }
        if (title)
            title.text = Language.GetContent(entry.titleID);
        labelIDs = (entry.labelIDs ?? "").Split('|');
        imageIDs = string.IsNullOrEmpty(entry.sprits) ? Array.Empty<string>() : entry.sprits.Split('|');
        index = 0;
        ShowPage();
        closeBtn?.gameObject.SetActive(labelIDs.Length <= 1);
    }

    private void ShowPage()
    {
        leftBtn?.gameObject.SetActive(index - 1 >= 0);
        rightBtn?.gameObject.SetActive(index + 1 < labelIDs.Length);
        if (label)
            label.text = index < labelIDs.Length ? Language.GetContent(ExtendUtil.ToInt(labelIDs[index])) : "";
        Image? slot = images.Length > 0 ? images[0] : null;
        if (!slot)
            return;
        // A page without a picture of its own shows none (and loads nothing).
        bool pictured = index < imageIDs.Length && !string.IsNullOrEmpty(imageIDs[index]);
        Compact(!pictured);
        if (!pictured)
        {
            slot.gameObject.SetActive(false);
            return;
        }
        slot.gameObject.SetActive(true);
        IconLoader.LoadIcon(string.Format(System.Globalization.CultureInfo.InvariantCulture, path, imageIDs[index]), slot, null);
    }

    // Without a picture the panel loses its height and the words stand in its middle, between title and buttons.
    private void Compact(bool compact)
    {
        if (panel == null || !label)
            return;
        panel.sizeDelta = compact ? new Vector2(panelSize.X, panelSize.Y - pictureHeight) : panelSize;
        label.rectTransform.anchoredPosition = compact ? new Vector2(labelPosition.X, 0f) : labelPosition;
    }

    public void OnLeftBtn()
    {
        if (index <= 0)
            return;
        index--;
        ShowPage();
    }

    public void OnRightBtn()
    {
        if (index + 1 >= labelIDs.Length)
            return;
        index++;
        ShowPage();
        if (index == labelIDs.Length - 1)
            closeBtn?.gameObject.SetActive(true);
    }

    public override void OnOpenComplete()
    {
        if (pause)
            BattleController.Instance.Pause(WindowName);
    }

    public void OnClose()
    {
        if (pause)
            BattleController.Instance.Continue(WindowName);
        UIController.Instance.Close(WindowName, UITweenType.None);
    }

    // The back key closes it only once it may be closed.
    public override void OnExit(params object?[]? args)
    {
        if (closeBtn && closeBtn.gameObject.activeSelf)
            OnClose();
    }
}
