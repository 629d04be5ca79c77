/*
 * Drives the UI with simulated mouse, touch, keyboard and gamepad input and checks which object
 * reacts. A test builds a canvas and controls, steps the runtime so they are live, feeds input
 * through the helpers or Input.device, and steps again so the event system handles it. Buttons and
 * pointer probes write to one shared list, so comparing that list checks both who got an event and
 * in what order. Positions are offsets from the canvas centre, which lies at screen point (640,
 * 360), with y growing upwards.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.UI;

public sealed class EventRoutingTests : UiTest
{
    /// <summary>
    /// A button adds its name when clicked, and a probe adds its name and the event, such as
    /// "Pad.Down". The test framework makes a new object for each test, so the list starts empty.
    /// </summary>
    readonly List<string> log = new();

    [Fact]
    public void Click_OverlappingButtons_TopmostWins()
    {
        var low = MakeCanvas("Low", order: 0);
        var high = MakeCanvas("High", order: 5);
        // Created first but on the higher canvas: it must still win over the later, lower one.
        MakeButton(high.transform, "OnHighCanvas", new Vector2(-100, 0), new Vector2(200, 100), log);
        MakeButton(low.transform, "Under", new Vector2(-100, 0), new Vector2(200, 100), log);
        // Same canvas: the later sibling is drawn on top.
        MakeButton(low.transform, "Earlier", new Vector2(300, 0), new Vector2(200, 100), log);
        MakeButton(low.transform, "Later", new Vector2(300, 0), new Vector2(200, 100), log);
        Runtime.Step(1);

        // The first point lies over "OnHighCanvas" and "Under", the second over "Earlier" and
        // "Later". One entry per click shows that the covered button gets nothing.
        Click(new Vector2(640 - 100, 360));
        Click(new Vector2(640 + 300, 360));
        Assert.Equal(new[] { "OnHighCanvas", "Later" }, log);
    }

    [Theory]
    [InlineData(true, true, true)]     // down and up on the button: a click
    [InlineData(false, true, false)]   // press starts off the button, ends on it
    [InlineData(true, false, false)]   // press on the button, released off it
    public void Click_NeedsPressAndReleaseOnTheButton(bool downOn, bool upOn, bool clicked)
    {
        var c = MakeCanvas();
        var b = MakeButton(c.transform, "B", Vector2.Zero, new Vector2(200, 100), log);
        Runtime.Step(1);
        // The button spans x 540 to 740 and y 310 to 410, so (100, 100) is well clear of it.
        var on = Center(b);
        var off = new Vector2(100, 100);
        Press(downOn ? on : off);
        // The pointer moves while still held, so the press and the release can land on different
        // places.
        MoveTo(upOn ? on : off);
        Release(upOn ? on : off);
        Assert.Equal(clicked ? 1 : 0, log.Count);
    }

    [Fact]
    public void Click_NonInteractableButton_IsIgnoredUntilEnabled()
    {
        var c = MakeCanvas();
        var b = MakeButton(c.transform, "B", Vector2.Zero, new Vector2(200, 100), log);
        b.interactable = false;
        Runtime.Step(1);
        // This click must be dropped and not kept for later: after enabling, one more click leaves
        // a single entry.
        Click(b);
        Assert.Empty(log);
        Assert.Equal(Selectable.SelectionState.Disabled, b.currentSelectionState);
        b.interactable = true;
        Click(b);
        Assert.Single(log);
    }

    [Fact]
    public void Click_CanvasGroup_BlocksOrPassesThrough()
    {
        var c = MakeCanvas();
        // Created before the panel, so the stretched panel and its button "Over" lie on top of it
        // at the same centre.
        var under = MakeButton(c.transform, "Under", Vector2.Zero, new Vector2(200, 100), log);
        var panel = UiFactory.CreatePanel(c.transform, "Panel");
        UiFactory.Stretch(panel.rectTransform);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var over = MakeButton(panel.transform, "Over", Vector2.Zero, new Vector2(200, 100), log);
        Runtime.Step(1);

        group.interactable = false;       // still catches the press, but the button inside ignores it
        // Nothing is logged here: "Over" takes the press but is not interactable, and "Under"
        // stays covered. After blocksRaycasts is turned off the same point reaches "Under", which
        // gives the one entry expected below.
        Click(under);
        group.blocksRaycasts = false;     // lets the press reach what is below
        Click(under);
        Assert.Equal(new[] { "Under" }, log);
        // Letting rays through does not lift the group's other setting, so the button inside stays
        // disabled.
        Assert.False(over.IsInteractable());
    }

    [Fact]
    public void Drag_PastThreshold_SendsBeginDragEndAndNoClick()
    {
        var c = MakeCanvas();
        var img = UiFactory.CreateImage(c.transform, "Pad", null, Color.white);
        img.rectTransform.sizeDelta = new Vector2(400, 400);
        var probe = img.gameObject.AddComponent<PointerProbe>();
        probe.log = log;
        Runtime.Step(1);

        Drag(new Vector2(600, 360), new Vector2(700, 380));
        // Up comes before EndDrag, and there is no Click although the pointer is released over the
        // same pad.
        Assert.Equal(new[] { "Pad.Enter", "Pad.Down", "Pad.BeginDrag", "Pad.Drag", "Pad.Up", "Pad.EndDrag" }, log);
        // The full move from (600, 360) to (700, 380) is reported, so the part spent on reaching
        // the threshold is not lost.
        Assert.Equal(new Vector2(100, 20), probe.dragged);

        // The first drag ended inside the pad, which spans 400 by 400 around the centre, so the
        // pointer never left it and no new Enter is expected.
        log.Clear();
        Drag(new Vector2(600, 360), new Vector2(604, 362));   // inside the threshold: a click, no drag
        Assert.Equal(new[] { "Pad.Down", "Pad.Up", "Pad.Click" }, log);
    }

    [Fact]
    public void Hover_EnterAndExit_FollowTheMouseAndTintTheButton()
    {
        var c = MakeCanvas();
        var b = MakeButton(c.transform, "B", Vector2.Zero, new Vector2(200, 100), log);
        Runtime.Step(1);
        // The pointer is over the button but not pressed, which is what makes it highlighted.
        Input.SimulatePointer(Center(b), false);
        Runtime.Step(1);
        Assert.Equal(Selectable.SelectionState.Highlighted, b.currentSelectionState);
        Press(Center(b));
        Assert.Equal(Selectable.SelectionState.Pressed, b.currentSelectionState);
        // Released away from the button, so it goes back to Normal and not to Highlighted.
        Release(new Vector2(5, 5));
        Assert.Equal(Selectable.SelectionState.Normal, b.currentSelectionState);
    }

    [Fact]
    public void Touch_SecondFingerHoldsWhileMouseClicks()
    {
        var c = MakeCanvas();
        var pedal = UiFactory.CreateImage(c.transform, "Pedal", null, Color.white);
        pedal.rectTransform.anchoredPosition = new Vector2(400, 0);
        var probe = pedal.gameObject.AddComponent<PointerProbe>();
        probe.log = log;
        var b = MakeButton(c.transform, "B", new Vector2(-300, 0), new Vector2(200, 100), log);
        Runtime.Step(1);

        // The finger goes down here and is lifted after the mouse click, so both pointers are
        // active at the same time.
        Input.device.SetTouch(1, Center(pedal), true);
        Runtime.Step(1);
        Click(b);
        Input.device.SetTouch(1, Center(pedal), false);
        Runtime.Step(2);
        // "B" falls between the finger's Down and Up. The pedal still gets its Click, so the mouse
        // press did not replace the finger's own record of what it pressed. Exit follows because a
        // lifted finger is over nothing.
        Assert.Equal(new[] { "Pedal.Enter", "Pedal.Down", "B", "Pedal.Up", "Pedal.Click", "Pedal.Exit" }, log);
    }

    [Fact]
    public void PointerOverUi_TrueOnlyOverRaycastTargets()
    {
        var c = MakeCanvas();
        var b = MakeButton(c.transform, "B", Vector2.Zero, new Vector2(200, 100), log);
        var label = UiFactory.CreateText(c.transform, "Label", "not a target");
        // The label is drawn 200 above the centre, clear of the button. With raycastTarget off, a
        // pointer on it doesn't count as being over the UI.
        label.raycastTarget = false;
        label.rectTransform.anchoredPosition = new Vector2(0, 200);
        Runtime.Step(1);
        Input.SimulatePointer(Center(b), false);
        Runtime.Step(1);
        Assert.True(EventSystem.IsPointerOverUI());
        Assert.True(EventSystem.current!.IsPointerOverGameObject());
        Input.SimulatePointer(Center(label), false);
        Runtime.Step(1);
        Assert.False(EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void WorldRaycaster_GetsPressesNoUiTakes()
    {
        var c = MakeCanvas();
        MakeButton(c.transform, "B", Vector2.Zero, new Vector2(200, 100), log);
        var world = new GameObject("WorldButton");
        var probe = world.AddComponent<PointerProbe>();
        probe.log = log;
        // Stands in for a scene query: it answers with the world object left of x = 300 and with
        // nothing elsewhere.
        EventSystem.WorldRaycaster = p => p.X < 300 ? world : null;
        Runtime.Step(1);

        Click(new Vector2(100, 100));   // only the world object is there
        Click(new Vector2(640, 360));   // the UI button covers this point
        // The world object gets its Exit before "B" is clicked, because the pointer leaves it on
        // the way to the button.
        Assert.Equal(new[] { "WorldButton.Enter", "WorldButton.Down", "WorldButton.Up", "WorldButton.Click", "WorldButton.Exit", "B" }, log);
    }

    [Fact]
    public void CameraRaycast_ReachesWorldHandlers_PassesOverScenery()
    {
        MakeCanvas();   // brings the event system, as every scene's HUD does
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var button = new GameObject("WorldButton");
        button.AddComponent<BoxCollider>().size = new Vector3(2, 2, 0.2f);
        // The face sits in front of the button's own box: it spans z -0.25 to -0.15 against -0.1
        // to 0.1, and the camera looks from z = -10. The ray therefore hits the child first, and
        // the result has to be the parent that holds the handler.
        var face = new GameObject("Face", button.transform);
        face.transform.localPosition = new Vector3(0, 0, -0.2f);
        face.AddComponent<BoxCollider>().size = new Vector3(1, 1, 0.1f);
        button.AddComponent<PointerProbe>().log = log;
        // The rock has a collider but no handler, so the ray hits it and the result must still be
        // null.
        var rock = new GameObject("Rock");
        rock.transform.position = new Vector3(6, 0, 0);
        rock.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        Runtime.Step(1);
        var camera = cam.GetComponent<Camera>()!;
        var onButton = camera.WorldToScreenPoint(Vector3.Zero);
        var onRock = camera.WorldToScreenPoint(rock.transform.position);

        Assert.Same(button, EventSystem.CameraRaycast(new Vector2(onButton.X, onButton.Y)));   // hit on a child collider
        Assert.Null(EventSystem.CameraRaycast(new Vector2(onRock.X, onRock.Y)));
        Click(new Vector2(onButton.X, onButton.Y));
        Assert.Contains("WorldButton.Click", log);
    }

    /// <summary>
    /// Chooses which input route the test below uses, as a mouse and a finger are fed in by
    /// different calls.
    /// </summary>
    public enum QuickPointer { Mouse, Finger }

    [Theory]
    [InlineData(QuickPointer.Mouse)]
    [InlineData(QuickPointer.Finger)]
    public void Click_DownAndUpInOneFrame_StillClicks(QuickPointer pointer)
    {
        var c = MakeCanvas();
        var img = UiFactory.CreateImage(c.transform, "Pad", null, Color.white);
        img.gameObject.AddComponent<PointerProbe>().log = log;
        var b = MakeButton(c.transform, "B", new Vector2(-300, 0), new Vector2(200, 100), log);
        Runtime.Step(1);

        foreach (var target in new Component[] { img, b })
        {
            // Down and up are both sent before the next step. An input layer that looked only at
            // the latest state of each frame would miss the press altogether.
            var p = Center(target);
            if (pointer == QuickPointer.Mouse) { Input.SimulatePointer(p, true); Input.SimulatePointer(p, false); }
            else { Input.device.SetTouch(1, p, true); Input.device.SetTouch(1, p, false); }
            Runtime.Step(1);
            // The press is seen for one frame, so a held-while-pressed control still feels the tap.
            Assert.True(pointer == QuickPointer.Finger || Input.GetMouseButton(0));
            // Gives the release its own frame and lets things settle before the next target is
            // pressed.
            Runtime.Step(2);
        }
        // Enter and Exit are left out so that the same press sequence can be expected from the
        // mouse and the finger.
        Assert.Equal(new[] { "Pad.Down", "Pad.Up", "Pad.Click", "B" }, log.Where(e => !e.EndsWith("Enter") && !e.EndsWith("Exit")));
    }

    [Fact]
    public void Key_DownAndUpInOneFrame_IsOneFramePress()
    {
        Runtime.Step(1);
        // Both changes arrive within one frame. They are spread over the next ones: down in the
        // first, up in the second, and no longer held in the third.
        Input.device.SetKey(KeyCode.E, true);
        Input.device.SetKey(KeyCode.E, false);
        Runtime.Step(1);
        Assert.True(Input.GetKeyDown(KeyCode.E));
        Runtime.Step(1);
        Assert.True(Input.GetKeyUp(KeyCode.E));
        Runtime.Step(1);
        Assert.False(Input.GetKey(KeyCode.E));
        // A key held over frames still releases at once.
        Input.device.SetKey(KeyCode.E, true);
        // The press has already been seen here, so the release needs no delay and shows up in the
        // very next frame.
        Runtime.Step(2);
        Input.device.SetKey(KeyCode.E, false);
        Runtime.Step(1);
        Assert.True(Input.GetKeyUp(KeyCode.E));
    }

    /// <summary>Stands for a vehicle or walker: reads the driving axes every frame while enabled.</summary>
    sealed class AxisReader : Behaviour
    {
        /// <summary>
        /// The value is thrown away because the read itself is what matters: while something reads
        /// the driving axes, the keys are left to it and don't move the focus.
        /// </summary>
        protected override void Update() => Input.GetAxis("Vertical");
    }

    /// <summary>Stands for a panel that waits for a press while play goes on behind it.</summary>
    sealed class WaitingPanel : Behaviour
    {
        /// <summary>
        /// Repeated each frame while the panel lives; it does nothing if there is no event system.
        /// </summary>
        protected override void Update() => EventSystem.current?.KeepKeysForPanel();
    }

    [Fact]
    public void Navigation_WhileDriving_KeysNeverMoveFocus_UnlessAPanelWaits()
    {
        var c = MakeCanvas();
        var pause = MakeButton(c.transform, "Pause", new Vector2(0, 300), new Vector2(120, 60), log);
        var ok = MakeButton(c.transform, "Ok", Vector2.Zero, new Vector2(200, 60), log);
        var es = EventSystem.current!;
        // A first button named by a menu that is gone now.
        var oldMenu = MakeButton(c.transform, "OldMenu", new Vector2(0, -200), new Vector2(200, 60), log);
        // Leaves the event system pointing at a destroyed object, which must not count as a menu's
        // first button.
        es.firstSelectedGameObject = oldMenu.gameObject;
        EngineObject.Destroy(oldMenu.gameObject);
        var driver = new GameObject("Driver").AddComponent<AxisReader>();
        // Lets the destroyed button go and the driver read the axes before any key is tapped.
        Runtime.Step(2);

        es.SetSelectedGameObject(pause.gameObject);    // left over from before the drive
        foreach (var key in new[] { KeyCode.UpArrow, KeyCode.Tab, KeyCode.Return, KeyCode.DownArrow })
        {
            Input.device.Tap(key);
            Runtime.Step(2);
            // The left-over selection is gone after the first key, and no later key brings one
            // back. Return therefore has nothing to submit and the log stays empty.
            Assert.Null(es.currentSelectedGameObject);
        }
        Assert.Empty(log);

        var panel = new GameObject("Panel").AddComponent<WaitingPanel>();
        // The panel has to run its Update before the Tab arrives. The driver is still enabled, so
        // this also shows that a waiting panel wins over driving.
        Runtime.Step(1);
        Input.device.Tap(KeyCode.Tab);
        Runtime.Step(2);
        // Tab starts at Pause, the upper of the two buttons. The down arrow then goes to Ok, which
        // is what Return submits.
        Assert.Equal(pause.gameObject, es.currentSelectedGameObject);
        Input.device.Tap(KeyCode.DownArrow);
        Runtime.Step(2);
        Input.device.Tap(KeyCode.Return);
        Runtime.Step(1);
        Assert.Equal(new[] { "Ok" }, log);

        // Off the vehicle with no panel: a stale first button starts nothing, but Tab still does.
        EngineObject.Destroy(panel.gameObject);
        driver.enabled = false;
        es.SetSelectedGameObject(null);
        // Thirty frames pass with no axis read and no panel call before the next keys are tried.
        Runtime.Step(30);
        Input.device.Tap(KeyCode.UpArrow);
        Runtime.Step(2);
        Assert.Null(es.currentSelectedGameObject);
        Input.device.Tap(KeyCode.Tab);
        Runtime.Step(1);
        // Tab doesn't depend on a named first button; it picks Pause, the topmost, as before.
        Assert.Equal(pause.gameObject, es.currentSelectedGameObject);
    }

    [Fact]
    public void Keyboard_TabSelectsReturnSubmitsArrowsMove()
    {
        var c = MakeCanvas();
        var top = MakeButton(c.transform, "Top", new Vector2(0, 100), new Vector2(200, 60), log);
        var bottom = MakeButton(c.transform, "Bottom", new Vector2(0, -100), new Vector2(200, 60), log);
        Runtime.Step(1);

        // Nothing is selected yet, so Tab picks the upper button, and the arrow then moves from
        // there.
        Input.device.Tap(KeyCode.Tab);
        Runtime.Step(1);
        Assert.Equal(top.gameObject, EventSystem.current!.currentSelectedGameObject);
        Assert.Equal(Selectable.SelectionState.Selected, top.currentSelectionState);

        Input.device.Tap(KeyCode.DownArrow);
        Runtime.Step(1);
        Assert.Equal(bottom.gameObject, EventSystem.current.currentSelectedGameObject);
        Input.device.Tap(KeyCode.Return);
        Runtime.Step(1);
        // "Top" was selected on the way but not submitted, so moving the selection must not click.
        Assert.Equal(new[] { "Bottom" }, log);

        Click(new Vector2(50, 50));   // a press elsewhere ends keyboard selection
        Assert.Null(EventSystem.current.currentSelectedGameObject);
    }

    [Fact]
    public void Navigation_ArrowsStartOnlyWhereAMenuNamedItsFirstButton_TheDPadAlways()
    {
        var c = MakeCanvas();
        var a = MakeButton(c.transform, "A", new Vector2(0, 100), new Vector2(200, 60), log);
        var b = MakeButton(c.transform, "B", Vector2.Zero, new Vector2(200, 60), log);
        Runtime.Step(1);
        var es = EventSystem.current!;
        Input.device.Tap(KeyCode.UpArrow);      // the arrows drive a vehicle in play
        Runtime.Step(2);
        Assert.Null(es.currentSelectedGameObject);

        es.firstSelectedGameObject = b.gameObject;
        // With nothing selected, the first arrow only starts the selection. It lands on the named
        // B, although A lies above it in the direction of the arrow.
        Input.device.Tap(KeyCode.UpArrow);
        Runtime.Step(2);
        Assert.Equal(b.gameObject, es.currentSelectedGameObject);

        // Both are cleared so that the D-pad has neither a selection nor a named button to start
        // from.
        es.SetSelectedGameObject(null);
        es.firstSelectedGameObject = null;
        Input.device.gamepadConnected = true;
        Input.device.SetGamepadButton(GamepadButton.DPadDown, true);
        Runtime.Step(1);
        // Pressing down with no selection lands on A and doesn't go on to B, so the first press
        // starts the selection here too.
        Assert.Equal(a.gameObject, es.currentSelectedGameObject);   // the first in reading order
        // Released before submitting, so the direction is no longer held when the next frame runs.
        Input.device.SetGamepadButton(GamepadButton.DPadDown, false);
        Input.device.Tap(KeyCode.JoystickButton0);                  // A submits
        Runtime.Step(1);
        Assert.Equal(new[] { "A" }, log);
    }

    [Fact]
    public void ScrollRect_DragOverButton_ScrollsAndDoesNotClick()
    {
        var c = MakeCanvas();
        var sr = UiFactory.CreateScrollView(c.transform, "List", vertical: true, size: new Vector2(400, 300));
        // Without inertia the list stops where the drag ends, which makes the exact check on the
        // position possible.
        sr.inertia = false;
        for (int i = 0; i < 10; i++)
        {
            // The zero position is the same for all ten, as the list's own layout stacks them from
            // the top down.
            var item = MakeButton(sr.content!, "Item" + i, Vector2.Zero, new Vector2(100, 80), log);
            _ = item;
        }
        Runtime.Step(1);
        // 1 means the top of the list and 0 the end.
        Assert.Equal(1f, sr.verticalNormalizedPosition, 3);
        var item0 = sr.content!.GetChild(0).GetComponent<Button>()!;
        var start = Center(item0);
        // The drag starts on a button, so the list has to take the press over from it. The empty
        // log shows that the button didn't click.
        Drag(start, start + new Vector2(0, 200));
        Assert.Empty(log);
        Assert.True(sr.verticalNormalizedPosition < 1f);
        // The item moved as far as the pointer. Ten items of 80 overflow the 300 high view by at
        // least 500, so a move of 200 doesn't reach the end.
        Assert.Equal(start.Y + 200, Center(item0).Y, 1);
    }

    [Fact]
    public void ScrollRect_PulledPastTheTop_SpringsBackAfterRelease()
    {
        var c = MakeCanvas();
        var sr = UiFactory.CreateScrollView(c.transform, "List", vertical: true, size: new Vector2(400, 300));
        for (int i = 0; i < 10; i++) MakeButton(sr.content!, "Item" + i, Vector2.Zero, new Vector2(100, 80), log);
        Runtime.Step(1);
        var start = Center(sr.content!.GetChild(0).GetComponent<Button>()!);
        // The list is already at the top, so dragging down by 150 pulls it past its edge.
        Drag(start, start - new Vector2(0, 150));
        // Negative means the content hangs below its resting place. It has to lie between -150 and
        // -10, so the list gives way but lags behind the pointer.
        float pulled = sr.content.anchoredPosition.Y;
        Assert.True(pulled < -10f && pulled > -150f, $"the edge gives, but less than the finger moved ({pulled})");
        // Ninety frames with no pointer held give the spring time to bring the content back to 0,
        // checked to one decimal.
        Runtime.Step(90);
        Assert.Equal(0f, sr.content.anchoredPosition.Y, 1);
        Assert.Empty(log);
    }

    [Fact]
    public void ScrollRect_ClippedItem_CannotBeClickedOutsideTheViewport()
    {
        var c = MakeCanvas();
        var sr = UiFactory.CreateScrollView(c.transform, "List", vertical: true, size: new Vector2(400, 300));
        for (int i = 0; i < 10; i++) MakeButton(sr.content!, "Item" + i, Vector2.Zero, new Vector2(100, 80), log);
        Runtime.Step(1);
        // Eight items of 80 lie above this one, so its centre is at least 680 below the top of a
        // view 300 high.
        var hidden = sr.content!.GetChild(8).GetComponent<Button>()!;
        var viewport = sr.viewport!.worldRect;
        // Makes sure the item really is outside the view; otherwise the empty log below would
        // prove nothing.
        Assert.True(Center(hidden).Y < viewport.yMin);
        Click(Center(hidden));
        Assert.Empty(log);

        sr.verticalNormalizedPosition = 0f;   // scrolled to the end it shows and takes clicks
        Runtime.Step(1);
        // Center is read again here, since scrolling has moved the item into the view.
        Click(hidden);
        Assert.Equal(new[] { "Item8" }, log);
    }

    [Fact]
    public void Text_ClickOnLink_RaisesItsName()
    {
        var c = MakeCanvas();
        var t = UiFactory.CreateText(c.transform, "Terms", "Read <link=\"privacy\">the policy</link> now", 20, TextAnchor.UpperLeft);
        // Wide enough to keep the sentence on one line, so both clicks below can use the same
        // height.
        t.rectTransform.sizeDelta = new Vector2(600, 40);
        var links = new List<string>();
        t.onLinkClicked.AddListener(links.Add);
        Runtime.Step(1);

        var r = t.rectTransform.worldRect;
        // The place of the link comes from the text's own layout, so the test doesn't depend on
        // the widths of the letters.
        var run = FirstLinkRun(t.Layout());
        // Aims at the middle of the link: half its width from its left edge, and half the font
        // size down from its top, as y grows upwards.
        Click(new Vector2(r.x + run.x + run.width / 2, r.y + run.top - run.size / 2));
        Click(new Vector2(r.x + 2, r.y + run.top - run.size / 2));   // the plain words are no link
        Assert.Equal(new[] { "privacy" }, links);
    }

    /// <summary>
    /// A run with a link of 0 or more belongs to a link, and plain text has a negative one.
    /// Throwing when none is found makes a markup failure show up here and not as a click that
    /// missed.
    /// </summary>
    static TextRun FirstLinkRun(TextLayout l)
    {
        foreach (var r in l.runs) if (r.link >= 0) return r;
        throw new InvalidOperationException("no link run");
    }

    [Fact]
    public void Dropdown_OpensChoosesAndClosesOnOutsideClick()
    {
        var c = MakeCanvas();
        var dd = UiFactory.CreateDropdown(c.transform, "Quality", new[] { "Low", "Medium", "High" });
        var changes = new List<int>();
        dd.onValueChanged.AddListener(changes.Add);
        Runtime.Step(1);

        Click(dd);
        Assert.True(dd.isExpanded);
        // Looked up after the click because the options exist under the drop-down while it is
        // open. They follow the order of the names, so index 0 is "Low", the starting value, and
        // index 2 is "High".
        var items = dd.GetComponentsInChildren<Toggle>();   // the open list's options live under the drop-down
        Assert.True(items[0].isOn);
        var high = items[2];
        Click(high);
        Assert.False(dd.isExpanded);
        Assert.Equal(2, dd.value);
        Assert.Equal("High", dd.captionText!.text);

        Click(dd);
        Click(new Vector2(20, 700));   // outside: closes, keeps the value
        Assert.False(dd.isExpanded);
        // Two opens, one choice and one outside click give a single change, so closing without
        // choosing reports nothing.
        Assert.Equal(new[] { 2 }, changes);
    }

    [Fact]
    public void ToggleGroup_KeepsExactlyOneOn()
    {
        var c = MakeCanvas();
        var group = c.gameObject.AddComponent<ToggleGroup>();
        var a = UiFactory.CreateToggle(c.transform, "A", "A", isOn: true);
        var b = UiFactory.CreateToggle(c.transform, "B", "B");
        // Moves A away from the centre, where B stays, so that a click on B can't hit A.
        a.rectTransform.anchoredPosition = new Vector2(0, 100);
        a.group = group; b.group = group;
        Runtime.Step(1);

        // Turning B on has to turn A off through the group, since nothing here touches A.
        Click(b);
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        Click(b);   // the last one on stays on
        Assert.True(b.isOn);
        // The graphic is the toggle's visible mark, so it has to go off together with isOn.
        Assert.False(a.graphic!.enabled);
    }
}
