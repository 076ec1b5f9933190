using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// A choice among <see cref="options"/>: the caption shows the chosen one; a click opens a list made from the
/// (inactive) <see cref="template"/>, one copy of its item (the first <see cref="Toggle"/> in it) per option, the
/// chosen one on. Picking an item sets <see cref="value"/> and closes the list; a click anywhere else, or Escape,
/// closes it unchanged. The list draws above everything (its own canvas) and a see-through blocker under it takes
/// the clicks outside it. <see cref="value"/> −1 means nothing is chosen (the caption is empty).
/// </summary>
public class Dropdown : Behaviour, IPointerClickHandler, ISelectHandler, IUpdateSelectedHandler
{
    public sealed class OptionData
    {
        public string text = "";
        public Sprite? image;

        public OptionData()
        {
        }

        public OptionData(string text)
        {
            this.text = text ?? "";
        }
    }

    /// <summary>Draw order of the open list (above the game's windows and masks).</summary>
    public const int ListSortingOrder = 30000;

    public bool interactable = true;

    /// <summary>Shows the chosen option's text.</summary>
    public Text? captionText;

    /// <summary>Kept inactive; copied for the open list.</summary>
    public RectTransform? template;

    /// <summary>The text of the template's item that each copy sets to its option.</summary>
    public Text? itemText;

    public List<OptionData> options = new();

    [SerializeField] private int m_Value;

    [NonSerialized] public UIEvent<int> onValueChanged = new();

    [NonSerialized] private GameObject? list;
    [NonSerialized] private GameObject? blocker;

    public int value
    {
        get => m_Value;
        set => Set(value, true);
    }

    public bool isExpanded => list is not null && list;

    /// <summary>The open list's items, in option order (empty when closed).</summary>
    public IReadOnlyList<Toggle> items => openItems;

    [NonSerialized] private readonly List<Toggle> openItems = new();

    public void SetValueWithoutNotify(int input) => Set(input, false);

    public void AddOptions(List<string> texts)
    {
        foreach (var t in texts)
            options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        m_Value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (captionText is not null && captionText)
            captionText.text = m_Value >= 0 && m_Value < options.Count ? options[m_Value].text : "";
    }

    protected override void Awake()
    {
        if (template is not null && template && template.gameObject.activeSelf)
            template.gameObject.SetActive(false);
        // Options may still come (AddOptions): the chosen index waits for them.
        if (options.Count > 0)
            m_Value = Clamp(m_Value);
        RefreshShownValue();
    }

    protected override void OnDisable() => Hide();

    private int Clamp(int v) => options.Count == 0 ? -1 : Math.Clamp(v, -1, options.Count - 1);

    private void Set(int input, bool notify)
    {
        int v = Clamp(input);
        if (v == m_Value)
            return;
        m_Value = v;
        RefreshShownValue();
        if (notify)
            onValueChanged.Invoke(v);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (isExpanded)
            Hide();
        else
            Show();
    }

    public virtual void OnSelect()
    {
    }

    /// <summary>
    /// Escape closes the open list. Read in the UI's own step at the start of the frame, so the key counts as taken
    /// before any behaviour's update looks at it (the game's back key).
    /// </summary>
    public virtual void OnUpdateSelected()
    {
        if (isExpanded && Input.GetKeyDown(KeyCode.Escape))
        {
            UISystem.Current?.Events.TakeKeyboard();
            Hide();
        }
    }

    /// <summary>Opens the list (nothing happens without a template with a toggle item, or when not interactable).</summary>
    public void Show()
    {
        if (isExpanded || !isActiveAndEnabled || !interactable || !CanvasGroup.IsInteractable(gameObject) || template is null || !template)
            return;
        var item = template.GetComponentInChildren<Toggle>(includeInactive: true);
        if (item is null)
        {
            Log.Warning("drop-down " + name + ": its template has no item toggle");
            return;
        }
        // A template set after the drop-down woke may still be showing.
        if (template.gameObject.activeSelf)
            template.gameObject.SetActive(false);
        var root = RootCanvas();
        blocker = MakeBlocker(root);

        list = Instantiate(template.gameObject, transform);
        list.name = "Dropdown List";
        var listCanvas = list.GetComponent<Canvas>() ?? list.AddComponent<Canvas>();
        listCanvas.overrideSorting = true;
        listCanvas.sortingOrder = ListSortingOrder;
        // The copy of the item in the list, found by its place under the template.
        var itemCopy = FindCopy(list.transform, template.transform, item.transform)!.gameObject;
        var textCopy = itemText is not null && itemText ? FindCopy(list.transform, template.transform, itemText.transform) : null;
        var parent = itemCopy.transform.parent;
        itemCopy.SetActive(false);
        openItems.Clear();
        for (int i = 0; i < options.Count; i++)
        {
            var go = Instantiate(itemCopy, parent);
            go.name = "Item " + i + ": " + options[i].text;
            go.SetActive(true);
            if (textCopy is not null)
            {
                var t = FindCopy(go.transform, itemCopy.transform, textCopy)?.GetComponent<Text>();
                if (t is not null)
                    t.text = options[i].text;
            }
            var toggle = go.GetComponent<Toggle>()!;
            toggle.group = null;
            toggle.SetIsOnWithoutNotify(i == m_Value);
            int index = i;
            toggle.onValueChanged.RemoveAllListeners();
            toggle.onValueChanged.AddListener(_ => Pick(index));
            openItems.Add(toggle);
        }
        list.SetActive(true);
        UISystem.Current?.Events.SetSelectedGameObject(gameObject);
    }

    public void Hide()
    {
        openItems.Clear();
        if (list is not null && list)
            Destroy(list);
        if (blocker is not null && blocker)
            Destroy(blocker);
        list = null;
        blocker = null;
    }

    private void Pick(int index)
    {
        Hide();
        value = index;
    }

    private Transform RootCanvas()
    {
        Transform top = transform;
        for (var t = transform; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Canvas>() is { enabled: true })
                top = t;
        }
        return top;
    }

    private GameObject MakeBlocker(Transform root)
    {
        var go = new GameObject("Blocker");
        go.transform.SetParent(root, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        var c = go.AddComponent<Canvas>();
        c.overrideSorting = true;
        c.sortingOrder = ListSortingOrder - 1;
        go.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        go.AddComponent<DropdownBlocker>().owner = this;
        return go;
    }

    /// <summary>The object under <paramref name="copyRoot"/> at the place <paramref name="original"/> has under <paramref name="originalRoot"/>.</summary>
    private static Transform? FindCopy(Transform copyRoot, Transform originalRoot, Transform original)
    {
        var path = new List<int>();
        for (var t = original; t != originalRoot; t = t.parent)
        {
            if (t == null)
                return null;
            path.Add(t.GetSiblingIndex());
        }
        var at = copyRoot;
        for (int i = path.Count - 1; i >= 0; i--)
        {
            if (path[i] >= at.childCount)
                return null;
            at = at.GetChild(path[i]);
        }
        return at;
    }
}

/// <summary>The see-through cover under an open drop-down list: a click on it closes the list.</summary>
public sealed class DropdownBlocker : Behaviour, IPointerClickHandler
{
    [NonSerialized] internal Dropdown? owner;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (owner is not null && owner)
            owner.Hide();
        else
            Destroy(gameObject);
    }
}
