using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Prefabs;

/// <summary>
/// The low-poly plants and soil of the fields: sheaves of ripe wheat as crossed cards with a ragged top of ears,
/// tufts of thin leaning spikes for shoots and stubble, and lumpy clods. Each piece stays a few dozen vertices, so a
/// field of them (one shared mesh per chunk, drawn as copies) keeps the frame budget.
/// </summary>
public static class CropShapes
{
    static Material? foliage;

    /// <summary>Vertex colours, both faces drawn: the crossed cards are seen from either side.</summary>
    public static Material Foliage => foliage ??= new Material(MaterialShading.VertexColored, Color.white, "Foliage") { doubleSided = true };

    /// <summary>
    /// A sheaf of ripe wheat at <paramref name="root"/>: three cards crossed at even angles, the stalks darker below a
    /// band of ears that ends in a ragged top. Drawn with <see cref="Foliage"/>, as the cards have one face each.
    /// The <paramref name="light"/> sheaf keeps the height, width and colours on two cards at right angles with two
    /// ear points each, about half the triangles, for fields drawn at low quality.
    /// </summary>
    public static void WheatSheaf(MeshBuilder b, Vector3 root, float height, float width, float yaw, Color32 stalks, Color32 ears, bool light = false)
    {
        var tips = MeshBuilder.Shade(ears, 1.1f);
        int cards = light ? 2 : 3, points = light ? 2 : 3;
        // The light sheaf's cards are a touch wider, so two of them fill about as much of the view as three.
        float hw = width / 2f * (light ? 1.15f : 1f), stem = height * 0.58f, band = height * 0.84f;
        for (int i = 0; i < cards; i++)
        {
            b.Push(root, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (yaw + i * 180f / cards) * Mathf.Deg2Rad));
            // Narrow at the foot, widening to the ears.
            b.Quad(new Vector3(-hw * 0.6f, 0, 0), new Vector3(-hw, stem, 0), new Vector3(hw, stem, 0), new Vector3(hw * 0.6f, 0, 0), stalks);
            b.Quad(new Vector3(-hw, stem, 0), new Vector3(-hw * 1.05f, band, 0), new Vector3(hw * 1.05f, band, 0), new Vector3(hw, stem, 0), ears);
            float step = hw * 2.1f / points;
            for (int k = 0; k < points; k++)
            {
                float x0 = -hw * 1.05f + k * step;
                // The middle point stands tallest; of two, the second.
                float tip = height * (k == points / 2 ? 1f : 0.94f);
                b.Triangle(new Vector3(x0, band, 0), new Vector3(x0 + step * 0.5f, tip, 0), new Vector3(x0 + step, band, 0), tips);
            }
            b.Pop();
        }
    }

    /// <summary>
    /// A straight run of wheat from <paramref name="from"/> to <paramref name="to"/> on the ground as one card: stalks,
    /// the band of ears and a point every <paramref name="spacing"/> metres. Crossed runs stand in for a grid of
    /// sheaves seen from far off, where the single sheaves are a few pixels each.
    /// </summary>
    public static void WheatRun(MeshBuilder b, Vector3 from, Vector3 to, float height, float spacing, Color32 stalks, Color32 ears)
    {
        var tips = MeshBuilder.Shade(ears, 1.1f);
        var up = Vector3.UnitY;
        float stem = height * 0.58f, band = height * 0.84f;
        b.Quad(from, from + up * stem, to + up * stem, to, stalks);
        b.Quad(from + up * stem, from + up * band, to + up * band, to + up * stem, ears);
        int points = Math.Max(1, (int)MathF.Round(Vector3.Distance(from, to) / spacing));
        var step = (to - from) / points;
        for (int k = 0; k < points; k++)
        {
            var foot = from + step * k + up * band;
            b.Triangle(foot, foot + step * 0.5f + up * (height - band), foot + step, tips);
        }
    }

    /// <summary>
    /// A tuft of <paramref name="spikes"/> thin three-sided spikes leaning out from <paramref name="root"/>: young shoots
    /// or cut stalks. Closed shapes, so the ordinary one-sided material suits them.
    /// </summary>
    public static void Tuft(MeshBuilder b, Vector3 root, int spikes, float height, float radius, float lean, float yaw, Color32 color, Func<float> random)
    {
        for (int i = 0; i < spikes; i++)
        {
            float around = yaw + i * 360f / spikes + (random() - 0.5f) * 40f;
            float tilt = lean * (0.6f + random() * 0.8f);
            float h = height * (0.75f + random() * 0.35f);
            var offset = new Vector3(MathF.Sin(around * Mathf.Deg2Rad), 0, MathF.Cos(around * Mathf.Deg2Rad)) * radius;
            b.Push(root + offset, Vectors.Euler(tilt, around, 0));
            b.Cone(Vector3.Zero, radius, h, 3, MeshBuilder.Shade(color, 0.9f + random() * 0.2f));
            b.Pop();
        }
    }

    /// <summary>A lumpy clod of soil: a rough, flattened ball half sunk into the ground, turned by <paramref name="yaw"/>.</summary>
    public static void Clod(MeshBuilder b, Vector3 at, float size, float yaw, Color32 color, int seed)
    {
        b.Push(at, Vectors.Euler(0, yaw, 0));
        b.Sphere(new Vector3(0, size * 0.12f, 0), new Vector3(size * 0.55f, size * 0.36f, size * 0.65f), 0, color, 0.22f, seed);
        b.Pop();
    }
}
