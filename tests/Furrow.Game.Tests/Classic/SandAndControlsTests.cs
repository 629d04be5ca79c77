/*
 * Covers the sand heaps a tractor flattens, the switch between driving layouts, and a sprite
 * button's pressed look. The first class runs without the game's scenes and builds small worlds by
 * hand: Heap, Tractor and Pass produce one trigger entry at a time, and Switcher places the
 * control switcher on a bare canvas. The heap count is static in GameConstants, while the chosen
 * layout comes from SettingsStore and must be set before a switcher is created. The second class
 * repeats the layout checks inside a career level.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Fieldwork;
using Furrow.Game.Prefabs.Hud;
using Furrow.Game.Settings;
using Furrow.Game.UI;
using Furrow.Testing;

namespace Furrow.Game.Tests.Classic;

public sealed class SandAndControlsTests : IDisposable
{
    readonly GameHarness game = new(registerGameScenes: false);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The box is 20 units high before scaling, so even a flat heap can be hit: at a height of 0.1
    /// it still reaches 1 unit above and below its centre, and the tractor's box at Y 0.5 meets it.
    /// </summary>
    static GameObject Heap(Vector3 at, float height)
    {
        var heap = new GameObject("Heap");
        heap.transform.position = at;
        heap.transform.localScale = new Vector3(1f, height, 1f);
        var box = heap.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1f, 20f, 1f);
        heap.AddComponent<SandPlainerScript>();
        return heap;
    }

    GameObject Tractor(string name)
    {
        var go = new GameObject(name);
        // Starts 5 units short of the origin, clear of a heap there, whose box reaches only half a
        // unit along Z.
        go.transform.position = new Vector3(0, 0.5f, -5);
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<BoxCollider>().size = new Vector3(1f);
        game.Step();
        return go;
    }

    /// <summary>Carries the body into the heap at the origin, out above it and back to the start: one trigger entry.</summary>
    void Pass(GameObject tractor)
    {
        var body = tractor.GetComponent<Rigidbody>()!;
        // The body leaves upwards and comes down again away from the heap, so the way back cannot
        // count as a second entry. Each stop lasts three steps to let the physics register it.
        foreach (var at in new[] { new Vector3(0, 0.5f, 0), new Vector3(0, 40f, 0), new Vector3(0, 40f, -5), new Vector3(0, 0.5f, -5) })
        {
            body.MovePosition(at);
            game.Step(3);
        }
    }

    [Fact]
    public void Heap_Shrinks_AndAtExactlyTheFlatScaleIsClearedOnTheNextPass()
    {
        var tall = Heap(Vector3.Zero, 0.25f);
        var tractor = Tractor(SandPlainerScript.TractorName);
        Pass(tractor);
        Assert.True(tall.IsAlive());
        Assert.True(tall.transform.localScale.Y < 0.25f);
        // Both heaps use the same spot, so the first must be gone before the second is placed, or
        // one pass would touch both.
        EngineObject.DestroyImmediate(tall);

        var flat = Heap(Vector3.Zero, SandPlainerScript.FlatScale);
        // Held from before the pass, because the heap is destroyed by it and the component's own
        // count is read afterwards.
        var sand = flat.GetComponent<SandPlainerScript>()!;
        game.Step();
        Pass(tractor);
        Assert.False(flat.IsAlive());
        Assert.Equal(1, GameConstants.SandCount);
        Assert.Equal(1, sand.DestroyedSandCount);
    }

    [Fact]
    public void Heap_IgnoresAnythingButTheTractor()
    {
        var heap = Heap(Vector3.Zero, SandPlainerScript.FlatScale);
        // The cart has the same body and box and takes the same path, so only its name tells it
        // from the tractor.
        Pass(Tractor("Cart"));
        Assert.True(heap.IsAlive());
        Assert.Equal(0, GameConstants.SandCount);
    }

    [Fact]
    public void TwentySeventhHeap_MakesTheAreaFlat()
    {
        // Starting from 25 leaves two heaps to clear: the first brings the count to 26 and must
        // not finish the area, the second brings it to 27 and must.
        GameConstants.SandCount = 25;
        var tractor = Tractor(SandPlainerScript.TractorName);
        Heap(Vector3.Zero, 0.1f);
        game.Step();
        Pass(tractor);
        Assert.False(GameConstants.isAreaPlained);
        Heap(Vector3.Zero, 0.1f);
        game.Step();
        Pass(tractor);
        Assert.Equal(27, GameConstants.SandCount);
        Assert.True(GameConstants.isAreaPlained);
        Assert.True(game.LogContains("AREA IS PLAINED"));
    }

    ControlSwitcher Switcher()
    {
        var canvas = UiFactory.CreateCanvas("HUD");
        var s = ControlSwitcherHud.Place(canvas.transform, new Vector2(0.5f, 0f), new Vector2(0f, 40f));
        game.Step();
        return s;
    }

    [Fact]
    public void Switcher_CyclesButtonsSplitButtonsJoystick_WithATwoSecondRest()
    {
        var s = Switcher();
        Assert.Equal("BtnControls", s.ActiveLayout);
        const string button = "HUD/Driving Layouts/Switch Controls";
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(game.Click(button));
            seen.Add(s.ActiveLayout);
            // A second click straight after a switch is refused and leaves the layout alone.
            // Waiting for SwitchLock at the end of the round lets the next one through.
            Assert.False(game.Click(button));
            Assert.Equal(seen[^1], s.ActiveLayout);
            game.StepSeconds(ControlSwitcher.SwitchLock);
        }
        Assert.Equal(new[] { "newBtnControls", "joystickControl", "BtnControls" }, seen);
    }

    [Theory]
    [InlineData("joystickControl")]
    [InlineData("newBtnControls")]
    public void Switcher_StartsWithTheSettingsLayout(string layout)
    {
        // Stored before the switcher is built, since it takes its first layout from the settings
        // as it starts.
        SettingsStore.SetControlLayout(layout);
        Assert.Equal(layout, Switcher().ActiveLayout);
    }

    [Fact]
    public void Switcher_HeldButtonOfTheShownLayoutDrives()
    {
        var s = Switcher();
        var accel = s.BtnControls!.transform.Find("Accelerator Button")!.gameObject;
        var centre = GameHarness.ScreenCentre(accel);
        // The axis has to follow the hold: 1 while the pointer stays down on the button and 0 once
        // it is let go.
        game.Pointer(centre, true);
        game.Step(2);
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
        game.Pointer(centre, false);
        game.Step(2);
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void SpriteButton_PressedOnlyForAPressThatStartsOnIt_NormalAtAnyRelease()
    {
        var camGo = new GameObject("Cam") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        // Puts the sprite at the origin straight ahead of the camera, so the middle of the screen
        // is a point on the button.
        camGo.transform.position = new Vector3(0, 0, -10);
        var normal = IconCanvas.Cached("test-normal", c => c.Disc(new Vector2(0.5f), 0.4f, Color.white));
        var pressed = IconCanvas.Cached("test-pressed", c => c.Disc(new Vector2(0.5f), 0.4f, Color.black));
        var go = new GameObject("Sprite Button");
        go.AddComponent<SpriteRenderer>().sprite = normal;
        go.AddComponent<BoxCollider>().size = new Vector3(1.28f, 1.28f, 0.1f);
        var hud = go.AddComponent<HudBtnScript>();
        hud.hudCamera = cam;
        hud.normalBtnSprite = normal;
        hud.pressBtnSprite = pressed;
        game.Step();
        var sr = go.GetComponent<SpriteRenderer>()!;
        var onIt = new Vector2(Screen.width / 2f, Screen.height / 2f);

        // This press begins off the button and slides onto it, which must not count as pressing
        // it.
        game.Pointer(new Vector2(20, 20), true);
        game.Step(2);
        game.Pointer(onIt, true);
        game.Step(2);
        Assert.Same(normal, sr.sprite);
        game.Pointer(onIt, false);
        game.Step(2);

        game.Pointer(onIt, true);
        game.Step(2);
        Assert.Same(pressed, sr.sprite);
        // Sliding off while still holding keeps the pressed picture; only the release brings the
        // normal one back, even though it happens away from the button.
        game.Pointer(new Vector2(20, 20), true);
        game.Step(2);
        Assert.Same(pressed, sr.sprite);
        game.Pointer(new Vector2(20, 20), false);
        game.Step(2);
        Assert.Same(normal, sr.sprite);
    }
}

/// <summary>
/// Uses the full harness with the game's scenes, because here the switcher is the one that a career
/// level sets up for itself.
/// </summary>
public sealed class CareerControlLayoutTests : IDisposable
{
    readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("BtnControls")]
    [InlineData("joystickControl")]
    public void CareerLevel_StartsWithTheSettingsLayout_AndItsSwitchCycles(string layout)
    {
        SettingsStore.SetControlLayout(layout);
        game.Start(SceneNames.TractorCareer, configure: hub => hub.levelNum = 2);
        game.Step(2);
        var switcher = game.FindComponent<ControlSwitcher>(includeInactive: true);
        Assert.Equal(layout, switcher.ActiveLayout);
        switcher.SwitchControl();
        // One switch goes on to the next layout in the cycle: from the buttons to the split
        // buttons, and from the joystick, the last, round to the buttons.
        Assert.Equal(layout == "BtnControls" ? "newBtnControls" : "BtnControls", switcher.ActiveLayout);
        // The career's own steering buttons are the first layout.
        Assert.Same(game.FindComponent<Furrow.Game.Career.CareerHudInput>().hud!.leftBtn.transform.parent!.gameObject, switcher.BtnControls);
    }
}
