using System.Collections;
using Furrow.Engine;

namespace Furrow.Game.Menus;

/// <summary>Hides its object <see cref="seconds"/> of game time after each time it is shown (short notes and toasts).</summary>
public sealed class TimedHide : Behaviour
{
    public float seconds = 2f;

    protected override void OnEnable() => StartCoroutine(HideLater());

    IEnumerator HideLater()
    {
        yield return new WaitForSeconds(seconds);
        gameObject.SetActive(false);
    }
}
