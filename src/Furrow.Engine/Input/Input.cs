using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Keys, mouse, touches, gamepad and named axes and buttons, as the game reads them during a frame.
/// Positions are pixels with the origin at the bottom-left of the surface (y up), the same space as a screen
/// canvas's world positions. The host writes raw state into <see cref="device"/>; it is taken once per frame
/// (by <see cref="NewFrame"/> from the backend, or by the first query of a frame), so an edge such as
/// <see cref="GetKeyDown"/> is seen by every reader for exactly one frame.
/// </summary>
public static class Input
{
    sealed class KeyAxis
    {
        public required string name;
        public required string positive, negative;
        public float gravity = 3f, sensitivity = 3f;
        public bool snap = true;
        public float value, raw;
    }

    sealed class VirtualButton
    {
        public bool pending, tapped, held, wasHeld;
    }

    struct FingerState
    {
        public int id;
        public Vector2 position, lastPosition;
        public bool down;
    }

    /// <summary>The raw state the host writes; read at the start of each frame.</summary>
    public static readonly InputState device = new();

    static readonly ulong[] current = new ulong[InputState.CodeCount / 64];
    static readonly ulong[] previous = new ulong[InputState.CodeCount / 64];
    static int committedFrame = -1;
    static float lastCommitTime;
    static float frameDelta;

    static Vector2 mousePos, mouseDelta, scroll;
    static bool mouseSeen;
    static string typedThisFrame = "";

    static readonly List<FingerState> fingers = new(5);
    static readonly List<Touch> touchList = new(5);
    static Touch[] touchArray = Array.Empty<Touch>();
    static bool mouseFingerDown;
    static Vector2 mouseFingerLast;

    static Vector2 leftStickValue, rightStickValue;
    static float leftTriggerValue, rightTriggerValue;
    static bool padConnected;

    static readonly Dictionary<string, KeyAxis> keyAxes = new(StringComparer.Ordinal);
    static readonly Dictionary<string, float> virtualAxes = new(StringComparer.Ordinal);
    static readonly Dictionary<string, VirtualButton> virtualButtons = new(StringComparer.Ordinal);
    static readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);

    /// <summary>Stick deflection below this (radially) reads as zero; above it the range is rescaled to 0..1.</summary>
    public static float gamepadDeadZone { get; set; } = 0.19f;
    /// <summary>"Mouse X"/"Mouse Y" per pixel of pointer movement.</summary>
    public static float mouseSensitivity { get; set; } = 0.1f;
    /// <summary>"Mouse X"/"Mouse Y" per second at full right-stick deflection.</summary>
    public static float stickLookSpeed { get; set; } = 30f;
    /// <summary>True: the mouse's left button acts as touch 0.</summary>
    public static bool simulateMouseWithTouches { get; set; } = true;
    public static bool multiTouchEnabled { get; set; } = true;
    public static bool touchSupported => true;

    static Input()
    {
        DefineDefaultAxes();
        UiSystem.EnsureRegistered();
    }

    static void DefineDefaultAxes()
    {
        keyAxes.Clear();
        DefineKeyAxis("Horizontal", InputBindings.SteerRight, InputBindings.SteerLeft);
        DefineKeyAxis("Vertical", InputBindings.Throttle, InputBindings.Brake);
    }

    /// <summary>
    /// Adds (or replaces) a smoothed axis driven by two bound actions: it moves towards ±1 at
    /// <paramref name="sensitivity"/> units per second and back to 0 at <paramref name="gravity"/>; with
    /// <paramref name="snap"/> a reversal starts from 0.
    /// </summary>
    public static void DefineKeyAxis(string name, string positiveAction, string negativeAction, float gravity = 3f, float sensitivity = 3f, bool snap = true)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("An axis needs a name", nameof(name));
        keyAxes[name] = new KeyAxis { name = name, positive = positiveAction, negative = negativeAction, gravity = gravity, sensitivity = sensitivity, snap = snap };
    }

    // ---- frame ----

    /// <summary>Takes the device state as this frame's input. The backend calls it after writing the devices; queries call it if nobody did.</summary>
    public static void NewFrame()
    {
        committedFrame = Time.frameCount;
        float now = Time.unscaledTime;
        frameDelta = MathF.Max(0f, now - lastCommitTime);
        lastCommitTime = now;

        Array.Copy(current, previous, current.Length);
        Array.Copy(device.held, current, current.Length);

        Vector2 newPos = device.mousePosition;
        mouseDelta = mouseSeen ? newPos - mousePos : Vector2.Zero;
        mousePos = newPos;
        mouseSeen = true;
        scroll = device.scrollDelta;
        device.scrollDelta = Vector2.Zero;
        if (device.typed.Length > 0) { typedThisFrame = device.typed.ToString(); device.typed.Clear(); }
        else typedThisFrame = "";

        padConnected = device.gamepadConnected;
        leftStickValue = padConnected ? ApplyDeadZone(device.leftStick, gamepadDeadZone) : Vector2.Zero;
        rightStickValue = padConnected ? ApplyDeadZone(device.rightStick, gamepadDeadZone) : Vector2.Zero;
        leftTriggerValue = padConnected ? Mathf.Clamp01(device.leftTrigger) : 0f;
        rightTriggerValue = padConnected ? Mathf.Clamp01(device.rightTrigger) : 0f;

        foreach (var vb in virtualButtons.Values)
        {
            vb.wasHeld = vb.held;
            vb.held = vb.pending;
            if (vb.tapped) { vb.pending = false; vb.tapped = false; }
        }

        foreach (var axis in keyAxes.Values) StepKeyAxis(axis, frameDelta);
        BuildTouches(frameDelta);
        device.EndTake();
    }

    static void Ensure()
    {
        if (committedFrame != Time.frameCount) NewFrame();
    }

    /// <summary>Radial dead zone with the remaining range rescaled, so small drift reads 0 and full deflection still reads 1.</summary>
    public static Vector2 ApplyDeadZone(Vector2 stick, float deadZone)
    {
        float len = stick.Length();
        if (!float.IsFinite(len) || len <= deadZone) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - deadZone) / MathF.Max(1e-6f, 1f - deadZone));
        return stick / len * scaled;
    }

    static void StepKeyAxis(KeyAxis a, float dt)
    {
        float target = (ActionHeld(a.positive) ? 1f : 0f) - (ActionHeld(a.negative) ? 1f : 0f);
        a.raw = target;
        float v = a.value;
        if (target != 0f)
        {
            if (a.snap && v != 0f && MathF.Sign(v) != MathF.Sign(target)) v = 0f;
            v = Mathf.MoveTowards(v, target, a.sensitivity * dt);
        }
        else v = Mathf.MoveTowards(v, 0f, a.gravity * dt);
        a.value = v;
    }

    static void BuildTouches(float dt)
    {
        touchList.Clear();
        // The mouse as finger 0.
        bool mouseDown = simulateMouseWithTouches && IsSet(current, (int)KeyCode.Mouse0);
        if (mouseDown || mouseFingerDown)
        {
            var phase = !mouseFingerDown ? TouchPhase.Began
                : !mouseDown ? TouchPhase.Ended
                : mousePos != mouseFingerLast ? TouchPhase.Moved : TouchPhase.Stationary;
            touchList.Add(new Touch
            {
                fingerId = 0, position = mousePos, rawPosition = mousePos,
                deltaPosition = phase == TouchPhase.Began ? Vector2.Zero : mousePos - mouseFingerLast,
                deltaTime = dt, tapCount = 1, phase = phase, pressure = 1f,
            });
        }
        mouseFingerDown = mouseDown;
        mouseFingerLast = mousePos;

        // Extra fingers: a lifted one reports Ended once, then is dropped from the device list.
        var src = device.touches;
        for (int i = 0; i < src.Count; i++)
        {
            var (id, pos, down) = src[i];
            int f = FindFinger(id);
            if (f < 0)
            {
                if (!down) continue;
                fingers.Add(new FingerState { id = id, position = pos, lastPosition = pos, down = true });
                touchList.Add(new Touch { fingerId = id, position = pos, rawPosition = pos, deltaTime = dt, tapCount = 1, phase = TouchPhase.Began, pressure = 1f });
                continue;
            }
            var st = fingers[f];
            var phase = !down ? TouchPhase.Ended : pos != st.position ? TouchPhase.Moved : TouchPhase.Stationary;
            touchList.Add(new Touch { fingerId = id, position = pos, rawPosition = pos, deltaPosition = pos - st.position, deltaTime = dt, tapCount = 1, phase = phase, pressure = 1f });
            st.lastPosition = st.position; st.position = pos; st.down = down;
            fingers[f] = st;
        }
        for (int i = src.Count - 1; i >= 0; i--)
        {
            if (src[i].down) continue;
            int f = FindFinger(src[i].id);
            if (f >= 0) fingers.RemoveAt(f);
            src.RemoveAt(i);
        }
        if (!multiTouchEnabled && touchList.Count > 1) touchList.RemoveRange(1, touchList.Count - 1);
        if (touchArray.Length != touchList.Count) touchArray = new Touch[touchList.Count];
        touchList.CopyTo(touchArray);
    }

    static int FindFinger(int id)
    {
        for (int i = 0; i < fingers.Count; i++) if (fingers[i].id == id) return i;
        return -1;
    }

    static bool IsSet(ulong[] bits, int i) => (bits[i >> 6] & (1UL << (i & 63))) != 0;

    static int Code(KeyCode key)
    {
        int i = (int)key;
        return (uint)i < InputState.CodeCount ? i : 0;
    }

    // ---- keys ----

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(KeyCode key) { Ensure(); int i = Code(key); return i != 0 && IsSet(current, i); }
    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) { Ensure(); int i = Code(key); return i != 0 && IsSet(current, i) && !IsSet(previous, i); }
    /// <summary>True in the frame the key was released.</summary>
    public static bool GetKeyUp(KeyCode key) { Ensure(); int i = Code(key); return i != 0 && !IsSet(current, i) && IsSet(previous, i); }

    /// <summary>Any key, mouse button or gamepad button held.</summary>
    public static bool anyKey
    {
        get
        {
            Ensure();
            for (int i = 0; i < current.Length; i++) if (current[i] != 0) return true;
            return false;
        }
    }

    public static bool anyKeyDown
    {
        get
        {
            Ensure();
            for (int i = 0; i < current.Length; i++) if ((current[i] & ~previous[i]) != 0) return true;
            return false;
        }
    }

    /// <summary>Characters typed this frame.</summary>
    public static string inputString { get { Ensure(); return typedThisFrame; } }

    // ---- mouse ----

    /// <summary>Pointer position in pixels, origin bottom-left; z is 0.</summary>
    public static Vector3 mousePosition { get { Ensure(); return new Vector3(mousePos, 0f); } }
    /// <summary>Pointer movement since the last frame, in pixels.</summary>
    public static Vector2 mousePositionDelta { get { Ensure(); return mouseDelta; } }
    public static Vector2 mouseScrollDelta { get { Ensure(); return scroll; } }
    public static bool mousePresent => device.mousePresent;

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => (uint)button <= 6 && GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => (uint)button <= 6 && GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => (uint)button <= 6 && GetKeyUp(KeyCode.Mouse0 + button);

    // ---- touches ----

    public static int touchCount { get { Ensure(); return touchList.Count; } }

    /// <summary>The touches this frame; the array is reused until the count changes, do not keep it.</summary>
    public static Touch[] touches { get { Ensure(); return touchArray; } }

    public static Touch GetTouch(int index)
    {
        Ensure();
        if ((uint)index >= (uint)touchList.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"There are {touchList.Count} touches this frame, no touch {index}");
        return touchList[index];
    }

    // ---- gamepad ----

    public static bool gamepadConnected { get { Ensure(); return padConnected; } }
    public static string gamepadName => device.gamepadName;
    /// <summary>Left stick after the dead zone, y up.</summary>
    public static Vector2 leftStick { get { Ensure(); return leftStickValue; } }
    public static Vector2 rightStick { get { Ensure(); return rightStickValue; } }
    public static float leftTrigger { get { Ensure(); return leftTriggerValue; } }
    public static float rightTrigger { get { Ensure(); return rightTriggerValue; } }

    public static bool GetGamepadButton(GamepadButton b) => GetKey(KeyCode.JoystickButton0 + (int)b);
    public static bool GetGamepadButtonDown(GamepadButton b) => GetKeyDown(KeyCode.JoystickButton0 + (int)b);
    public static bool GetGamepadButtonUp(GamepadButton b) => GetKeyUp(KeyCode.JoystickButton0 + (int)b);

    // ---- named buttons ----

    static bool ActionHeld(string action)
    {
        var keys = InputBindings.Get(action);
        for (int i = 0; i < keys.Count; i++) if (IsSet(current, Code(keys[i]))) return true;
        return false;
    }

    static bool ActionEdge(string action, bool down)
    {
        var keys = InputBindings.Get(action);
        for (int i = 0; i < keys.Count; i++)
        {
            int c = Code(keys[i]);
            bool now = IsSet(current, c), before = IsSet(previous, c);
            if (down ? now && !before : !now && before) return true;
        }
        return false;
    }

    /// <summary>True while a key bound to the action, or the on-screen button of that name, is held.</summary>
    public static bool GetButton(string name)
    {
        Ensure();
        if (virtualButtons.TryGetValue(name, out var vb) && vb.held) return true;
        if (CheckKnown(name)) return ActionHeld(name);
        return false;
    }

    public static bool GetButtonDown(string name)
    {
        Ensure();
        if (virtualButtons.TryGetValue(name, out var vb) && vb.held && !vb.wasHeld) return true;
        return CheckKnown(name) && ActionEdge(name, true);
    }

    public static bool GetButtonUp(string name)
    {
        Ensure();
        if (virtualButtons.TryGetValue(name, out var vb) && !vb.held && vb.wasHeld) return true;
        return CheckKnown(name) && ActionEdge(name, false);
    }

    /// <summary>On-screen controls press or release a named button; the change shows from the next frame.</summary>
    public static void SetVirtualButton(string name, bool down)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!virtualButtons.TryGetValue(name, out var vb)) virtualButtons[name] = vb = new VirtualButton();
        vb.pending = down;
        vb.tapped = false;
    }

    /// <summary>A press of a named button that lasts one frame.</summary>
    public static void TapVirtualButton(string name)
    {
        SetVirtualButton(name, true);
        virtualButtons[name].tapped = true;
    }

    // ---- axes ----

    /// <summary>On-screen controls write a named axis (-1..1 for the driving axes); it holds until written again.</summary>
    public static void SetVirtualAxis(string name, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        virtualAxes[name] = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>
    /// A named axis, smoothed for keys. "Horizontal"/"Vertical" combine the bound keys, the left stick (and the
    /// triggers for "Vertical") and a virtual axis of the same name, taking the strongest. "Mouse X"/"Mouse Y" are
    /// the pointer movement this frame times <see cref="mouseSensitivity"/> plus the right stick;
    /// "Mouse ScrollWheel" the wheel. Unknown names log once and read 0.
    /// </summary>
    public static float GetAxis(string name) => ReadAxis(name, smoothed: true);

    /// <summary>As <see cref="GetAxis"/> without key smoothing: -1, 0 or 1 for keys.</summary>
    public static float GetAxisRaw(string name) => ReadAxis(name, smoothed: false);

    /// <summary>Real-time seconds after the last read of the steering or throttle axis during which play still owns the keys.</summary>
    public const float DrivingReadHold = 0.25f;
    static float drivingAxesReadAt = float.NegativeInfinity;

    /// <summary>
    /// True while something steers or drives from the "Horizontal" or "Vertical" axis (read within
    /// <see cref="DrivingReadHold"/> seconds of real time): the arrow keys then belong to play, not to menu focus.
    /// </summary>
    public static bool drivingAxesInUse => Time.unscaledTime - drivingAxesReadAt <= DrivingReadHold;

    static float ReadAxis(string name, bool smoothed)
    {
        Ensure();
        if (name is "Horizontal" or "Vertical") drivingAxesReadAt = Time.unscaledTime;
        float best = 0f;
        bool known = false;
        if (virtualAxes.TryGetValue(name, out float v)) { best = v; known = true; }
        if (keyAxes.TryGetValue(name, out var ka))
        {
            known = true;
            best = Strongest(best, smoothed ? ka.value : ka.raw);
        }
        switch (name)
        {
            // The d-pad is left to menu navigation, so it never steers.
            case "Horizontal":
                best = Strongest(best, leftStickValue.X);
                known = true;
                break;
            case "Vertical":
                best = Strongest(best, leftStickValue.Y);
                best = Strongest(best, rightTriggerValue - leftTriggerValue);
                known = true;
                break;
            case "Mouse X":
                best = Strongest(best, mouseDelta.X * mouseSensitivity + rightStickValue.X * stickLookSpeed * frameDelta);
                known = true;
                break;
            case "Mouse Y":
                best = Strongest(best, mouseDelta.Y * mouseSensitivity + rightStickValue.Y * stickLookSpeed * frameDelta);
                known = true;
                break;
            case "Mouse ScrollWheel":
                best = Strongest(best, scroll.Y * 0.1f);
                known = true;
                break;
        }
        if (!known) ReportUnknown(name);
        return best;
    }


    static float Strongest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    static bool CheckKnown(string name)
    {
        if (InputBindings.Has(name)) return true;
        if (!virtualButtons.ContainsKey(name)) ReportUnknown(name);
        return false;
    }

    static void ReportUnknown(string name)
    {
        if (reportedUnknown.Add(name)) Debug.LogError($"Input: no axis or button named '{name}' (bind it in InputBindings or write it with SetVirtualAxis/SetVirtualButton)");
    }

    /// <summary>Drops smoothing and virtual values (after a pause or a scene change), so no stale steering carries over.</summary>
    public static void ResetInputAxes()
    {
        foreach (var a in keyAxes.Values) { a.value = 0; a.raw = 0; }
        foreach (var k in virtualAxes.Keys) virtualAxes[k] = 0f;
    }

    /// <summary>A fresh input system: nothing held, default axes and bindings (tests, host start).</summary>
    public static void Reset()
    {
        device.ReleaseAll();
        device.touches.Clear();
        device.typed.Clear();
        device.mousePosition = Vector2.Zero;
        device.scrollDelta = Vector2.Zero;
        device.gamepadConnected = false;
        device.gamepadName = "";
        device.mousePresent = true;
        Array.Clear(current); Array.Clear(previous);
        committedFrame = -1;
        lastCommitTime = 0; frameDelta = 0;
        mousePos = mouseDelta = scroll = Vector2.Zero;
        mouseSeen = false;
        typedThisFrame = "";
        fingers.Clear(); touchList.Clear(); touchArray = Array.Empty<Touch>();
        mouseFingerDown = false;
        leftStickValue = rightStickValue = Vector2.Zero;
        leftTriggerValue = rightTriggerValue = 0;
        padConnected = false;
        drivingAxesReadAt = float.NegativeInfinity;
        virtualAxes.Clear(); virtualButtons.Clear(); reportedUnknown.Clear();
        InputBindings.ResetToDefaults();
        DefineDefaultAxes();
        gamepadDeadZone = 0.19f; mouseSensitivity = 0.1f; stickLookSpeed = 30f;
        simulateMouseWithTouches = true; multiTouchEnabled = true;
    }

    // ---- simulation helpers for tests and the autopilot ----

    /// <summary>Holds or releases a key from the next frame on.</summary>
    public static void SimulateKey(KeyCode key, bool down) => device.SetKey(key, down);

    /// <summary>Moves the pointer (pixels, origin bottom-left) and holds or releases the left button: a touch for the UI.</summary>
    public static void SimulatePointer(Vector2 position, bool down)
    {
        device.mousePosition = position;
        device.SetKey(KeyCode.Mouse0, down);
    }
}
