using System.Numerics;

namespace Furrow.Engine;

/// <summary>How far a computed path gets: all the way, to the reachable point nearest the target, or nowhere.</summary>
public enum NavMeshPathStatus
{
    PathComplete = 0,
    PathPartial = 1,
    PathInvalid = 2,
}

/// <summary>
/// A path on the navigation mesh: its status and its corners from start to end.
/// Reuse one instance per caller: recomputing into it does not allocate once its buffer has grown.
/// </summary>
// Serializable so that copying an object tree gives the copy its own path instead of sharing this one.
[Serializable]
public sealed class NavMeshPath
{
    // Room for a long farm route from the start, so a path that first grows past a few corners in play makes no
    // garbage then.
    internal Vector3[] buffer = new Vector3[32];
    internal int count;

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>Number of corners of the last computed path.</summary>
    public int cornerCount => count;

    /// <summary>A fresh copy of the corners; per-frame code should use <see cref="GetCornersNonAlloc"/>.</summary>
    public Vector3[] corners => count == 0 ? Array.Empty<Vector3>() : buffer.AsSpan(0, count).ToArray();

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Math.Min(count, results.Length);
        Array.Copy(buffer, results, n);
        return n;
    }

    /// <summary>The corners without copying; valid until the path is next computed.</summary>
    public ReadOnlySpan<Vector3> cornerSpan => buffer.AsSpan(0, count);

    /// <summary>Forgets the corners; the status becomes invalid.</summary>
    public void ClearCorners()
    {
        count = 0;
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void Add(Vector3 corner)
    {
        if (count == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        buffer[count++] = corner;
    }
}

/// <summary>The result of a mesh query: where it landed, how far that is, and in which area.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    /// <summary>Bit of the area at <see cref="position"/> (1 &lt;&lt; area index), 0 when nothing was found.</summary>
    public int mask;
    public bool hit;

    internal static NavMeshHit None => new()
    {
        position = new Vector3(float.PositiveInfinity),
        normal = Vector3.Zero,
        distance = float.PositiveInfinity,
        mask = 0,
        hit = false,
    };
}
