/*
 * Plays one continuous run across scenes, from the consent question to a won tractor level and
 * back, to show that progress and cash survive each change of scene. Buttons are clicked by path,
 * scene changes are awaited with a time limit, and an autopilot drives the level itself. The steps
 * depend on each other, so their order cannot be changed.
 */
using Furrow.Engine;
using Furrow.Game.Ads;
using Furrow.Game.Career;
using Furrow.Game.Career.Content;
using Furrow.Game.Core;
using Furrow.Game.Scenes;
using Furrow.Testing.Autopilot;
using static Furrow.Game.Tests.Menus.MenuGame;

namespace Furrow.Game.Tests.Menus;

/// <summary>The game as a new player meets it: the consent gate, the menu, a level won, and back to the menu.</summary>
public sealed class GameWalkTests : IDisposable
{
    readonly MenuGame menu = new();

    public void Dispose() => menu.Dispose();

    /// <summary>
    /// Climbs from the object to its root, putting each parent's name in front, to give the
    /// slash-separated path that Click takes.
    /// </summary>
    static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.transform; t != null; t = t.parent) parts.Insert(0, t.name);
        return string.Join("/", parts);
    }

    [Fact]
    public void NewPlayer_WinsTheFirstTractorLevel_AndComesBackToTheMenuWithTheReward()
    {
        var game = menu.game;
        game.Start(SceneNames.ConsentGate);
        game.Step();
        game.Click(Root + "TermsPanel/Card/Yes");
        game.StepUntil(() => game.ActiveScene == SceneNames.MainMenu, UserConsentManager.TotalWait + 1f);
        game.Step();

        menu.OpenLevels("Tractor");
        game.Click(Root + MainMenuScene.TractorLevels + "/Level1");
        Assert.True(StoredKeys.TractorOwned[0].IsSet);
        game.Click(Root + MainMenuScene.TractorGarage + "/Next");
        game.StepUntil(() => game.ActiveScene == SceneNames.TractorCareer, 3f);
        Assert.Equal(1, game.Hub.levelNum);
        Assert.Equal(RoleType.Tractor, game.Hub.Role);
        // The tractor career keeps its progress under the truck key, so the unlock checks further
        // down read that key too.
        Assert.Equal(StoredKeys.TruckLevelSelection.Name, game.Hub.unlockLevelPref);

        var pilot = AutopilotRunner.Attach();
        game.StepUntil(() => pilot.outcome != TractorAutopilot.Outcome.Playing, 600f);
        Assert.Equal(TractorAutopilot.Outcome.Won, pilot.outcome);
        // The pilot is removed, and a frame run, before the test operates the win screen itself.
        EngineObject.Destroy(pilot.gameObject);
        game.Step();

        var win = game.FindComponent<GamewinScreen>();
        var menuButton = win.transform.GetComponentsInChildren<Button>().Single(b => b.name == "Menu Button");
        game.Click(PathOf(menuButton.gameObject));
        game.StepUntil(() => game.ActiveScene == SceneNames.MainMenu, 5f);
        game.Step();

        // The expected sum comes from the level file, so changing a reward there does not break
        // the test. Index 0 is level 1, and a new player starts without cash, so the reward is the
        // whole balance.
        int reward = CareerLevelReader.ReadAll(Path.Combine(Resources.ContentRoot, CareerLevelReader.Folder)).levels[0]!.reward;
        Assert.Equal(reward, StoredKeys.Cash.Get());
        Assert.Equal(reward.ToString(), menu.TextOf(Root + MainMenuScene.MainPanel + "/Cash/Amount"));
        Assert.Equal(2, StoredKeys.TruckLevelSelection.Get());
        Assert.Equal(1, StoredKeys.TractorUsed[0].Get());
        Assert.True(menu.Shown(Root + MainMenuScene.MainPanel));

        menu.OpenLevels("Tractor");
        Assert.False(menu.Shown(Root + MainMenuScene.TractorLevels + "/Level2/Lock"));
        Assert.True(menu.Shown(Root + MainMenuScene.TractorLevels + "/Level3/Lock"));
        game.AssertNoErrors();
    }
}
