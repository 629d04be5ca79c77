namespace Furrow.Desktop.Rendering;

/// <summary>
/// A CPU rasteriser starts colouring only when the draws are flushed to it, so a long opaque pass keeps its threads
/// idle while the main thread issues it, and the main thread idle while they catch up. A heavy pass is therefore
/// flushed once, halfway through its opaque triangles; a flush costs the threads about a millisecond, so light passes
/// (and any pass on a GPU) are left alone. The default value never flushes.
/// </summary>
internal struct PassFlush
{
    /// <summary>Opaque triangles from which a pass is heavy enough to be split.</summary>
    const int FlushAtLeast = 16_000;

    /// <summary>Triangles after which the pass is flushed; 0 once done, or when it is not to be.</summary>
    int flushAfter;

    /// <summary>Opaque triangles issued so far in the pass.</summary>
    public int Issued { get; private set; }

    /// <summary>For a pass expected to issue <paramref name="opaqueTriangles"/>.</summary>
    public static PassFlush For(int opaqueTriangles)
        => new() { flushAfter = RenderQuality.Software && opaqueTriangles >= FlushAtLeast ? opaqueTriangles / 2 : 0 };

    /// <summary>Counts a draw's triangles, and flushes the pass so far when they reach the halfway mark.</summary>
    public void Add(int triangles)
    {
        Issued += triangles;
        if (flushAfter == 0 || Issued < flushAfter) return;
        flushAfter = 0;
        GlFlush.Now();
    }
}
