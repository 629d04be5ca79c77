using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Fieldwork;
using Furrow.Game.Prefabs;
using Furrow.Game.Prefabs.Env2;

namespace Furrow.Game.Scenes;

/// <summary>
/// The farm every classic level is played on: a flat yard with the machine shed to park in, the barn and silos,
/// and the fenced plot where the scripted work runs, with its three looks (stubble, furrows, ripe wheat).
/// </summary>
internal static class ClassicFarm
{
    public const float FlatRadius = 70f;
    public static readonly Vector3 PlotCentre = new(0f, 0f, 30f);
    public const float PlotWidth = 28f, PlotDepth = 20f;
    /// <summary>Pieces each wheat row is built of, the size of what the cutter takes at once.</summary>
    public const int WheatPatchesPerRow = 6;
    /// <summary>The shed's doorway; the parking run ends inside.</summary>
    public static readonly Vector3 ShedCentre = new(-30f, 0f, 0f);

    /// <summary>The scripted run across the plot: in at the south-west corner, four lanes, out at the north-east.</summary>
    public static readonly Vector3[] FieldRoute =
    {
        new(-20f, 0f, 14f), new(-13f, 0f, 22f), new(11f, 0f, 22f), new(13.5f, 0f, 24f), new(11f, 0f, 26f), new(-11f, 0f, 26f),
        new(-13.5f, 0f, 28f), new(-11f, 0f, 30f), new(11f, 0f, 30f), new(13.5f, 0f, 32f), new(11f, 0f, 34f), new(-11f, 0f, 34f),
        new(-13.5f, 0f, 36f), new(-11f, 0f, 38f), new(12f, 0f, 38f),
    };

    /// <summary>The parking run: from the bay in front of the shed into it.</summary>
    public static readonly Vector3[] ParkingRoute = { new(-30f, 0f, -16f), new(-30f, 0f, -10f), new(-30f, 0f, -1f) };

    /// <summary>Where the player's tractor waits after a scripted run: outside the plot's open south side.</summary>
    public static readonly Vector3 AfterWork = new(19f, 0f, 13f);
    public const float AfterWorkYaw = 180f;

    /// <summary>The lane ends where the scripted run's camera swings round.</summary>
    public static readonly Vector3[] CameraTurns = { new(13.5f, 0f, 24f), new(-13.5f, 0f, 32f) };

    /// <summary>The career farm's sky and sun, over flat land that reaches further out.</summary>
    public static void Environment()
    {
        Env2World.Environment();
        RenderSettings.groundHeight = static p => GroundModel.Height(p.X, p.Z, FlatRadius);
    }

    /// <summary>Builds the farm; returns the plot's looks.</summary>
    public static FarmAreaManager Build()
    {
        int ground = Math.Max(0, LayerMask.NameToLayer(Env2World.GroundLayer));
        var root = new GameObject("Farm");
        var t = root.transform;
        Shapes.Spawn("Land", GroundModel.Land(260f, 64, FlatRadius, Paint), t, Vector3.Zero).layer = ground;
        var floor = new GameObject("Ground Collider", t) { layer = ground };
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(FlatRadius * 2.4f, 1f, FlatRadius * 2.4f);

        Solid(Shapes.Spawn("Machine Shed", Env2Props.MachineShed(), t, ShedCentre), new Vector3(0.4f, 0f, 0f));
        Solid(BarnModel.Build(t, new Vector3(-44f, 0f, 30f), 20f), Vector3.Zero);
        foreach (var (x, z) in new[] { (40f, 28f), (45f, 34f) })
            Solid(Shapes.Spawn("Silo", Env2Props.Silo(), t, new Vector3(x, 0f, z)), Vector3.Zero);
        Shapes.Spawn("Farmhouse", Env2Props.Farmhouse(), t, new Vector3(34f, 0f, 4f), Vectors.Euler(0f, -90f, 0f)).GetComponent<MeshRenderer>()!.castShadows = true;
        foreach (var (x, z, yaw) in new[] { (-8f, -34f, 20f), (-11f, -35.5f, 75f), (36f, -8f, -10f), (-38f, 14f, 40f) })
            Shapes.Spawn("Bale", Env2Props.Bale(), t, new Vector3(x, 0f, z), Vectors.Euler(0f, yaw, 0f)).GetComponent<MeshRenderer>()!.castShadows = true;

        float hw = PlotWidth / 2f + 2.5f, hd = PlotDepth / 2f + 2.5f;
        var c = PlotCentre;
        FenceModel.Build(t, c + new Vector3(-hw, 0f, -hd + 6f), c + new Vector3(-hw, 0f, hd));
        FenceModel.Build(t, c + new Vector3(-hw, 0f, hd), c + new Vector3(hw, 0f, hd));
        FenceModel.Build(t, c + new Vector3(hw, 0f, hd), c + new Vector3(hw, 0f, -hd + 6f));
        int seed = 11;
        for (int i = 0; i < 22; i++)
        {
            float a = i * MathF.Tau / 22f + 0.2f;
            float r = 60f + (i % 3) * 7f;
            TreeModel.Build(t, new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), seed++, 1.2f + (i % 4) * 0.15f);
        }
        StaticBatching.Combine(root, 48f);
        return Plot();
    }

    static void Solid(GameObject go, Vector3 centre)
    {
        go.GetComponent<MeshRenderer>()!.castShadows = true;
        var box = go.AddComponent<BoxCollider>();
        var size = go.GetComponent<MeshFilter>()?.sharedMesh?.bounds.size ?? new Vector3(4f);
        box.size = size;
        box.center = centre + new Vector3(0f, size.Y / 2f, 0f);
    }

    static FarmAreaManager Plot()
    {
        var root = new GameObject("Farm Plot");
        root.transform.position = PlotCentre;
        var area = root.AddComponent<FarmAreaManager>();
        area.UnPlowedArea = Shapes.Spawn("Unploughed", Env2FieldModels.GroundMesh(Env2FieldModels.Ground.Stubble, PlotWidth, PlotDepth), root.transform, new Vector3(0f, 0.02f, 0f));
        area.plowedArea = Shapes.Spawn("Ploughed", Env2FieldModels.GroundMesh(Env2FieldModels.Ground.Furrows, PlotWidth, PlotDepth), root.transform, new Vector3(0f, 0.02f, 0f));
        area.plowedArea.SetActive(false);
        var wheat = new GameObject("Wheat", root.transform);
        // Each row in short patches, so the cutter can take the wheat a piece at a time.
        float patch = (PlotDepth - 2f) / WheatPatchesPerRow;
        for (int row = 0; row < 18; row++)
            for (int piece = 0; piece < WheatPatchesPerRow; piece++)
                CropRowModel.Build(wheat.transform, new Vector3(-PlotWidth / 2f + 1f + row * 1.5f, 0f, -PlotDepth / 2f + 1f + piece * patch), patch, ripe: true, seed: row * WheatPatchesPerRow + piece + 2);
        wheat.AddComponent<Classic.WheatCut>();
        area.wheatField = wheat;
        return area;
    }

    static Color32? Paint(float x, float z)
    {
        // The yard and its lanes are packed dirt; the rest stays grass.
        if (MathF.Abs(x) < 34f && z > -38f && z < 16f && (MathF.Abs(z + 22f) < 3f || MathF.Abs(x) < 3f)) return Palette.Dirt;
        return null;
    }
}
