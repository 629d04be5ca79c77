/*
 * Builds a small scene with three canvases inside the test process, selects one of its buttons and
 * asks FocusLayer at which place in the sorted canvases the outline belongs. xUnit makes a new
 * instance for each row, so the constructor sets up the scene afresh and Dispose ends the harness
 * after it.
 */
using Furrow.Desktop.Ui;
using Furrow.Engine;
using Furrow.Packages.Ads;
using Furrow.Testing;

namespace Furrow.Desktop.Tests;

/// <summary>The focus outline is drawn with its control's canvas, so an ad sorted above covers it.</summary>
public sealed class FocusLayerTests : IDisposable
{
    readonly GameHarness game = new(registerGameScenes: false);
    Canvas panels = null!, ad = null!, hidden = null!;
    GameObject revive = null!, close = null!, off = null!;

    public FocusLayerTests()
    {
        // The fields are filled by this builder, so they can be used only once the scene has been
        // started below.
        game.AddScene("Layers", () =>
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
            panels = UiFactory.CreateCanvas("Panel Canvas", 10);
            // This button sits in a rect under the canvas, not directly on it, so its canvas has
            // to be found through more than one parent.
            revive = UiFactory.CreateButton(UiFactory.CreateRect("Revive Screen", panels.transform), "Revive", "WATCH", null, Color.white, new System.Numerics.Vector2(200, 60)).gameObject;
            ad = UiFactory.CreateCanvas("Ad", AdOverlay.SortingOrder);
            close = UiFactory.CreateButton(ad.transform, "Close", "X", null, Color.white, new System.Numerics.Vector2(60, 60)).gameObject;
            hidden = UiFactory.CreateCanvas("Hidden", 20);
            off = UiFactory.CreateButton(hidden.transform, "Off", "OFF", null, Color.white, new System.Numerics.Vector2(60, 60)).gameObject;
            // With its canvas disabled, the Off button can still be selected but must get no
            // outline.
            hidden.enabled = false;
        });
        game.Start("Layers");
        game.Step();
    }

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("revive", "panels")]
    [InlineData("close", "ad")]
    [InlineData("off", null)]
    [InlineData(null, null)]
    public void Outline_GoesWithTheCanvasOfTheChosenControl(string? chosen, string? canvas)
    {
        var selected = chosen switch { "revive" => revive, "close" => close, "off" => off, _ => null };
        EventSystem.current!.SetSelectedGameObject(selected);
        var sorted = Canvas.SortedCanvases;
        int at = FocusLayer.IndexIn(sorted, EventSystem.current.currentSelectedGameObject);
        var expected = canvas switch { "panels" => panels, "ad" => ad, _ => null };
        // -1 means that no canvas takes the outline, for an empty selection as for a control on
        // the disabled canvas.
        Assert.Equal(expected == null ? -1 : sorted.IndexOf(expected), at);
        // Whatever holds the outline, the ad is drawn later and covers it.
        if (at >= 0 && expected != ad) Assert.True(sorted.IndexOf(ad) > at);
    }
}
