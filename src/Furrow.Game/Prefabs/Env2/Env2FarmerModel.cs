/*
 * Builds the walking farmer from coloured primitives as two meshes, upper body and legs. Each is
 * built on the first request and kept in a static field, so later callers share one instance and a
 * change to it shows wherever it is used. Both are laid out in the same space with y = 0 at the
 * soles, so they line up when placed at the same origin.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Prefabs.Env2;

/// <summary>The farmer the player walks as: boots, jeans, a red check shirt, a straw hat. Faces +Z, 1.8 m tall, origin at the feet.</summary>
public static class Env2FarmerModel
{
    static Mesh? body, legs;

    /// <summary>The torso, arms and head (everything above the hips).</summary>
    public static Mesh Body() => body ??= BuildBody();

    /// <summary>The legs and boots, a separate mesh so the walk can swing them.</summary>
    public static Mesh Legs() => legs ??= BuildLegs();

    static Mesh BuildBody()
    {
        var b = new MeshBuilder();
        var shirt = new Color32(192, 54, 46);
        var check = new Color32(150, 34, 30);
        var skin = new Color32(232, 186, 150);
        var straw = new Color32(230, 200, 120);
        b.Box(new Vector3(0, 1.22f, 0), new Vector3(0.5f, 0.58f, 0.28f), shirt);
        // The bands are centred at z 0.141 and 0.01 deep, so they reach 0.146, just proud of the
        // shirt front at 0.14; flush faces would flicker.
        for (int i = 0; i < 3; i++) b.Box(new Vector3(0, 1.02f + i * 0.2f, 0.141f), new Vector3(0.5f, 0.05f, 0.01f), check);
        b.Box(new Vector3(0, 1.45f, 0.1f), new Vector3(0.2f, 0.08f, 0.1f), new Color32(62, 90, 150));
        foreach (float x in new[] { -0.33f, 0.33f })
        {
            b.Box(new Vector3(x, 1.22f, 0), new Vector3(0.14f, 0.52f, 0.16f), shirt);
            b.Box(new Vector3(x, 0.92f, 0), new Vector3(0.12f, 0.12f, 0.12f), skin);
        }
        b.Box(new Vector3(0, 1.57f, 0), new Vector3(0.12f, 0.1f, 0.12f), skin);
        b.Sphere(new Vector3(0, 1.7f, 0), new Vector3(0.15f, 0.16f, 0.15f), 1, skin);
        b.Box(new Vector3(0, 1.66f, 0.15f), new Vector3(0.05f, 0.05f, 0.04f), MeshBuilder.Shade(skin, 0.9f));
        b.Cylinder(new Vector3(0, 1.8f, 0), 0.34f, 0.03f, 14, straw);
        b.Frustum(new Vector3(0, 1.82f, 0), 0.17f, 0.14f, 0.14f, 12, straw, MeshBuilder.Shade(straw, 1.05f));
        b.Cylinder(new Vector3(0, 1.83f, 0), 0.175f, 0.035f, 12, new Color32(160, 60, 40), false);
        return b.ToMesh("Farmer Body");
    }

    static Mesh BuildLegs()
    {
        var b = new MeshBuilder();
        var jeans = new Color32(58, 84, 140);
        var boots = new Color32(84, 58, 40);
        foreach (float x in new[] { -0.12f, 0.12f })
        {
            b.Box(new Vector3(x, 0.55f, 0), new Vector3(0.18f, 0.75f, 0.2f), jeans);
            // Centred 0.1 up and 0.2 high, the boot stands exactly on y = 0; the forward shift
            // makes the toe.
            b.Box(new Vector3(x, 0.1f, 0.04f), new Vector3(0.2f, 0.2f, 0.3f), boots);
        }
        // The hips span y 0.86 to 0.98 and overlap the torso, which starts at 0.93, so no gap
        // shows at the waist.
        b.Box(new Vector3(0, 0.92f, 0), new Vector3(0.46f, 0.12f, 0.24f), MeshBuilder.Shade(jeans, 0.8f));
        return b.ToMesh("Farmer Legs");
    }
}
