using Furrow.Desktop.Audio;
using Furrow.Desktop.Input;

namespace Furrow.Desktop;

/// <summary>Wires the input reader, the UI painter and the sound output into the window's frame.</summary>
internal static class Hooks
{
    public static void Attach(RaylibBackend backend)
    {
        backend.ReadInput = RaylibInput.Poll;
        // TODO(ui): Ui.UiPainter.Load(); backend.DrawOverlay = Ui.UiPainter.Draw; once the painter exists.
        RaylibAudio.Init();
        backend.AfterPresent = RaylibAudio.Update;
    }

    public static void Detach()
    {
        // TODO(ui): Ui.UiPainter.Unload();
        RaylibAudio.Shutdown();
    }
}
