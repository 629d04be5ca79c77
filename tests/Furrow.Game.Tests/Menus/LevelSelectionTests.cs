/*
 * Checks level selection in two shapes: the panels of the main menu and a strip of colliders built
 * for these tests. Panel tests store a progress number, open a panel through its menu card, and
 * compare the visible locks, the hub and the stored keys with what that number allows. Progress is
 * the highest unlocked level, kept under the name of the selection type; the chosen level has a
 * second key, which is that name written twice. Tests that need advertising start it between
 * starting the menu and opening the panel, so they do not use the shared opening helper.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career.Content;
using Furrow.Game.Core;
using Furrow.Game.Menus;
using Furrow.Game.Scenes;
using Furrow.Packages.Notifications;
using static Furrow.Game.Tests.Menus.MenuGame;
using SelectionType = Furrow.Game.Menus.LevelSelectionScript.SelectionType;

namespace Furrow.Game.Tests.Menus;

/// <summary>The three level selection panels: locks from the stored progress, choosing a level, and the rewarded unlock.</summary>
public sealed class LevelSelectionTests : IDisposable
{
    readonly MenuGame menu = new();

    public void Dispose() => menu.Dispose();

    /// <summary>
    /// Truck selection has no arm of its own: it falls to the default and uses the tractor card and
    /// panel.
    /// </summary>
    static (string card, string panel) Of(SelectionType type) => type switch
    {
        SelectionType.DroneLevelSelection => ("Drone", MainMenuScene.DroneLevels),
        SelectionType.HarvesterLevelSelection => ("Harvester", MainMenuScene.HarvesterLevels),
        _ => ("Tractor", MainMenuScene.TractorLevels),
    };

    /// <summary>
    /// Leaving progress null stores no key at all, which is how the first-opening test reaches the
    /// code that creates it. Extra keys are stored along with it.
    /// </summary>
    LevelSelectionScript Open(SelectionType type, int? progress = null, params (string key, object value)[] more)
    {
        var keys = Keys(more);
        if (progress is { } p) keys[type.ToString()] = p;
        menu.StartMenu(keys);
        menu.OpenLevels(Of(type).card);
        return menu.game.FindComponent<LevelSelectionScript>();
    }

    string Panel(SelectionType type) => Root + Of(type).panel + "/";

    /// <summary>
    /// Reads the state from the screen, not from the script: a level counts as open when its lock
    /// is hidden. Index 0 stands for Level1.
    /// </summary>
    bool[] OpenLevels(SelectionType type)
    {
        var open = new bool[LevelSelectionScript.LevelCount];
        for (int i = 0; i < open.Length; i++) open[i] = !menu.Shown(Panel(type) + "Level" + (i + 1) + "/Lock");
        return open;
    }

    /// <summary>
    /// Builds the expected pattern in the same order as OpenLevels: for 4, the first four entries
    /// are true and the rest false.
    /// </summary>
    static bool[] FirstOpen(int n) => Enumerable.Range(0, LevelSelectionScript.LevelCount).Select(i => i < n).ToArray();

    [Theory]
    [InlineData(SelectionType.TruckLevelSelection)]
    [InlineData(SelectionType.DroneLevelSelection)]
    [InlineData(SelectionType.HarvesterLevelSelection)]
    public void FirstOpening_CreatesTheProgressWithOne_AndOpensOnlyLevelOne(SelectionType type)
    {
        var levels = Open(type);
        Assert.Equal(1, PlayerPrefs.GetInt(type.ToString()));
        // The doubled name is the key for the chosen level, here created with 1. The hub receives
        // the names of both keys, not their values.
        Assert.Equal(1, PlayerPrefs.GetInt(type.ToString() + type));
        Assert.Equal(FirstOpen(1), OpenLevels(type));
        Assert.Equal(type.ToString(), menu.game.Hub.unlockLevelPref);
        Assert.Equal(type.ToString() + type, menu.game.Hub.levelSelectedPref);
        Assert.True(levels.watchVideoButton!.activeSelf);
    }

    /// <summary>
    /// The careers have an eleventh level, so at 10 they still offer an unlock and stop at 11. The
    /// harvester's offer already ends at 10. Drone progress of 11 still shows ten open tiles.
    /// </summary>
    [Theory]
    [InlineData(SelectionType.TruckLevelSelection, 4, 4, true)]
    [InlineData(SelectionType.TruckLevelSelection, 10, 10, true)]
    [InlineData(SelectionType.DroneLevelSelection, 11, 10, false)]
    [InlineData(SelectionType.HarvesterLevelSelection, 9, 9, true)]
    [InlineData(SelectionType.HarvesterLevelSelection, 10, 10, false)]
    public void Locks_FollowTheStoredProgress(SelectionType type, int progress, int open, bool unlockOffer)
    {
        var levels = Open(type, progress);
        Assert.Equal(FirstOpen(open), OpenLevels(type));
        Assert.Equal(progress, levels.unlockLevelNum);
        Assert.Equal(unlockOffer, levels.watchVideoButton!.activeSelf);
    }

    /// <summary>
    /// Progress 10 means that level ten is open but not yet won; winning it makes the number 11,
    /// and only then does the extra button appear.
    /// </summary>
    [Theory]
    [InlineData(SelectionType.TruckLevelSelection, 10, false)]
    [InlineData(SelectionType.TruckLevelSelection, 11, true)]
    [InlineData(SelectionType.DroneLevelSelection, 10, false)]
    [InlineData(SelectionType.DroneLevelSelection, 11, true)]
    public void Career_OffersItsEleventhLevel_OnceTheTenthIsWon(SelectionType type, int progress, bool offered)
    {
        Open(type, progress);
        string encore = Panel(type) + "Level11";
        Assert.Equal(offered, menu.Shown(encore));
        if (!offered) return;
        // The button names the level its file describes.
        bool drone = type == SelectionType.DroneLevelSelection;
        string folder = Path.Combine(Resources.ContentRoot, drone ? DroneEnv3Scene.Folder : CareerLevelReader.Folder);
        // The last argument selects the drone form of the level file and must agree with the
        // folder chosen above.
        var file = CareerLevelReader.Parse("level11.json", File.ReadAllText(Path.Combine(folder, "level11.json")), drone);
        Assert.Equal("11  " + file.title, menu.TextOf(encore + "/Text"));
        menu.game.Click(encore);
        Assert.Equal(11, menu.game.Hub.levelNum);
        Assert.True(menu.Shown(Root + (drone ? MainMenuScene.DroneGarage : MainMenuScene.TractorGarage)));
    }

    [Fact]
    public void LockedLevel_ShowsTheLockMessageForTwoSeconds_AndChangesNothingElse()
    {
        Open(SelectionType.TruckLevelSelection, 2, ("Cash", 10));
        menu.game.Click(Panel(SelectionType.TruckLevelSelection) + "Level3");
        Assert.True(menu.Shown(Panel(SelectionType.TruckLevelSelection) + "LockDialog"));
        // The refused tap leaves the hub at level 2, yet the chosen-level key asserted below does
        // become 3. That key can therefore name a level that is still locked.
        Assert.Equal(2, menu.game.Hub.levelNum);
        Assert.False(menu.Shown(Root + MainMenuScene.TractorGarage));
        Assert.Equal(3, PlayerPrefs.GetInt("TruckLevelSelectionTruckLevelSelection"));

        // Looks a tenth of a second before the limit and, after the next step, a tenth after it,
        // so the message must close within that window.
        menu.game.StepSeconds(LevelSelectionScript.LockMessageSeconds - 0.1f);
        Assert.True(menu.Shown(Panel(SelectionType.TruckLevelSelection) + "LockDialog"));
        menu.game.StepSeconds(0.2f);
        Assert.False(menu.Shown(Panel(SelectionType.TruckLevelSelection) + "LockDialog"));
        Assert.Equal(10, StoredKeys.Cash.Get());
    }

    [Theory]
    [InlineData(SelectionType.TruckLevelSelection, MainMenuScene.TractorGarage)]
    [InlineData(SelectionType.DroneLevelSelection, MainMenuScene.DroneGarage)]
    public void OpenLevel_InACareer_SetsTheHubLevelAndOpensTheGarage(SelectionType type, string garage)
    {
        Open(type, 2);
        menu.game.Click(Panel(type) + "Level2");
        Assert.Equal(2, menu.game.Hub.levelNum);
        Assert.Equal(2, PlayerPrefs.GetInt(type.ToString() + type));
        Assert.True(menu.Shown(Root + garage));
        Assert.False(menu.Shown(Root + Of(type).panel));
    }

    [Fact]
    public void LevelChoice_OffersTheRewardedInterstitial_WorthAHundred()
    {
        menu.StartMenu(Keys(("TruckLevelSelection", 2)));
        menu.StartAds();
        menu.OpenLevels("Tractor");
        // Taken once the panel is open, so that cash changed on the way there is not counted as
        // part of the level choice's reward.
        int afterPlay = StoredKeys.Cash.Get();
        menu.game.Click(Panel(SelectionType.TruckLevelSelection) + "Level2");
        Assert.True(menu.Shown(OfferPanel));
        menu.SitThroughOffer();
        Assert.Equal(afterPlay + LevelSelectionScript.LevelChoiceReward, StoredKeys.Cash.Get());
        Assert.True(menu.Shown(Root + MainMenuScene.TractorGarage));
    }

    [Fact]
    public void HarvesterLevel_LoadsItsSceneATenthOfASecondLater()
    {
        Open(SelectionType.HarvesterLevelSelection, 3);
        menu.game.Click(Panel(SelectionType.HarvesterLevelSelection) + "Level3");
        Assert.Equal(3, menu.game.Hub.levelNum);
        Assert.False(menu.Shown(Root + MainMenuScene.Loading));
        // The click sets the hub level at once, but the loading screen waits for this delay. The
        // scene name is read from the loading screen before the change of scene takes it away.
        menu.game.StepSeconds(LevelSelectionScript.HarvesterLoadDelay);
        Assert.True(menu.Shown(Root + MainMenuScene.Loading));
        Assert.Equal(SceneNames.HarvesterMode, menu.game.FindComponent<LoadingScreen>().sceneName);

        menu.game.StepUntil(() => menu.game.ActiveScene == SceneNames.HarvesterMode, 30f);
        // The new scene gets two frames before its manager is asked for the level, which must have
        // carried over from the hub.
        menu.game.Step(2);
        Assert.Equal(3, menu.game.FindComponent<Furrow.Game.Harvester.IOModeManager>().level_No);
    }

    /// <summary>
    /// Progress rises by one in storage and in the script alike. From 10 to 11 no further tile
    /// opens, which is why the expected pattern is capped at 10; the offer disappears at 11 for the
    /// drone and at 10 for the harvester.
    /// </summary>
    [Theory]
    [InlineData(SelectionType.TruckLevelSelection, 3, 4, true)]
    [InlineData(SelectionType.DroneLevelSelection, 10, 11, false)]
    [InlineData(SelectionType.HarvesterLevelSelection, 9, 10, false)]
    public void RewardedUnlock_OpensOneMoreLevel(SelectionType type, int progress, int after, bool offerStays)
    {
        menu.StartMenu(Keys((type.ToString(), progress)));
        menu.StartAds();
        menu.OpenLevels(Of(type).card);
        var levels = menu.game.FindComponent<LevelSelectionScript>();

        menu.game.Click(Panel(type) + "UnlockNext");
        menu.WatchAd();
        Assert.Equal(after, PlayerPrefs.GetInt(type.ToString()));
        Assert.Equal(after, levels.unlockLevelNum);
        Assert.Equal(FirstOpen(Math.Min(after, 10)), OpenLevels(type));
        Assert.Equal(offerStays, menu.Shown(Panel(type) + "UnlockNext"));
    }

    [Theory]
    [InlineData(9, 1)]
    [InlineData(10, 0)]
    public void ProgressOfTenOrMore_CancelsTheDailyReminders(int progress, int remindersLeft)
    {
        // No last reward date is stored, so starting the menu schedules one reminder. Opening the
        // panel at 9 leaves it pending; at 10 none is left.
        Open(SelectionType.DroneLevelSelection, progress);
        Assert.Equal(remindersLeft, Notifications.Pending.Count);
    }

    // ---- the world-space strip ----

    /// <summary>A strip of level tiles and a drive button made of colliders, tapped by casting a ray at them.</summary>
    LevelSelectionScript OpenStrip(int progress)
    {
        menu.game.AddScene("Strip", static () =>
        {
            var root = new GameObject("Strip");
            // Inactive while the type, tiles, drive button and loading panel are assigned, so that
            // the script does not start with empty fields.
            root.SetActive(false);
            var strip = root.AddComponent<LevelSelectionScript>();
            strip.selectionType = SelectionType.TruckLevelSelection;
            strip.LevelImages = new GameObject?[LevelSelectionScript.LevelCount];
            // Tiles stand two units apart along x, and the drive button three units up, so that a
            // ray along z can pick out a single target.
            for (int i = 0; i < strip.LevelImages.Length; i++) strip.LevelImages[i] = Tile("Level" + (i + 1), new Vector3(i * 2f, 0f, 0f));
            strip.driveBtn = Tile("Drive", new Vector3(0f, 3f, 0f));
            strip.loadingPanel = new GameObject("Loading");
            strip.loadingPanel.SetActive(false);
            root.SetActive(true);
        });
        // The game's own truck choice is in the build list now; the strip only needs it to load.
        menu.game.Start("Strip", Keys(("TruckLevelSelection", progress)));
        menu.game.Step();
        return menu.game.FindComponent<LevelSelectionScript>();
    }

    static GameObject Tile(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>();
        go.AddComponent<SpriteRenderer>();
        return go;
    }

    /// <summary>
    /// Casts from five units in front of the target, along z and ten units deep. The hit is checked
    /// before it is passed on, so a misplaced tile fails here instead of looking like a wrong
    /// choice of level.
    /// </summary>
    static void Tap(LevelSelectionScript strip, GameObject target)
    {
        Assert.True(Physics.Raycast(target.transform.position - new Vector3(0f, 0f, 5f), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(target, hit.collider.gameObject);
        strip.myBtnUpFunctions(hit);
    }

    /// <summary>
    /// With progress 3, picking level 1 stores 1 as the pick, but driving still sets the hub to 3.
    /// Level 5 is locked: the pick is stored as well, yet the drive button leaves the strip scene
    /// active.
    /// </summary>
    [Theory]
    [InlineData(1, 3, true)]
    [InlineData(3, 3, true)]
    [InlineData(5, 2, false)]
    public void StripDrive_PlaysTheHighestUnlockedLevel_NotThePickedOne(int picked, int hubLevel, bool drives)
    {
        var strip = OpenStrip(progress: 3);
        Tap(strip, strip.LevelImages[picked - 1]!);
        Assert.Equal(picked, strip.levelNum);
        Assert.Equal(picked, StoredKeys.TruckLevelPicked.Get());

        Tap(strip, strip.driveBtn!);
        menu.game.Step();
        Assert.Equal(hubLevel, menu.game.Hub.levelNum);
        Assert.Equal(drives ? SceneNames.TractorSelection : "Strip", menu.game.ActiveScene);
    }
}
