using System.Numerics;
using Furrow.Game.Career.Content;

namespace Furrow.Game.Harvester;

/// <summary>A rectangle of crop or snow blocks: its centre, its size in blocks (columns across X, rows along Z) and its crop.</summary>
public sealed record PlotData(CropDetector.CropType crop, float x, float z, int columns, int rows, bool counts, bool rival)
{
    /// <summary>Centre-to-centre distance of neighbouring blocks, metres.</summary>
    public const float BlockSpacing = 1.25f;

    public float Width => columns * BlockSpacing;
    public float Depth => rows * BlockSpacing;
    public Vector2 Min => new(x - Width / 2f, z - Depth / 2f);
    public Vector2 Max => new(x + Width / 2f, z + Depth / 2f);
    public int Blocks => columns * rows;

    /// <summary>Snow plots are snow blocks (they add wagons, not progress) unless they are marked to count.</summary>
    public bool IsSnowBlocks => crop is CropDetector.CropType.SnowCandy or CropDetector.CropType.SnowCube && !counts;

    /// <summary>Centre of block (column, row).</summary>
    public Vector3 BlockCentre(int column, int row) => new(Min.X + (column + 0.5f) * BlockSpacing, 0f, Min.Y + (row + 0.5f) * BlockSpacing);

    public bool Contains(Vector3 p, float margin = 0f) => p.X >= Min.X - margin && p.X <= Max.X + margin && p.Z >= Min.Y - margin && p.Z <= Max.Y + margin;
}

/// <summary>The opponent harvester of a level: when it joins, where it may start, and the loop it drives.</summary>
public sealed record OpponentData(float introduceAfter, GroundPose[] starts, Vector3[] route, float speed);

/// <summary>One harvester level as its content file describes it.</summary>
public sealed record HarvesterLevelData
{
    public string file { get; init; } = "";
    public int level { get; init; }
    public string title { get; init; } = "";
    public int reward { get; init; }
    /// <summary>The opening message and the crop its icon shows.</summary>
    public string message { get; init; } = "";
    public CropDetector.CropType icon { get; init; }
    public float taskCompleteValue { get; init; } = 90f;
    public GroundPose start { get; init; }
    public PlotData[] plots { get; init; } = Array.Empty<PlotData>();
    public ObstacleData[] obstacles { get; init; } = Array.Empty<ObstacleData>();
    public OpponentData? opponent { get; init; }

    /// <summary>Blocks that count towards the level's progress.</summary>
    public int CountingBlocks
    {
        get
        {
            int n = 0;
            foreach (var p in plots) if (!p.IsSnowBlocks) n += p.Blocks;
            return n;
        }
    }

    /// <summary>The rectangle (min x, min z, max x, max z) covering the plots the player works (the opponent's plot left out).</summary>
    public (Vector2 min, Vector2 max) PlayerArea
    {
        get
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in plots)
            {
                if (p.rival) continue;
                min = Vector2.Min(min, p.Min);
                max = Vector2.Max(max, p.Max);
            }
            return (min, max);
        }
    }
}
