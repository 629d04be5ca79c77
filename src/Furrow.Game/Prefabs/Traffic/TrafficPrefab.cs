using System.Numerics;
using Furrow.Engine;
using Furrow.Game.AI;

namespace Furrow.Game.Prefabs.Traffic;

/// <summary>
/// Road vehicles for a scene: the model, a kinematic body whose solid collider is a "HitAble" obstacle tagged
/// "Truck" (so other traffic brakes behind it and the player's vehicle takes a hit from it), an engine hum, and
/// either a waypoint driver or a straight-line driver.
/// </summary>
public static class TrafficPrefab
{
    public const string ObstacleLayer = "HitAble";

    static GameObject Body(TrafficKind kind, Transform parent, Vector3 at, float yaw, int paint)
    {
        var root = new GameObject(kind.ToString() + " (traffic)", parent) { tag = WayPointDriver.TruckTag };
        root.SetActive(false);
        root.layer = Math.Max(0, LayerMask.NameToLayer(ObstacleLayer));
        root.transform.SetPositionAndRotation(at, Vectors.Euler(0, yaw, 0));
        TrafficModels.Build(kind, root.transform, paint);
        var size = TrafficModels.Size(kind);
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var box = root.AddComponent<BoxCollider>();
        box.size = size;
        box.center = new Vector3(0, size.Y / 2, 0);
        var hum = root.AddComponent<AudioSource>();
        hum.clip = SoundBank.Get("engine");
        hum.loop = true;
        hum.spatialBlend = 1f;
        hum.minDistance = 6f;
        hum.maxDistance = 60f;
        hum.volume = 0.5f;
        hum.pitch = kind == TrafficKind.Car ? 1.3f : 0.8f;
        hum.playOnAwake = true;
        return root;
    }

    /// <summary>A vehicle following <paramref name="route"/> (waypoint transforms, each with a "signal" trigger).</summary>
    public static WayPointDriver WaypointVehicle(TrafficKind kind, Transform parent, Vector3 at, float yaw, Transform[] route, float speedLimit, int paint)
    {
        var root = Body(kind, parent, at, yaw, paint);
        var driver = root.AddComponent<WayPointDriver>();
        driver.waypoints = route;
        driver.speedLimit = speedLimit;
        // A heavy vehicle gathers speed slowly.
        driver.accel = kind == TrafficKind.Car ? 0.8f : 0.5f;
        return driver;
    }

    /// <summary>A vehicle driving straight on at <paramref name="speed"/>, turning east inside "signal" triggers.</summary>
    public static Taffic StraightVehicle(TrafficKind kind, Transform parent, Vector3 at, float yaw, float speed, int paint)
    {
        var root = Body(kind, parent, at, yaw, paint);
        var driver = root.AddComponent<Taffic>();
        driver.speed = speed;
        driver.tempobj = new GameObject("Turn Direction", parent);
        return driver;
    }

    /// <summary>A waypoint or turn trigger: a flat box tagged "signal" that vehicles drive into.</summary>
    public static GameObject Signal(Transform parent, string name, Vector3 at, float size)
    {
        var go = new GameObject(name, parent) { tag = WayPointDriver.SignalTag };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(size, 2f, size);
        box.center = new Vector3(0, 1f, 0);
        return go;
    }
}
