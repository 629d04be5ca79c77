using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A control showing one of several text options; a click opens a list of option buttons over the canvas
/// (with a blocker that closes it on a click outside), choosing one sets <see cref="value"/>.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>One option: a label and an optional picture.</summary>
    [Serializable]
    public class OptionData
    {
        public string text = "";
        public Sprite? image;
        public OptionData() { }
        public OptionData(string text) => this.text = text ?? "";
        public OptionData(string text, Sprite? image) { this.text = text ?? ""; this.image = image; }
    }

    [Serializable]
    public sealed class DropdownEvent : UiEvent<int> { }

    int valueField;
    GameObject? shownList, blocker;

    public List<OptionData> options = new();
    /// <summary>Shows the chosen option's text.</summary>
    public Text? captionText;
    public Image? captionImage;
    public DropdownEvent onValueChanged = new();
    /// <summary>Height of one row of the open list, in canvas units.</summary>
    public float itemHeight = 44f;
    /// <summary>Rows shown before the list scrolls.</summary>
    public int maxVisibleItems = 6;
    /// <summary>The panel the open list must stay inside (null: the screen); it opens upwards when below would leave it.</summary>
    public RectTransform? keepInside;

    /// <summary>The chosen index, clamped to the options; raises onValueChanged when it changes.</summary>
    public int value
    {
        get => valueField;
        set => Set(value, true);
    }

    public bool isExpanded => shownList != null && shownList.IsAlive();

    /// <summary>The open list's root while shown, so tests and tools can reach its buttons.</summary>
    public GameObject? listObject => isExpanded ? shownList : null;

    public void SetValueWithoutNotify(int input) => Set(input, false);

    void Set(int input, bool notify)
    {
        int v = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        if (v == valueField) { RefreshShownValue(); return; }
        valueField = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    /// <summary>Writes the chosen option into the caption.</summary>
    public void RefreshShownValue()
    {
        var data = valueField >= 0 && valueField < options.Count ? options[valueField] : null;
        if (captionText != null) captionText.text = data?.text ?? "";
        if (captionImage != null)
        {
            captionImage.sprite = data?.image;
            captionImage.enabled = data?.image != null;
        }
    }

    public void AddOptions(List<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(List<OptionData> data)
    {
        options.AddRange(data);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        valueField = 0;
        RefreshShownValue();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Show();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();
    public virtual void OnCancel(BaseEventData eventData) => Hide();

    /// <summary>Drawing order of an open list (and, one below, of its blocker): above every ordinary canvas.</summary>
    public const int ListSortingOrder = 30000;

    /// <summary>
    /// Opens the list below the control (above it when there is no room below, on screen or in <see cref="keepInside"/>). The list is a child of the
    /// drop-down on its own top canvas, and each option is a <see cref="Toggle"/> (on for the chosen one), so game
    /// code finds them with GetComponentsInChildren; a full-screen blocker closes the list on a click outside.
    /// </summary>
    public void Show()
    {
        if (!IsActive() || !IsInteractable() || isExpanded || options.Count == 0) return;
        var root = RootCanvas();
        if (root == null) return;
        var rootRt = root.rectTransform;

        var block = UiFactory.CreateImage(rootRt, "Blocker", null, Color.clear);
        UiFactory.Stretch(block.rectTransform);
        var blockCanvas = block.gameObject.AddComponent<Canvas>();
        blockCanvas.overrideSorting = true;
        blockCanvas.sortingOrder = ListSortingOrder - 1;
        var blockButton = block.gameObject.AddComponent<Button>();
        blockButton.transition = Transition.None;
        blockButton.navigation = new Navigation { mode = Navigation.Mode.None };
        blockButton.onClick.AddListener(Hide);
        blocker = block.gameObject;

        int rows = Math.Min(options.Count, Math.Max(1, maxVisibleItems));
        float height = rows * itemHeight + 12f;   // the list's viewport is inset by 6 on each side
        Rect own = rectTransform.worldRect;
        float scale = root.scaleFactor;
        float floor = keepInside != null ? keepInside.worldRect.yMin : 0f;
        bool fitsBelow = own.yMin - height * scale >= floor;

        var sr = UiFactory.CreateScrollView(transform, "Dropdown List", vertical: true, size: new Vector2(0, height));
        var listRt = sr.rectTransform;
        listRt.anchorMin = fitsBelow ? new Vector2(0, 0) : new Vector2(0, 1);
        listRt.anchorMax = fitsBelow ? new Vector2(1, 0) : new Vector2(1, 1);
        listRt.pivot = fitsBelow ? new Vector2(0.5f, 1) : new Vector2(0.5f, 0);
        listRt.sizeDelta = new Vector2(0, height);
        listRt.anchoredPosition = new Vector2(0, fitsBelow ? -2 : 2);
        var listCanvas = sr.gameObject.AddComponent<Canvas>();
        listCanvas.overrideSorting = true;
        listCanvas.sortingOrder = ListSortingOrder;
        sr.GetComponent<Image>()!.color = UiStyle.Field;
        sr.movementType = ScrollRect.MovementType.Clamped;
        sr.content!.GetComponent<LayoutGroup>()!.spacing = 0;
        shownList = sr.gameObject;

        Toggle? current = null;
        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            var item = UiFactory.CreateToggle(sr.content, "Item " + i + ": " + options[i].text, options[i].text, i == valueField);
            item.rectTransform.sizeDelta = new Vector2(0, itemHeight);
            var hit = item.GetComponent<Image>()!;
            hit.color = i == valueField ? UiStyle.Highlight : UiStyle.Field;
            hit.cornerRadius = UiStyle.SmallRadius * 0.5f;
            item.targetGraphic = hit;
            item.onValueChanged.AddListener(_ => { value = index; Hide(); });
            if (i == valueField) current = item;
        }
        Canvas.ForceUpdateCanvases();
        // Open near the chosen option.
        if (options.Count > rows) sr.verticalNormalizedPosition = 1f - (float)valueField / Math.Max(1, options.Count - 1);
        var es = EventSystem.current;
        if (es != null && es.currentSelectedGameObject == gameObject && current != null) es.SetSelectedGameObject(current.gameObject);
    }

    /// <summary>Closes the list (removed at the end of the frame, hidden at once).</summary>
    public void Hide()
    {
        if (shownList != null) { shownList.SetActive(false); Destroy(shownList); shownList = null; }
        if (blocker != null) { blocker.SetActive(false); Destroy(blocker); blocker = null; }
    }

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    Canvas? RootCanvas()
    {
        Canvas? found = null;
        for (Transform? t = transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }
}
