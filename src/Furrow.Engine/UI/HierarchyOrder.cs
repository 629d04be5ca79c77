namespace Furrow.Engine;

/// <summary>Compares transforms by their place in a depth-first walk of the scene (what draws later is on top).</summary>
internal static class HierarchyOrder
{
    public static int Compare(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        // A parent comes before its descendants.
        Transform x = a, y = b;
        while (da > db) { x = x.parent!; da--; }
        while (db > da) { y = y.parent!; db--; }
        if (x == y) return Depth(a) < Depth(b) ? -1 : 1;
        while (x.parent != y.parent) { x = x.parent!; y = y.parent!; }
        return SiblingKey(x).CompareTo(SiblingKey(y));
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p != null; p = p.parent) d++;
        return d;
    }

    // Roots of the kept-alive list come after the scene's roots, as the runtime walks them.
    static long SiblingKey(Transform t)
    {
        var p = t.parent;
        if (p != null) return p.children.IndexOf(t);
        long idx = Runtime.RootIndex(t.gameObject);
        return t.gameObject.persistent ? (1L << 32) + idx : idx;
    }
}
