using Furrow.Engine;

namespace Furrow.Game.Ads;

/// <summary>
/// Keeps its parent (the black bar behind the banner) alive across scene loads. A scene that is opened again
/// brings a second bar; that one removes itself, so only the first stays.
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
