/*
 * Checks what the player sees when a content file is damaged. The first class breaks level 2 in a
 * copied folder and comes to it through the menu and by opening the scene directly; both ways must
 * name the level and end at the level choice. The second class points the static content root at a
 * temporary folder with a broken garage file and expects the menu's banner to name it.
 */
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Career.Content;
using Furrow.Game.Core;
using Furrow.Game.Scenes;
using Furrow.Game.Tests.Menus;
using static Furrow.Game.Tests.Menus.MenuGame;

namespace Furrow.Game.Tests.Reliability;

/// <summary>A damaged level file costs its own level only: the player is told which one and is back at the level choice.</summary>
public sealed class BrokenLevelTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order before the constructor's body, so the folder copy and the
    /// menu both exist when level 2 is edited. Dispose goes the other way, closing the game before
    /// its folder is removed.
    /// </summary>
    readonly LevelFolderCopy folder = new();
    readonly MenuGame menu = new();

    // Level 2 loses its closing brace, as a hand edit might leave it.
    public BrokenLevelTests() => folder.Edit(2, text => text.TrimEnd().TrimEnd('}'));

    public void Dispose()
    {
        menu.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void Menu_BrokenLevelPicked_SaysWhichLevel_AndShowsTheLevelChoiceAgain()
    {
        var game = menu.game;
        menu.StartMenu(Keys(("TruckLevelSelection", 3)));
        menu.OpenLevels("Tractor");
        game.Click(Root + MainMenuScene.TractorLevels + "/Level2");
        game.Click(Root + MainMenuScene.TractorGarage + "/Next");
        // Waits half a second beyond the loading screen's StartWait, so the start has been tried
        // by the time the checks run.
        game.StepSeconds(LoadingScreen.StartWait + 0.5f);

        // The career scene must not have opened: the problem is reported in the menu, with garage
        // and loading screens closed again.
        Assert.Equal(SceneNames.MainMenu, game.ActiveScene);
        Assert.True(menu.Shown(Root + MainMenuScene.LoadProblem));
        string said = menu.TextOf(Root + MainMenuScene.LoadProblem + "/Text");
        Assert.Contains("Level 2", said);
        Assert.Contains("level02.json", said);
        Assert.True(menu.Shown(Root + MainMenuScene.TractorLevels));
        Assert.False(menu.Shown(Root + MainMenuScene.TractorGarage));
        Assert.False(menu.Shown(Root + MainMenuScene.Loading));

        // Another level still plays.
        game.Click(Root + MainMenuScene.TractorLevels + "/Level3");
        game.Click(Root + MainMenuScene.TractorGarage + "/Next");
        game.StepUntil(() => game.ActiveScene == SceneNames.TractorCareer, 3f);
        game.Step(2);
        Assert.Equal("Level 3", game.FindComponent<LevelManager>().activeLevel?.name);
    }

    [Fact]
    public void Scene_OpenedOnABrokenLevel_SaysWhichLevel_AndGoesBackToTheLevelChoice()
    {
        var game = menu.game;
        // Setting levelNum directly skips the menu and its handling of broken files, so the scene
        // itself has to cope.
        game.Start(SceneNames.TractorCareer, configure: hub => hub.levelNum = 2);
        game.Step(2);

        var screen = game.FindComponent<LevelUnavailable>();
        Assert.Contains("Level 2", screen.message!.text);
        Assert.Contains("level02.json", screen.message.text);

        // The message stays up for ShowSeconds and the scene then changes by itself; no click is
        // needed.
        game.StepSeconds(LevelUnavailable.ShowSeconds + 0.5f);
        game.Step(2);
        Assert.Equal(SceneNames.MainMenu, game.ActiveScene);
        Assert.True(menu.Shown(Root + MainMenuScene.TractorLevels));
    }
}

/// <summary>A damaged menu file is told to the player on the menu's banner, not only to the log.</summary>
public sealed class BrokenMenuContentTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test runs that share the temp folder from using the same path.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "furrow-content-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The content root is static and shared, so its value is saved before the constructor changes
    /// it and is put back in Dispose.
    /// </summary>
    readonly string rootBefore = Resources.ContentRoot;
    readonly MenuGame menu = new();

    public BrokenMenuContentTests()
    {
        string menus = Path.Combine(root, Furrow.Game.Menus.MenuContent.Folder);
        Directory.CreateDirectory(menus);
        // The other menu files are copied whole, so that the garage file is the only damaged one
        // in the menu folder.
        foreach (var file in Directory.GetFiles(Path.Combine(rootBefore, Furrow.Game.Menus.MenuContent.Folder)))
            File.Copy(file, Path.Combine(menus, Path.GetFileName(file)));
        File.WriteAllText(Path.Combine(menus, Furrow.Game.Menus.MenuContent.GarageFile), "{ \"tractors\": [ ");
        // Switched last, when the folder is complete.
        Resources.ContentRoot = root;
    }

    public void Dispose()
    {
        // The game is closed while its content root still exists; then the root is restored, and
        // only after that is the folder deleted.
        menu.Dispose();
        Resources.ContentRoot = rootBefore;
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void Menu_WithADamagedGarageFile_SaysSoOnTheBanner()
    {
        menu.StartMenu();
        menu.game.Step(2);
        Assert.True(menu.Shown(Root + "Notice"));
        Assert.Contains(Furrow.Game.Menus.MenuContent.GarageFile, menu.TextOf(Root + "Notice/Text"));
    }
}
