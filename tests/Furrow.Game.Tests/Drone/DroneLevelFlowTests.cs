using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Career.Content;
using Furrow.Game.Core;
using Furrow.Game.Drone;
using Furrow.Game.Scenes;
using Furrow.Testing;
using Furrow.Testing.Autopilot;

namespace Furrow.Game.Tests.Drone;

/// <summary>
/// One small drone level (in the second level's place: the first ends with the tool's return) played from the first step to the win with a player's inputs: walk to the parked drone
/// and board it, pick the tool up at its pad, water four chunks by the ground ray, bring the tool back and land
/// at the end spot. Each step must happen, and in that order.
/// </summary>
public sealed class DroneLevelFlowTests : IDisposable
{
    const string SmallLevel = """
    {
      "level": 2,
      "title": "Test Hop",
      "start": "TP_Control",
      "crop": "None",
      "reward": 250,
      "levelTime": 240,
      "tool": "Watering",
      "dialogues": [ "Pick up the water tank.", "Bring the tank back." ],
      "tractor": { "x": -60, "z": 0, "yaw": 270 },
      "tractorAfterReturn": { "x": -74, "z": -14, "yaw": 0 },
      "stand": { "x": -74, "z": 0, "yaw": 270 },
      "field": {
        "x": -110, "z": 6, "width": 8, "depth": 8, "columns": 2, "rows": 2, "chunks": "Drone",
        "entrance": { "x": -102, "z": 6, "yaw": 270 }
      },
      "endSpot": { "x": -94, "z": -40, "yaw": 180 },
      "markers": [ "tractor", "stand", "field", "stand", "end" ],
      "player": { "x": -62, "z": 14, "yaw": 180 }
    }
    """;

    readonly string folder = Path.Combine(Path.GetTempPath(), "furrow-drone-levels-" + Guid.NewGuid().ToString("N"));

    public DroneLevelFlowTests()
    {
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(Path.Combine(Resources.ContentRoot, DroneEnv3Scene.Folder)))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        File.WriteAllText(Path.Combine(folder, CareerLevelReader.FileNameOf(2)), SmallLevel);
        DroneEnv3Scene.LevelFolder = folder;
    }

    public void Dispose()
    {
        DroneEnv3Scene.LevelFolder = "";
        Directory.Delete(folder, recursive: true);
    }

    enum Step { Boarded, ToolOn, FieldWorked, ToolBack, Won }

    [Fact]
    public void ASmallLevel_IsPlayedThroughEveryStep_InOrder_ToTheWin()
    {
        using var game = new GameHarness();
        const int drone = 1;
        var seen = new Dictionary<Step, int>();
        void Saw(Step step, int frame) => seen.TryAdd(step, frame);
        int firstChunkFrame = -1, chunks = 0;
        bool rayOverChunk = false;

        var result = DroneAutopilotRunner.Play(2, drone, 200f, afterFrame: frame =>
        {
            var hub = Game_Controller.Instance;
            if (hub.ref_LevelManager is not { } manager || !manager.IsAlive()) return;
            if (manager.CurrentVehicle != null) Saw(Step.Boarded, frame);
            var tools = hub.ref_ToolBehaviour;
            bool on = tools?.MountedTool(drone, tools.toolNum) is { activeSelf: true };
            if (on) Saw(Step.ToolOn, frame);
            if (hub.ref_LevelProgreass is { } field && field.IsAlive())
            {
                if (field.visitedChunks > 0 && firstChunkFrame < 0)
                {
                    firstChunkFrame = frame;
                    // The chunk was counted by the tool's ray reaching the ground, not by the drone touching it.
                    rayOverChunk = manager.droneGroundHit;
                }
                chunks = field.totalBox;
                if (field.visitedChunks == field.totalBox && field.totalBox > 0) Saw(Step.FieldWorked, frame);
            }
            if (seen.ContainsKey(Step.FieldWorked) && !on) Saw(Step.ToolBack, frame);
            if (manager.gameWin) Saw(Step.Won, frame);
        });

        Assert.True(result.won, $"{result.reason} after {result.seconds:F1} s; steps seen: {string.Join(", ", seen.Keys)}");
        var order = seen.OrderBy(kv => kv.Value).Select(kv => kv.Key).ToArray();
        Assert.Equal(Enum.GetValues<Step>(), order);
        Assert.True(rayOverChunk, "the first chunk counted without the ray touching ground");
        Assert.Equal(4, chunks);
        Assert.Equal(250, StoredKeys.Cash.Get());
        Assert.Equal(1, StoredKeys.DroneUsed[drone].Get());
        Assert.True(game.FindComponent<DroneHealthSystem>(includeInactive: true) != null);
    }
}
