/*
 * Copies the state of the window's input devices into the engine's device once per frame. Poll
 * does the work in order: screen size, focus, keys, mouse, typed characters, then PollGamepad, and
 * it ends with the engine's NewFrame. Keys and mouse buttons are set as down, up or, when a press
 * came and went between polls, as a tap. The static fields carry state from one poll to the next:
 * the pad in use, how its triggers report, and whether the window had focus.
 */
using System.Numerics;
using Furrow.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EInput = Furrow.Engine.Input;
using EGamepadButton = Furrow.Engine.GamepadButton;
using RGamepadButton = Raylib_cs.GamepadButton;

namespace Furrow.Desktop.Input;

/// <summary>
/// Reads the window's keyboard, mouse (the left button is touch 0), wheel, typed characters and the first
/// connected gamepad into the engine's <see cref="EInput.device"/>, then starts the engine's input frame.
/// Positions are flipped to the engine's bottom-left origin. Allocation-free per frame.
/// </summary>
public static class RaylibInput
{
    static readonly (KeyCode code, KeyboardKey key)[] Keys = BuildKeyTable();

    static readonly (EGamepadButton engine, RGamepadButton pad)[] PadButtons =
    {
        (EGamepadButton.A, RGamepadButton.RightFaceDown),
        (EGamepadButton.B, RGamepadButton.RightFaceRight),
        (EGamepadButton.X, RGamepadButton.RightFaceLeft),
        (EGamepadButton.Y, RGamepadButton.RightFaceUp),
        (EGamepadButton.LeftBumper, RGamepadButton.LeftTrigger1),
        (EGamepadButton.RightBumper, RGamepadButton.RightTrigger1),
        (EGamepadButton.Back, RGamepadButton.MiddleLeft),
        (EGamepadButton.Start, RGamepadButton.MiddleRight),
        (EGamepadButton.LeftStick, RGamepadButton.LeftThumb),
        (EGamepadButton.RightStick, RGamepadButton.RightThumb),
        (EGamepadButton.DPadUp, RGamepadButton.LeftFaceUp),
        (EGamepadButton.DPadDown, RGamepadButton.LeftFaceDown),
        (EGamepadButton.DPadLeft, RGamepadButton.LeftFaceLeft),
        (EGamepadButton.DPadRight, RGamepadButton.LeftFaceRight),
        (EGamepadButton.Guide, RGamepadButton.Middle),
    };

    /// <summary>
    /// The position in this array is the engine's button number, the index into the hook's counts
    /// and the offset from KeyCode.Mouse0, so the order matters.
    /// </summary>
    static readonly MouseButton[] MouseButtons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Side, MouseButton.Extra };

    /// <summary>
    /// Indexed by the window library's key code; filled and cleared within a single poll.
    /// </summary>
    static readonly bool[] pressedThisPoll = new bool[512];
    /// <summary>
    /// Slot of the pad in use, or -1 for none.
    /// </summary>
    static int padIndex = -1;
    // Triggers read -1..1 (rest at -1) on most pads but 0..1 on some; a trigger seen at rest near -1 uses the first range.
    static bool leftTriggerSigned, rightTriggerSigned;
    /// <summary>
    /// Starts true so that a window without focus at the first poll still releases everything once.
    /// </summary>
    static bool wasFocused = true;

    static bool rumbleHooked;

    /// <summary>Reads every device; call once per frame before the engine's frame logic (the backend's input hook).</summary>
    public static void Poll()
    {
        if (!rumbleHooked)
        {
            // Poll runs every frame; without this flag each one would subscribe again and a
            // vibration would call Rumble many times.
            rumbleHooked = true;
            Handheld.Vibrated += Rumble;
        }

        // Asked again on each poll because the hook belongs to one window; the call returns at
        // once when that window is already hooked.
        MouseButtonHook.EnsureInstalled();
        var d = EInput.device;
        int w = GetScreenWidth(), h = GetScreenHeight();
        Screen.SetSize(w, h);

        bool focused = IsWindowFocused();
        if (!focused)
        {
            // Keys released while another window had focus never arrive: let go of everything.
            if (wasFocused) d.ReleaseAll();
            wasFocused = false;
            // The engine's frame still advances without focus, but keys, mouse and pad are not
            // read.
            EInput.NewFrame();
            return;
        }
        wasFocused = true;

        // The window's key state only says what is down now; its queue of presses also keeps a key that went
        // down and up again before this poll, which would otherwise be lost.
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
            if ((uint)k < (uint)pressedThisPoll.Length) pressedThisPoll[k] = true;
        for (int i = 0; i < Keys.Length; i++)
        {
            var (code, key) = Keys[i];
            bool down = IsKeyDown(key);
            // A key that is down is held, even if it was also pressed since the last poll. Only a
            // key that is up now but was pressed in between becomes a tap; otherwise it is set as
            // up.
            if (down) d.SetKey(code, true);
            else if (IsKeyPressed(key) || pressedThisPoll[(int)key]) d.Tap(code);
            else d.SetKey(code, false);
        }
        // Cleared after the whole table is read, or the same press would tap again on the next
        // poll.
        Array.Clear(pressedThisPoll);

        var mouse = GetMousePosition();
        // In a window 720 high, a mouse y of 0 at the top becomes 720, and 700 becomes 20.
        d.mousePosition = new Vector2(mouse.X, h - mouse.Y);
        d.mousePresent = IsCursorOnScreen();
        for (int i = 0; i < MouseButtons.Length; i++)
        {
            var b = MouseButtons[i];
            bool down = IsMouseButtonDown(b);
            // The hook also saw presses whose release came before this poll, which the button state has lost.
            bool pressedSince = MouseButtonHook.TakePresses(i) > 0;
            // The hook's count was taken even if the button is down; left there, it would come out
            // as an extra tap after the release.
            if (down) d.SetMouseButton(i, true);
            else if (IsMouseButtonPressed(b) || pressedSince) d.Tap(KeyCode.Mouse0 + i);
            else d.SetMouseButton(i, false);
        }
        d.scrollDelta += GetMouseWheelMoveV();

        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            // Code points above 0xFFFF don't fit one char and are sent as a surrogate pair. For
            // 0x1F600, v is 0xF600, which gives 0xD83D and then 0xDE00.
            if (c < 0x10000) d.AddChar((char)c);
            else
            {
                int v = c - 0x10000;
                d.AddChar((char)(0xD800 + (v >> 10)));
                d.AddChar((char)(0xDC00 + (v & 0x3FF)));
            }
        }

        PollGamepad(d);
        // Comes last, so the engine's frame starts with everything read above.
        EInput.NewFrame();
    }

    // A vibration is a short rumble of the connected pad.
    static void Rumble()
    {
        // padIndex dates from the last poll and the pad may have been unplugged since, so it is
        // checked again.
        if (padIndex >= 0 && IsGamepadAvailable(padIndex)) SetGamepadVibration(padIndex, 0.8f, 0.8f, 0.3f);
    }

    static void PollGamepad(InputState d)
    {
        // Slots are searched only when there is no usable pad, so a working pad is kept even if
        // another appears in a lower slot.
        if (padIndex < 0 || !IsGamepadAvailable(padIndex))
        {
            int found = -1;
            for (int i = 0; i < 4; i++) if (IsGamepadAvailable(i)) { found = i; break; }
            // With no pad before and none now, both are -1 and nothing needs resetting.
            if (found != padIndex)
            {
                padIndex = found;
                // The next pad may report its triggers in the other range, so what was learned is
                // forgotten.
                leftTriggerSigned = rightTriggerSigned = false;
                d.gamepadName = found >= 0 ? GetGamepadName_(found) : "";
                // The button loop at the end is not reached without a pad, so buttons held when it
                // vanished are let go here.
                if (found < 0) for (int i = 0; i < PadButtons.Length; i++) d.SetGamepadButton(PadButtons[i].engine, false);
            }
        }
        d.gamepadConnected = padIndex >= 0;
        if (padIndex < 0)
        {
            d.leftStick = d.rightStick = Vector2.Zero;
            d.leftTrigger = d.rightTrigger = 0;
            return;
        }
        // Stick y is down-positive here and up-positive in the engine.
        d.leftStick = new Vector2(GetGamepadAxisMovement(padIndex, GamepadAxis.LeftX), -GetGamepadAxisMovement(padIndex, GamepadAxis.LeftY));
        d.rightStick = new Vector2(GetGamepadAxisMovement(padIndex, GamepadAxis.RightX), -GetGamepadAxisMovement(padIndex, GamepadAxis.RightY));
        d.leftTrigger = Trigger(GetGamepadAxisMovement(padIndex, GamepadAxis.LeftTrigger), ref leftTriggerSigned);
        d.rightTrigger = Trigger(GetGamepadAxisMovement(padIndex, GamepadAxis.RightTrigger), ref rightTriggerSigned);
        for (int i = 0; i < PadButtons.Length; i++)
            d.SetGamepadButton(PadButtons[i].engine, IsGamepadButtonDown(padIndex, PadButtons[i].pad));
    }

    static float Trigger(float raw, ref bool signed)
    {
        // Once set, the flag stays until the pad changes, since a signed trigger passes through
        // positive values when pulled.
        if (raw < -0.5f) signed = true;
        // A signed trigger at -1 gives 0, at 0 gives 0.5 and at 1 gives 1; an unsigned one is used
        // as it is.
        float v = signed ? (raw + 1f) * 0.5f : raw;
        // Anything under 0.02 counts as released, which also removes negative readings seen before
        // the range is known.
        return v < 0.02f ? 0f : MathF.Min(1f, v);
    }

    static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(KeyCode, KeyboardKey)>(120);
        // These loops rely on both enums numbering their letters, digits and function keys in
        // unbroken runs.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new (KeyCode, KeyboardKey)[]
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Insert, KeyboardKey.Insert),
            (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.PageUp, KeyboardKey.PageUp),
            (KeyCode.PageDown, KeyboardKey.PageDown), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.CapsLock, KeyboardKey.CapsLock), (KeyCode.ScrollLock, KeyboardKey.ScrollLock), (KeyCode.Numlock, KeyboardKey.NumLock),
            (KeyCode.Print, KeyboardKey.PrintScreen), (KeyCode.Pause, KeyboardKey.Pause),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
            (KeyCode.LeftCommand, KeyboardKey.LeftSuper), (KeyCode.RightShift, KeyboardKey.RightShift), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.RightCommand, KeyboardKey.RightSuper), (KeyCode.Menu, KeyboardKey.KeyboardMenu),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.BackQuote, KeyboardKey.Grave), (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash),
            (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal), (KeyCode.KeypadDivide, KeyboardKey.KpDivide), (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply),
            (KeyCode.KeypadMinus, KeyboardKey.KpSubtract), (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.KeypadEquals, KeyboardKey.KpEqual),
        });
        return list.ToArray();
    }
}
