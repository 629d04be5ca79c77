/*
 * Tests five singleton base classes through one empty subclass each. The static instance is the
 * bare record of the current object, while Instance is the access that finds or creates one; the
 * tests read both to tell them apart. Generic helpers hold the shared scenarios and receive these
 * statics as lambdas, so one body serves the plain and the Pro form. Scenes are registered first
 * and the game is started inside each scenario, because the starting scene differs.
 */
using Furrow.Engine;
using Furrow.Game.Util;
using Furrow.Testing;

namespace Furrow.Game.Tests.Util;

/// <summary>
/// Each class passes itself as the type argument, which gives it a static record of its own, so the
/// forms do not disturb one another.
/// </summary>
public sealed class PersistentOne : SingletonPersistent<PersistentOne> { }
public sealed class PersistentPro : SingletonPro<PersistentPro> { }
public sealed class SceneOne : SingletonScene<SceneOne> { }
public sealed class SceneOnePro : SingletonScenePro<SceneOnePro> { }
public sealed class InternalOne : SingletonInternal<InternalOne> { }

public sealed class UtilSingletonTests : IDisposable
{
    readonly GameHarness game = new(registerGameScenes: false);

    public UtilSingletonTests() => game.AddScene("Empty", static () => new GameObject("Ground"));

    public void Dispose() => game.Dispose();

    /// <summary>Registers a scene that places <paramref name="copies"/> objects carrying a T.</summary>
    void SceneWith<T>(string scene, int copies) where T : Behaviour, new() => game.AddScene(scene, () =>
    {
        // The index in the name lets tests tell the first placed object from later ones, as with
        // "Pair-0" and "Second-0".
        for (int i = 0; i < copies; i++) new GameObject($"{scene}-{i}").AddComponent<T>();
    });

    [Theory]
    [InlineData(nameof(PersistentOne))]
    [InlineData(nameof(PersistentPro))]
    public void PersistentForm_FirstPlacedInstanceSurvivesLoadsAndLaterCopiesRemoveThemselves(string form)
    {
        // C# cannot reach these static members through a type parameter, so the form is chosen by
        // name and its members are handed over as lambdas, which read the current value at each
        // call.
        if (form == nameof(PersistentOne)) Persistent(() => PersistentOne.instance, () => PersistentOne.Instance);
        else Persistent(() => PersistentPro.instance, () => PersistentPro.Instance);
    }

    void Persistent<T>(Func<T?> record, Func<T> access) where T : Behaviour, new()
    {
        SceneWith<T>("First", 1);
        SceneWith<T>("Second", 1);
        game.Start("First");
        var first = record();
        Assert.NotNull(first);
        Assert.Same(first, access());

        // "Second" places a copy of its own, so for a moment there are two instances. The two
        // frames give the copy time to remove itself, after which the search must find just the
        // first.
        SceneManager.LoadScene("Second");
        game.Step(2);
        Assert.False(first!.IsDestroyed);
        Assert.Same(first, record());
        Assert.Equal(Scene.Persistent, first.gameObject.scene);
        var copy = GameObject.Find("Second-0");
        Assert.Null(copy); // removed itself
        Assert.Single(EngineObject.FindObjectsOfType<T>());
    }

    [Theory]
    [InlineData(nameof(PersistentOne))]
    [InlineData(nameof(PersistentPro))]
    [InlineData(nameof(SceneOne))]
    [InlineData(nameof(SceneOnePro))]
    public void Access_WithNoInstance_FindsOneInTheSceneOrCreatesAnObjectNamedAfterTheType(string form)
    {
        switch (form)
        {
            // The setter is needed as well here, since the helper clears the record to force a
            // search.
            case nameof(PersistentOne): FindOrCreate(() => PersistentOne.Instance, r => PersistentOne.instance = r); break;
            case nameof(PersistentPro): FindOrCreate(() => PersistentPro.Instance, r => PersistentPro.instance = r); break;
            case nameof(SceneOne): FindOrCreate(() => SceneOne.Instance, r => SceneOne.instance = r); break;
            default: FindOrCreate(() => SceneOnePro.Instance, r => SceneOnePro.instance = r); break;
        }
    }

    void FindOrCreate<T>(Func<T> access, Action<T?> setRecord) where T : Behaviour, new()
    {
        game.Start("Empty");
        // "Empty" holds no T, so this access has to create one; the second access must return it
        // rather than create again.
        var created = access();
        Assert.Equal(typeof(T).Name, created.gameObject.name);
        Assert.Same(created, access());

        // With the record cleared, an instance already in the scene is found rather than a second one made.
        setRecord(null);
        Assert.Same(created, access());
        Assert.Single(EngineObject.FindObjectsOfType<T>());
    }

    [Theory]
    [InlineData(nameof(SceneOne))]
    [InlineData(nameof(SceneOnePro))]
    public void SceneBoundForm_RecordsTheFirstKeepsCopiesAndDiesWithItsScene(string form)
    {
        if (form == nameof(SceneOne)) SceneBound(() => SceneOne.instance, () => SceneOne.Instance);
        else SceneBound(() => SceneOnePro.instance, () => SceneOnePro.Instance);
    }

    void SceneBound<T>(Func<T?> record, Func<T> access) where T : Behaviour, new()
    {
        SceneWith<T>("Pair", 2);
        game.Start("Pair");
        game.Step();
        // With two copies placed, the record goes to the first, and the second stays in the scene
        // without replacing it.
        var first = record()!;
        Assert.Equal("Pair-0", first.gameObject.name);
        Assert.Equal(2, EngineObject.FindObjectsOfType<T>().Length);

        SceneManager.LoadScene("Empty");
        game.Step();
        // The record still names the first instance, now gone with its scene; access makes a new, scene-bound one.
        Assert.Same(first, record());
        Assert.True(first.IsDestroyed);
        // A destroyed object is still a non-null reference, so access has to check for destruction
        // and not just for null.
        var next = access();
        Assert.False(next.IsDestroyed);
        Assert.NotEqual(Scene.Persistent, next.gameObject.scene);

        // Loading the scene again shows that the object made by access is bound to its scene too
        // and goes with it.
        SceneManager.LoadScene("Empty");
        game.Step();
        Assert.True(next.IsDestroyed);
    }

    [Fact]
    public void InternalForm_RecordsOnlyTheFirstInstance()
    {
        SceneWith<InternalOne>("Pair", 2);
        game.Start("Pair");
        game.Step();
        // This form is tested through its record alone: the first instance is kept in it, and the
        // second copy is neither recorded nor removed.
        Assert.Equal("Pair-0", InternalOne.instance!.gameObject.name);
        Assert.Equal(2, EngineObject.FindObjectsOfType<InternalOne>().Length);
    }
}
