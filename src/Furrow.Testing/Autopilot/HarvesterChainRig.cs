using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Harvester;
using Furrow.Game.Prefabs.Harvester;
using Furrow.Game.Scenes;
using Furrow.Packages.Vehicles;
using CropType = Furrow.Game.Harvester.CropDetector.CropType;

namespace Furrow.Testing.Autopilot;

/// <summary>
/// A bare field with the real combine and its mode manager, for measuring and testing the wagon chain on its
/// own: <see cref="Hitch"/> adds wagons the way a full count of blocks does, <see cref="Drive"/> steers with the
/// driving axes, and <see cref="WorstHitchGap"/> tells whether every hinge still holds.
/// </summary>
public sealed class HarvesterChainRig
{
    public const string SceneName = "Harvester Chain";

    public IOModeManager manager = null!;
    public GameObject harvester = null!;

    /// <summary>Registers and loads the chain scene with the combine standing at the origin, facing +Z.</summary>
    public static HarvesterChainRig Load()
    {
        var rig = new HarvesterChainRig();
        SceneManager.Register(SceneName, () => rig.Build());
        HeadlessRunner.Load(SceneName);
        return rig;
    }

    void Build()
    {
        // No level: the manager loads no field into this scene.
        Game.Core.Game_Controller.Instance.levelNum = 0;
        // Open ground without a fence: the chain has room to swing however it is driven.
        var ground = new GameObject("Ground") { layer = Math.Max(0, LayerMask.NameToLayer(Env2World.GroundLayer)) };
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(1600f, 1f, 1600f);
        harvester = HarvesterRig.PlayerCombine(null).root;
        harvester.transform.position = new Vector3(0, 0.1f, 0f);
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        var go = new GameObject("IOMode Manager");
        go.SetActive(false);
        manager = go.AddComponent<IOModeManager>();
        manager.allTractor = new GameObject?[] { harvester };
        manager.cornTrolly = HarvesterRig.Wagon(templates.transform, CropType.Corn);
        go.SetActive(true);
        harvester.SetActive(true);
    }

    /// <summary>Hitches <paramref name="count"/> corn wagons, one per frame, as full counts of blocks would.</summary>
    public void Hitch(int count)
    {
        for (int i = 0; i < count; i++)
        {
            manager.HitchTrolly(manager.cornTrolly!, harvester);
            Runtime.Frame(HeadlessRunner.FrameTime);
        }
    }

    /// <summary>Sets the driving axes, as a stick held at (<paramref name="steer"/>, <paramref name="throttle"/>) does.</summary>
    public static void Drive(float steer, float throttle)
    {
        Input.SetVirtualAxis("Horizontal", steer);
        Input.SetVirtualAxis("Vertical", throttle);
    }

    /// <summary>The widest gap, in metres, between a wagon's hitch and the point it hangs on.</summary>
    public float WorstHitchGap()
    {
        float worst = 0f;
        var ahead = harvester.transform;
        float hitchZ = HarvesterModels.HitchZ;
        foreach (var wagon in manager.hitchedTrollies)
        {
            var hinge = wagon.GetComponent<HingeJoint>()!;
            var onAhead = ahead.TransformPoint(new Vector3(0, ahead == harvester.transform ? HarvesterRig.WagonRide : 0f, hitchZ));
            worst = MathF.Max(worst, Vector3.Distance(hinge.worldAnchor, onAhead));
            ahead = wagon.transform;
            hitchZ = HarvesterRig.WagonRearHitchZ;
        }
        return worst;
    }

    /// <summary>The lowest and highest wagon centre above the ground, metres.</summary>
    public (float low, float high) RideHeights()
    {
        float low = float.MaxValue, high = float.MinValue;
        foreach (var wagon in manager.hitchedTrollies)
        {
            float y = wagon.transform.position.Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }
        return (low, high);
    }

    public VehicleController Controller => harvester.GetComponent<VehicleController>()!;
}
