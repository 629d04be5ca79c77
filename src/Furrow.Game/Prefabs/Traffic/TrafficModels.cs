/*
 * Builds the model for a kind of traffic under a parent, and gives the box size for its collider.
 * Tractors are handed to TractorModel, while cars and trucks get meshes made on first use and then
 * shared by later vehicles. A car is a white body, tinted by a shared material, with an untinted
 * trim child; a truck is one mesh holding its own colours. Both get their tyres from Wheels.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Prefabs.Traffic;

/// <summary>What drives past on the farm roads.</summary>
public enum TrafficKind { Car, Truck, Tractor }

/// <summary>
/// Low-poly road vehicles facing +Z with their origin on the ground in the middle: a small hatchback, a flatbed
/// lorry with hay, and a neighbour's tractor (the shared tractor model in orange).
/// </summary>
public static class TrafficModels
{
    /// <summary>
    /// Indexed by kind, Car 0 and Truck 1. Tractor is 2, past the end, so Build must return it
    /// before the lookup.
    /// </summary>
    static readonly Mesh?[] Cache = new Mesh?[2];
    static Mesh? carTrim;
    static readonly Color32 Orange = new(232, 132, 44);

    /// <summary>Footprint (width, height, length), for the collider.</summary>
    public static Vector3 Size(TrafficKind kind) => kind switch
    {
        TrafficKind.Car => new Vector3(1.8f, 1.5f, 3.8f),
        TrafficKind.Truck => new Vector3(2.4f, 2.8f, 6.8f),
        _ => new Vector3(2.2f, 2.6f, 3.6f),
    };

    public static GameObject Build(TrafficKind kind, Transform parent, int paint)
    {
        // The tractor's root is a bare object with body and wheels as children, whereas a car or
        // truck has its MeshRenderer on the returned object. The paint number is not used here.
        if (kind == TrafficKind.Tractor) return TractorModel.Build(parent, Orange, "Model");
        var mesh = Cache[(int)kind] ??= kind == TrafficKind.Car ? Car() : Truck();
        var go = Shapes.Spawn("Model", mesh, parent, Vector3.Zero);
        go.GetComponent<MeshRenderer>()!.castShadows = true;
        if (kind == TrafficKind.Car)
        {
            // The car's paint varies; its glass, lamps and bumpers are a second mesh left untinted.
            go.GetComponent<MeshRenderer>()!.material = CarPaint(paint);
            Shapes.Spawn("Trim", carTrim ??= CarTrim(), go.transform, Vector3.Zero);
        }
        return go;
    }

    static readonly Color[] CarColours =
    {
        new(0.85f, 0.2f, 0.18f), new(0.22f, 0.42f, 0.78f), new(0.95f, 0.8f, 0.3f), new(0.9f, 0.9f, 0.88f), new(0.3f, 0.55f, 0.35f),
    };
    /// <summary>
    /// Must stay below CarColours, because static initialisers run in textual order and this one
    /// reads that array's length.
    /// </summary>
    static readonly Material?[] CarMaterials = new Material?[CarColours.Length];

    static Material CarPaint(int paint)
    {
        // The unsigned remainder keeps the index within 0 to 4 for any int: 7 gives 2, and -1
        // becomes 4294967295, which gives 0. Cars with the same index share one material, so
        // changing it recolours them all.
        int i = (int)((uint)paint % (uint)CarColours.Length);
        return CarMaterials[i] ??= new Material(MaterialShading.VertexColored, CarColours[i], "Car Paint " + i);
    }

    static void Wheels(MeshBuilder b, float halfX, float radius, float width, params float[] zs)
    {
        foreach (float z in zs)
            foreach (float x in new[] { -halfX, halfX })
            {
                // Raising the centre by the radius rests the tyre on the ground, and the quarter
                // turn lays the cylinder along X.
                b.Push(new Vector3(x, radius, z), Vectors.Euler(0, 0, 90));
                b.Cylinder(new Vector3(0, -width / 2, 0), radius, width, 12, Palette.Tyre);
                // Starting 0.01 before the tyre and running 0.02 longer, the hub shows on both
                // faces, so neither side needs mirroring.
                b.Cylinder(new Vector3(0, -width / 2 - 0.01f, 0), radius * 0.5f, width + 0.02f, 8, Palette.Hub);
                b.Pop();
            }
    }

    // White under the paint tint, so the material colour reads as the body colour.
    static Mesh Car()
    {
        var b = new MeshBuilder();
        var body = new Color32(255, 255, 255);
        b.Box(new Vector3(0, 0.62f, 0), new Vector3(1.76f, 0.6f, 3.7f), body);
        b.Box(new Vector3(0, 1.15f, -0.25f), new Vector3(1.6f, 0.5f, 2.1f), body);
        return b.ToMesh("Car");
    }

    static Mesh CarTrim()
    {
        var b = new MeshBuilder();
        var glass = new Color32(150, 196, 220);
        var dark = new Color32(70, 70, 76);
        // The cabin in Car ends at Z -0.25 + 1.05 = 0.8 and this pane spans 0.79 to 0.85, so it
        // stands clear of the paint. Moving the cabin means moving the glass too.
        b.Box(new Vector3(0, 1.15f, 0.82f), new Vector3(1.5f, 0.42f, 0.06f), glass);
        b.Box(new Vector3(0, 1.15f, -1.32f), new Vector3(1.5f, 0.42f, 0.06f), glass);
        foreach (float x in new[] { -0.81f, 0.81f }) b.Box(new Vector3(x, 1.15f, -0.25f), new Vector3(0.02f, 0.4f, 1.9f), glass);
        b.Box(new Vector3(0, 0.42f, 1.86f), new Vector3(1.7f, 0.2f, 0.08f), dark);
        b.Box(new Vector3(0, 0.42f, -1.86f), new Vector3(1.7f, 0.2f, 0.08f), dark);
        foreach (float x in new[] { -0.6f, 0.6f })
        {
            b.Box(new Vector3(x, 0.7f, 1.86f), new Vector3(0.3f, 0.14f, 0.04f), Palette.Lamp);
            b.Box(new Vector3(x, 0.7f, -1.86f), new Vector3(0.3f, 0.14f, 0.04f), new Color32(200, 40, 36));
        }
        Wheels(b, 0.82f, 0.34f, 0.24f, 1.2f, -1.2f);
        return b.ToMesh("Car Trim");
    }

    static Mesh Truck()
    {
        var b = new MeshBuilder();
        var cab = new Color32(46, 98, 168);
        var bed = new Color32(120, 96, 70);
        b.Box(new Vector3(0, 1.5f, 2.5f), new Vector3(2.3f, 1.9f, 1.7f), cab);
        b.Box(new Vector3(0, 1.85f, 3.36f), new Vector3(2.0f, 0.8f, 0.04f), new Color32(170, 210, 235));
        b.Box(new Vector3(0, 0.75f, -0.4f), new Vector3(2.3f, 0.3f, 5.6f), Palette.Metal);
        b.Box(new Vector3(0, 1.05f, -0.7f), new Vector3(2.3f, 0.3f, 4.4f), bed);
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 2; j++)
                b.Box(new Vector3(-0.6f + j * 1.2f, 1.6f + (i % 2) * 0.0f, -2.3f + i * 1.35f), new Vector3(1.1f, 0.9f, 1.25f), i % 2 == 0 ? Palette.Hay : MeshBuilder.Shade(Palette.Hay, 0.92f));
        // The lower bales top out at 1.6 + 0.45 = 2.05, exactly where this one's underside lies.
        b.Box(new Vector3(0, 2.5f, -1.6f), new Vector3(1.1f, 0.9f, 1.25f), Palette.Hay);
        foreach (float x in new[] { -0.8f, 0.8f }) b.Box(new Vector3(x, 1.0f, 3.36f), new Vector3(0.3f, 0.18f, 0.04f), Palette.Lamp);
        Wheels(b, 1.05f, 0.5f, 0.34f, 2.4f, -1.6f, -2.7f);
        return b.ToMesh("Truck");
    }
}
