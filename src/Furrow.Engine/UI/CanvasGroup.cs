namespace Furrow.Engine;

/// <summary>Fades a whole UI subtree and turns its interaction or pointer blocking off (panel fades, locked screens).</summary>
public sealed class CanvasGroup : Behaviour
{
    float alphaField = 1f;

    /// <summary>Multiplies the alpha of everything below, 0..1.</summary>
    public float alpha { get => alphaField; set => alphaField = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); }
    /// <summary>Off: controls below ignore presses and show disabled.</summary>
    public bool interactable { get; set; } = true;
    /// <summary>Off: graphics below let pointer hits through.</summary>
    public bool blocksRaycasts { get; set; } = true;
    /// <summary>On: groups further up do not count.</summary>
    public bool ignoreParentGroups { get; set; }

    /// <summary>The product of the alphas of the active groups on and above <paramref name="t"/>.</summary>
    public static float AlphaAt(Transform t)
    {
        float a = 1f;
        for (Transform? x = t; x != null; x = x.parent)
        {
            var g = x.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            a *= g.alphaField;
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    public static bool AllowsInteraction(Transform t)
    {
        for (Transform? x = t; x != null; x = x.parent)
        {
            var g = x.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    public static bool BlocksRaycastsAt(Transform t)
    {
        for (Transform? x = t; x != null; x = x.parent)
        {
            var g = x.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            if (!g.blocksRaycasts) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }
}
