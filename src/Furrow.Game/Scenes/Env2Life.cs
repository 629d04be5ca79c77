using System.Numerics;
using Furrow.Engine;
using Furrow.Game.AI;
using Furrow.Game.Career.Content;
using Furrow.Game.Prefabs.Animals;
using Furrow.Game.Prefabs.Traffic;

namespace Furrow.Game.Scenes;

/// <summary>
/// Where the farm's animals graze and its traffic drives, and the way each level is played, which they keep
/// away from. 2D points are (x, z) on the farm of <see cref="Env2Farm"/>.
/// </summary>
public static class Env2Life
{
    /// <summary>Room the animals and traffic leave round the level's way, and round its field for turning.</summary>
    public const float Clearance = 16f, FieldMargin = 12f;

    static readonly AnimalKind Cow = AnimalKind.Cow, Sheep = AnimalKind.Sheep, Hen = AnimalKind.Chicken, Pig = AnimalKind.Pig;

    public static readonly FarmLife.Plan Plan = new(
        new FarmLife.Pasture[]
        {
            new(new(-132, -22), 10, new[] { Cow, Cow, Cow }),
            new(new(-62, -28), 8, new[] { Sheep, Sheep, Sheep }),
            new(new(128, 118), 12, new[] { Cow, Cow, Sheep, Sheep }),
            new(new(-120, 132), 10, new[] { Sheep, Sheep, Sheep }),
            new(new(62, 58), 7, new[] { Hen, Hen, Hen, Pig, Pig }),
            new(new(-52, 66), 7, new[] { Pig, Pig, Hen, Hen }),
            new(new(2, -116), 10, new[] { Sheep, Sheep, Cow }),
            new(new(88, 142), 8, new[] { Cow, Cow }),
            new(new(146, -138), 6, new[] { AnimalKind.Bull }),
            new(new(-140, -140), 6, new[] { AnimalKind.Goose, AnimalKind.Goose }),
            new(new(-142, 60), 6, new[] { AnimalKind.Dog }),
        },
        new FarmLife.Route[]
        {
            new(TrafficKind.Car, new Vector2[] { new(-150, -58), new(-20, -58) }, 9f),
            new(TrafficKind.Truck, new Vector2[] { new(20, -58), new(150, -58) }, 7f),
            new(TrafficKind.Tractor, new Vector2[] { new(-36, 16), new(-84, 16), new(-84, 72), new(-62, 98), new(-10, 98) }, 5f),
            new(TrafficKind.Car, new Vector2[] { new(2, 50), new(2, 98), new(72, 98) }, 8f),
            new(TrafficKind.Truck, new Vector2[] { new(36, 16), new(102, 16), new(102, 60) }, 7f),
        },
        new FarmLife.Run[]
        {
            // Down the east link and left onto the ring road, eastwards to its end.
            new(TrafficKind.Car, new(100, 6), 180f, new(100, -58), 8f, new(148, -60), 8f),
        });

    /// <summary>Places the farm's life for <paramref name="level"/> (on the loaded navigation mesh) and marks the player's vehicles for the traffic.</summary>
    public static FarmLife Place(CareerLevelData? level, IEnumerable<GameObject> vehicles)
        => FarmLife.Populate(Plan, KeepClear(level), vehicles, Clearance, seed: 1 + (level?.level ?? 0));

    /// <summary>
    /// The way a level is played, as polylines: the routes between its start, markers and end over the loaded
    /// navigation mesh (straight lines where no path is found), and the field with its headland.
    /// </summary>
    public static List<Vector2[]> KeepClear(CareerLevelData? level)
    {
        var lines = new List<Vector2[]>();
        if (level == null) return lines;
        var stops = new List<Vector3>();
        if (level.StartsOnFoot) stops.Add(level.player.Position);
        stops.Add(level.tractor.Position);
        foreach (var spot in level.markers) stops.Add(level.PoseOf(spot).Position);
        stops.Add(level.tractorAfterReturn.Position);
        stops.Add(level.endSpot.Position);
        var path = new NavMeshPath();
        for (int i = 1; i < stops.Count; i++)
        {
            if (NavMesh.CalculatePath(stops[i - 1], stops[i], NavMesh.AllAreas, path) && path.cornerCount > 1)
            {
                var corners = path.cornerSpan;
                var line = new Vector2[corners.Length];
                for (int c = 0; c < corners.Length; c++) line[c] = new Vector2(corners[c].X, corners[c].Z);
                lines.Add(line);
            }
            else lines.Add(new[] { new Vector2(stops[i - 1].X, stops[i - 1].Z), new Vector2(stops[i].X, stops[i].Z) });
        }
        var f = level.field;
        var lo = f.Min - new Vector2(FieldMargin);
        var hi = f.Max + new Vector2(FieldMargin);
        lines.Add(new[] { lo, new Vector2(lo.X, hi.Y), hi, new Vector2(hi.X, lo.Y), lo });
        return lines;
    }
}
