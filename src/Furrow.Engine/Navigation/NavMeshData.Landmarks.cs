using System.Numerics;

namespace Furrow.Engine;

// Landmark distances for the polygon search's estimate: from a few polygons spread over the mesh, the walking
// distance to every polygon. Walking distance from a polygon to the goal is at least the difference of their
// distances to any landmark, which sees past fences and fields that a straight-line estimate does not.
public sealed partial class NavMeshData
{
    const int MaxLandmarks = 8;

    // landmarkDistance[r * landmarkCount + l]: one polygon's distances side by side, read together per estimate.
    float[] landmarkDistance = Array.Empty<float>();
    int landmarkCount;
    readonly float[] goalLandmarks = new float[MaxLandmarks];

    void BuildLandmarks()
    {
        if (regionCount == 0) return;
        int n = regionCount;
        int k = Math.Min(MaxLandmarks, n);
        var byLandmark = new float[k * n];
        var nearest = new float[n];
        Array.Fill(nearest, float.PositiveInfinity);

        // First landmark: the polygon farthest from the middle; then each next one farthest from those chosen.
        var middle = new Vector2(originX + width * cellSize * 0.5f, originZ + height * cellSize * 0.5f);
        int pick = 0;
        float best = -1;
        for (int r = 0; r < n; r++)
        {
            float d = Vector2.DistanceSquared(Center(r), middle);
            if (d > best) { best = d; pick = r; }
        }
        for (int l = 0; l < k; l++)
        {
            var row = byLandmark.AsSpan(l * n, n);
            Flood(pick, row);
            landmarkCount = l + 1;
            best = -1;
            int next = -1;
            for (int r = 0; r < n; r++)
            {
                // Unreached polygons (another island) have infinite distance and get a landmark of their own first.
                nearest[r] = MathF.Min(nearest[r], row[r]);
                if (nearest[r] > best && nearest[r] > 0) { best = nearest[r]; next = r; }
            }
            if (next < 0) break;
            pick = next;
        }
        landmarkDistance = new float[landmarkCount * n];
        for (int r = 0; r < n; r++)
            for (int l = 0; l < landmarkCount; l++) landmarkDistance[r * landmarkCount + l] = byLandmark[l * n + r];
    }

    Vector2 Center(int r) => new((regionMinX[r] + regionMaxX[r]) * 0.5f, (regionMinZ[r] + regionMaxZ[r]) * 0.5f);

    /// <summary>Walking distances (through portal midpoints, every area) from <paramref name="source"/> to every polygon.</summary>
    void Flood(int source, Span<float> distance)
    {
        distance.Fill(float.PositiveInfinity);
        int stamp = NextSearchStamp();
        heapCount = 0;
        distance[source] = 0;
        nodePoint[source] = Center(source);
        Push(0, source);
        while (heapCount > 0)
        {
            int r = Pop();
            if (closedStamp[r] == stamp) continue;
            closedStamp[r] = stamp;
            var p = nodePoint[r];
            for (int e = edgeStart[r], end = edgeStart[r + 1]; e < end; e++)
            {
                int nb = edgeNeighbor[e];
                if (nb < 0 || closedStamp[nb] == stamp) continue;
                var q = (edgeA[e] + edgeB[e]) * 0.5f;
                float d = distance[r] + Vector2.Distance(p, q);
                if (d >= distance[nb]) continue;
                distance[nb] = d;
                nodePoint[nb] = q;
                Push(d, nb);
            }
        }
    }

    /// <summary>Loads the goal polygon's landmark distances for <see cref="LandmarkEstimate"/>.</summary>
    void SetLandmarkGoal(int goalRegion)
    {
        for (int l = 0; l < landmarkCount; l++)
            goalLandmarks[l] = goalRegion >= 0 ? landmarkDistance[goalRegion * landmarkCount + l] : float.PositiveInfinity;
    }

    /// <summary>The landmark estimate of the walking distance from a polygon to the goal polygon (0 when no landmark helps).</summary>
    float LandmarkEstimate(int region)
    {
        float best = 0;
        int row = region * landmarkCount;
        for (int l = 0; l < landmarkCount; l++)
        {
            float a = landmarkDistance[row + l], b = goalLandmarks[l];
            // Infinite on either side (another island) says nothing; NaN and infinities fail this test.
            float diff = MathF.Abs(a - b);
            if (diff < float.PositiveInfinity && diff > best) best = diff;
        }
        return best;
    }
}
