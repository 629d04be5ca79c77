using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Prefabs.Hud;
using static Furrow.Game.Scenes.MenuUi;

namespace Furrow.Game.Scenes;

/// <summary>Screens the classic level scenes share: the loading cover shown while the next scene is on its way.</summary>
internal static class ClassicUi
{
    /// <summary>A full-screen cover in the loading look, hidden until a button shows it.</summary>
    public static GameObject LoadingPanel(Transform canvas)
    {
        var panel = Screen(canvas, "Loading");
        var bg = UiFactory.CreateImage(panel.transform, "Background", null, UiTheme.DeepGreen);
        UiFactory.Stretch(bg.rectTransform);
        Icon(panel.transform, "Emblem", HudIcons.Wheat, Center, new Vector2(120f, 120f), new Vector2(0f, 90f), UiTheme.Wheat);
        Heading(panel.transform, "Title", "Loading…", Center, new Vector2(0f, -20f), UiTheme.HeadingSize, 900f);
        return panel;
    }
}
