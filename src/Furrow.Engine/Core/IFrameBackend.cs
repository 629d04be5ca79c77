namespace Furrow.Engine;

/// <summary>What the host supplies around the simulation: input before the frame, drawing after it.</summary>
public interface IFrameBackend
{
    /// <summary>Reads the devices into <see cref="Input"/>; called first in every frame.</summary>
    void PollInput();
    /// <summary>Draws the current state; called after LateUpdate.</summary>
    void Render();
}
