using System.Collections;
using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>Deactivates its object a set time after each enabling.</summary>
public sealed class DeactiveAfterTime : Behaviour
{
    /// <summary>Seconds of game time the object stays active.</summary>
    public float DeactivateTime = 3f;

    protected override void OnEnable() => StartCoroutine(DeactivateLater());

    IEnumerator DeactivateLater()
    {
        yield return new WaitForSeconds(DeactivateTime);
        gameObject.SetActive(false);
    }
}
