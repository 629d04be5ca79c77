using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Settings;
using Furrow.Game.UI;
using Furrow.Packages.Ads;
using Furrow.Testing;

namespace Furrow.Game.Tests.UI;

/// <summary>
/// Every mode's HUD keeps clear of the banners: nothing drawn (shown now or later) meets the top strip, and while
/// the harvester's pause shows the medium rectangle nothing on screen meets that either; and the top row, moved
/// down for the banner, still has room for its pieces side by side. Checked on the real banners, at the window
/// sizes and text sizes players use. The career's cards keep their own pieces apart too, and the drone and
/// harvester HUDs switch between the three driving layouts like the others. The loading covers, up while the
/// banner stays on screen, keep clear of it too; the instruction line leaves the middle of the view to the guide
/// arrow.
/// </summary>
public sealed class HudLayoutTests : IDisposable
{
    readonly GameHarness game = new();

    public void Dispose()
    {
        UiScaling.Apply(1f);
        game.Dispose();
    }

    // 16:9, the small 4:3 window, an ultra-wide 21:9, a tall 5:4 one, a square one and one taller than wide.
    static readonly (int w, int h)[] WindowSizes = { (1280, 720), (800, 600), (2560, 1080), (1280, 1024), (1024, 1024), (800, 1000) };

    public static TheoryData<string, int, int, float> Cases()
    {
        var data = new TheoryData<string, int, int, float>();
        foreach (var scene in new[] { SceneNames.TractorCareer, SceneNames.DroneCareer, SceneNames.HarvesterMode, SceneNames.OpenWorld, SceneNames.ClassicLevel })
            foreach (var (w, h) in WindowSizes)
                foreach (var scale in new[] { 1f, GameSettings.UiScales[^1] })
                    data.Add(scene, w, h, scale);
        return data;
    }

    void Open(string scene, int width, int height, float scale)
    {
        Screen.SetSize(width, height);
        SettingsStore.SetUiScale(scale); // as the player's settings file has it, so the scene keeps it
        game.Start(scene, new Dictionary<string, object> { ["level"] = 1 }, hub =>
        {
            hub.levelNum = 1;
            if (scene == SceneNames.DroneCareer) hub.Role = RoleType.Drone;
        });
        game.StepSeconds(1f);
    }

    /// <summary>Puts a banner of the slot's kind on screen through the ad network, as the game shows one.</summary>
    Rect ShowBanner(AdSize size, AdPosition position, float scale)
    {
        if (!AdNetwork.IsInitialized)
        {
            AdNetwork.Initialize(null);
            game.StepUntil(() => AdNetwork.IsInitialized, 5f);
        }
        var view = new BannerView("layout-test", size, position);
        view.LoadAd(new AdRequest());
        game.StepUntil(() => view.isOnScreen, 5f);
        game.Step();
        return view.stripObject!.GetComponent<RectTransform>()!.worldRect;
    }

    static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax - 0.5f && b.xMin < a.xMax - 0.5f && a.yMin < b.yMax - 0.5f && b.yMin < a.yMax - 0.5f;

    static string PathOf(Transform t) => t.parent == null ? t.name : PathOf(t.parent) + "/" + t.name;

    /// <summary>
    /// What the HUD (or only <paramref name="within"/>) draws that meets <paramref name="banner"/>;
    /// <paramref name="onScreenOnly"/> leaves out what is hidden now.
    /// </summary>
    static List<string> Meeting(Rect banner, bool onScreenOnly, Transform? within = null)
    {
        var found = new List<string>();
        float screenArea = Screen.width * (float)Screen.height;
        foreach (var canvas in EngineObject.FindObjectsOfType<Canvas>(includeInactive: true))
        {
            if (canvas.transform.parent != null || canvas.sortingOrder >= 31000) continue; // nested canvases come with their root; ads are not HUD
            if (onScreenOnly && !(canvas.enabled && canvas.gameObject.activeInHierarchy)) continue;
            foreach (var graphic in canvas.GetComponentsInChildren<Graphic>(includeInactive: true))
            {
                if (onScreenOnly && !graphic.isActiveAndEnabled) continue;
                if (graphic.color.a <= 0.01f || (within != null && !graphic.transform.IsChildOf(within))) continue;
                var rect = graphic.rectTransform.worldRect;
                if (rect.width * rect.height >= 0.8f * screenArea) continue; // shades and backdrops
                if (Overlaps(rect, banner)) found.Add(PathOf(graphic.transform) + " " + rect);
            }
        }
        foreach (var map in EngineObject.FindObjectsOfType<MinimapView>(includeInactive: true))
        {
            var r = map.ScreenRectTopLeft(Screen.width, Screen.height);
            var flipped = new Rect(r.x, Screen.height - r.y - r.height, r.width, r.height);
            if (Overlaps(flipped, banner)) found.Add("minimap " + flipped);
        }
        return found;
    }

    /// <summary>
    /// Pairs of pieces of a HUD's top row (what sits below the banner's slot) that meet each other or the minimap in
    /// the top-right corner.
    /// </summary>
    static List<string> TopRowClashes()
    {
        var found = new List<string>();
        var maps = EngineObject.FindObjectsOfType<MinimapView>().Select(m => m.ScreenRectTopLeft(Screen.width, Screen.height))
            .Select(r => new Rect(r.x, Screen.height - r.y - r.height, r.width, r.height)).ToList();
        foreach (var row in EngineObject.FindObjectsOfType<RectTransform>(includeInactive: true))
        {
            if (row.name != Furrow.Game.Prefabs.Hud.HudKit.BelowBannerName) continue;
            var pieces = new List<(string name, Rect rect)>();
            for (int i = 0; i < row.childCount; i++)
            {
                var child = row.GetChild(i);
                if (child.GetComponent<Graphic>() is not { } g || g.color.a <= 0.01f || child is not RectTransform rt) continue;
                if (g is Text { text.Length: 0 }) continue;
                pieces.Add((child.name, rt.worldRect));
            }
            // Only the HUD's own row shares the screen with the map; a cover with its own row hides the map.
            if (row.parent?.parent == null)
                foreach (var map in maps)
                    foreach (var (name, rect) in pieces)
                        if (Overlaps(rect, map)) found.Add(PathOf(row) + ": " + name + " meets the minimap " + map);
            for (int a = 0; a < pieces.Count; a++)
                for (int b = a + 1; b < pieces.Count; b++)
                    if (Overlaps(pieces[a].rect, pieces[b].rect)) found.Add(PathOf(row) + ": " + pieces[a].name + " meets " + pieces[b].name);
        }
        return found;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hud_NeverSitsUnderTheTopBanner(string scene, int width, int height, float scale)
    {
        Open(scene, width, height, scale);
        var banner = ShowBanner(BannerSlots.TopSize, BannerSlots.TopPosition, scale);
        Assert.True(banner.width > 100f && banner.yMax >= height - 1f, "the banner is not at the top: " + banner);
        var meeting = Meeting(banner, onScreenOnly: false);
        Assert.True(meeting.Count == 0, "under the top banner:\n" + string.Join("\n", meeting));
        // Pushed below the banner, the top row still fits side by side.
        var clashes = TopRowClashes();
        Assert.True(clashes.Count == 0, string.Join("\n", clashes));
    }

    [Theory]
    [InlineData(SceneNames.MainMenu, "Canvas/Loading", 1280, 720, 1f)]
    [InlineData(SceneNames.MainMenu, "Canvas/Loading", 800, 600, 1.1f)]
    [InlineData(SceneNames.LevelSelection, "Canvas/Loading", 800, 600, 1f)]
    [InlineData(SceneNames.LevelSelection, "Canvas/Loading", 1280, 720, 1.1f)]
    public void LoadingCover_StaysClearOfTheTopBanner(string scene, string cover, int width, int height, float scale)
    {
        Open(scene, width, height, scale);
        var banner = ShowBanner(BannerSlots.TopSize, BannerSlots.TopPosition, scale);
        // Shown for a frame with no scene to load: the menu puts a cover back that has nothing to load.
        var shown = game.Find(cover, includeInactive: true);
        shown.SetActive(true);
        game.Step();
        var meeting = Meeting(banner, onScreenOnly: true, shown.transform);
        Assert.True(meeting.Count == 0, "under the top banner:\n" + string.Join("\n", meeting));
        // The cover is what is on screen: its title is there to be seen.
        Assert.Contains(shown.GetComponentsInChildren<Text>(), t => t.isActiveAndEnabled && t.text.Length > 0);
    }

    [Theory]
    [InlineData(SceneNames.TractorCareer, 1280, 720)]
    [InlineData(SceneNames.HarvesterMode, 800, 600)]
    public void BannerShownAfterTheSceneOpened_GetsTheLargeTextSizeAtOnce(string scene, int width, int height)
    {
        float large = GameSettings.UiScales[^1];
        Open(scene, width, height, large);
        // The banner's canvas does not exist yet: it is made with the banner, in the middle of the scene.
        var banner = ShowBanner(BannerSlots.TopSize, BannerSlots.TopPosition, large);
        // A canvas laid out for 1280x720 shrunk by the text size, matched half on width and half on height.
        float unitsToPixels = large * MathF.Sqrt(width * (float)height / (1280f * 720f));
        Assert.Equal(BannerSlots.TopSize.height * unitsToPixels, banner.height, 1);
        Assert.Equal(BannerSlots.TopSize.width * unitsToPixels, banner.width, 1);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(800, 600, 1f)]
    [InlineData(800, 600, 1.1f)]
    [InlineData(1280, 720, 1.1f)]
    public void HarvesterPause_StaysClearOfTheMediumRectangle(int width, int height, float scale)
    {
        Open(SceneNames.HarvesterMode, width, height, scale);
        var pause = game.FindComponent<Furrow.Game.Harvester.IOModeManager>().pauseScreen!;
        game.StepSeconds(3f);
        game.PressKey(KeyCode.Return); // the opening message
        game.StepSeconds(1f);
        game.PressKey(KeyCode.Escape);
        game.Step(3);
        Assert.True(pause.activeInHierarchy);
        var rectangle = ShowBanner(BannerSlots.RectangleSize, BannerSlots.RectanglePosition, scale);
        var meeting = Meeting(rectangle, onScreenOnly: true);
        Assert.True(meeting.Count == 0, "under the medium rectangle:\n" + string.Join("\n", meeting));

        // Put away for the pause only: resuming brings the driving controls back.
        var controls = game.FindComponent<Furrow.Game.Harvester.IOModeManager>().vehicleControl!;
        Assert.False(controls.activeSelf);
        game.PressKey(KeyCode.Escape);
        game.Step(3);
        Assert.False(pause.activeInHierarchy);
        Assert.True(controls.activeSelf);
    }

    // The career's in-level cards keep their pieces apart at the window sizes players use.
    static readonly (string a, string b)[] Apart =
    {
        ("Revive Screen/Card/Reason", "Revive Screen/Card/Countdown Back"),
        ("Game Win Screen/Card/Current Vehicle Health/Vehicle", "Game Win Screen/Card/Current Vehicle Health/Health Track"),
        ("Game Win Screen/Card/Current Vehicle Health/Vehicle", "Game Win Screen/Card/Current Vehicle Health/Health Title"),
        ("Game Win Screen/Card/Reward", "Game Win Screen/Card/Time"),
        ("Game Win Screen/Card/Mode Complete", "Game Win Screen/Card/Current Vehicle Health"),
        ("tutorialPanel (0)/tutorialPanel/Card/Try Out Button/Offer Picture", "tutorialPanel (0)/tutorialPanel/Card/Try Out Button/Text"),
        ("tutorialPanel (0)/tutorialPanel/Card/Try Out Button/Icon", "tutorialPanel (0)/tutorialPanel/Card/Try Out Button/Text"),
        ("tutorialPanel (0)/tutorialPanel/Card/Try Out Button/Offer Picture", "tutorialPanel (0)/tutorialPanel/Card/Try Out Button/Icon"),
    };

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void CareerCards_KeepTheirPiecesApart(int width, int height)
    {
        Screen.SetSize(width, height);
        game.Start(SceneNames.TractorCareer, configure: hub => hub.levelNum = 1);
        game.Step();
        var panels = game.Find("Panel Canvas").transform;
        var clashes = new List<string>();
        foreach (var (a, b) in Apart)
        {
            var ra = ((RectTransform)panels.Find(a)!).worldRect;
            var rb = ((RectTransform)panels.Find(b)!).worldRect;
            if (ra.Overlaps(rb)) clashes.Add(a + " meets " + b);
        }
        // The try-out picture sits on its button, not half off it.
        var button = ((RectTransform)panels.Find("tutorialPanel (0)/tutorialPanel/Card/Try Out Button")!).worldRect;
        var picture = ((RectTransform)panels.Find("tutorialPanel (0)/tutorialPanel/Card/Try Out Button/Offer Picture")!).worldRect;
        if (picture.xMin < button.xMin || picture.xMax > button.xMax || picture.yMin < button.yMin || picture.yMax > button.yMax)
            clashes.Add("the offer picture " + picture + " spills off its button " + button);
        Assert.True(clashes.Count == 0, string.Join("\n", clashes));
    }

    /// <summary>Graphics of the canvases under the result cards' that would be drawn now.</summary>
    static List<string> HudDrawn()
    {
        var found = new List<string>();
        foreach (var canvas in EngineObject.FindObjectsOfType<Canvas>())
        {
            if (canvas.transform.parent != null || canvas.sortingOrder >= 10 || !canvas.isActiveAndEnabled) continue;
            foreach (var graphic in canvas.GetComponentsInChildren<Graphic>())
                if (graphic.isActiveAndEnabled && graphic.color.a > 0.01f && CanvasGroup.AlphaAt(graphic.transform) > 0.01f)
                    found.Add(PathOf(graphic.transform));
        }
        return found;
    }

    [Theory]
    [InlineData(SceneNames.TractorCareer, "Game Win Screen")]
    [InlineData(SceneNames.TractorCareer, "Game Over Screen")]
    [InlineData(SceneNames.DroneCareer, "Game Win Screen")]
    [InlineData(SceneNames.HarvesterMode, "Game Win Screen")]
    [InlineData(SceneNames.HarvesterMode, "Game Over Screen")]
    public void ResultCards_PutTheHudAwayAndBringItBack(string scene, string card)
    {
        Open(scene, 1280, 720, 1f);
        Assert.NotEmpty(HudDrawn());
        var screen = game.Find("Panel Canvas/" + card, includeInactive: true);
        screen.SetActive(true);
        game.Step(2);
        var peeking = HudDrawn();
        Assert.True(peeking.Count == 0, "drawn round the card:\n" + string.Join("\n", peeking));
        // Without Next (the last level) the buttons left close up about the card's middle line.
        if (screen.transform.Find("Card")!.GetComponent<CentredRow>() is { } row)
        {
            screen.transform.Find("Card/Next Button")!.gameObject.SetActive(false);
            game.Step();
            var shown = row.items.Where(i => i.gameObject.activeSelf).Select(i => i.worldRect).ToList();
            float middle = ((RectTransform)screen.transform.Find("Card")!).worldRect.center.X;
            Assert.Equal(middle, (shown.Min(r => r.xMin) + shown.Max(r => r.xMax)) / 2f, 1);
        }
        // Closed, the HUD shows again.
        screen.SetActive(false);
        game.Step(2);
        Assert.NotEmpty(HudDrawn());
        Assert.All(EngineObject.FindObjectsOfType<Canvas>().Where(c => c.transform.parent == null && c.sortingOrder < 10),
            c => Assert.Equal(1f, CanvasGroup.AlphaAt(c.transform)));
    }

    [Theory]
    [InlineData(SceneNames.DroneCareer, "joystickControl", true)]
    [InlineData(SceneNames.DroneCareer, "BtnControls", false)]
    [InlineData(SceneNames.HarvesterMode, "joystickControl", true)]
    [InlineData(SceneNames.HarvesterMode, "newBtnControls", false)]
    public void DroneAndHarvester_ShowTheirOwnStickOnlyInTheJoystickLayout(string scene, string layout, bool stickShown)
    {
        SettingsStore.SetControlLayout(layout);
        Open(scene, 1280, 720, 1f);
        // The drone scene keeps the tractor's unused controls too; the drone's switcher is the one whose joystick
        // layout is the flying stick.
        var switcher = EngineObject.FindObjectsOfType<ControlSwitcher>(includeInactive: true)
            .Single(c => scene != SceneNames.DroneCareer || c.joystickControl!.GetComponentInChildren<Packages.DroneFlight.DroneJoystick>(true) != null);
        Assert.Equal(layout, switcher.ActiveLayout);
        var layoutRoot = switcher.joystickControl!;
        Assert.Equal(stickShown, layoutRoot.activeSelf);
        if (scene == SceneNames.HarvesterMode)
        {
            // The combine's stick lives on its own canvas and follows its layout there.
            var stick = game.FindComponent<Furrow.Game.Harvester.IOModeManager>().joyStickCanvas!.GetComponentInChildren<Packages.Joystick.Joystick>(true)!;
            Assert.Equal(stickShown && layoutRoot.activeInHierarchy, stick.transform.parent!.gameObject.activeSelf);
        }
    }

    [Theory]
    [InlineData(SceneNames.TractorCareer, 1280, 720, 1f)]
    [InlineData(SceneNames.TractorCareer, 800, 600, 1.1f)]
    [InlineData(SceneNames.OpenWorld, 1280, 720, 1.1f)]
    [InlineData(SceneNames.OpenWorld, 800, 600, 1f)]
    [InlineData(SceneNames.TractorCareer, 2560, 1080, 1f)]
    [InlineData(SceneNames.TractorCareer, 2560, 1080, 1.1f)]
    [InlineData(SceneNames.OpenWorld, 2560, 1080, 1.1f)]
    [InlineData(SceneNames.TractorCareer, 1280, 720, 1.1f)]
    [InlineData(SceneNames.TractorCareer, 1280, 1024, 1.1f)]
    public void InstructionLine_LeavesTheBandAboveTheVehicleToTheGuideArrow(string scene, int width, int height, float scale)
    {
        Open(scene, width, height, scale);
        // A long message, with the task bar up beside it as it is while a field is worked.
        Game_Controller.Instance.ref_PrintInstruction!.PrintMessage("Drive into the tool stand to hitch the cutter, then work the field lane by lane.");
        if (EngineObject.FindObjectsOfType<RectTransform>(includeInactive: true).FirstOrDefault(t => t.name == "Task Pill") is { } task)
        {
            task.gameObject.SetActive(true);
            task.GetComponentInChildren<Slider>(includeInactive: true)!.gameObject.SetActive(true);
        }
        game.Step();
        var panel = (RectTransform)Game_Controller.Instance.ref_PrintInstruction.instructionPanel!.transform;
        var line = panel.worldRect;
        Assert.True(panel.gameObject.activeInHierarchy);
        // The arrow rides over the vehicle in the middle of the view.
        Assert.True(line.xMax <= width * 0.375f, "the instruction line reaches into the middle: " + line);
        var meeting = new List<string>();
        foreach (var graphic in panel.root.GetComponentsInChildren<Graphic>())
        {
            if (!graphic.isActiveAndEnabled || graphic.color.a <= 0.01f || graphic.transform.IsChildOf(panel)) continue;
            var rect = graphic.rectTransform.worldRect;
            if (rect.width * rect.height < 0.8f * width * height && Overlaps(rect, line)) meeting.Add(PathOf(graphic.transform) + " " + rect);
        }
        Assert.True(meeting.Count == 0, "the instruction line meets:\n" + string.Join("\n", meeting));
    }
}
