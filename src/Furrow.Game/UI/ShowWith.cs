using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>Shows <see cref="target"/> while this object is active and hides it with it (a backing panel that follows its bar).</summary>
public sealed class ShowWith : Behaviour
{
    public GameObject? target;

    protected override void OnEnable() => target?.SetActive(true);

    protected override void OnDisable() => target?.SetActive(false);
}
