using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// The raw device state the host writes: keys and buttons held, pointer, wheel, extra touches and the gamepad.
/// The desktop backend fills it from the window each frame; tests write it directly. <see cref="Input"/> turns it
/// into per-frame edges, touches and axes when the frame begins.
/// </summary>
public sealed class InputState
{
    internal const int CodeCount = 512;
    internal readonly ulong[] held = new ulong[CodeCount / 64];
    internal readonly ulong[] tapped = new ulong[CodeCount / 64];
    // Keys that went down since the frame last took the state: letting one go before then makes it a tap, so a
    // press and release that both land between two frames (a touchpad tap) still reach the game.
    internal readonly ulong[] pressedSinceTake = new ulong[CodeCount / 64];

    /// <summary>Pointer position in pixels, origin at the bottom-left of the surface.</summary>
    public Vector2 mousePosition;
    /// <summary>Whether a mouse is there to hover; touches alone leave it false.</summary>
    public bool mousePresent = true;
    /// <summary>Wheel movement since the last frame (y: away from the user is positive); cleared when the frame is taken.</summary>
    public Vector2 scrollDelta;

    public bool gamepadConnected;
    public string gamepadName = "";
    /// <summary>Sticks in -1..1 with y up (pushing forward is positive), before the dead zone.</summary>
    public Vector2 leftStick, rightStick;
    /// <summary>Triggers in 0..1.</summary>
    public float leftTrigger, rightTrigger;

    internal readonly List<(int id, Vector2 position, bool down)> touches = new(4);
    // Fingers placed since the frame last took the state; lifting one of them ends it a frame later.
    internal readonly List<int> fingersSinceTake = new(4);
    internal readonly System.Text.StringBuilder typed = new();

    /// <summary>
    /// Holds or releases a key, mouse button (Mouse0..) or gamepad button (JoystickButton0..). A release before
    /// the next frame has seen the press keeps the key down for that one frame, like <see cref="Tap"/>.
    /// </summary>
    public void SetKey(KeyCode key, bool down)
    {
        int i = Index(key);
        ulong bit = 1UL << (i & 63);
        if (down)
        {
            if ((held[i >> 6] & bit) == 0) pressedSinceTake[i >> 6] |= bit;
            held[i >> 6] |= bit;
        }
        else if ((pressedSinceTake[i >> 6] & bit) != 0) tapped[i >> 6] |= bit;
        else held[i >> 6] &= ~bit;
    }

    public bool IsHeld(KeyCode key)
    {
        int i = Index(key);
        return (held[i >> 6] & (1UL << (i & 63))) != 0;
    }

    /// <summary>Down for exactly one frame, then up: for presses shorter than a frame and for tests.</summary>
    public void Tap(KeyCode key)
    {
        SetKey(key, true);
        int i = Index(key);
        tapped[i >> 6] |= 1UL << (i & 63);
    }

    /// <summary>Mouse button 0 left, 1 right, 2 middle.</summary>
    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button > 6) throw new ArgumentOutOfRangeException(nameof(button), $"Mouse button {button} does not exist (0-6)");
        SetKey(KeyCode.Mouse0 + button, down);
    }

    public void SetGamepadButton(GamepadButton button, bool down) => SetKey(KeyCode.JoystickButton0 + (int)button, down);

    /// <summary>
    /// Places, moves or lifts an extra finger (ids from 1; the mouse is finger 0). A lifted finger ends in the
    /// next frame and is then forgotten.
    /// </summary>
    public void SetTouch(int fingerId, Vector2 position, bool down)
    {
        if (fingerId < 1) throw new ArgumentOutOfRangeException(nameof(fingerId), "Finger 0 is the mouse; extra fingers start at 1");
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].id != fingerId) continue;
            if (!down && fingersSinceTake.Contains(fingerId)) { liftedSinceTake.Add(fingerId); down = true; }
            touches[i] = (fingerId, position, down);
            return;
        }
        if (!down) return;
        touches.Add((fingerId, position, true));
        fingersSinceTake.Add(fingerId);
    }

    // Fingers lifted before any frame saw them down: the frame sees them down once, then they lift.
    internal readonly List<int> liftedSinceTake = new(4);

    /// <summary>Called once the frame has taken the state: taps end, and quick fingers lift.</summary>
    internal void EndTake()
    {
        for (int i = 0; i < tapped.Length; i++)
        {
            held[i] &= ~tapped[i];
            tapped[i] = 0;
            pressedSinceTake[i] = 0;
        }
        fingersSinceTake.Clear();
        for (int n = 0; n < liftedSinceTake.Count; n++)
        {
            for (int i = 0; i < touches.Count; i++)
                if (touches[i].id == liftedSinceTake[n]) touches[i] = (touches[i].id, touches[i].position, false);
        }
        liftedSinceTake.Clear();
    }

    /// <summary>A typed character (text fields); taken with the next frame.</summary>
    public void AddChar(char c) => typed.Append(c);

    /// <summary>Lets go of every key, button and finger (focus loss), keeping positions.</summary>
    public void ReleaseAll()
    {
        Array.Clear(held);
        Array.Clear(tapped);
        Array.Clear(pressedSinceTake);
        fingersSinceTake.Clear();
        liftedSinceTake.Clear();
        for (int i = 0; i < touches.Count; i++) touches[i] = (touches[i].id, touches[i].position, false);
        leftStick = rightStick = Vector2.Zero;
        leftTrigger = rightTrigger = 0;
    }

    static int Index(KeyCode key)
    {
        int i = (int)key;
        if ((uint)i >= CodeCount) throw new ArgumentOutOfRangeException(nameof(key), $"Key code {i} is outside the known codes");
        return i;
    }
}
