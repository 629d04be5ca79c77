/*
 * Assembles a level as one inactive object tree from a HarvesterLevelData. Build fills the meta
 * component and start spots first, because the opponent's cue keeps a reference to that meta. It
 * then lays a soil patch and a grid of trigger blocks for each plot, all blocks going into the one
 * container that the progress component receives. Obstacles come last, each with a SelfDamage
 * component.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career.Content;
using Furrow.Game.Harvester;
using Furrow.Game.Prefabs.Env2;
using Furrow.Game.Prefabs.Hud;
using Furrow.Game.Scenes;
using CropType = Furrow.Game.Harvester.CropDetector.CropType;

namespace Furrow.Game.Prefabs.Harvester;

/// <summary>
/// Turns a harvester level's content into its level object: the definition and progress components, the soil
/// and crop blocks of every plot under one container, the start transforms, the obstacles that wreck the
/// combine and the opponent's cue. Built inactive, as a template the mode manager copies.
/// </summary>
public static class HarvesterLevelPrefab
{
    public const string CropLayer = "Crop", CropContainerName = "Crops";
    /// <summary>Height the harvester is put down at, so its suspension settles.</summary>
    const float SpawnLift = 0.1f;

    public static GameObject Build(HarvesterLevelData d)
    {
        var root = new GameObject("Level_" + d.level);
        // Switched off before any component or child is added, so the tree is never active while
        // half built.
        root.SetActive(false);
        var t = root.transform;

        var meta = root.AddComponent<IOModeLevelMeta>();
        meta.instructionImages = new Sprite?[] { HarvesterIcons.Crop(d.icon) };
        meta.dialogues = new[] { d.message };
        meta.levelReward = d.reward;
        meta.AddOpponents = d.opponent != null;
        meta.truckPos = Spot(t, "Truck Pos", d.start);
        if (d.opponent is { } o)
        {
            // Slot i holds the spot made from o.starts[i], so the order of the level data carries
            // over.
            meta.opponentPos = new Transform?[o.starts.Length];
            for (int i = 0; i < o.starts.Length; i++) meta.opponentPos[i] = Spot(t, "Opponent Pos " + i, o.starts[i]);
            var cue = root.AddComponent<OpponentCue>();
            cue.meta = meta;
            cue.delay = o.introduceAfter;
            // The clone gives the cue its own array of points: editing the route on the cue leaves
            // the level data unchanged.
            cue.route = (Vector3[])o.route.Clone();
            cue.speed = o.speed;
        }

        // A negative lookup result becomes layer 0, since the value is assigned to every block
        // below.
        int cropLayer = Math.Max(0, LayerMask.NameToLayer(CropLayer));
        var soil = new GameObject("Soil", t);
        var crops = new GameObject(CropContainerName, t);
        foreach (var plot in d.plots)
        {
            var patch = Shapes.Spawn("Plot " + plot.crop, SoilPatch(plot), soil.transform, new Vector3(plot.x, 0f, plot.z));
            patch.GetComponent<MeshRenderer>()!.receiveShadows = true;
            // Fetched once per plot and cached per crop, so all blocks of a crop share one mesh;
            // changing it would change them all.
            var mesh = HarvesterModels.Block(plot.crop);
            float height = HarvesterModels.BlockHeight(plot.crop);
            for (int row = 0; row < plot.rows; row++)
            for (int column = 0; column < plot.columns; column++)
            {
                var block = Shapes.Spawn(plot.crop.ToString(), mesh, crops.transform, plot.BlockCentre(column, row));
                block.layer = cropLayer;
                var box = block.AddComponent<BoxCollider>();
                box.isTrigger = true;
                // A tenth of the spacing stays free between neighbouring triggers. Raising the
                // centre by half the height stands the box on the ground: corn, 1.8 high, is
                // centred at 0.9 and spans 0 to 1.8.
                box.size = new Vector3(PlotData.BlockSpacing * 0.9f, height, PlotData.BlockSpacing * 0.9f);
                box.center = new Vector3(0, height / 2f, 0);
                // Each block carries exactly one detector. On snow blocks the flag is true for
                // cubes alone; other blocks record their crop instead.
                if (plot.IsSnowBlocks) block.AddComponent<SnowDetector>().snowCube = plot.crop == CropType.SnowCube;
                else block.AddComponent<CropDetector>().cropType = plot.crop;
            }
        }
        var progress = root.AddComponent<IOModeLevelProgress>();
        progress.cropContainer = crops;
        progress.taskCompleteValue = d.taskCompleteValue;

        int hit = LayerMask.NameToLayer(Env2World.HitAbleLayer);
        var obstacles = new GameObject("Obstacles", t);
        foreach (var ob in d.obstacles)
        {
            // The rock's number is derived from its position, so rebuilding a level passes the
            // same one: x 10 and z 4 give 70 + 52 = 122. Logs and crates get their collider from
            // Solid, scaled by the same size as their mesh, and any kind not listed becomes
            // crates.
            var go = ob.kind switch
            {
                ObstacleKind.rock => Env2World.Rock(obstacles.transform, ob.Position, (int)(ob.x * 7 + ob.z * 13), ob.size, hit),
                ObstacleKind.bale => Env2World.Bale(obstacles.transform, ob.Position, ob.yaw, ob.size, hit),
                ObstacleKind.log => Solid(Shapes.Spawn("Log", Env2Props.Log(ob.size), obstacles.transform, ob.Position, Vectors.Euler(0, ob.yaw, 0)),
                    new Vector3(0.8f, 0.8f, 3.2f) * ob.size, hit),
                _ => Solid(Shapes.Spawn("Crates", Env2Props.Crates(ob.size), obstacles.transform, ob.Position, Vectors.Euler(0, ob.yaw, 0)),
                    new Vector3(1.9f, 1.8f, 1f) * ob.size, hit),
            };
            go.AddComponent<SelfDamage>();
        }
        return root;
    }

    /// <summary>
    /// Expects a mesh whose origin is at its base: the collider is lifted by half its height, so a
    /// log of size 1, 0.8 high, is centred at 0.4.
    /// </summary>
    static GameObject Solid(GameObject go, Vector3 size, int layer)
    {
        go.GetComponent<MeshRenderer>()!.castShadows = true;
        go.layer = layer;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.center = new Vector3(0, size.Y / 2f, 0);
        return go;
    }

    /// <summary>
    /// Serves the player's start and the opponents' alike, so all of them get the same lift.
    /// </summary>
    static Transform Spot(Transform parent, string name, GroundPose pose)
    {
        var go = new GameObject(name, parent);
        go.transform.SetPositionAndRotation(pose.Position + new Vector3(0, SpawnLift, 0), pose.Rotation);
        return go.transform;
    }

    /// <summary>A slightly raised bed of soil (or packed snow) under a plot, with a rim of stubble round it.</summary>
    static Mesh SoilPatch(PlotData plot)
    {
        bool snow = plot.crop is CropType.SnowCandy or CropType.SnowCube;
        var top = snow ? new Color32(236, 242, 248) : new Color32(150, 112, 70);
        var side = snow ? new Color32(206, 218, 230) : Palette.SoilDark;
        var b = new MeshBuilder { omitUndersides = true };
        // Two stacked boxes make the rim. The lower reaches 0.7 past the plot on each side and the
        // upper 0.15, leaving 0.55 of the lower one showing. Their tops lie at 0.04 and 0.06, so
        // the surfaces do not coincide; keep the upper one higher.
        b.Box(new Vector3(0, 0.02f, 0), new Vector3(plot.Width + 1.4f, 0.04f, plot.Depth + 1.4f), side, snow ? side : Palette.Hay);
        b.Box(new Vector3(0, 0.03f, 0), new Vector3(plot.Width + 0.3f, 0.06f, plot.Depth + 0.3f), side, top);
        return b.ToMesh("Soil " + plot.crop);
    }
}
