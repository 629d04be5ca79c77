using Furrow.Engine;

namespace Furrow.Game.Ads;

/// <summary>
/// Carries its parent, the dark strip under the banner, from scene to scene. Reopening a scene builds another
/// strip, which deletes itself at once: the first one is the only one kept.
/// </summary>
public sealed class BannerBlackBar : Behaviour
{
    static GameObject? kept;

    internal static void ResetStatics() => kept = null;

    protected override void Awake()
    {
        var bar = transform.parent?.gameObject;
        if (bar == null) return;
        if (kept.IsAlive() && kept != bar)
        {
            bar.SetActive(false);
            Destroy(bar);
            return;
        }
        kept = bar;
        DontDestroyOnLoad(bar);
    }
}
