/*
 * Drives the classic levels end to end in a headless game: mode card, level strip, truck choice,
 * level and result. The strip's pictures are world objects, so the tests reach them through Tap,
 * which aims the pointer with the main camera, while canvas buttons are clicked by path. Progress
 * travels between scenes in StoredKeys, which the tests both seed before a scene starts and read
 * back after it. The last test leaves the driving to the autopilot and checks only what the run
 * leaves behind.
 */
using Furrow.Engine;
using Furrow.Game.Classic;
using Furrow.Game.Core;
using Furrow.Game.Menus;
using Furrow.Game.Scenes;
using Furrow.Game.Tests.Menus;
using Furrow.Testing;
using Furrow.Testing.Autopilot;

namespace Furrow.Game.Tests.Classic;

/// <summary>The classic levels from the menu's card to the result, as a player goes through them.</summary>
public sealed class ClassicPathTests : IDisposable
{
    readonly MenuGame menu = new();
    GameHarness game => menu.game;

    public void Dispose() => menu.Dispose();

    /// <summary>
    /// The strip picks its starting level from the stored unlocked level, so a test that needs more
    /// than level 1 open has to set that key before calling this.
    /// </summary>
    LevelSelectionScript OpenStrip()
    {
        game.Start(SceneNames.LevelSelection);
        game.Step(2);
        return game.FindComponent<LevelSelectionScript>();
    }

    /// <summary>
    /// Works on world objects only: the target's position is projected to screen pixels, pressed
    /// for one step and released for another, so the game sees the two states in separate frames.
    /// The camera must already show the target.
    /// </summary>
    void Tap(GameObject target)
    {
        var p = Camera.main!.WorldToScreenPoint(target.transform.position);
        game.Pointer(new System.Numerics.Vector2(p.X, p.Y), true);
        game.Step();
        game.Pointer(new System.Numerics.Vector2(p.X, p.Y), false);
        game.Step();
    }

    [Fact]
    public void ModeSelection_ClassicCard_OpensTheLevelStrip()
    {
        game.Start(SceneNames.MainMenu);
        game.Step();
        menu.OpenLevels("Classic");
        game.Step(2);
        Assert.Equal(SceneNames.LevelSelection, game.ActiveScene);
    }

    [Fact]
    public void FirstVisit_OpensLevelOne_AndLocksTheRest()
    {
        var strip = OpenStrip();
        Assert.Equal(1, StoredKeys.UnlockedLevel.Get());
        Assert.Equal((1, 1), (strip.levelNum, StoredKeys.level.Get()));
        // The first child of a card is its lock mark. Card i stands for level i + 1, so on a first
        // visit only index 0 has the mark off.
        for (int i = 0; i < strip.LevelImages.Length; i++)
            Assert.Equal(i > 0, strip.LevelImages[i]!.transform.GetChild(0).gameObject.activeSelf);
        // The careers' progress is not the classic set's.
        Assert.Equal(0, StoredKeys.TruckLevelSelection.Get());
    }

    [Fact]
    public void LockedLevel_Drive_SaysLocked_AndStays()
    {
        var strip = OpenStrip();
        // Index 2 is level 3, still locked. Tapping it does select it; the refusal comes only at
        // the drive button.
        Tap(strip.LevelImages[2]!);
        Assert.Equal(3, strip.levelNum);
        Tap(strip.driveBtn!);
        Assert.True(strip.lockDialog!.activeSelf);
        game.Step(2);
        Assert.Equal(SceneNames.LevelSelection, game.ActiveScene);
    }

    [Fact]
    public void OpenLevel_Drive_Truck_Next_StartsThatLevelWithThatTruck()
    {
        // With four levels open the strip starts at level 4, so ending up in level 2 proves that
        // the tapped card was used and not the default.
        StoredKeys.UnlockedLevel.Set(4);
        var strip = OpenStrip();
        Assert.Equal(4, strip.levelNum);
        Tap(strip.LevelImages[1]!);
        Tap(strip.driveBtn!);
        game.Step(2);
        Assert.Equal(SceneNames.TractorSelection, game.ActiveScene);

        // Two presses lead to the truck stored as number 3, and the card at index 1 gives level 2,
        // hence the (2, 3) expected below.
        game.Click("Canvas/NextTruck");
        game.Click("Canvas/NextTruck");
        Assert.Equal("Bluebell", game.FindComponent<ClassicTruckSelection>().nameText!.text);
        game.Click("Canvas/Next");
        game.Step(2);
        Assert.Equal((SceneNames.ClassicLevel, 2, 3), (game.ActiveScene, StoredKeys.level.Get(), StoredKeys.Truck.Get()));
        Assert.Equal(2, ClassicLevelScene.Current!.level);
    }

    [Fact]
    public void Level_ShowsItsObjectives_ThenTheDrivingHud()
    {
        game.Start(SceneNames.ClassicLevel, new Dictionary<string, object> { ["level"] = 10 });
        game.Step(2);
        var card = "HUD Canvas/" + ClassicHud.ObjectivesName + "/Card/";
        Assert.True(game.Find(card + "Harvest Icon").activeSelf);
        Assert.True(game.Find(card + "Hull Icon").activeSelf);
        Assert.True(game.Find(card + "Parking Icon").activeSelf);
        // The lookup has to include inactive objects here, because the icon is expected to be
        // switched off.
        Assert.False(game.Find(card + "Seed Icon", includeInactive: true).activeSelf);
        game.Click(card + ClassicHud.PlayName);
        game.Step();
        Assert.True(game.Find("HUD Canvas/" + ClassicHud.DrivingName).activeSelf);
        Assert.Equal(600, StoredKeys.TimeLimit.Get());
    }

    [Fact]
    public void OpeningView_ShowsTheTruckBelowTheObjectives_ThenTheFollowCameraTakesOverBehindIt()
    {
        game.Start(SceneNames.ClassicLevel, new Dictionary<string, object> { ["level"] = 2 });
        game.StepSeconds(1f);
        var truck = game.Find(ClassicLevelScene.PlayerTractorName).transform;
        var view = Camera.main!;
        var follow = view.GetComponent<Furrow.Packages.Vehicles.VehicleCamera>()!;
        Assert.False(follow.enabled, "the follow camera waits while the card is up");
        var card = game.Find("HUD Canvas/" + ClassicHud.ObjectivesName + "/Card").GetComponent<RectTransform>()!.worldRect;
        var seen = view.WorldToScreenPoint(truck.position);
        Assert.True(seen.Z > 0f, "the truck is in front of the camera");
        Assert.InRange(seen.X, Screen.width * 0.25f, Screen.width * 0.75f);
        // Screen points run up from the bottom: the truck's base stands below the card.
        Assert.True(seen.Y < card.yMin, $"the truck at {seen.Y:F0} px is not below the card's bottom at {card.yMin:F0} px");
        Assert.True(seen.Y > 0f, "the truck is on screen");

        game.Click("HUD Canvas/" + ClassicHud.ObjectivesName + "/Card/" + ClassicHud.PlayName);
        game.Step(2);
        Assert.True(follow.enabled);
        // In the truck's own space negative Z is behind it, so the check holds whichever way the
        // truck faces: more than 5 units back and less than 1 to either side.
        var behind = truck.InverseTransformPoint(view.transform.position);
        Assert.True(behind.Z < -5f && MathF.Abs(behind.X) < 1f, $"the camera sits behind the truck, at {behind}");
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(7, 2)]
    [InlineData(8, 3)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    public void Autopilot_CompletesEveryClassicLevel(int level, int vehicle)
    {
        // The level is run inside RunHeadless, yet the checks below read the scene and keys
        // through this fixture, so they depend on engine state that both see. The total equals one
        // level's earning only because it starts at zero. Finishing level 10 still stores 11 as
        // unlocked.
        var (line, ok) = ClassicAutopilot.RunHeadless(level, vehicle, 400f);
        Assert.True(ok, line);
        Assert.StartsWith($"classic level {level}: complete in ", line);
        Assert.Equal(SceneNames.GameOver, game.ActiveScene);
        Assert.Equal(level + 1, StoredKeys.UnlockedLevel.Get());
        Assert.Equal(ClassicLevels.Get(level).earning, StoredKeys.TotalEarning.Get());
        game.AssertNoErrors();
    }
}
