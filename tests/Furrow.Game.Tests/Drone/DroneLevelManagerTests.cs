/*
 * Builds a bare scene around a DroneLevelManager and checks which level it opens, where it puts
 * the drone, what a loss hides and shows, and where its buttons lead. Build runs when a test
 * starts the scene and fills the fields that the tests read afterwards. The career and menu scenes
 * are marker objects under the real scene names, so a button's load can be seen without building
 * those scenes.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Drone;
using Furrow.Testing;

namespace Furrow.Game.Tests.Drone;

/// <summary>The reduced drone scene manager: its level choice, placing, loss and buttons.</summary>
public sealed class DroneLevelManagerTests : IDisposable
{
    const string Scene = "Drone Practice Fixture";
    readonly GameHarness game = new(registerGameScenes: false);
    /// <summary>
    /// Build assigns this and the objects below, so they are null until game.Start has loaded the
    /// scene.
    /// </summary>
    DroneLevelManager manager = null!;
    readonly GameObject[] levels = new GameObject[3];
    GameObject drone = null!, pause = null!, over = null!, revive = null!;

    public DroneLevelManagerTests()
    {
        game.AddScene(Scene, Build);
        game.AddScene(SceneNames.TractorCareer, static () => new GameObject("Env2 Marker"));
        game.AddScene(SceneNames.MainMenu, static () => new GameObject("Menu Marker"));
    }

    public void Dispose() => game.Dispose();

    void Build()
    {
        for (int i = 0; i < levels.Length; i++) levels[i] = new GameObject("Level " + (i + 1));
        drone = new GameObject("Drone");
        drone.SetActive(false);
        pause = new GameObject("Pause");
        pause.SetActive(false);
        over = new GameObject("Over");
        over.SetActive(false);
        // Left active, unlike the pause and game over screens, so finding it hidden later shows
        // that the manager hid it.
        revive = new GameObject("Revive");
        var go = new GameObject("Drone Level Manager");
        // The object stays inactive while its fields are filled, so the manager wakes with its
        // references in place; on an active object it would wake inside AddComponent.
        go.SetActive(false);
        manager = go.AddComponent<DroneLevelManager>();
        manager.ref_Level = levels;
        manager.allTractor = new GameObject?[] { drone };
        manager.pauseScreen = pause;
        manager.gameOverScreen = over;
        manager.reviveScreen = revive;
        go.SetActive(true);
    }

    [Fact]
    public void Opening_ShowsOnlyThePickedLevel_AndPlacesTheDroneBySelection()
    {
        // Level numbers count from 1 and the array from 0, so level 2 is levels[1].
        game.Start(Scene, new Dictionary<string, object> { ["TruckSelected"] = 0 }, hub => hub.levelNum = 2);
        Assert.Equal(new[] { false, true, false }, levels.Select(l => l.activeSelf));
        Assert.Same(levels[1], manager.activeLevel);
        Assert.Null(game.Hub.ref_LevelManager);

        var at = new GameObject("Start").transform;
        at.position = new Vector3(3, 0, 4);
        manager.InitilizeTractor(at);
        Assert.True(drone.activeSelf);
        Assert.Equal(at.position, drone.transform.position);

        manager.GameLoss();
        Assert.False(drone.activeSelf);
        Assert.False(revive.activeSelf);
        Assert.True(over.activeSelf);
        Assert.False(levels[1].activeSelf);
    }

    [Theory]
    [InlineData("Restart", SceneNames.TractorCareer)]
    [InlineData("Menu", SceneNames.MainMenu)]
    public void Buttons_LoadTheirScene(string button, string scene)
    {
        game.Start(Scene, configure: hub => hub.levelNum = 1);
        manager.ButtonPressed("Pause");
        game.Step();
        Assert.True(pause.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        manager.ButtonPressed(button);
        // Loading takes effect over the following steps. The time scale must be back at 1 by then,
        // or the new scene would begin frozen by the pause.
        game.Step(2);
        Assert.Equal(scene, game.ActiveScene);
        Assert.Equal(1f, Time.timeScale);
    }
}
