using Furrow.Engine;

namespace Furrow.Game.Ads;

/// <summary>Keeps its own object (a black bar) alive across scene loads; a later copy from a reopened scene removes itself.</summary>
public sealed class DontDestroyBlackBar : Behaviour
{
    static GameObject? kept;

    internal static void ResetStatics() => kept = null;

    protected override void Awake()
    {
        if (kept.IsAlive() && kept != gameObject)
        {
            gameObject.SetActive(false);
            Destroy(gameObject);
            return;
        }
        kept = gameObject;
        DontDestroyOnLoad(gameObject);
    }
}
