using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Career.Content;

/// <summary>Tool index shared by tool stands and the tools mounted on each tractor.</summary>
public enum ToolKind
{
    Hull = 0,
    cutter = 1,
    Planer = 2,
    Seeder = 3,
    Watering = 4,
    SprayMachine = 5,
}

/// <summary>How the work chunks of a field count: touched by the tractor, only by the tool's working part, or by the drone's ray.</summary>
public enum ChunkKind
{
    Simple = 0,
    Complex = 1,
    Drone = 2,
}

/// <summary>What a checkpoint marker stands over: the place the player is sent to next.</summary>
public enum MarkerSpot
{
    tractor,
    stand,
    field,
    end,
}

/// <summary>Kinds of obstacle a level can scatter; all of them cost health when hit. The tall ones stand in the drone's way.</summary>
public enum ObstacleKind
{
    rock,
    bale,
    log,
    crates,
    tree,
    pole,
    /// <summary>Two poles with power lines slung between them, <see cref="ObstacleData.WireSpan"/> apart along the yaw.</summary>
    wire,
    windmill,
}

/// <summary>A point on the ground and a heading, degrees clockwise from +Z seen from above.</summary>
public readonly record struct GroundPose(float x, float z, float yaw)
{
    public Vector3 Position => new(x, 0f, z);
    public Quaternion Rotation => Vectors.Euler(0f, yaw, 0f);
    public Vector2 Flat => new(x, z);
}

/// <summary>The level's field: an axis-aligned plot cut into a grid of work chunks.</summary>
public sealed record FieldData
{
    /// <summary>Centre of the plot.</summary>
    public float x { get; init; }
    public float z { get; init; }
    /// <summary>Size along X and along Z, metres.</summary>
    public float width { get; init; }
    public float depth { get; init; }
    /// <summary>Chunks along X and along Z.</summary>
    public int columns { get; init; }
    public int rows { get; init; }
    public ChunkKind chunks { get; init; }
    /// <summary>Where the player drives in; the field marker stands here.</summary>
    public GroundPose entrance { get; init; }

    public int ChunkCount => columns * rows;
    public Vector2 Min => new(x - width / 2f, z - depth / 2f);
    public Vector2 Max => new(x + width / 2f, z + depth / 2f);
    public Vector2 ChunkSize => new(width / columns, depth / rows);

    /// <summary>Centre of chunk (column, row), on the ground.</summary>
    public Vector3 ChunkCentre(int column, int row)
        => new(x - width / 2f + (column + 0.5f) * width / columns, 0f, z - depth / 2f + (row + 0.5f) * depth / rows);

    public bool Contains(Vector2 p, float margin = 0f)
        => p.X >= Min.X - margin && p.X <= Max.X + margin && p.Y >= Min.Y - margin && p.Y <= Max.Y + margin;
}

/// <summary>An obstacle that costs health when the tractor hits it.</summary>
public sealed record ObstacleData(ObstacleKind kind, float x, float z, float size, float yaw)
{
    public Vector3 Position => new(x, 0f, z);
    /// <summary>Ground footprint radius used for the navigation mesh and the linter.</summary>
    public float Radius => kind switch
    {
        ObstacleKind.rock => 0.9f * size,
        ObstacleKind.bale => 0.8f * size,
        ObstacleKind.log => 1.6f * size,
        ObstacleKind.tree => 0.6f * size,
        ObstacleKind.pole => 0.3f * size,
        ObstacleKind.wire => WireSpan * size / 2f,
        ObstacleKind.windmill => 2.5f * size,
        _ => 1.0f * size,
    };

    /// <summary>Distance between the two poles of a wire at size 1, metres.</summary>
    public const float WireSpan = 16f;
    /// <summary>Top of the obstacle above the ground, metres: what a flight over it has to clear.</summary>
    public float Height => kind switch
    {
        ObstacleKind.tree => 6f * size,
        ObstacleKind.pole or ObstacleKind.wire => 8f * size,
        ObstacleKind.windmill => 15f * size,
        ObstacleKind.crates => 1.8f * size,
        _ => 1.5f * size,
    };
}

/// <summary>A pond: an axis-aligned patch of water that hurts a drone flying into it.</summary>
public sealed record WaterData(float x, float z, float width, float depth)
{
    public Vector2 Min => new(x - width / 2f, z - depth / 2f);
    public Vector2 Max => new(x + width / 2f, z + depth / 2f);

    public bool Contains(Vector2 p, float margin = 0f)
        => p.X >= Min.X - margin && p.X <= Max.X + margin && p.Y >= Min.Y - margin && p.Y <= Max.Y + margin;
}

/// <summary>A steering hint volume on the road (left, right or brake).</summary>
public sealed record HintData(TutorialTrigger.TutorialType type, GroundPose pose);

/// <summary>
/// One tractor career level as its content file describes it: how it starts, what it asks, where its parts
/// stand and what it pays. The scene builder turns it into a level object; <see cref="CareerLevelLinter"/> checks it.
/// </summary>
public sealed record CareerLevelData
{
    /// <summary>The file it came from, for messages.</summary>
    public string file { get; init; } = "";
    /// <summary>1-based level number.</summary>
    public int level { get; init; }
    /// <summary>Short name shown on the level's panels.</summary>
    public string title { get; init; } = "";
    public LevelMeta.ControlType start { get; init; }
    /// <summary>The tractor is placed only when the opening message is closed (or by the try-out offer).</summary>
    public bool waitForFirstMessage { get; init; }
    public LevelMeta.CropType crop { get; init; }
    public int reward { get; init; }
    /// <summary>Seconds the level is meant to take; shown, not enforced.</summary>
    public int levelTime { get; init; }
    public ToolKind tool { get; init; }
    /// <summary>Share of chunks, in percent, at which the field task is complete.</summary>
    public float taskCompleteValue { get; init; } = 80f;
    /// <summary>Opening (or boarding) text, then the text after the field task.</summary>
    public string[] dialogues { get; init; } = Array.Empty<string>();
    /// <summary>The end spot ends with a short celebration instead of at once.</summary>
    public bool lateCelebration { get; init; }

    /// <summary>The tractor's start (or parking place, when the level starts on foot).</summary>
    public GroundPose tractor { get; init; }
    /// <summary>Where the tractor is put after the tool is returned.</summary>
    public GroundPose tractorAfterReturn { get; init; }
    /// <summary>The on-foot start; used when the level starts on foot.</summary>
    public GroundPose player { get; init; }
    /// <summary>The tool stand; the tractor backs (or drives) into it.</summary>
    public GroundPose stand { get; init; }
    public FieldData field { get; init; } = new();
    public GroundPose endSpot { get; init; }
    /// <summary>Checkpoint markers in the order they show.</summary>
    public MarkerSpot[] markers { get; init; } = Array.Empty<MarkerSpot>();
    public ObstacleData[] obstacles { get; init; } = Array.Empty<ObstacleData>();
    public HintData[] hints { get; init; } = Array.Empty<HintData>();
    /// <summary>Ponds (drone levels only).</summary>
    public WaterData[] water { get; init; } = Array.Empty<WaterData>();
    /// <summary>Gusts of wind that push a flying drone (drone levels only); null for still air.</summary>
    public GustData? gusts { get; init; }

    public bool StartsOnFoot => start == LevelMeta.ControlType.TP_Control;

    /// <summary>
    /// The stand is a bay: the tractor drives in along the stand's heading from <see cref="StandApproach"/> until
    /// it meets the trigger at the far end, hitches, and backs out the way it came, so none of its colliders enters
    /// the trigger again (which would hitch a second time).
    /// </summary>
    public const float StandLead = 9f;
    public Vector3 StandForward => Vector3.Transform(Vector3.UnitZ, stand.Rotation);
    public Vector3 StandApproach => stand.Position - StandForward * StandLead;

    /// <summary>
    /// The markers a level shows, in order, from the level-number rules: boarding, attaching, finishing the field
    /// and returning the tool each advance the marker once; level 2 runs the task from the start (no attach) and
    /// level 1 ends when the tool is returned (no end spot).
    /// </summary>
    public static MarkerSpot[] ExpectedMarkers(int level, bool startsOnFoot)
    {
        var list = new List<MarkerSpot>(5);
        if (startsOnFoot) list.Add(MarkerSpot.tractor);
        if (level != 2) list.Add(MarkerSpot.stand);
        list.Add(MarkerSpot.field);
        list.Add(MarkerSpot.stand);
        if (level != 1) list.Add(MarkerSpot.end);
        return list.ToArray();
    }

    /// <summary>Where marker <paramref name="spot"/> stands.</summary>
    public GroundPose PoseOf(MarkerSpot spot) => spot switch
    {
        MarkerSpot.tractor => tractor,
        MarkerSpot.stand => stand,
        MarkerSpot.field => field.entrance,
        _ => endSpot,
    };
}

/// <summary>A level's wind: a gust from <c>yaw</c> every <c>every</c> seconds, lasting <c>seconds</c>, pushing at up to <c>strength</c> m/s².</summary>
public sealed record GustData(float yaw, float every, float seconds, float strength);
