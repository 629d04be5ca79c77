namespace Furrow.Engine;

/// <summary>
/// An engine service stepped with the fixed step (physics) or told of scene changes. Its per-run state is put
/// back by an entry in <see cref="RunReset"/>, not by the service.
/// </summary>
public interface IEngineSystem
{
    /// <summary>After every FixedUpdate of one fixed step.</summary>
    void FixedStep(float dt);
    /// <summary>After the old scene's objects were destroyed, before the new one is built.</summary>
    void SceneUnloaded();
}
