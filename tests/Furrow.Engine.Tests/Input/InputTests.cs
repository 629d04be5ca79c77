/*
 * Drives the static Input class with simulated keys, pointers, touches, pads and on-screen
 * controls, then checks what game code would read. The usual path is to change the device state,
 * step the Runtime one frame through Frame, and read Input, since edges, phases and smoothing
 * advance per frame. Input and Runtime.Backend are shared static state, so the constructor resets
 * the one and swaps the other, and disposal puts the backend back.
 */
using System.Numerics;
using Furrow.Engine.Tests.Core;

namespace Furrow.Engine.Tests.InputSystem;


public sealed class InputTests : EngineTest, IDisposable
{
    /// <summary>
    /// Field initializers run before any constructor body, so this holds the backend that was in
    /// place before the swap below.
    /// </summary>
    readonly IFrameBackend savedBackend = Runtime.Backend;

    public InputTests()
    {
        Input.Reset();
        Runtime.Backend = new HeadlessBackend();
    }

    /// <summary>
    /// Listing IDisposable again on this class sends the runner's interface call here. The inner
    /// Dispose() is the inherited method, not a recursive call, because an explicit implementation
    /// cannot be reached by its simple name.
    /// </summary>
    void IDisposable.Dispose()
    {
        Runtime.Backend = savedBackend;
        Dispose();
    }

    /// <summary>
    /// One step takes a sixtieth of a second, so an axis moving at 3 per second changes by 0.05 per
    /// call.
    /// </summary>
    static void Frame() => Runtime.Step(1);

    [Fact]
    public void Key_Edges_LastExactlyOneFrame()
    {
        Input.SimulateKey(KeyCode.E, true);
        // The edge appears in the first frame after the change and is gone in the next, while
        // GetKey stays true as long as the key is held.
        Frame();
        Assert.True(Input.GetKeyDown(KeyCode.E));
        Assert.True(Input.GetKey(KeyCode.E));
        Frame();
        Assert.False(Input.GetKeyDown(KeyCode.E));
        Assert.True(Input.GetKey(KeyCode.E));
        Input.SimulateKey(KeyCode.E, false);
        Frame();
        Assert.True(Input.GetKeyUp(KeyCode.E));
        Frame();
        Assert.False(Input.GetKeyUp(KeyCode.E));

        Input.device.Tap(KeyCode.Space);   // shorter than a frame: down for one frame, then up
        Frame();
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Frame();
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        Assert.False(Input.GetKey(KeyCode.Space));
    }

    [Theory]
    // Keys move the axis at 3 per second towards the target and fall back at 3 per second.
    [InlineData(6, 0, 0.3f)]
    [InlineData(30, 0, 1f)]
    [InlineData(30, 6, 0.7f)]
    [InlineData(30, 40, 0f)]
    public void Axis_Keys_AreSmoothed(int heldFrames, int releasedFrames, float expected)
    {
        Input.SimulateKey(KeyCode.D, true);
        // Six frames give 6 × 0.05 = 0.3. Thirty would give 1.5 but stop at 1, and six released
        // frames then bring it down to 0.7. Forty released frames end at 0 and do not overshoot.
        for (int i = 0; i < heldFrames; i++) { Frame(); Input.GetAxis("Horizontal"); }
        Input.SimulateKey(KeyCode.D, false);
        for (int i = 0; i < releasedFrames; i++) { Frame(); Input.GetAxis("Horizontal"); }
        Assert.Equal(expected, Input.GetAxis("Horizontal"), 3);
        // The raw axis ignores smoothing and jumps straight between 0 and 1.
        Assert.Equal(releasedFrames == 0 ? 1f : 0f, Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Axis_Reversal_SnapsThroughZero()
    {
        Input.SimulateKey(KeyCode.UpArrow, true);
        // Sixty frames are more than enough to bring the axis to a full +1.
        Runtime.Step(60);
        Input.SimulateKey(KeyCode.UpArrow, false);
        Input.SimulateKey(KeyCode.DownArrow, true);
        Frame();
        // Without the snap, one frame would take the axis from 1 to 0.95; starting again from zero
        // gives -0.05.
        Assert.Equal(-0.05f, Input.GetAxis("Vertical"), 3);
    }

    [Fact]
    public void Axis_StrongestSourceWins()
    {
        // The virtual value stays set throughout. The stick at 1 beats it because its magnitude is
        // larger, and once the pad is gone -0.4 shows through again.
        Input.SetVirtualAxis("Horizontal", -0.4f);   // an on-screen steering button
        Frame();
        Assert.Equal(-0.4f, Input.GetAxis("Horizontal"));
        Input.device.gamepadConnected = true;
        Input.device.leftStick = new Vector2(1f, 0f);
        Frame();
        Assert.Equal(1f, Input.GetAxis("Horizontal"), 3);
        Input.device.gamepadConnected = false;       // an unplugged pad reads nothing
        Frame();
        Assert.Equal(-0.4f, Input.GetAxis("Horizontal"));

        Input.SetVirtualAxis("Lift", 0.7f);          // any name an on-screen control writes
        // Read without stepping a frame, so a virtual axis is available as soon as it is written.
        Assert.Equal(0.7f, Input.GetAxis("Lift"));
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(0.19f, 0f, 0f)]
    [InlineData(0.595f, 0f, 0.5f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(3f, 4f, 1f)]     // beyond the rim is clamped to length 1
    public void Gamepad_DeadZone_RescalesTheRest(float x, float y, float expectedLength)
    {
        // What lies beyond the dead zone is stretched to 0..1: (0.595 - 0.19) / (1 - 0.19) = 0.5.
        // The vector (3,4) has length 5 and is cut to 1.
        Assert.Equal(expectedLength, Input.ApplyDeadZone(new Vector2(x, y), 0.19f).Length(), 3);
    }

    [Fact]
    public void Gamepad_TriggersDrive_DPadIsLeftToMenus()
    {
        Input.device.gamepadConnected = true;
        Input.device.rightTrigger = 0.8f;
        Input.device.leftTrigger = 0.3f;
        Input.device.SetGamepadButton(GamepadButton.DPadLeft, true);
        Frame();
        // Right trigger minus left trigger: 0.8 - 0.3 = 0.5.
        Assert.Equal(0.5f, Input.GetAxis("Vertical"), 3);
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        Assert.True(Input.GetGamepadButtonDown(GamepadButton.DPadLeft));
        // Pad buttons can also be read as key codes, counted from JoystickButton0 by their enum
        // value.
        Assert.True(Input.GetKey(KeyCode.JoystickButton0 + (int)GamepadButton.DPadLeft));
    }

    [Fact]
    public void Buttons_VirtualAndBound_HaveEdges()
    {
        Input.SetVirtualButton("Accelerate", true);
        Frame();
        Assert.True(Input.GetButtonDown("Accelerate"));
        Frame();
        Assert.True(Input.GetButton("Accelerate"));
        Assert.False(Input.GetButtonDown("Accelerate"));
        Input.SetVirtualButton("Accelerate", false);
        Frame();
        Assert.True(Input.GetButtonUp("Accelerate"));

        Input.SimulateKey(KeyCode.Escape, true);
        Frame();
        // Escape reaches the Pause action through the default bindings, with no virtual button
        // involved.
        Assert.True(Input.GetButtonDown(InputBindings.Pause));
    }

    [Fact]
    public void Bindings_Rebinding_ChangesTheAxis_AndBadFilesKeepKeys()
    {
        InputBindings.Set(InputBindings.SteerLeft, KeyCode.Q);
        Input.SimulateKey(KeyCode.Q, true);
        Frame();
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
        Input.SimulateKey(KeyCode.Q, false);
        Input.SimulateKey(KeyCode.A, true);   // no longer bound
        Frame();
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));

        var errors = new List<string>();
        // Bad names are reported and dropped one by one. Throttle is left with no usable key and
        // so keeps W and UpArrow, while Brake keeps the one name that parses. "12" has to be
        // refused explicitly, because enum parsing accepts numbers.
        InputBindings.Import(new Dictionary<string, string[]>
        {
            [InputBindings.Throttle] = new[] { "Banana", "12" },
            [InputBindings.Brake] = new[] { "X", "Nonsense" },
        }, errors);
        Assert.Equal(new[] { KeyCode.W, KeyCode.UpArrow }, InputBindings.Get(InputBindings.Throttle));
        Assert.Equal(new[] { KeyCode.X }, InputBindings.Get(InputBindings.Brake));
        Assert.Equal(4, errors.Count);
        var exported = InputBindings.Export();
        // SteerLeft was not in the imported dictionary, so its earlier rebinding must survive the
        // import.
        Assert.Equal(new[] { "Q" }, exported[InputBindings.SteerLeft]);
    }

    [Fact]
    public void Touch_MouseIsFingerZeroWithPhases()
    {
        var phases = new List<string>();
        // Steps first and then records, so each entry is the phase seen in the frame after the
        // pointer change.
        void Read() { Frame(); phases.Add(Input.touchCount == 0 ? "none" : Input.GetTouch(0).phase.ToString()); }
        Input.SimulatePointer(new Vector2(10, 10), true); Read();
        Read();
        Input.SimulatePointer(new Vector2(30, 10), true); Read();
        // Must be read before the next step, since the delta covers a single frame: 30 - 10 = 20.
        Assert.Equal(new Vector2(20, 0), Input.GetTouch(0).deltaPosition);
        Input.SimulatePointer(new Vector2(30, 10), false); Read();
        Read();
        Assert.Equal(new[] { "Began", "Stationary", "Moved", "Ended", "none" }, phases);
    }

    [Fact]
    public void Touch_ExtraFingers_KeepTheirIds()
    {
        // Finger 2 goes down before the mouse yet is listed after it, so the list index is not the
        // finger id.
        Input.device.SetTouch(2, new Vector2(100, 100), true);
        Input.SimulatePointer(new Vector2(5, 5), true);
        Frame();
        Assert.Equal(2, Input.touchCount);
        Assert.Equal(0, Input.GetTouch(0).fingerId);
        Assert.Equal(2, Input.GetTouch(1).fingerId);
        Input.device.SetTouch(2, new Vector2(100, 100), false);
        Frame();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(1).phase);
        // An ended touch stays listed for one frame and then drops out, leaving the mouse finger.
        Frame();
        Assert.Equal(1, Input.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(3));
    }

    [Fact]
    public void MouseAxes_AreThePointerMovementScaled()
    {
        // This first frame sets the starting position, so the jump to (100,100) is not part of the
        // measured movement.
        Input.SimulatePointer(new Vector2(100, 100), false);
        Frame();
        Input.GetAxis("Mouse X");
        Input.SimulatePointer(new Vector2(150, 80), false);
        Frame();
        // The movement of (50,-20) is scaled by 0.1.
        Assert.Equal(5f, Input.GetAxis("Mouse X"), 3);
        Assert.Equal(-2f, Input.GetAxis("Mouse Y"), 3);
        Frame();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Axis_UnknownName_ReadsZeroAndLogsOnce()
    {
        Assert.Equal(0f, Input.GetAxis("Sideways"));
        Assert.Equal(0f, Input.GetAxis("Sideways"));
        Assert.False(Input.GetButton("Jumpp"));
        // Three reads but two distinct unknown names, so two errors: the repeated "Sideways" adds
        // none.
        Assert.Equal(2, Errors.Count);
        Assert.Contains("Sideways", Errors[0]);
    }
}
