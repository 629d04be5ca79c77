/*
 * Builds and keeps one mesh per animal kind, which AnimalPrefab hangs on a child called "Model".
 * On the first request for a kind, Mesh runs the matching builder, which adds coloured solids to a
 * MeshBuilder and bakes them into a single mesh, so legs and head cannot move on their own. Length
 * and Height are set by hand, not measured from the mesh. AnimalPrefab sizes the agent, spine,
 * clips and death camera from them, so a reshaped body needs new figures there too.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Prefabs.Animals;

/// <summary>The farm's animals; the first four graze and flee, the last three chase the vehicle.</summary>
public enum AnimalKind { Cow, Sheep, Chicken, Pig, Bull, Goose, Dog }

/// <summary>Low-poly animal bodies built from boxes and spheres. Each faces +Z with its origin between the feet.</summary>
public static class AnimalModels
{
    /// <summary>
    /// Indexed by the enum's number, so the size must match the seven kinds; an eighth would index
    /// past the end and throw.
    /// </summary>
    static readonly Mesh?[] Cache = new Mesh?[7];

    /// <summary>
    /// Rests on the enum's order: Bull, Goose and Dog are 4, 5 and 6. A new peaceful kind must be
    /// declared before Bull. AnimalPrefab takes the enemy type from this answer, but its attack
    /// calls are listed separately in TemperOf, so the two must agree.
    /// </summary>
    public static bool Attacks(AnimalKind kind) => kind >= AnimalKind.Bull;

    /// <summary>
    /// Later calls return the same object, so a change made to the returned mesh shows on every
    /// animal using it. A kind without an arm of its own becomes a dog here, while Length and
    /// Height fall back to the chicken's figures.
    /// </summary>
    public static Mesh Mesh(AnimalKind kind) => Cache[(int)kind] ??= kind switch
    {
        AnimalKind.Cow => Bovine("Cow", new Color32(246, 244, 236), new Color32(40, 38, 40), 1f, horns: false),
        AnimalKind.Bull => Bovine("Bull", new Color32(92, 58, 40), new Color32(60, 36, 26), 1.15f, horns: true),
        AnimalKind.Sheep => Sheep(),
        AnimalKind.Chicken => Chicken(),
        AnimalKind.Pig => Pig(),
        AnimalKind.Goose => Goose(),
        _ => Dog(),
    };

    /// <summary>Rough body length, for the agent and the bump.</summary>
    public static float Length(AnimalKind kind) => kind switch
    {
        AnimalKind.Cow => 2.2f,
        AnimalKind.Bull => 2.5f,
        AnimalKind.Sheep => 1.2f,
        AnimalKind.Pig => 1.3f,
        AnimalKind.Dog => 1f,
        AnimalKind.Goose => 0.7f,
        _ => 0.45f,
    };

    /// <summary>Height of the back, for the spine and the death camera.</summary>
    public static float Height(AnimalKind kind) => kind switch
    {
        AnimalKind.Cow => 1.5f,
        AnimalKind.Bull => 1.7f,
        AnimalKind.Sheep => 1f,
        AnimalKind.Pig => 0.8f,
        AnimalKind.Dog => 0.7f,
        AnimalKind.Goose => 0.8f,
        _ => 0.45f,
    };

    /// <summary>
    /// Adds four legs, mirrored in x, each with a hoof. A leg's top lies at length + 0.04, which
    /// must reach into the body: the cow passes 0.68, giving 0.72 against a belly at 0.65. The 0.08
    /// and the hoof's height are fixed, so they do not grow with a caller's scale, and length must
    /// stay above 0.08 for the box to have a height.
    /// </summary>
    static void Legs(MeshBuilder b, float halfX, float frontZ, float backZ, float length, float thick, Color32 c, Color32 hoof)
    {
        foreach (float x in new[] { -halfX, halfX })
            foreach (float z in new[] { frontZ, backZ })
            {
                b.Box(new Vector3(x, length / 2 + 0.08f, z), new Vector3(thick, length - 0.08f, thick), c);
                // Centred at 0.05 and 0.1 tall, so the sole rests at y = 0, the model's ground
                // level; a tenth wider than the leg so that it shows as a rim.
                b.Box(new Vector3(x, 0.05f, z), new Vector3(thick * 1.1f, 0.1f, thick * 1.1f), hoof);
            }
    }

    /// <summary>
    /// Shared by cow and bull. Every body measure is multiplied by s, so proportions hold: the back
    /// at 1.45 becomes about 1.67 for the bull's 1.15, close to the 1.7 that Height reports.
    /// </summary>
    static Mesh Bovine(string name, Color32 coat, Color32 patch, float s, bool horns)
    {
        var b = new MeshBuilder();
        var pink = new Color32(232, 170, 160);
        var horn = new Color32(236, 226, 200);
        b.Box(new Vector3(0, 1.05f * s, 0), new Vector3(0.9f * s, 0.8f * s, 1.8f * s), coat);
        b.Box(new Vector3(0.2f * s, 1.2f * s, 0.3f * s), new Vector3(0.52f * s, 0.5f * s, 0.6f * s), patch);
        // Reaches x = -0.46 where the flank ends at -0.45 (before scaling), so the patch stands
        // just clear of the coat instead of vanishing inside it.
        b.Box(new Vector3(-0.22f * s, 1.1f * s, -0.45f * s), new Vector3(0.48f * s, 0.55f * s, 0.5f * s), patch);
        b.Box(new Vector3(0, 1.3f * s, 1.1f * s), new Vector3(0.5f * s, 0.5f * s, 0.55f * s), coat);
        b.Box(new Vector3(0, 1.18f * s, 1.42f * s), new Vector3(0.44f * s, 0.28f * s, 0.14f * s), pink);
        foreach (float x in new[] { -0.33f, 0.33f }) b.Box(new Vector3(x * s, 1.45f * s, 1.0f * s), new Vector3(0.2f * s, 0.08f * s, 0.12f * s), patch);
        // The flag chooses between two features: horns, or a pink udder whose top at 0.67 sinks
        // into the belly at 0.65.
        if (horns)
            foreach (float x in new[] { -0.3f, 0.3f }) b.Box(new Vector3(x * s, 1.62f * s, 1.05f * s), new Vector3(0.28f * s, 0.09f * s, 0.09f * s), horn);
        else b.Box(new Vector3(0, 0.6f * s, -0.4f * s), new Vector3(0.34f * s, 0.14f * s, 0.3f * s), pink);
        b.Box(new Vector3(0, 1.0f * s, -0.95f * s), new Vector3(0.06f * s, 0.6f * s, 0.06f * s), coat);
        Legs(b, 0.3f * s, 0.65f * s, -0.65f * s, 0.68f * s, 0.18f * s, coat, new Color32(50, 44, 40));
        return b.ToMesh(name);
    }

    static Mesh Sheep()
    {
        var b = new MeshBuilder();
        var wool = new Color32(238, 234, 222);
        var face = new Color32(52, 48, 50);
        // The last two arguments roughen the ball and seed its lumps. The seeds are fixed and
        // differ between the two wool balls, so their lumps need not match.
        b.Sphere(new Vector3(0, 0.72f, 0), new Vector3(0.42f, 0.36f, 0.6f), 1, wool, 0.12f, 3);
        b.Sphere(new Vector3(0, 0.92f, 0.1f), new Vector3(0.3f, 0.2f, 0.4f), 1, wool, 0.1f, 5);
        b.Box(new Vector3(0, 0.86f, 0.62f), new Vector3(0.24f, 0.28f, 0.3f), face);
        b.Sphere(new Vector3(0, 1.02f, 0.58f), 0.14f, 1, wool);
        foreach (float x in new[] { -0.17f, 0.17f }) b.Box(new Vector3(x, 0.92f, 0.58f), new Vector3(0.14f, 0.05f, 0.08f), face);
        Legs(b, 0.18f, 0.32f, -0.32f, 0.44f, 0.09f, face, face);
        return b.ToMesh("Sheep");
    }

    static Mesh Chicken()
    {
        var b = new MeshBuilder();
        var feather = new Color32(250, 246, 238);
        var red = new Color32(214, 48, 40);
        var beak = new Color32(240, 170, 40);
        b.Sphere(new Vector3(0, 0.26f, 0), new Vector3(0.15f, 0.14f, 0.2f), 1, feather);
        b.Box(new Vector3(0, 0.32f, -0.19f), new Vector3(0.16f, 0.16f, 0.1f), feather);
        b.Sphere(new Vector3(0, 0.42f, 0.13f), 0.08f, 1, feather);
        b.Box(new Vector3(0, 0.51f, 0.13f), new Vector3(0.03f, 0.06f, 0.09f), red);
        b.Box(new Vector3(0, 0.41f, 0.22f), new Vector3(0.04f, 0.03f, 0.06f), beak);
        b.Box(new Vector3(0, 0.35f, 0.2f), new Vector3(0.03f, 0.05f, 0.02f), red);
        // Two bare legs are placed by hand because Legs would add four with hooves. They run from
        // the ground to 0.14, just far enough to enter the body.
        foreach (float x in new[] { -0.05f, 0.05f }) b.Box(new Vector3(x, 0.07f, 0.01f), new Vector3(0.025f, 0.14f, 0.025f), beak);
        return b.ToMesh("Chicken");
    }

    static Mesh Pig()
    {
        var b = new MeshBuilder();
        var skin = new Color32(240, 172, 170);
        var dark = new Color32(204, 128, 128);
        b.Sphere(new Vector3(0, 0.52f, 0), new Vector3(0.36f, 0.32f, 0.58f), 1, skin);
        b.Box(new Vector3(0, 0.58f, 0.58f), new Vector3(0.36f, 0.32f, 0.26f), skin);
        b.Cylinder(new Vector3(0, 0.5f, 0.7f), 0.09f, 0.01f, 10, dark);
        b.Box(new Vector3(0, 0.53f, 0.74f), new Vector3(0.17f, 0.12f, 0.06f), dark);
        foreach (float x in new[] { -0.13f, 0.13f }) b.Box(new Vector3(x, 0.78f, 0.55f), new Vector3(0.1f, 0.05f, 0.12f), dark);
        b.Box(new Vector3(0, 0.62f, -0.6f), new Vector3(0.04f, 0.12f, 0.04f), dark);
        Legs(b, 0.18f, 0.3f, -0.3f, 0.28f, 0.11f, skin, dark);
        return b.ToMesh("Pig");
    }

    static Mesh Goose()
    {
        var b = new MeshBuilder();
        var feather = new Color32(246, 244, 240);
        var grey = new Color32(196, 196, 200);
        var orange = new Color32(240, 140, 40);
        b.Sphere(new Vector3(0, 0.36f, -0.05f), new Vector3(0.2f, 0.18f, 0.32f), 1, feather);
        b.Box(new Vector3(0, 0.4f, -0.3f), new Vector3(0.2f, 0.12f, 0.16f), grey);
        // The neck spans y 0.40 to 0.76, with its foot buried in the body and its top inside the
        // head ball, so no gap shows at either joint. Moving the head means adjusting this box as
        // well.
        b.Box(new Vector3(0, 0.58f, 0.2f), new Vector3(0.08f, 0.36f, 0.08f), feather);
        b.Sphere(new Vector3(0, 0.78f, 0.24f), new Vector3(0.08f, 0.08f, 0.1f), 1, feather);
        b.Box(new Vector3(0, 0.76f, 0.36f), new Vector3(0.06f, 0.04f, 0.12f), orange);
        foreach (float x in new[] { -0.07f, 0.07f })
        {
            b.Box(new Vector3(x, 0.1f, 0), new Vector3(0.03f, 0.2f, 0.03f), orange);
            // Webbed feet lie flat from y = 0 to 0.02 and are shifted forward of the leg, reaching
            // z = 0.09.
            b.Box(new Vector3(x, 0.01f, 0.04f), new Vector3(0.08f, 0.02f, 0.1f), orange);
        }
        return b.ToMesh("Goose");
    }

    static Mesh Dog()
    {
        var b = new MeshBuilder();
        var coat = new Color32(150, 100, 56);
        var light = new Color32(232, 210, 170);
        var dark = new Color32(60, 42, 30);
        b.Box(new Vector3(0, 0.5f, 0), new Vector3(0.3f, 0.3f, 0.75f), coat);
        // Lies almost wholly inside the coat box and shows only below it, its bottom at 0.34
        // against the belly's 0.35. Shrinking its height would hide it.
        b.Box(new Vector3(0, 0.46f, 0.15f), new Vector3(0.26f, 0.24f, 0.3f), light);
        b.Box(new Vector3(0, 0.72f, 0.45f), new Vector3(0.26f, 0.24f, 0.26f), coat);
        b.Box(new Vector3(0, 0.66f, 0.62f), new Vector3(0.14f, 0.12f, 0.14f), light);
        b.Box(new Vector3(0, 0.69f, 0.7f), new Vector3(0.06f, 0.05f, 0.04f), dark);
        foreach (float x in new[] { -0.13f, 0.13f }) b.Box(new Vector3(x, 0.8f, 0.4f), new Vector3(0.06f, 0.16f, 0.1f), dark);
        b.Box(new Vector3(0, 0.66f, -0.44f), new Vector3(0.06f, 0.24f, 0.06f), coat, coat);
        Legs(b, 0.1f, 0.26f, -0.26f, 0.38f, 0.08f, coat, dark);
        return b.ToMesh("Dog");
    }
}
