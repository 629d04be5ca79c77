namespace Furrow.Game.Settings;

/// <summary>The window options the settings hold; the rest of the display (UI scale) the game applies itself.</summary>
public readonly record struct DisplayOptions(bool fullscreen, bool vsync);

/// <summary>
/// What the host does with the window options: the desktop sets one on <see cref="SettingsStore.DisplaySink"/>
/// and gets the current options at once and again whenever the player changes one. Called on the main thread,
/// between frames or inside a UI callback; it must not block.
/// </summary>
public interface IDisplaySettingsSink
{
    void ApplyDisplay(DisplayOptions options);

    /// <summary>The picture choices, at once and on every change; a choice the window can only take when it opens (anti-aliasing) waits for the next start.</summary>
    void ApplyGraphics(GraphicsOptions options) { }
}
