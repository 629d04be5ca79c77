using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>
/// Puts <see cref="target"/> away while this panel is open and brings it back, as it was, when the panel closes
/// (the driving controls while a pause card and its ad cover them).
/// </summary>
public sealed class HideWhileOpen : Behaviour
{
    public GameObject? target;

    bool hidden;

    protected override void OnEnable()
    {
        hidden = target != null && target.activeSelf;
        if (hidden) target!.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (hidden && target.IsAlive()) target!.SetActive(true);
        hidden = false;
    }
}
