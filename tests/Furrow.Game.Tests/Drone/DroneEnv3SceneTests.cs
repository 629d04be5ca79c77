/*
 * Loads the real drone career scene and checks it in two ways. The wiring test looks for empty
 * references on the listed component types and checks how drones, tools and levels are set up,
 * while the play tests let an autopilot fly the levels and then read the stored cash, usage and
 * progress. The remaining tests press the win screen's button or hold keys, to check the move to
 * the next level, the flight controls and the rule that a key closing a card does not also fly the
 * drone. Each test makes its own harness.
 */
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Career.Content;
using Furrow.Game.Core;
using Furrow.Game.Drone;
using Furrow.Game.Fieldwork;
using Furrow.Game.Garage;
using Furrow.Game.Scenes;
using Furrow.Packages.DroneFlight;
using Furrow.Testing;
using Furrow.Game.Tests.Testing;
using Furrow.Testing.Autopilot;

namespace Furrow.Game.Tests.Drone;

/// <summary>The "DroneEnv3" scene as its components expect it, and every level won by flying it with a player's inputs.</summary>
public sealed class DroneEnv3SceneTests
{
    /// <summary>Game seconds a level may take; the longest takes a little over two minutes.</summary>
    const float LevelBound = 240f;

    /// <summary>References the drone scene has no use for (tractor parts) or that the components fill in themselves.</summary>
    static readonly HashSet<string> NotConfigured = new(StringComparer.Ordinal)
    {
        "LevelManager.activeLevel", "TriggerCol.dummyTractor", "EndTrigger.drone", "EndTrigger.arrow",
        "LevelProgreass.arrow", "LevelProgreass.currentTractor", "ToolBehaviour.truck", "ToolBehaviour.anim",
        "PaintDraw.rightWheel", "PaintDraw.leftWheel", "PaintDraw.startPos", "PaintDraw.marksMesh", "PaintDraw.mr", "PaintDraw.mf", "PaintDraw.dustParticles",
        "DroneToolGroundHitTrigger.droneController", "DronePower.droneController",
        // The on-screen stick is read by the flight input together with the keys and pad, not wired to one drone.
        "DroneJoystick.drone",
    };

    /// <summary>
    /// Only these types are searched for empty references, so a new component in the scene is
    /// covered only once it is added here.
    /// </summary>
    static readonly Type[] Checked =
    {
        typeof(LevelManager), typeof(LevelMeta), typeof(TriggerCol), typeof(LevelProgreass), typeof(EndTrigger), typeof(ToolBehaviour),
        typeof(PaintDraw), typeof(DroneHealthSystem), typeof(DronePower), typeof(DroneToolGroundHitTrigger), typeof(DroneRotors),
        typeof(DroneFlightInput), typeof(Drone_MobileDrag), typeof(DroneJoystick), typeof(DroneCamera),
    };

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void Scene_WiresEveryReferenceItsComponentsUse(int level)
    {
        // The role and level are set on the hub by the configure callback, because the scene
        // chooses its level from them.
        using var game = new GameHarness();
        game.Start(SceneNames.DroneCareer, configure: hub => { hub.Role = RoleType.Drone; hub.levelNum = level; });
        game.StepSeconds(1f);
        // The parked drone's trigger hands over the controls; only a pad moves the drone on.
        var missing = SceneWiring.Missing(Checked, (c, f, i) => NotConfigured.Contains(c.GetType().Name + "." + f.Name)
            || (c is TriggerCol { toolType: TriggerCol.ToolType.None } && f.Name == nameof(TriggerCol.dronePosAfterAttachTool)));
        // Distinct drops repeated messages, since several components of one type can lack the same
        // reference.
        Assert.True(missing.Count == 0, string.Join("\n", missing.Distinct()));
        game.AssertNoErrors();

        var manager = game.FindComponent<LevelManager>();
        Assert.Equal(LevelManager.PlayerType.Drone, manager.playerType);
        Assert.Equal(CareerLevelReader.LevelCount, manager.ref_Level.Length);
        // The active level object is found by its name, which counts from 1 like levelNum.
        Assert.Equal("Level " + level, manager.activeLevel?.name);
        var tools = game.FindComponent<ToolBehaviour>();
        Assert.Equal(ToolBehaviour.ModeType.DroneMode, tools.modeType);
        foreach (var drone in manager.allTractor)
        {
            Assert.Equal("Drone", drone.tag);
            Assert.NotNull(drone.GetComponent<DroneController>());
            // Containers and drones are parallel arrays: the container at a drone's index holds
            // that drone's six tools.
            Assert.Equal(6, tools.toolcontainer[Array.IndexOf(manager.allTractor, drone)].tractortool.Length);
        }
        foreach (var container in tools.toolcontainer)
            foreach (var tool in container.tractortool)
            {
                // The Animator must sit on the tool's first child, while the ground ray component
                // sits on the tool itself.
                Assert.NotNull(tool!.transform.GetChild(0).GetComponent<Animator>());
                Assert.NotNull(tool.GetComponent<DroneToolGroundHitTrigger>());
            }
        Assert.True(game.FindComponent<DronePower>(includeInactive: true).usePowerConsumption);
    }

    public static TheoryData<int, int> Levels()
    {
        // The drone index is (level - 1) % 4, so level 1 flies drone 0, level 4 drone 3 and level
        // 5 drone 0 again.
        var data = new TheoryData<int, int>();
        // Each level with one of the four drones, so every drone flies several levels.
        for (int level = 1; level <= CareerLevelReader.LevelCount; level++) data.Add(level, (level - 1) % 4);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Autopilot_WinsLevel_PaysOnceAndWearsTheDrone(int level, int drone)
    {
        using var game = new GameHarness();
        // The whole level is flown inside this call, with LevelBound as the limit in game seconds;
        // the result's Line serves as the failure message.
        var result = DroneAutopilotRunner.Play(level, drone, LevelBound);

        Assert.True(result.won, result.Line);
        Assert.StartsWith($"level {level}: won in", result.Line);
        // Cash must equal the reward exactly, so a second payout for the same win would show up
        // here.
        Assert.Equal(DroneEnv3Scene.Levels[level - 1]!.reward, StoredKeys.Cash.Get());
        // One flight adds one use to the flown drone's own count, and the tractors' counts must
        // stay at zero.
        Assert.Equal(1, StoredKeys.DroneUsed[drone].Get());
        Assert.Equal(0, StoredKeys.TractorUsed.Sum(k => k.Get()));
        // Winning level 1 unlocks level 2, while winning the last level leaves the value at
        // LevelCount.
        Assert.Equal(Math.Min(level + 1, CareerLevelReader.LevelCount), StoredKeys.DroneLevelSelection.Get());
        var meta = game.Hub.ref_LevelMeta!;
        // The checkpoint number is used as an index into the markers, so it must stay below their
        // count even after the last one is reached.
        Assert.True(meta.checkPointnum < meta.positionParticle.Length, "the checkpoint ran past the last marker");
    }

    // The level table above flies the last level with drone 2; these are the other three.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Autopilot_WinsTheFinale_WithEveryDrone(int drone)
    {
        // Which drone the table gives the last level depends on LevelCount, so a change in the
        // number of levels also changes which drones belong in this list.
        using var game = new GameHarness();
        var result = DroneAutopilotRunner.Play(CareerLevelReader.LevelCount, drone, LevelBound);
        Assert.True(result.won, result.Line);
    }

    [Fact]
    public void WinScreen_ShowsTheDronesWear_AndNextFliesLevelTwo()
    {
        using var game = new GameHarness();
        Assert.True(DroneAutopilotRunner.Play(1, 0, LevelBound).won);
        // The autopilot is removed, inactive ones included, so that it gives no more input while
        // the win screen is clicked and the next level runs.
        foreach (var pilot in Runtime.FindObjectsOfType<DroneAutopilot>(includeInactive: true)) EngineObject.Destroy(pilot.gameObject);
        game.StepSeconds(1f);
        var health = game.FindComponent<CurrentVehicleHealth>();
        // A new drone after a single use shows 80 percent.
        Assert.Equal("80 %", health.HealthPercentage!.text);
        game.Click("Game Win Screen/Card/Next Button");
        // Leaves time for the scene to load again before its manager is looked up. The old manager
        // belongs to the level just won.
        game.StepSeconds(1.5f);

        var manager = game.FindComponent<LevelManager>();
        Assert.Equal(SceneNames.DroneCareer, game.ActiveScene);
        Assert.Equal("Level 2", manager.activeLevel?.name);
        Assert.Equal(RoleType.Drone, game.Hub.Role);
    }

    [Fact]
    public void Keys_FlyTheDrone_UpForwardAndRound()
    {
        using var game = new GameHarness();
        game.Start(SceneNames.DroneCareer, configure: hub => { hub.Role = RoleType.Drone; hub.levelNum = 4; });
        // Two seconds let the scene settle before the start position is taken.
        game.StepSeconds(2f);
        var drone = game.FindComponent<LevelManager>().CurrentVehicle!;
        var start = drone.transform.position;
        game.HoldKey(KeyCode.Space);
        game.StepSeconds(2f);
        game.ReleaseKey(KeyCode.Space);
        Assert.True(drone.transform.position.Y > start.Y + 4f, "Space climbs");
        // The heading is taken after the climb and before D is held, so only the turn is measured.
        float yaw = drone.transform.eulerAngles.Y;
        game.HoldKey(KeyCode.D);
        game.HoldKey(KeyCode.W);
        game.StepSeconds(1f);
        game.ReleaseKey(KeyCode.D);
        game.ReleaseKey(KeyCode.W);
        // Precision 0 rounds both angles to whole degrees, so a tiny drift does not count as a
        // turn.
        Assert.NotEqual(yaw, drone.transform.eulerAngles.Y, 0);
        // Height is left out of the distance, otherwise the climb alone could pass for forward
        // flight.
        Assert.True(System.Numerics.Vector3.Distance(Flat(drone.transform.position), Flat(start)) > 2f, "W flies forward");
        Assert.True(game.FindComponent<DronePower>().powerTank < 100f, "thrust costs power");
    }

    [Fact]
    public void E_ThatClosesAMessageCard_DoesNotClimb_ButTheNextPressDoes()
    {
        using var game = new GameHarness();
        game.Start(SceneNames.DroneCareer, configure: hub => { hub.Role = RoleType.Drone; hub.levelNum = 4; });
        game.StepSeconds(2f);
        // liftInput is read straight from the controller, as it shows whether a key reached the
        // flight controls before any movement does.
        var drone = game.FindComponent<LevelManager>().CurrentVehicle!.GetComponent<DroneController>()!;
        var hud = game.FindComponent<CareerHudInput>(includeInactive: true).hud!;
        // Enter works the opening card's button; E while it is up must not climb either.
        game.HoldKey(KeyCode.E);
        game.Step(2);
        Assert.Equal(0f, drone.liftInput);
        game.ReleaseKey(KeyCode.E);
        game.PressKey(KeyCode.Return);
        game.Step(2);
        // ActiveModal gives a negative index when no card is up.
        Assert.True(game.FindComponent<CareerHudInput>().ActiveModal(out _) < 0, "Enter closes the opening card");

        // A card of the level's dialogue, brought up as the pad would.
        const int card = 8;
        hud.messagePanels[card]!.SetActive(true);
        // One frame with the card showing and no key held, so the press that follows is a fresh
        // one made while the card is up.
        game.Step();
        Assert.Equal(0f, drone.liftInput);

        game.HoldKey(KeyCode.E);
        game.Step(3);
        Assert.False(hud.messagePanels[card]!.activeSelf, "E closes the card");
        Assert.Equal(0f, drone.liftInput);
        // The key is still down although the card has gone. The hold must stay without effect for
        // as long as it lasts, not just in the frame that closed the card.
        game.StepSeconds(0.5f);
        Assert.Equal(0f, drone.liftInput);
        // Only letting go ends the block, and the two frames let the input see the key as released
        // before it is pressed again.
        game.ReleaseKey(KeyCode.E);
        game.Step(2);

        game.HoldKey(KeyCode.E);
        game.Step(2);
        Assert.Equal(1f, drone.liftInput);
        game.ReleaseKey(KeyCode.E);
    }

    /// <summary>
    /// Drops the height, so distances count only movement over the ground.
    /// </summary>
    static System.Numerics.Vector3 Flat(System.Numerics.Vector3 v) => new(v.X, 0, v.Z);
}
