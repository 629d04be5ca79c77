using Furrow.Engine;

namespace Furrow.Desktop.Ui;

/// <summary>
/// Decides where in the canvas order the keyboard focus outline is drawn: straight after the canvas that holds the
/// chosen control, so that anything sorted above that canvas (an ad over a revive panel, a toast) covers the
/// outline as it covers the control.
/// </summary>
public static class FocusLayer
{
    static GameObject? lastSelected;
    static Canvas? lastOwner;

    /// <summary>
    /// The index in <paramref name="sorted"/> (drawing order) after which the outline of <paramref name="selected"/>
    /// goes, or -1 when no outline should show (nothing chosen, or its canvas is not drawn).
    /// </summary>
    public static int IndexIn(IReadOnlyList<Canvas> sorted, GameObject? selected)
    {
        if (selected == null || !selected.activeInHierarchy) return -1;
        // The owner only changes with the selection, so the parent walk runs once per new choice.
        if (!ReferenceEquals(selected, lastSelected) || !lastOwner.IsAlive())
        {
            lastSelected = selected;
            lastOwner = Owner(sorted, selected.transform);
        }
        if (lastOwner == null) return -1;
        for (int i = 0; i < sorted.Count; i++)
            if (ReferenceEquals(sorted[i], lastOwner)) return i;
        return -1;
    }

    static Canvas? Owner(IReadOnlyList<Canvas> sorted, Transform? t)
    {
        for (; t != null; t = t.parent)
        {
            var canvas = t.GetComponent<Canvas>();
            if (canvas == null) continue;
            for (int i = 0; i < sorted.Count; i++)
                if (ReferenceEquals(sorted[i], canvas)) return canvas;
        }
        return null;
    }
}
