namespace Furrow.Engine;

/// <summary>Device feedback the game asks for; on the desktop a vibration rumbles the gamepad, if one is connected.</summary>
public static class Handheld
{
    /// <summary>Raised on every <see cref="Vibrate"/>; the desktop input reader listens to rumble the pad.</summary>
    public static event Action? Vibrated;

    /// <summary>A short vibration; does nothing where no device can vibrate.</summary>
    public static void Vibrate()
    {
        try { Vibrated?.Invoke(); }
        catch (Exception e) { Debug.LogException(e, "Vibration"); }
    }
}
