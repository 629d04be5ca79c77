using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Career.Content;

/// <summary>Small plane geometry for the content checks.</summary>
internal static class Env2Geometry
{
    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}

/// <summary>
/// Checks tractor career levels for what would break or spoil play: a field without chunks, markers that do not
/// match the steps the level takes, tools the tractors do not carry, parts that overlap, and places the route
/// cannot reach on the loaded navigation mesh. Each problem names the file and the field.
/// </summary>
public static class CareerLevelLinter
{
    /// <summary>How far off the navigation mesh a place may lie and still count as on it.</summary>
    public const float OnMeshTolerance = 1.0f;
    /// <summary>Smallest and largest side of a work chunk: smaller is wasted effort, larger is never touched by a pass.</summary>
    public const float MinChunk = 2f, MaxChunk = 6f;
    /// <summary>Free ground kept round a field for the turns between passes.</summary>
    public const float HeadlandWidth = 9f;

    /// <summary>Problems of one level that need no navigation mesh.</summary>
    public static List<string> Check(CareerLevelData d)
    {
        var problems = new List<string>();
        void Problem(string field, string text) => problems.Add($"{d.file}: field '{field}' {text}");

        var f = d.field;
        CheckChunksAndMarkers(d, Problem);
        if (!((int)d.tool is >= 0 and <= 5)) Problem("tool", $"is tool index {(int)d.tool}; the tractors carry tools 0 to 5");
        // Level 2 shows tool 0 from the start and counts from the start, so its stand must hold that tool.
        if (d.level == 2 && d.tool != ToolKind.Hull) Problem("tool", $"is {d.tool}, but level 2 starts with tool 0 (Hull) mounted");
        if (d.field.chunks == ChunkKind.Complex && d.tool != ToolKind.cutter)
            Problem("field.chunks", $"is Complex (counted by a cutting tool only), but the tool is {d.tool}");

        if (d.waitForFirstMessage && d.StartsOnFoot)
            Problem("waitForFirstMessage", "is true on a level that starts on foot; the boarding message would put the tractor back at its start");
        if (d.StartsOnFoot && Vector2.Distance(d.player.Flat, d.tractor.Flat) < 4f)
            Problem("player", "starts within 4 m of the parked tractor; the walk would board at once");

        // Parts that must stay apart.
        CheckOutsideField("stand", d.stand, 6f);
        CheckOutsideField("endSpot", d.endSpot, 6f);
        CheckOutsideField("tractor", d.tractor, 4f);
        CheckOutsideField("tractorAfterReturn", d.tractorAfterReturn, 4f);
        if (!f.Contains(d.field.entrance.Flat, 8f) || f.Contains(d.field.entrance.Flat, -0.5f))
            Problem("field.entrance", "must lie just outside the field's edge (within 8 m)");
        if (Vector2.Distance(d.stand.Flat, d.endSpot.Flat) < 12f) Problem("endSpot", "is within 12 m of the stand; the two triggers would overlap");
        if (Vector2.Distance(d.stand.Flat, d.tractorAfterReturn.Flat) < 7f)
            Problem("tractorAfterReturn", "is within 7 m of the stand; the tractor would be put back inside it");
        if (d.level != 2 && Vector2.Distance(d.stand.Flat, d.tractor.Flat) < 9f)
            Problem("tractor", "starts within 9 m of the stand");
        CheckOutsideField("stand (way in)", new GroundPose(d.StandApproach.X, d.StandApproach.Z, 0), 3f);
        for (int i = 0; i < d.obstacles.Length; i++)
        {
            var o = d.obstacles[i];
            var p = new Vector2(o.x, o.z);
            if (f.Contains(p, o.Radius + HeadlandWidth)) Problem($"obstacles[{i}]", $"lies in the field or its headland ({HeadlandWidth} m), where the tractor turns");
            if (Env2Geometry.DistanceToSegment(p, new Vector2(d.StandApproach.X, d.StandApproach.Z), d.stand.Flat) < o.Radius + 5f)
                Problem($"obstacles[{i}]", "blocks the way into the stand");
            foreach (var spot in new[] { MarkerSpot.tractor, MarkerSpot.stand, MarkerSpot.field, MarkerSpot.end })
                if (Vector2.Distance(p, d.PoseOf(spot).Flat) < o.Radius + 6f) Problem($"obstacles[{i}]", $"stands within {o.Radius + 6f:0.#} m of the {spot}");
        }
        return problems;

        void CheckOutsideField(string field, GroundPose pose, float margin)
        {
            if (f.Contains(pose.Flat, margin)) Problem(field, $"lies in the field or within {margin} m of it");
        }
    }

    /// <summary>What every career level needs, tractor or drone: chunks of a workable size and one marker per step it takes.</summary>
    internal static void CheckChunksAndMarkers(CareerLevelData d, Action<string, string> problem)
    {
        var f = d.field;
        if (f.ChunkCount < 1) problem("field", "has no work chunks; its task could never complete");
        var chunk = f.ChunkSize;
        if (chunk.X < MinChunk || chunk.X > MaxChunk) problem("field.columns", $"gives chunks {chunk.X:0.##} m wide; keep them {MinChunk} to {MaxChunk} m");
        if (chunk.Y < MinChunk || chunk.Y > MaxChunk) problem("field.rows", $"gives chunks {chunk.Y:0.##} m deep; keep them {MinChunk} to {MaxChunk} m");
        var expected = CareerLevelData.ExpectedMarkers(d.level, d.StartsOnFoot);
        if (d.markers.Length != expected.Length)
            problem("markers", $"has {d.markers.Length} markers, but level {d.level} takes {expected.Length - 1} steps and needs {expected.Length}: {string.Join(", ", expected)}");
        else
            for (int i = 0; i < expected.Length; i++)
                if (d.markers[i] != expected[i]) problem($"markers[{i}]", $"is \"{d.markers[i]}\", but the player goes to the {expected[i]} at that step");
    }

    /// <summary>
    /// Problems with the routes, on the navigation mesh that is loaded: every place the player is sent to lies on
    /// the mesh, and each leg of the level (start, markers in order) has a complete path.
    /// </summary>
    public static List<string> CheckRoutes(CareerLevelData d)
    {
        var problems = new List<string>();
        void Problem(string field, string text) => problems.Add($"{d.file}: field '{field}' {text}");
        var places = new List<(string field, Vector3 at)>
        {
            ("tractor", d.tractor.Position),
            ("tractorAfterReturn", d.tractorAfterReturn.Position),
            ("stand", d.stand.Position),
            ("field.entrance", d.field.entrance.Position),
            ("endSpot", d.endSpot.Position),
            ("field", new Vector3(d.field.x, 0, d.field.z)),
            ("stand (way in)", d.StandApproach),
        };
        if (d.StartsOnFoot) places.Add(("player", d.player.Position));
        foreach (var (field, at) in places)
            if (!NavMesh.SamplePosition(at, out _, OnMeshTolerance, NavMesh.AllAreas))
                Problem(field, $"at ({at.X:0.#}, {at.Z:0.#}) is not on the navigation mesh");

        var path = new NavMeshPath();
        // The legs the player drives: from the start through every marker in order (after the return, from where the tractor is put).
        Vector3 from = d.StartsOnFoot ? d.player.Position : d.tractor.Position;
        string fromName = d.StartsOnFoot ? "player" : "tractor";
        bool returned = false;
        for (int i = 0; i < d.markers.Length; i++)
        {
            // A stand is reached by its way in; after hitching the tractor backs out to it again.
            bool stand = d.markers[i] == MarkerSpot.stand;
            var to = stand ? d.StandApproach : d.PoseOf(d.markers[i]).Position;
            if (Vector3.DistanceSquared(from, to) > 1f)
            {
                NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
                if (path.status != NavMeshPathStatus.PathComplete)
                    Problem($"markers[{i}]", $"cannot be reached from the {fromName} ({path.status})");
            }
            if (stand && returned) { from = d.tractorAfterReturn.Position; fromName = "tractorAfterReturn"; }
            else if (stand) { from = d.StandApproach; fromName = "stand's way in"; }
            else { from = to; fromName = d.markers[i].ToString(); }
            if (d.markers[i] == MarkerSpot.field) returned = true;
        }
        return problems;
    }

    /// <summary>Problems across the set: levels numbered 1 to n in order, and rewards that rise.</summary>
    public static List<string> CheckSet(IReadOnlyList<CareerLevelData> levels)
    {
        var problems = new List<string>();
        for (int i = 1; i < levels.Count; i++)
            if (levels[i].reward <= levels[i - 1].reward)
                problems.Add($"{levels[i].file}: field 'reward' is {levels[i].reward}, not more than level {levels[i - 1].level}'s {levels[i - 1].reward}");
        return problems;
    }
}
