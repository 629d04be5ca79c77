using System.Numerics;
using Furrow.Engine;
using Furrow.Testing;

namespace Furrow.Game.Tests.Testing;

/// <summary>
/// Base of the test classes that need no game scene: a harness without the game's scenes, started in a scene
/// holding one empty object, and objects set up as a scene file would (configured before they wake).
/// </summary>
public abstract class BareSceneTests : IDisposable
{
    protected readonly GameHarness game = new(registerGameScenes: false);

    protected BareSceneTests(string scene, string rootObject)
    {
        game.AddScene(scene, () => new GameObject(rootObject));
        game.Start(scene);
    }

    public void Dispose() => game.Dispose();

    /// <summary>A <typeparamref name="T"/> on its own object, configured while the object is inactive, then woken.</summary>
    protected static T Make<T>(string name, Action<T>? configure = null, Vector3? at = null) where T : Behaviour, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (at is { } p) go.transform.position = p;
        var c = go.AddComponent<T>();
        configure?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    /// <summary>An empty object placed at <paramref name="at"/>, as a target or waypoint.</summary>
    protected static Transform Spot(string name, Vector3 at, Quaternion? rotation = null)
    {
        var t = new GameObject(name).transform;
        t.SetPositionAndRotation(at, rotation ?? Quaternion.Identity);
        return t;
    }
}
