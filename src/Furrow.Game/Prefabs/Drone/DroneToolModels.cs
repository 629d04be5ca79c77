using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career.Content;

namespace Furrow.Game.Prefabs.Drone;

/// <summary>
/// The tools a crop drone carries under its belly, one per tool slot, low-poly and centred under the drone
/// (origin at the mounting point, hanging down): a granule spreader, a seed hopper, a water tank with a boom,
/// and a pest sprayer with a wide boom. Slots no drone uses get the spreader.
/// </summary>
public static class DroneToolModels
{
    static readonly Dictionary<ToolKind, Mesh> Cache = new();

    /// <summary>What the tool lets fall: the particle look of its work.</summary>
    public static (ParticlePreset preset, Color start, Color end, string sound) EffectOf(ToolKind kind) => kind switch
    {
        ToolKind.Seeder => (ParticlePreset.Dust, new Color(0.86f, 0.72f, 0.36f, 0.95f), new Color(0.7f, 0.55f, 0.25f, 0f), "hydraulic"),
        ToolKind.Hull => (ParticlePreset.Dust, new Color(0.95f, 0.95f, 0.9f, 0.9f), new Color(0.9f, 0.9f, 0.85f, 0f), "hydraulic"),
        ToolKind.SprayMachine => (ParticlePreset.Spray, new Color(0.72f, 0.92f, 0.62f, 0.8f), new Color(0.72f, 0.92f, 0.62f, 0f), "spray"),
        _ => (ParticlePreset.Spray, new Color(0.62f, 0.82f, 1f, 0.8f), new Color(0.62f, 0.82f, 1f, 0f), "spray"),
    };

    public static Mesh Mesh(ToolKind kind)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(kind, out var cached)) return cached;
            var b = new MeshBuilder();
            var frame = Palette.Metal;
            switch (kind)
            {
                case ToolKind.Seeder:
                    // A square hopper narrowing to four drop tubes.
                    b.Box(new Vector3(0, -0.22f, 0), new Vector3(0.5f, 0.3f, 0.5f), new Color32(226, 178, 52), new Color32(240, 206, 96));
                    b.Cone(new Vector3(0, -0.5f, 0), 0.26f, 0.16f, 4, new Color32(200, 150, 40));
                    for (int i = 0; i < 4; i++)
                    {
                        float x = -0.45f + i * 0.3f;
                        b.Box(new Vector3(x, -0.55f, 0), new Vector3(0.05f, 0.2f, 0.05f), frame);
                        b.Box(new Vector3(x * 0.5f, -0.46f, 0), new Vector3(MathF.Abs(x) + 0.05f, 0.03f, 0.04f), frame);
                    }
                    break;
                case ToolKind.Watering:
                    b.Cylinder(new Vector3(0, -0.48f, 0), 0.22f, 0.4f, 12, new Color32(70, 140, 210), new Color32(230, 236, 240));
                    Boom(b, 0.9f, -0.52f, new Color32(70, 140, 210));
                    break;
                case ToolKind.SprayMachine:
                    b.Cylinder(new Vector3(0, -0.46f, 0), 0.2f, 0.36f, 12, new Color32(96, 170, 70), new Color32(230, 236, 240));
                    Boom(b, 1.3f, -0.5f, new Color32(96, 170, 70));
                    break;
                default:
                    // A granule spreader: a round bin over a spinning plate.
                    b.Cylinder(new Vector3(0, -0.42f, 0), 0.24f, 0.32f, 12, new Color32(232, 232, 222), new Color32(250, 250, 244));
                    b.Cylinder(new Vector3(0, -0.5f, 0), 0.3f, 0.03f, 12, frame);
                    break;
            }
            // Two struts up to the drone's belly.
            b.Box(new Vector3(-0.15f, -0.08f, 0), new Vector3(0.04f, 0.2f, 0.04f), frame);
            b.Box(new Vector3(0.15f, -0.08f, 0), new Vector3(0.04f, 0.2f, 0.04f), frame);
            var mesh = b.ToMesh("Drone " + kind);
            Cache[kind] = mesh;
            return mesh;
        }
    }

    static void Boom(MeshBuilder b, float halfWidth, float y, Color32 trim)
    {
        b.Box(new Vector3(0, y, -0.05f), new Vector3(halfWidth * 2f, 0.04f, 0.05f), Palette.Metal);
        int nozzles = (int)(halfWidth / 0.22f) * 2 + 1;
        for (int n = 0; n < nozzles; n++)
        {
            float x = -halfWidth + n * (2f * halfWidth / (nozzles - 1));
            b.Cone(new Vector3(x, y - 0.08f, -0.05f), 0.03f, 0.08f, 6, trim);
        }
    }
}
