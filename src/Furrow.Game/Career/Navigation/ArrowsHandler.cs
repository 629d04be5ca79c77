using Furrow.Engine;

namespace Furrow.Game.Career.Navigation;

/// <summary>Shows and hides groups of arrows from scene events.</summary>
public sealed class ArrowsHandler : Behaviour
{
    public GameObject? set1;
    public GameObject? set2;

    public void EnableArrows(GameObject? obj) => obj?.SetActive(true);

    public void DisableArrows(GameObject? obj) => obj?.SetActive(false);
}
