using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Menus;
using Furrow.Game.Prefabs.Hud;
using static Furrow.Game.Scenes.MenuUi;

namespace Furrow.Game.Scenes;

/// <summary>Screens the classic level scenes share: the loading cover shown while the next scene is on its way.</summary>
internal static class ClassicUi
{
    /// <summary>A full-screen cover in the loading look, hidden until a button shows it.</summary>
    public static GameObject LoadingPanel(Transform canvas)
    {
        var panel = LoadingCover(canvas, "Loading", out var progress);
        // These loads are quick and report nothing on the way: the bar keeps moving so the cover never looks stuck.
        progress.gameObject.AddComponent<LoadingCoverSweep>();
        return panel;
    }
}
