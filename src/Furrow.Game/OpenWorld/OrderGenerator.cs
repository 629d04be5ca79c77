using System.Collections;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.OpenWorld;

/// <summary>
/// The order board, on a drop-down of orders: when the list opens, only the orders that can be taken can be
/// picked; picking one opens every field for work at once, each with its own task and crop.
/// </summary>
public sealed class OrderGenerator : Behaviour
{
    public const string OrderMessage = "Go and start ploughing the field";
    /// <summary>What the board's drop-down reads before an order is taken.</summary>
    public const string Prompt = "Choose an order";
    /// <summary>Seconds after the list opens before its items are looked at (they are built as it opens).</summary>
    public const float CollectDelay = 0.1f;

    public AllFieldReference? allfieldRef;
    public Dropdown? dropDown;
    public Button[] buttons = Array.Empty<Button>();
    public Toggle[] toogles = Array.Empty<Toggle>();
    /// <summary>The last order found that can be taken.</summary>
    public int activeIndex;

    bool wasExpanded;

    protected override void Start() => dropDown = GetComponent<Dropdown>();

    protected override void Update()
    {
        bool open = dropDown != null && dropDown.isExpanded;
        if (open && !wasExpanded) OpenDropDown();
        wasExpanded = open;
    }

    /// <summary>The board was opened: mark which orders can be taken.</summary>
    public void OpenDropDown()
    {
        // Restyled at once, so the list never shows its first look.
        if (dropDown?.listObject is { } list)
            foreach (var row in list.GetComponentsInChildren<Toggle>(true)) PlainRow(row);
        StartCoroutine(Collect());
    }

    IEnumerator Collect()
    {
        yield return new WaitForSecondsRealtime(CollectDelay);
        var list = dropDown?.listObject;
        if (list == null || allfieldRef == null) yield break;
        buttons = list.GetComponentsInChildren<Button>(true);
        toogles = list.GetComponentsInChildren<Toggle>(true);
        var orders = allfieldRef.orderData;
        for (int j = 0; j < orders.Length; j++)
        {
            bool available = orders[j].isAvailableOrder;
            if (j < buttons.Length) buttons[j].interactable = available;
            if (j >= toogles.Length) continue;
            if (!available) GreyRow(toogles[j]);
            toogles[j].interactable = available;
            if (!available) continue;
            activeIndex = j;
            toogles[j].onValueChanged.AddListener(_ => ToggleBtnPressed());
        }
    }

    /// <summary>
    /// An order is a thing to do, not a setting: its row shows no tick box, and none reads as already taken
    /// before the player picks one.
    /// </summary>
    static void PlainRow(Toggle row)
    {
        row.SetIsOnWithoutNotify(false);
        if (row.transform.Find("Background") is { } box) box.gameObject.SetActive(false);
        if (row.transform.Find("Label") is RectTransform label) label.offsetMin = new System.Numerics.Vector2(14f, label.offsetMin.Y);
        if (row.targetGraphic is { } back) back.color = UiStyle.Field;
    }

    /// <summary>
    /// An order that cannot be taken yet reads as greyed text on the list's own background: the disabled tint would
    /// darken the whole row into a bar and leave its text as dark as a live order's.
    /// </summary>
    static void GreyRow(Toggle row)
    {
        var colours = row.colors;
        colours.disabledColor = colours.normalColor;
        row.colors = colours;
        if (row.transform.Find("Label")?.GetComponent<Text>() is { } label) label.color = UiStyle.TextMuted;
    }

    /// <summary>An order was picked: every field gets its task and crop and opens for work, and the plough goes on.</summary>
    public void ToggleBtnPressed()
    {
        dropDown?.Hide();
        OpenWorldManager.Print(OrderMessage);
        var manager = OpenWorldManager.Current;
        manager?.EnableMapIcon();
        if (allfieldRef == null) return;
        var fields = allfieldRef.cropDataStorage;
        // The three tasks and crops go round the fields in turn, so a farm of any size gets one of each in order.
        for (int j = 0; j < fields.Length; j++)
        {
            fields[j].data.feildstages = (FieldStages)(j % 3 + 1);
            fields[j].data.selectedCrop = (SelectedCrop)(j % 3);
        }
        if (manager != null)
            foreach (var pooled in manager.allFieldPool)
                if (pooled.GetComponentInParent<CropsData>() is { } field && allfieldRef.Field(field.fieldId) is { } r)
                    field.fieldType = (CropsData.FieldType)r.selectedCrop;
        if (fields.Length == 0) return;
        int tool = (int)fields[0].data.feildstages - 1;
        var tools = TractorToolContainer.Current;
        tools?.EnableTractorTool(tool);
        tools?.PlayToolAnimation(tool);
    }
}
