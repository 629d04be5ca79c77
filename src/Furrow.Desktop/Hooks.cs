using Furrow.Desktop.Audio;
using Furrow.Desktop.Input;
using Furrow.Desktop.Ui;

namespace Furrow.Desktop;

/// <summary>Wires the input reader, the UI painter and the sound output into the window's frame.</summary>
internal static class Hooks
{
    public static void Attach(RaylibBackend backend)
    {
        backend.ReadInput = RaylibInput.Poll;
        UiPainter.Load();
        backend.DrawOverlay = UiPainter.Draw;
        RaylibAudio.Init();
        backend.AfterPresent = RaylibAudio.Update;
    }

    public static void Detach()
    {
        UiPainter.Unload();
        RaylibAudio.Shutdown();
    }
}
