using System.Numerics;
using Furrow.Game.Career.Content;

namespace Furrow.Game.Drone;

/// <summary>
/// Checks drone career levels for what would break or spoil a flight: a field without chunks or with chunks of a size
/// the ray cannot work, markers that do not match the steps the level takes, tools a drone does not carry, pads,
/// starts and finishes that overlap the field, each other or a pond, and obstacles that stand where the drone has
/// to come down or that no flight could clear. Each problem names the file and the field.
/// </summary>
public static class DroneLevelLinter
{
    /// <summary>Height a drone can fly between jobs with everything in a level below it.</summary>
    public const float CruiseHeight = 20f;
    /// <summary>Clear air kept round the places the drone comes down to (pad, field edge, finish, starts).</summary>
    public const float LandingClearance = 6f;
    /// <summary>Half the side of the flyable square.</summary>
    public const float FlyableHalf = 160f;

    /// <summary>The tool slots a drone has a tool for.</summary>
    public static bool IsDroneTool(ToolKind tool) => tool is ToolKind.Hull or ToolKind.Seeder or ToolKind.Watering or ToolKind.SprayMachine;

    public static List<string> Check(CareerLevelData d)
    {
        var problems = new List<string>();
        void Problem(string field, string text) => problems.Add($"{d.file}: field '{field}' {text}");

        var f = d.field;
        CareerLevelLinter.CheckChunksAndMarkers(d, Problem);
        if (!IsDroneTool(d.tool)) Problem("tool", $"is {d.tool}, which no drone carries (Hull, Seeder, Watering, SprayMachine)");
        if (d.level == 2 && d.tool != ToolKind.Hull) Problem("tool", $"is {d.tool}, but level 2 starts with tool 0 (Hull) on board");

        if (d.waitForFirstMessage && d.StartsOnFoot)
            Problem("waitForFirstMessage", "is true on a level that starts on foot; boarding would put the drone back at its start");

        var places = new List<(string field, Vector2 at)>
        {
            ("tractor", d.tractor.Flat), ("tractorAfterReturn", d.tractorAfterReturn.Flat), ("stand", d.stand.Flat),
            ("field.entrance", f.entrance.Flat),
        };
        if (Array.IndexOf(d.markers, MarkerSpot.end) >= 0) places.Add(("endSpot", d.endSpot.Flat));
        if (d.StartsOnFoot) places.Add(("player", d.player.Flat));
        foreach (var (field, at) in places)
        {
            if (MathF.Abs(at.X) > FlyableHalf || MathF.Abs(at.Y) > FlyableHalf) Problem(field, $"lies outside the farm (±{FlyableHalf} m)");
            if (field != "field.entrance" && f.Contains(at, 4f)) Problem(field, "lies in the field or within 4 m of it");
            foreach (var w in d.water)
                if (w.Contains(at, 3f)) Problem(field, "lies in a pond or on its bank");
        }
        if (!f.Contains(f.entrance.Flat, 8f) || f.Contains(f.entrance.Flat, -0.5f)) Problem("field.entrance", "must lie just outside the field's edge (within 8 m)");
        // The pad's trigger is 7 m across: the start and the drop-off point must be clear of it.
        if (Vector2.Distance(d.stand.Flat, d.tractorAfterReturn.Flat) < 7f) Problem("tractorAfterReturn", "is within 7 m of the pad; the drone would be put back inside its trigger");
        if (d.level != 2 && Vector2.Distance(d.stand.Flat, d.tractor.Flat) < 7f) Problem("tractor", "starts within 7 m of the pad");
        if (Array.IndexOf(d.markers, MarkerSpot.end) >= 0 && Vector2.Distance(d.stand.Flat, d.endSpot.Flat) < 12f)
            Problem("endSpot", "is within 12 m of the pad; the two triggers would overlap");

        for (int i = 0; i < d.obstacles.Length; i++)
        {
            var o = d.obstacles[i];
            var p = new Vector2(o.x, o.z);
            if (o.kind is ObstacleKind.log or ObstacleKind.crates) Problem($"obstacles[{i}]", $"is a {o.kind}, which drone levels do not build");
            if (o.Height > CruiseHeight - 2f) Problem($"obstacles[{i}]", $"stands {o.Height:0.#} m tall; keep it under {CruiseHeight - 2f} m so a flight can clear it");
            if (f.Contains(p, o.Radius + LandingClearance)) Problem($"obstacles[{i}]", $"lies in the field or within {LandingClearance} m of it, where the drone flies low");
            foreach (var (field, at) in places)
                if (Vector2.Distance(p, at) < o.Radius + LandingClearance) Problem($"obstacles[{i}]", $"stands within {o.Radius + LandingClearance:0.#} m of the {field}, where the drone comes down");
        }
        for (int i = 0; i < d.water.Length; i++)
        {
            var w = d.water[i];
            bool overlaps = w.Max.X > f.Min.X - 2f && w.Min.X < f.Max.X + 2f && w.Max.Y > f.Min.Y - 2f && w.Min.Y < f.Max.Y + 2f;
            if (overlaps) Problem($"water[{i}]", "overlaps the field or its edge");
        }
        return problems;
    }
}
