using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Classic;

/// <summary>The jobs of the older levels, each one step of a level.</summary>
public enum ClassicJob { Hull, Seed, Harvest, Water, Planer, Parking }

/// <summary>A place on the classic farm: x and z in metres, yaw in degrees.</summary>
public readonly record struct ClassicSpot(float x, float z, float yaw)
{
    public Vector3 Position => new(x, 0f, z);
    public Quaternion Rotation => Vectors.Euler(0f, yaw, 0f);
}

/// <summary>The sand heaps a planer step flattens, laid out in rows.</summary>
public sealed record ClassicSandField(float x, float z, int rows, int columns, float spacing)
{
    public int Count => rows * columns;
}

/// <summary>One step: the job, and where its tool (or parking bay) waits.</summary>
public sealed record ClassicStep(ClassicJob job, ClassicSpot at);

/// <summary>One older level as its content file describes it.</summary>
public sealed record ClassicLevelData(int level, string title, string brief, int earning, float time, ClassicSpot tractor,
    ClassicStep[] steps, ClassicSandField? sand, string file)
{
    /// <summary>The tool number the scripted sequence is chosen by: 3 plough, 1 seed, 2 harvest, 0 water, 4 planer, 5 parking.</summary>
    public static int ToolNumber(ClassicJob job) => job switch
    {
        ClassicJob.Water => 0,
        ClassicJob.Seed => 1,
        ClassicJob.Harvest => 2,
        ClassicJob.Hull => 3,
        ClassicJob.Planer => 4,
        _ => 5,
    };
}
