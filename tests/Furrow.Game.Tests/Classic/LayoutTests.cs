using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Menus;
using Furrow.Game.Scenes;
using Furrow.Game.Tests.Menus;
using Furrow.Game.UI;
using Furrow.Testing;

namespace Furrow.Game.Tests.Classic;

/// <summary>The classic screens and the mode selection, laid out headless at each screen shape the game supports.</summary>
public sealed class LayoutTests : IDisposable
{
    readonly MenuGame menu = new();
    GameHarness game => menu.game;

    public void Dispose()
    {
        Screen.SetSize(1280, 720);
        menu.Dispose();
    }

    public static IEnumerable<object[]> Screens() => new[]
    {
        new object[] { 1024, 576 }, new object[] { 2560, 1440 }, new object[] { 1280, 800 }, new object[] { 1024, 768 }, new object[] { 2560, 1080 },
    };

    /// <summary>Every drawn UI element on screen lies inside it, and no two buttons overlap.</summary>
    void AssertLaidOut(string where)
    {
        Canvas.ForceUpdateCanvases();
        var bounds = new Rect(-1f, -1f, Screen.width + 2f, Screen.height + 2f);
        var buttons = new List<(string name, Rect rect)>();
        foreach (var g in EngineObject.FindObjectsOfType<Graphic>())
        {
            if (!g.isActiveAndEnabled || g.color.a <= 0.01f || g.transform is not RectTransform rt) continue;
            var r = rt.worldRect;
            if (r.width <= 0f || r.height <= 0f) continue;
            // Full-screen backdrops are stretched to the screen by construction.
            Assert.True(bounds.Contains(r.min) && bounds.Contains(r.max), $"{where} at {Screen.width}x{Screen.height}: \"{Path(rt)}\" at {r} leaves the screen");
            if (g.GetComponent<Button>() is { } b && b.isActiveAndEnabled) buttons.Add((Path(rt), r));
        }
        Assert.NotEmpty(buttons);
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                Assert.False(buttons[i].rect.Overlaps(Shrunk(buttons[j].rect)), $"{where} at {Screen.width}x{Screen.height}: \"{buttons[i].name}\" overlaps \"{buttons[j].name}\"");
    }

    static Rect Shrunk(Rect r) => new(r.x + 2f, r.y + 2f, r.width - 4f, r.height - 4f);

    static string Path(Transform t) => t.parent == null ? t.name : Path(t.parent) + "/" + t.name;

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
        foreach (var arrow in new[] { strip.rightBtn!, strip.driveBtn! })
        {
            var p = Camera.main!.WorldToScreenPoint(arrow.transform.position);
            Assert.InRange(p.X, 30f, width - 30f);
        }
        game.Click("Canvas/" + HowToPlay.ButtonName);
        AssertLaidOut("how to play");

        Open(SceneNames.TractorSelection);
        AssertLaidOut("truck choice");
        Open(SceneNames.ClassicLevel, new Dictionary<string, object> { ["level"] = 10 });
        AssertLaidOut("objectives");
        game.Click("HUD Canvas/" + ClassicHud.ObjectivesName + "/Card/" + ClassicHud.PlayName);
        game.Step();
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
        menu.OpenLevels("Classic");
        game.Step();
        Assert.Equal(SceneNames.LevelSelection, game.ActiveScene);
        menu.StartMenu();
        game.Click(MenuGame.Root + MainMenuScene.MainPanel + "/Play");
        game.StepSeconds(0.2f);
        menu.SitThroughOffer();
        AssertLaidOut("mode selection");
    }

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
        Assert.Equal(3f * factor, go.transform.localPosition.X, 4);
        Assert.Equal(2f, go.transform.localPosition.Y);
        Screen.SetSize(960, 640);
        game.Step();
        Assert.Equal(3f, go.transform.localPosition.X, 4);
    }
}
