/*
 * Lays out the game's screens at several sizes and checks the resulting rectangles in pixels. Each
 * test sets the screen size first, then opens a screen through Open or OpenScreen, then calls
 * AssertLaidOut, which measures the canvas graphics. World buttons are not canvas graphics, so
 * OnScreen projects their colliders for a separate check. The last test covers the width factor
 * that keeps world sprites in place as the aspect changes.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Menus;
using Furrow.Game.Scenes;
using Furrow.Game.Tests.Menus;
using Furrow.Game.UI;
using Furrow.Testing;

namespace Furrow.Game.Tests.Classic;

/// <summary>The classic screens, the mode selection, the careers' menus, garages and settings, laid out headless at each screen shape the game supports.</summary>
public sealed class LayoutTests : IDisposable
{
    readonly MenuGame menu = new();
    GameHarness game => menu.game;

    /// <summary>
    /// The screen size is static and outlives the harness, so it is put back here; otherwise the
    /// last size tested would leak into whichever test runs next.
    /// </summary>
    public void Dispose()
    {
        Screen.SetSize(1280, 720);
        menu.Dispose();
    }

    /// <summary>
    /// The shapes are 16:9 at a small and a large size, 16:10, 4:3 and an ultra-wide of about
    /// 2.37:1.
    /// </summary>
    public static IEnumerable<object[]> Screens() => new[]
    {
        new object[] { 1024, 576 }, new object[] { 2560, 1440 }, new object[] { 1280, 800 }, new object[] { 1024, 768 }, new object[] { 2560, 1080 },
    };

    /// <summary>Every drawn UI element on screen (or in the panel <paramref name="within"/>, over the rest) lies inside it, and no two buttons overlap.</summary>
    void AssertLaidOut(string where, Transform? within = null)
    {
        // Brings the layout up to date first, so that the rectangles read below belong to the
        // current screen size.
        Canvas.ForceUpdateCanvases();
        // One pixel of slack on each side absorbs rounding at the screen's edge.
        var bounds = new Rect(-1f, -1f, Screen.width + 2f, Screen.height + 2f);
        var buttons = new List<(string name, Rect rect)>();
        foreach (var g in EngineObject.FindObjectsOfType<Graphic>())
        {
            if (!g.isActiveAndEnabled || g.color.a <= 0.01f || g.transform is not RectTransform rt) continue;
            // The panel only narrows which graphics are looked at; the limits they are held to
            // remain those of the screen.
            if (within != null && !g.transform.IsChildOf(within)) continue;
            var r = rt.worldRect;
            if (r.width <= 0f || r.height <= 0f) continue;
            // Full-screen backdrops are stretched to the screen by construction.
            Assert.True(bounds.Contains(r.min) && bounds.Contains(r.max), $"{where} at {Screen.width}x{Screen.height}: \"{Path(rt)}\" at {r} leaves the screen");
            // A button counts by the graphic on its own object, so its label or icon on a child is
            // not taken for a second button.
            if (g.GetComponent<Button>() is { } b && b.isActiveAndEnabled) buttons.Add((Path(rt), r));
        }
        // Without a button the overlap loops would pass without comparing anything, so an empty
        // screen has to fail here.
        Assert.NotEmpty(buttons);
        // Starting j at i + 1 compares each pair once and never a button with itself.
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                Assert.False(buttons[i].rect.Overlaps(Shrunk(buttons[j].rect)), $"{where} at {Screen.width}x{Screen.height}: \"{buttons[i].name}\" overlaps \"{buttons[j].name}\"");
    }

    /// <summary>The screen rectangle a flat world button takes taps in (the strip's pictures face the camera square on).</summary>
    static Rect OnScreen(GameObject go)
    {
        var box = go.GetComponent<BoxCollider>()!;
        var t = go.transform;
        // A mirrored object has a negative scale and so a negative size. With the centre at 0 and
        // a width of -2, low.X is 0 + 1 = 1 and the opposite corner is 1 - 2 = -1, which is why
        // the corners are sorted by Min and Max at the end. Rotation is not taken into account.
        var size = new Vector2(box.size.X * t.lossyScale.X, box.size.Y * t.lossyScale.Y);
        var low = t.position + new Vector3(box.center.X * t.lossyScale.X, box.center.Y * t.lossyScale.Y, 0f) - new Vector3(size / 2f, 0f);
        var cam = Camera.main!;
        var a = cam.WorldToScreenPoint(low);
        var b = cam.WorldToScreenPoint(low + new Vector3(size, 0f));
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>
    /// Takes 2 pixels off each side, so neighbours that merely touch do not count as overlapping: a
    /// button from 99 to 199 becomes 101 to 197 and clears one that ends at 100.
    /// </summary>
    static Rect Shrunk(Rect r) => new(r.x + 2f, r.y + 2f, r.width - 4f, r.height - 4f);

    /// <summary>
    /// Climbs to the root and joins the names on the way back, giving the root-first form in which
    /// the tests write their own paths.
    /// </summary>
    static string Path(Transform t) => t.parent == null ? t.name : Path(t.parent) + "/" + t.name;

    /// <summary>
    /// The size has to be set before this call, so that the scene is built and settled at that
    /// size.
    /// </summary>
    void Open(string scene, Dictionary<string, object>? keys = null)
    {
        game.Start(scene, keys);
        game.Step(3);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void ClassicScreens_StayLaidOut(int width, int height)
    {
        Screen.SetSize(width, height);
        Open(SceneNames.LevelSelection);
        AssertLaidOut("level strip");
        var strip = game.FindComponent<LevelSelectionScript>();
        // The world buttons (the first page hides the left arrow, which mirrors the right one) stay on screen
        // and clear of each other and of every card, whatever the screen shows of the strip.
        var buttons = new[] { strip.rightBtn!, strip.leftBtn!, strip.driveBtn! }.Select(b => (b.name, rect: OnScreen(b))).ToArray();
        var cards = strip.LevelImages.Select(c => (c!.name, rect: OnScreen(c))).ToArray();
        // Buttons are compared with each other and with the cards, but cards are not compared
        // among themselves. A button is left out against itself by name, so the names have to
        // differ for the check to reach every pair.
        foreach (var (name, rect) in buttons)
        {
            Assert.True(rect.xMin >= 0f && rect.xMax <= width && rect.yMin >= 0f && rect.yMax <= height, $"level strip at {width}x{height}: {name} at {rect} leaves the screen");
            foreach (var other in buttons.Concat(cards))
                if (other.name != name)
                    Assert.False(rect.Overlaps(other.rect), $"level strip at {width}x{height}: {name} at {rect} covers {other.name} at {other.rect}");
        }
        game.Click("Canvas/" + HowToPlay.ButtonName);
        AssertLaidOut("how to play");

        Open(SceneNames.TractorSelection);
        AssertLaidOut("truck choice");
        // The camera frames the truck by the screen's height; its card keeps to the low third under the wheels.
        var truckCard = ((RectTransform)game.Find("Canvas/Truck Card").transform).worldRect;
        // Screen Y grows upwards, so yMax is the card's top edge. At a height of 576 it may reach
        // 207.36 pixels.
        Assert.True(truckCard.yMax <= 0.36f * height, $"truck choice at {width}x{height}: the card's top at {truckCard.yMax} rises over the truck");
        Open(SceneNames.ClassicLevel, new Dictionary<string, object> { ["level"] = 10 });
        AssertLaidOut("objectives");
        game.Click("HUD Canvas/" + ClassicHud.ObjectivesName + "/Card/" + ClassicHud.PlayName);
        game.Step();
        // Asks for each layout by name, so all three are measured whichever one the level starts
        // with.
        foreach (var layout in new[] { "BtnControls", "newBtnControls", "joystickControl" })
        {
            game.FindComponent<ControlSwitcher>().ShowLayout(layout);
            game.Step();
            AssertLaidOut("driving HUD " + layout);
        }
        Open(SceneNames.GameOver, new Dictionary<string, object> { ["GameOver"] = "LevelComplete", ["level"] = 3 });
        AssertLaidOut("result");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void ModeSelection_FitsItsFiveCards(int width, int height)
    {
        Screen.SetSize(width, height);
        menu.StartMenu();
        // OpenLevels carries on past the mode cards to the level strip. To stop at the cards
        // themselves, the menu is started again below and only Play is clicked.
        menu.OpenLevels("Classic");
        game.Step();
        Assert.Equal(SceneNames.LevelSelection, game.ActiveScene);
        menu.StartMenu();
        game.Click(MenuGame.Root + MainMenuScene.MainPanel + "/Play");
        game.StepSeconds(0.2f);
        menu.SitThroughOffer();
        AssertLaidOut("mode selection");
    }

    /// <summary>The menu screens a new player walks through before a career level, and the level itself.</summary>
    void OpenScreen(string screen)
    {
        // Each case starts its scene afresh, so screens can be opened in any order and again at
        // another size. An unknown name throws, so a misspelt test row cannot pass by measuring
        // whatever was open before.
        switch (screen)
        {
            case "settings":
                menu.StartMenu();
                game.Click(MenuGame.Root + MainMenuScene.MainPanel + "/SettingsButton");
                game.Step(2);
                break;
            case "tractor levels" or "drone levels" or "harvester levels":
                menu.StartMenu();
                menu.OpenLevels(screen.StartsWith("tractor", StringComparison.Ordinal) ? "Tractor" : screen.StartsWith("drone", StringComparison.Ordinal) ? "Drone" : "Harvester");
                game.Step(2);
                break;
            case "tractor garage" or "drone hangar":
                bool drone = screen == "drone hangar";
                menu.StartMenu();
                menu.OpenLevels(drone ? "Drone" : "Tractor");
                game.Click(MenuGame.Root + (drone ? MainMenuScene.DroneLevels : MainMenuScene.TractorLevels) + "/Level1");
                game.Step(2);
                // Confirms that the garage really came up; otherwise the layout check could pass
                // on the level selection still showing.
                Assert.True(menu.Shown(MenuGame.Root + (drone ? MainMenuScene.DroneGarage : MainMenuScene.TractorGarage)), screen + " opens from level 1");
                break;
            case "drone how to play":
                // Builds on the case for the drone levels, since the gallery is opened by a button
                // on that panel.
                OpenScreen("drone levels");
                game.Click(MenuGame.Root + MainMenuScene.DroneLevels + "/" + HowToPlay.ButtonName);
                game.Step();
                break;
            case "career level":
                game.Start(SceneNames.TractorCareer, configure: hub => { hub.Role = RoleType.Tractor; hub.levelNum = 1; });
                game.StepSeconds(3f);
                break;
            default:
                throw new ArgumentException("no such screen: " + screen);
        }
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("tractor levels")]
    [InlineData("drone levels")]
    [InlineData("harvester levels")]
    [InlineData("tractor garage")]
    [InlineData("drone hangar")]
    [InlineData("drone how to play")]
    [InlineData("career level")]
    public void CareerGarageAndSettingsScreens_StayLaidOut(string screen)
    {
        // Runs through the sizes within one test, reopening the screen at each. Stored keys are
        // not reset by hand between rounds, so a screen has to open on later visits as well as on
        // the first.
        foreach (var size in Screens())
        {
            var (width, height) = ((int)size[0], (int)size[1]);
            Screen.SetSize(width, height);
            OpenScreen(screen);
            // A gallery covers its level selection: only its own pieces have to fit.
            var gallery = screen.EndsWith("how to play", StringComparison.Ordinal) ? game.Find(MenuGame.Root + MainMenuScene.DroneLevels + "/" + HowToPlay.PanelName).transform : null;
            AssertLaidOut(screen, gallery);
        }
    }

    /// <summary>
    /// The design is 960 by 640, an aspect of 3/2. At 1920 by 1080 the aspect is 16/9, and 16/9
    /// divided by 3/2 is 32/27; at 1024 by 768 it is 4/3 divided by 3/2, or 8/9.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 32f / 27f)]
    [InlineData(960, 640, 1f)]
    [InlineData(1024, 768, 8f / 9f)]
    public void WidthFactor_IsTheAspectOverTheDesigns(int width, int height, float factor)
    {
        Screen.SetSize(width, height);
        Assert.Equal(factor, UtilsGUITexture.WidthFactor(960f, 640f), 4);
        var go = new GameObject("Sprite");
        go.transform.localPosition = new Vector3(3f, 2f, 0f);
        go.AddComponent<MultiResSprite>();
        game.Step();
        // Only X follows the factor: at 8/9 a sprite at 3 moves to about 2.667, while Y stays at
        // 2.
        Assert.Equal(3f * factor, go.transform.localPosition.X, 4);
        Assert.Equal(2f, go.transform.localPosition.Y);
        // Going back to the design size must give 3 again, which shows that the factor is applied
        // to the starting position and does not build up with each resize.
        Screen.SetSize(960, 640);
        game.Step();
        Assert.Equal(3f, go.transform.localPosition.X, 4);
    }
}
