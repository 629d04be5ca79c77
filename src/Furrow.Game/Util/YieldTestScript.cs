using System.Collections;
using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>Tilts its object for two seconds at start and logs around the wait.</summary>
public sealed class YieldTestScript : Behaviour
{
    protected override void Start() => StartCoroutine(Tilt());

    IEnumerator Tilt()
    {
        Debug.Log("Do now");
        transform.Rotate(10f, 0f, 0f);
        yield return new WaitForSeconds(2f);
        transform.Rotate(-10f, 0f, 0f);
        Debug.Log("Do 2 seconds later");
    }
}
