namespace Furrow.Engine;

/// <summary>
/// The backend of runs without a window (tests, the bench, --headless): each frame takes the simulated device
/// state as that frame's input and draws nothing.
/// </summary>
public sealed class HeadlessBackend : IFrameBackend
{
    public void PollInput() => Input.NewFrame();
    public void Render() { }
}
