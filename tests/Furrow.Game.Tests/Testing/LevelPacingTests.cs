using Furrow.Engine;
using Furrow.Testing;
using Furrow.Testing.Autopilot;

namespace Furrow.Game.Tests.Testing;

/// <summary>An autopilot kept across scene loads updates after each new scene's objects, as one added to a built scene does.</summary>
public sealed class LevelPacingTests
{
    static readonly List<string> Order = new();

    sealed class SceneObject : Behaviour
    {
        protected override void Update() => Order.Add(gameObject.name);
    }

    sealed class Pilot : Behaviour
    {
        readonly LevelPacing pacing;
        public int loadsSeen;

        public Pilot() => pacing = new(this, 0f);

        protected override void Update()
        {
            if (pacing.TakeSceneLoad()) loadsSeen++;
            Order.Add("pilot");
        }

        protected override void OnDestroy() => pacing.Dispose();
    }

    [Fact]
    public void KeptPilot_UpdatesLast_InEveryLoadedScene_ReloadsIncluded()
    {
        using var game = new GameHarness();
        SceneManager.Register("Yard", () =>
        {
            new GameObject("barn").AddComponent<SceneObject>();
            new GameObject("silo").AddComponent<SceneObject>();
        });
        SceneManager.Register("Meadow", () => new GameObject("gate").AddComponent<SceneObject>());
        var carrier = new GameObject("carrier");
        EngineObject.DontDestroyOnLoad(carrier);
        var pilot = carrier.AddComponent<Pilot>();

        foreach (var (scene, objects) in new[] { ("Yard", "barn silo"), ("Meadow", "gate"), ("Meadow", "gate") })
        {
            SceneManager.LoadScene(scene);
            game.Step(2);
            Order.Clear();
            game.Step();
            Assert.Equal(objects + " pilot", string.Join(" ", Order));
        }
        // Each load is noticed once; the first comes before the pilot's first frame, so it counts with the start.
        Assert.Equal(3, pilot.loadsSeen);
    }
}
