namespace Furrow.Engine;

/// <summary>
/// An engine service that also hears where a frame's fixed steps begin and end, so it can show state between
/// two steps (physics interpolation) and take it back before game code simulates again.
/// </summary>
public interface IFrameSystem : IEngineSystem
{
    /// <summary>Before the first FixedUpdate of a frame, only in frames that run fixed steps.</summary>
    void BeforeFixedSteps();
    /// <summary>After the fixed steps of every frame, before Update; <paramref name="alpha"/> is the part of a fixed step
    /// the clock has run past the last one, from 0 (just stepped) towards 1.</summary>
    void AfterFixedSteps(float alpha);
}
