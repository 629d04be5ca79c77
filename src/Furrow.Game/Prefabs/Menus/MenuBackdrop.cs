/*
 * Builds the 3D scene behind the menus and the garage from meshes made in code. Build overwrites
 * the global RenderSettings, then makes the sun, the Farmyard root with its Yard and Turntable
 * children, and last the camera, which starts at the menu pose. Scenery hangs under Yard so it can
 * be batched together, while the turntable is a sibling outside that batch. Parts hands the caller
 * the root, turntable and camera.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Prefabs.Env2;

namespace Furrow.Game.Prefabs.Menus;

/// <summary>
/// The farmyard behind the menus: a turntable on a concrete pad in front of an open machine shed, the barn,
/// silos, a crop field, fences and trees, under a late-morning sun. The turntable's centre is the world origin;
/// the garage puts its vehicles on it.
/// </summary>
public static class MenuBackdrop
{
    /// <summary>
    /// The height covers the whole stack, a base of 0.22 plus a top disc of 0.06, so the upper
    /// surface lies at y = 0.28.
    /// </summary>
    public const float TurntableRadius = 3.1f, TurntableHeight = 0.28f;
    /// <summary>
    /// Shared by the land mesh and the ground height function; with two different values the drawn
    /// land and the reported height would part.
    /// </summary>
    const float FlatRadius = 40f;

    /// <summary>Camera poses: beside the menu panels (the turntable right of centre), and framing the turntable for the garage.</summary>
    public static readonly Vector3 MenuCamera = new(-3.6f, 3.1f, -10.8f), MenuLookAt = new(-2.7f, 1.5f, 0f);
    public static readonly Vector3 GarageCamera = new(0f, 2.6f, -8.2f), GarageLookAt = new(0f, 1.2f, 0f);

    /// <summary>What the scene builders hook into.</summary>
    public readonly record struct Parts(GameObject root, Transform turntable, Camera camera);

    public static Parts Build()
    {
        RenderSettings.ambientLight = new Color(0.46f, 0.5f, 0.58f);
        RenderSettings.skyTopColor = new Color(0.36f, 0.6f, 0.9f);
        RenderSettings.skyHorizonColor = new Color(0.82f, 0.88f, 0.93f);
        // Same colour as the horizon, so distant ground fades into the sky without a visible edge.
        RenderSettings.fogColor = new Color(0.82f, 0.88f, 0.93f);
        RenderSettings.fogDensity = 0.008f;
        RenderSettings.shadowStrength = 0.5f;
        RenderSettings.groundHeight = static p => GroundModel.Height(p.X, p.Z, FlatRadius);

        var sun = new GameObject("Sun");
        sun.transform.rotation = Vectors.Euler(50f, -38f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.95f, 0.86f);
        light.intensity = 0.95f;

        var root = new GameObject("Farmyard");
        var yard = new GameObject("Yard", root.transform);
        // Paint gives dirt where z is below -6 and x is within 2.2 of a centre line that shifts
        // with z: at z = -20 the centre is x = 6, so the track spans 3.8 to 8.2.
        Shapes.Spawn("Land", GroundModel.Land(220f, 56, FlatRadius, Paint), yard.transform, Vector3.Zero);
        Shapes.Spawn("Pad", Shapes.Box(new Vector3(15f, 0.12f, 13f), Palette.Stone), yard.transform, new Vector3(0f, 0.06f, 1.5f));
        Shapes.Spawn("Shed", Env2Props.MachineShed(), yard.transform, new Vector3(0f, 0f, 9.5f)).GetComponent<MeshRenderer>()!.castShadows = true;
        BarnModel.Build(yard.transform, new Vector3(-15f, 0f, 10f), -25f);
        foreach (var (x, z) in new[] { (11f, 11f), (14.5f, 8.5f) })
            Shapes.Spawn("Silo", Env2Props.Silo(), yard.transform, new Vector3(x, 0f, z)).GetComponent<MeshRenderer>()!.castShadows = true;
        foreach (var (x, z, yaw) in new[] { (-7.5f, 3.5f, 20f), (-8.6f, 5.2f, 75f), (7.8f, 2f, -10f) })
            Shapes.Spawn("Bale", Env2Props.Bale(), yard.transform, new Vector3(x, 0f, z), Vectors.Euler(0f, yaw, 0f)).GetComponent<MeshRenderer>()!.castShadows = true;
        for (int row = 0; row < 9; row++)
            CropRowModel.Build(yard.transform, new Vector3(18f + row * 1.2f, 0f, -8f), 20f, ripe: row % 3 != 0, seed: row + 3);
        FenceModel.Build(yard.transform, new Vector3(-24f, 0f, -12f), new Vector3(-24f, 0f, 18f));
        FenceModel.Build(yard.transform, new Vector3(16.5f, 0f, -10f), new Vector3(30f, 0f, -10f));
        FenceModel.Build(yard.transform, new Vector3(-24f, 0f, 18f), new Vector3(24f, 0f, 18f));
        int seed = 5;
        // The scale is evaluated after seed++, so it sees the next seed: the first tree gets seed
        // 5 but scale 1.2 (6 % 3 = 0), the second seed 6 and scale 1.35.
        foreach (var (x, z) in new[] { (-20f, 24f), (-9f, 26f), (4f, 27f), (16f, 25f), (27f, 20f), (-30f, 12f), (-28f, -2f), (34f, 6f), (-36f, 26f), (30f, 32f) })
            TreeModel.Build(yard.transform, new Vector3(x, 0f, z), seed++, 1.2f + (seed % 3) * 0.15f);
        // Runs once Yard has its last child, as pieces added later would miss the batch.
        StaticBatching.Combine(yard, 40f);

        var turntable = new GameObject("Turntable", root.transform);
        var platform = new MeshBuilder();
        platform.Cylinder(Vector3.Zero, TurntableRadius, TurntableHeight - 0.06f, 40, Palette.Metal, Palette.StoneDark);
        platform.Cylinder(new Vector3(0f, TurntableHeight - 0.06f, 0f), TurntableRadius - 0.05f, 0.06f, 40, Palette.Stone, new Color32(196, 196, 190));
        for (int i = 0; i < 12; i++)
        {
            // Marks sit 30 degrees apart; the extra 90 degrees of yaw points each long side at the
            // centre.
            float a = i * MathF.Tau / 12f;
            platform.Box(new Vector3(MathF.Sin(a) * (TurntableRadius - 0.28f), TurntableHeight + 0.005f, MathF.Cos(a) * (TurntableRadius - 0.28f)),
                new Vector3(0.5f, 0.01f, 0.16f), Vectors.Euler(0f, a * Mathf.Rad2Deg + 90f, 0f), Palette.Wheat);
        }
        Shapes.Spawn("Platform", platform.ToMesh("Turntable"), turntable.transform, Vector3.Zero);

        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = MenuCamera;
        // LookAt aims from the current position, so the position has to be set first.
        cameraObject.transform.LookAt(MenuLookAt);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 48f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 400f;
        cameraObject.AddComponent<AudioListener>();
        return new Parts(root, turntable.transform, camera);
    }

    // A dirt track from the yard out past the field.
    static Color32? Paint(float x, float z) => MathF.Abs(x - 3f + z * 0.15f) < 2.2f && z < -6f ? Palette.Dirt : null;
}
