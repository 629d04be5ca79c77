using Furrow.Engine;

namespace Furrow.Game.Ads;

/// <summary>
/// Carries the banner's backing bar (its parent) from scene to scene. Reopening a scene builds another bar,
/// which removes itself, so only the first stays.
/// </summary>
public sealed class BannerBlackBar : Behaviour
{
    static GameObject? kept;

    [Core.ResetsWithRun]
    static void ResetStatics() => kept = null;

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
