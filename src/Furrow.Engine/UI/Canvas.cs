namespace Furrow.Engine;

/// <summary>How a canvas is placed: over the whole screen, or bound to a camera (drawn over the screen the same way here), or in the world.</summary>
public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a UI tree. A screen canvas covers the surface; its scale factor (from a <see cref="CanvasScaler"/>
/// on the same object, else 1) converts canvas units to pixels. Canvases draw and take pointer events in
/// ascending <see cref="sortingOrder"/>, then in hierarchy order; inside one, later siblings are on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    static readonly List<Canvas> Active = new();
    static readonly List<Canvas> Sorted = new();

    RenderMode renderModeField = RenderMode.ScreenSpaceOverlay;
    int sortingOrderField;

    public RenderMode renderMode { get => renderModeField; set => renderModeField = value; }

    /// <summary>Higher orders draw on top and win pointer hits.</summary>
    public int sortingOrder { get => sortingOrderField; set => sortingOrderField = value; }

    /// <summary>For a canvas bound to a camera (a Camera component); kept for the game's code, drawing is the same as an overlay.</summary>
    public Component? worldCamera { get; set; }

    /// <summary>A nested canvas with this set sorts on its own order instead of drawing within its parent.</summary>
    public bool overrideSorting { get; set; }

    /// <summary>Canvas units to pixels.</summary>
    public float scaleFactor
    {
        get
        {
            var scaler = GetComponent<CanvasScaler>();
            return scaler != null && scaler.enabled ? scaler.ComputeScale(Screen.width, Screen.height) : 1f;
        }
    }

    /// <summary>True for a canvas that is not inside another canvas (or that sorts on its own).</summary>
    public bool isRootCanvas
    {
        get
        {
            var p = transform.parent;
            return p == null || p.gameObject.GetComponentInParent<Canvas>() == null;
        }
    }

    /// <summary>The canvas's rectangle in pixels, origin bottom-left.</summary>
    public Rect pixelRect => renderModeField == RenderMode.WorldSpace || !isRootCanvas
        ? (transform is RectTransform rt ? rt.worldRect : default)
        : new Rect(0, 0, Screen.width, Screen.height);

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"Canvas '{name}' has no rect transform");

    internal override void Attach(GameObject go)
    {
        base.Attach(go);
        if (go.transform is not RectTransform) go.AddComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        UiSystem.EnsureRegistered();
        if (!Active.Contains(this)) Active.Add(this);
        EventSystem.EnsureExists();
    }

    protected override void OnDisable()
    {
        Active.Remove(this);
    }

    internal override void OnComponentDestroyed()
    {
        Active.Remove(this);
    }

    /// <summary>Lays out the canvas for the current screen size: the root rectangle and every element under it.</summary>
    internal void PlaceRoot()
    {
        if (transform is not RectTransform rt) return;
        if (renderModeField != RenderMode.WorldSpace && isRootCanvas)
            rt.PlaceAsScreenRoot(Screen.width, Screen.height, scaleFactor);
    }

    int laidOutEpoch = -1;

    /// <summary>Lays the tree out again, unless nothing that moves an element changed since the last time.</summary>
    internal void Layout()
    {
        if (laidOutEpoch == RectTransform.LayoutEpoch) return;
        if (transform is RectTransform rt) rt.SyncTree();
        laidOutEpoch = RectTransform.LayoutEpoch;
    }

    /// <summary>Root canvases, enabled and active, in drawing order (bottom first); valid until the next call.</summary>
    public static List<Canvas> SortedCanvases
    {
        get
        {
            Resort();
            return Sorted;
        }
    }

    /// <summary>Lays out every active root canvas; the painter and the event system call this before using rectangles.</summary>
    public static void ForceUpdateCanvases()
    {
        var list = SortedCanvases;
        for (int i = 0; i < list.Count; i++) list[i].PlaceRoot();
        LayoutGroup.ApplyAll();
        for (int i = 0; i < list.Count; i++) list[i].Layout();
    }

    // Re-sorted on every call: there are few canvases, and sibling moves must show at once.
    static void Resort()
    {
        Sorted.Clear();
        for (int i = 0; i < Active.Count; i++)
        {
            var c = Active[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
            if (!c.isRootCanvas && !c.overrideSorting) continue;
            Sorted.Add(c);
        }
        // Insertion sort: stable, no allocation, and the list is short.
        for (int i = 1; i < Sorted.Count; i++)
        {
            var item = Sorted[i];
            int j = i - 1;
            while (j >= 0 && Compare(Sorted[j], item) > 0) { Sorted[j + 1] = Sorted[j]; j--; }
            Sorted[j + 1] = item;
        }
    }

    static int Compare(Canvas a, Canvas b)
    {
        if (a.sortingOrderField != b.sortingOrderField) return a.sortingOrderField.CompareTo(b.sortingOrderField);
        return HierarchyOrder.Compare(a.transform, b.transform);
    }

    internal static void ResetAll()
    {
        Active.Clear();
        Sorted.Clear();
    }
}
