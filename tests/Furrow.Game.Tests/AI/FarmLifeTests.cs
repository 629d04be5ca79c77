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

    static FarmLife.Plan Plan => new(
        new[] { new FarmLife.Pasture(new(0, 40), 5, new[] { AnimalKind.Cow, AnimalKind.Sheep }), new FarmLife.Pasture(new(0, -40), 5, new[] { AnimalKind.Dog }) },
        new[] { new FarmLife.Route(TrafficKind.Truck, Lane, 8f) },
        Array.Empty<FarmLife.Run>());

    [Fact]
    public void Populate_LeavesOutWhatComesNearTheWayToKeepClear()
    {
        // A way across the north pasture, crossing the lane.
        var keepClear = new List<Vector2[]> { new[] { new Vector2(0, 60), new Vector2(0, 20) }, new[] { new Vector2(-10, 10), new Vector2(-10, 10) } };
        var life = FarmLife.Populate(Plan, keepClear, clearance: 12f);
        var animals = life.animals!.GetComponentsInChildren<Animal_AI>(includeInactive: true);

        Assert.Equal(new[] { AnimalKind.Dog.ToString() }, animals.Select(a => a.name));
        Assert.Empty(life.GetComponentsInChildren<WayPointDriver>(includeInactive: true));
    }

    [Fact]
    public void Animals_SleepThroughTheFirstSecond_SoTheyMeasureRealDistances()
    {
        var life = FarmLife.Populate(Plan, new List<Vector2[]>());
        game.Step(2);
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
        float minX = float.MaxValue, maxX = float.MinValue, maxOff = 0;
        for (int i = 0; i < 60 * 40; i++)
        {
            game.Step(1);
            var p = truck.transform.position;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            maxOff = MathF.Max(maxOff, MathF.Abs(p.Z));
        }
        Assert.InRange(minX, -46f, -36f);
        Assert.InRange(maxX, 36f, 46f);
        Assert.True(maxOff < 6f, $"strayed {maxOff} m off the road");
    }

    [Fact]
    public void MarkAsHurdle_GivesTheVehicleAMarkerTheTrafficBrakesFor_ThatTouchesNothing()
    {
        var v = new GameObject("Player Tractor");
        v.AddComponent<BoxCollider>().size = new Vector3(2, 2, 4);
        FarmLife.MarkAsHurdle(v);
        FarmLife.MarkAsHurdle(v);
        var marker = v.transform.Find("Traffic Hurdle")!;
        Assert.Equal(1, v.transform.childCount);
        Assert.Equal(WayPointDriver.HurdleTag, marker.gameObject.tag);
        Assert.True(marker.GetComponent<BoxCollider>()!.isTrigger);
        int layer = marker.gameObject.layer;
        Assert.All(Enumerable.Range(0, 32), l => Assert.True(Physics.GetIgnoreLayerCollision(layer, l)));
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
        foreach (var d in traffic)
            Assert.False(FarmLife.Near(Array.ConvertAll(d.waypoints, w => new Vector2(w.position.X, w.position.Z)), keepClear, Scenes.Env2Life.Clearance), d.name + " drives across the level's way");
    }
}
