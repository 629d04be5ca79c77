using Furrow.Engine;

namespace Furrow.Testing;

/// <summary>A backend without window or sound: takes the simulated input each frame and draws nothing.</summary>
public sealed class HeadlessBackend : IFrameBackend
{
    public void PollInput() => Input.NewFrame();
    public void Render() { }
}
