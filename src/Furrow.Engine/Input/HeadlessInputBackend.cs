namespace Furrow.Engine;

/// <summary>
/// A backend for headless runs (tests, autopilot): each frame takes the simulated device state as that frame's
/// input and draws nothing. Without it input is still taken, lazily, by the first query of a frame.
/// </summary>
public sealed class HeadlessInputBackend : IFrameBackend
{
    public void PollInput() => Input.NewFrame();
    public void Render() { }
}
