using System.Numerics;
using Furrow.Engine;
using Furrow.Game.AI;
using Furrow.Game.Prefabs.Animals;
using Furrow.Game.Tests.Testing;

namespace Furrow.Game.Tests.AI;

/// <summary>An open meadow (160 m square) on the navigation mesh, a stand-in vehicle, and animals made from the game's prefab.</summary>
public abstract class AnimalFixture : BareSceneTests
{
    protected const float MeadowHalf = 80f;
    protected readonly GameObject vehicle;

    protected AnimalFixture(Action<NavMeshBuilder>? ground = null) : base("Meadow", "Sun")
    {
        var b = new NavMeshBuilder { agentRadius = 0.5f };
        if (ground != null) ground(b);
        else b.AddWalkableRect(new Vector2(-MeadowHalf), new Vector2(MeadowHalf));
        NavMesh.AddNavMeshData(b.Build());
        vehicle = new GameObject("Tractor") { tag = "Tractor" };
        PutVehicle(new Vector3(60, 0, 60));
    }

    /// <summary>The vehicle, at the animals' height above the ground so distances are the flat ones.</summary>
    protected void PutVehicle(Vector3 at) => vehicle.transform.position = at + new Vector3(0, AnimalPrefab.SensorHeight, 0);

    protected Animal_AI Animal(AnimalKind kind, Vector3 at, Action<Animal_AI>? configure = null, int seed = 7)
    {
        var go = AnimalPrefab.Build(kind, null, at, 0, seed);
        var ai = go.GetComponent<Animal_AI>()!;
        ai.player = vehicle;
        configure?.Invoke(ai);
        go.SetActive(true);
        return ai;
    }

    /// <summary>Lets the first second pass, so animals made afterwards measure real distances.</summary>
    protected void PastFirstSecond() => game.StepSeconds(Animal_AI.MeasureAfter + 0.1f);

    protected static bool Playing(Animal_AI ai, string clip) => ai.ref_anim!.IsPlaying(clip);
}
