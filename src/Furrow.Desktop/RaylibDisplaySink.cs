using Furrow.Game.Settings;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Furrow.Desktop;

/// <summary>Applies the display part of the settings to the window: borderless fullscreen, vsync and the picture choices.</summary>
internal sealed class RaylibDisplaySink : IDisplaySettingsSink
{
    public void ApplyDisplay(DisplayOptions options)
    {
        if (IsWindowState(ConfigFlags.BorderlessWindowMode) != options.fullscreen) ToggleBorderlessWindowed();
        bool vsync = IsWindowState(ConfigFlags.VSyncHint);
        if (options.vsync && !vsync) SetWindowState(ConfigFlags.VSyncHint);
        else if (!options.vsync && vsync) ClearWindowState(ConfigFlags.VSyncHint);
    }

    public void ApplyGraphics(GraphicsOptions options) => Rendering.RenderQuality.Apply(options);

    /// <summary>F11: flips fullscreen and keeps the settings file in step.</summary>
    public static void ToggleFullscreen()
    {
        ToggleBorderlessWindowed();
        SettingsStore.NoteFullscreen(IsWindowState(ConfigFlags.BorderlessWindowMode));
    }
}
