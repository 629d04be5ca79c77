/*
 * Covers how farm life is placed and how it then behaves: herds and traffic are dropped near ways
 * to keep clear, animals sleep until distances can be measured, and vehicles shuttle along their
 * roads. Further classes check the player's vehicle hurting animals, the populated career level,
 * and animals stepping aside at a fence. Most run on the bare meadow of AnimalFixture, while the
 * career test starts the real scene through its own harness. Flat points are Vector2 values whose
 * Y is the world's Z.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.AI;
using Furrow.Game.Prefabs.Animals;
using Furrow.Game.Prefabs.Traffic;
using Furrow.Testing;

namespace Furrow.Game.Tests.AI;

/// <summary>Placing a plan: what is kept away from the level's way, and traffic that keeps to its road.</summary>
public sealed class FarmLifeTests : AnimalFixture
{
    static readonly Vector2[] Lane = { new(-40, 0), new(40, 0) };

    /// <summary>
    /// Built anew on each read, so tests share no plan objects. The cow and sheep lie north of the
    /// lane, the dog south of it.
    /// </summary>
    static FarmLife.Plan Plan => new(
        new[] { new FarmLife.Pasture(new(0, 40), 5, new[] { AnimalKind.Cow, AnimalKind.Sheep }), new FarmLife.Pasture(new(0, -40), 5, new[] { AnimalKind.Dog }) },
        new[] { new FarmLife.Route(TrafficKind.Truck, Lane, 8f) },
        Array.Empty<FarmLife.Run>());

    [Fact]
    public void Populate_LeavesOutWhatComesNearTheWayToKeepClear()
    {
        // A way across the north pasture, crossing the lane.
        var keepClear = new List<Vector2[]> { new[] { new Vector2(0, 60), new Vector2(0, 20) }, new[] { new Vector2(-10, 10), new Vector2(-10, 10) } };
        // The first way runs through the north pasture's centre at (0, 40). The second is a single
        // point at (-10, 10), only 10 m from the lane and so within the 12 m clearance, which
        // removes the truck. The dog's pasture is about 50 m from either.
        var life = FarmLife.Populate(Plan, keepClear, clearance: 12f);
        var animals = life.animals!.GetComponentsInChildren<Animal_AI>(includeInactive: true);

        Assert.Equal(new[] { AnimalKind.Dog.ToString() }, animals.Select(a => a.name));
        Assert.Empty(life.GetComponentsInChildren<WayPointDriver>(includeInactive: true));
    }

    [Fact]
    public void PopulateArea_ScattersHerdsOffTheRoads_AndDrivesEveryRoad()
    {
        var roads = new List<Vector2[]> { new[] { new Vector2(-70, 0), new Vector2(70, 0) }, new[] { new Vector2(0, -70), new Vector2(0, 70) } };
        var life = FarmLife.PopulateArea(new Vector2(-70), new Vector2(70), roads, new List<Vector2[]>(), pastureCount: 8);
        var animals = life.animals!.GetComponentsInChildren<Animal_AI>(includeInactive: true);

        Assert.Equal(2, life.GetComponentsInChildren<WayPointDriver>(includeInactive: true).Length);
        Assert.Contains(animals, a => a.ref_enemyType == Animal_AI.enemyType.attacking);
        Assert.Contains(animals, a => a.ref_enemyType == Animal_AI.enemyType.non_attacking);
        // The roads lie on the two axes, so the smaller of |X| and |Z| is the distance to the
        // nearer one. The bound lets an animal stand up to 8 m closer than RoadKeepOff.
        Assert.All(animals, a => Assert.True(MathF.Min(MathF.Abs(a.transform.position.X), MathF.Abs(a.transform.position.Z)) > FarmLife.RoadKeepOff - 8f));
    }

    [Fact]
    public void Animals_SleepThroughTheFirstSecond_SoTheyMeasureRealDistances()
    {
        var life = FarmLife.Populate(Plan, new List<Vector2[]>());
        game.Step(2);
        // The herd's parent object is inactive at first, so no animal runs its logic on a distance
        // of zero.
        Assert.False(life.animals!.activeSelf);
        PastFirstSecond();
        game.Step(2);
        Assert.True(life.animals.activeSelf);
        // The vehicle is far away: nobody was alerted by a distance never measured.
        Assert.All(life.animals.GetComponentsInChildren<Animal_AI>(), a => Assert.False(a.is_Alert));
    }

    [Fact]
    public void Shuttle_DrivesItsRoadToBothEndsAndBack_KeepingToIt()
    {
        var life = FarmLife.Populate(Plan, new List<Vector2[]>());
        var truck = life.GetComponentInChildren<WayPointDriver>()!;
        // Reversed extremes make the first sample set both bounds.
        float minX = float.MaxValue, maxX = float.MinValue, maxOff = 0;
        for (int i = 0; i < 60 * 40; i++)
        {
            game.Step(1);
            var p = truck.transform.position;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            maxOff = MathF.Max(maxOff, MathF.Abs(p.Z));
        }
        // The lane ends at -40 and 40. The truck may turn up to 4 m short or run 6 m past, but it
        // must reach both ends.
        Assert.InRange(minX, -46f, -36f);
        Assert.InRange(maxX, 36f, 46f);
        Assert.True(maxOff < 6f, $"strayed {maxOff} m off the road");
    }

    [Fact]
    public void MarkAsHurdle_TrafficBrakesForTheVehicle_ThoughItsBodyRidesAboveTheProbes()
    {
        var v = new GameObject("Player Tractor");
        v.transform.position = new Vector3(0, 0, 12);
        var body = v.AddComponent<BoxCollider>();
        body.size = new Vector3(2, 1.6f, 4);
        // The body spans heights 0.8 to 2.4 m, leaving a gap below that low probes pass through.
        body.center = new Vector3(0, 1.6f, 0);
        FarmLife.MarkAsHurdle(v);
        // The second call must find the existing marker and add no other.
        FarmLife.MarkAsHurdle(v);
        Assert.Equal(1, v.transform.childCount);
        var marker = v.transform.GetChild(0).gameObject;
        // The marker is there for probes only; ignoring all 32 layers keeps it from pushing
        // anything physically.
        Assert.All(Enumerable.Range(0, 32), l => Assert.True(Physics.GetIgnoreLayerCollision(marker.layer, l)));

        var car = TrafficPrefab.WaypointVehicle(TrafficKind.Car, new GameObject("Road").transform, Vector3.Zero, 0f, Array.Empty<Transform>(), 10f, 0);
        car.gameObject.SetActive(true);
        game.StepSeconds(3f);
        // The car starts at the origin facing the vehicle at Z 12, whose near face is at Z 10. It
        // has to stop at least a metre short of that face.
        Assert.True(car.transform.position.Z < 12f - 3f, $"the car drove on to {car.transform.position.Z}");
        Assert.True(car.currentSpeed < 2f);
    }
}

/// <summary>The player's vehicle hurting the animals it runs into.</summary>
public sealed class AnimalBumpTests : AnimalFixture
{
    [Theory]
    [InlineData(10f, 72)]
    [InlineData(1f, 0)]
    public void Bump_HurtsByTheVehiclesSpeed_OnlyAboveAWalkingPace(float metresPerSecond, int damage)
    {
        PastFirstSecond();
        var cow = Animal(AnimalKind.Cow, Vector3.Zero, a => a.basic_speed = 0f);
        game.Step(2);
        var body = vehicle.AddComponent<Rigidbody>();
        body.useGravity = false;
        // The vehicle is placed 1.5 m behind the cow on Z and moves towards it. SensorHeight is
        // taken off because PutVehicle adds it again.
        PutVehicle(cow.transform.position - new Vector3(0, AnimalPrefab.SensorHeight, 0) + new Vector3(0, 0, -1.5f));
        body.velocity = new Vector3(0, 0, metresPerSecond);
        float before = cow.health;
        game.Step(1);
        Assert.Equal(before - damage, cow.health);
        Assert.Equal(damage > 0, Playing(cow, "hit"));
    }
}

/// <summary>The tractor career's farm holds its animals and traffic.</summary>
public sealed class Env2LifeTests
{
    [Fact]
    public void CareerLevel_HasGrazingAnimalsAndTraffic_AwayFromTheLevelsWay()
    {
        using var game = new GameHarness();
        game.Start("Env2", configure: hub => hub.levelNum = 1);
        // Two seconds outlast the herd's initial sleep; the searches below skip inactive objects
        // and would find no animals before that.
        game.StepSeconds(2f);

        var animals = Runtime.FindObjectsOfType<Animal_AI>(includeInactive: false);
        var traffic = Runtime.FindObjectsOfType<WayPointDriver>(includeInactive: false);
        Assert.NotEmpty(animals);
        Assert.NotEmpty(traffic);
        Assert.Contains(animals, a => a.ref_enemyType == Animal_AI.enemyType.attacking);
        // Every animal reacts to the tractor the player drives.
        var chosen = game.Hub.ref_LevelManager!.allTractor[0];
        Assert.All(animals, a => Assert.Same(chosen, a.player));

        var keepClear = Scenes.Env2Life.KeepClear(Scenes.Env2Scene.Levels[0]);
        // Waypoints are flattened to X and Z to match the form of the ways to keep clear.
        foreach (var d in traffic)
            Assert.False(FarmLife.Near(Array.ConvertAll(d.waypoints, w => new Vector2(w.position.X, w.position.Z)), keepClear, Scenes.Env2Life.Clearance), d.name + " drives across the level's way");
    }
}

/// <summary>Our steering on the fence detector's flags, with a fence the navigation mesh does not know of.</summary>
public sealed class FenceSteeringTests : AnimalFixture
{
    [Fact]
    public void StrollingAnimal_MeetingAFence_IsSentAsideToTheAdvisedSide()
    {
        PastFirstSecond();
        var fence = new GameObject("Fence") { layer = LayerMask.NameToLayer("HitAble") };
        fence.transform.position = new Vector3(-0.8f, 0.5f, 4f);
        // The fence reaches from X -2.3 to 0.7, so a sheep walking along X 0 has the shorter way
        // round on its right.
        fence.AddComponent<BoxCollider>().size = new Vector3(3f, 1.2f, 0.2f);
        var sheep = Animal(AnimalKind.Sheep, Vector3.Zero, a => a.basic_speed = 1.5f);
        var steering = sheep.GetComponent<FenceSteering>()!;
        game.Step(1);
        // The target lies straight behind the fence. The mesh has no gap there, so only the
        // steering can turn the sheep aside.
        sheep.SetTarget(new Vector3(0, 0, 30));

        game.StepUntil(() => steering.sidesteps > 0, 5f);
        // Facing +Z, right is +X, so a large positive X shows the sidestep went to the open side.
        Assert.True(sheep.current_Target.X > 3f, $"sent to {sheep.current_Target}");
        Assert.True(sheep.transform.position.Z < 4f, "it walked through the fence");
    }
}
