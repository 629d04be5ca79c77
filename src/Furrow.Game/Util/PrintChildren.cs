/*
 * Activates the whole hierarchy below its object once at start, then copies the number of children
 * into each static whose flag is set. The statics are shared by all instances, so the last one to
 * start with a given flag decides the value.
 */
using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>At start activates every child below it and records the child count under the selected statics.</summary>
public sealed class PrintChildren : Behaviour
{
    public bool wheat, plane, plane2, wheat2;

    public static float wheatvalue, wheatvalue2, planevalue, planevalue2;

    protected override void Start()
    {
        Debug.Log("hello");
        ActivateAll(transform);
        // Direct children only, although the activation above is recursive: 3 children with 2 each
        // activate 9 objects but count as 3.
        float count = transform.childCount;
        if (wheat) wheatvalue = count;
        if (plane) { planevalue = count; Debug.Log(count); }
        if (plane2) { planevalue2 = count; Debug.Log(count); }
        if (wheat2) { wheatvalue2 = count; Debug.Log(count); }
    }

    static void ActivateAll(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            child.gameObject.SetActive(true);
            ActivateAll(child);
        }
    }

    internal static void ResetStatics() => wheatvalue = wheatvalue2 = planevalue = planevalue2 = 0f;
}
