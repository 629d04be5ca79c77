namespace Furrow.Engine;

/// <summary>Keys, mouse buttons and gamepad buttons as one code space, so bindings can mix them.</summary>
public enum KeyCode
{
    None = 0,
    Backspace, Tab, Clear, Return, Pause, Escape, Space,
    Exclaim, DoubleQuote, Hash, Dollar, Percent, Ampersand, Quote, LeftParen, RightParen, Asterisk, Plus,
    Comma, Minus, Period, Slash,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Colon, Semicolon, Less, Equals, Greater, Question, At,
    LeftBracket, Backslash, RightBracket, Caret, Underscore, BackQuote,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter, KeypadEquals,
    UpArrow, DownArrow, RightArrow, LeftArrow,
    Insert, Home, End, PageUp, PageDown,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, F13, F14, F15,
    Numlock, CapsLock, ScrollLock,
    RightShift, LeftShift, RightControl, LeftControl, RightAlt, LeftAlt, LeftCommand, RightCommand,
    Print, Menu,

    /// <summary>Mouse buttons: 0 left, 1 right, 2 middle, then side buttons.</summary>
    Mouse0 = 300, Mouse1, Mouse2, Mouse3, Mouse4, Mouse5, Mouse6,

    /// <summary>Gamepad buttons in the usual order: A, B, X, Y, left bumper, right bumper, back, start, left stick, right stick.</summary>
    JoystickButton0 = 330, JoystickButton1, JoystickButton2, JoystickButton3, JoystickButton4,
    JoystickButton5, JoystickButton6, JoystickButton7, JoystickButton8, JoystickButton9,
    JoystickButton10, JoystickButton11, JoystickButton12, JoystickButton13, JoystickButton14,
    JoystickButton15, JoystickButton16, JoystickButton17, JoystickButton18, JoystickButton19,
}

/// <summary>Gamepad buttons, named by position (A is the bottom face button).</summary>
public enum GamepadButton
{
    A, B, X, Y, LeftBumper, RightBumper, Back, Start, LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight, Guide,
}

/// <summary>Where a touch is in its life; the mouse acts as touch 0 with the same phases.</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (or the pressed mouse) this frame; positions in pixels, origin bottom-left.</summary>
public struct Touch
{
    public int fingerId;
    public System.Numerics.Vector2 position;
    public System.Numerics.Vector2 rawPosition;
    /// <summary>Movement since the last frame, in pixels.</summary>
    public System.Numerics.Vector2 deltaPosition;
    public float deltaTime;
    public int tapCount;
    public TouchPhase phase;
    public float pressure;
}
