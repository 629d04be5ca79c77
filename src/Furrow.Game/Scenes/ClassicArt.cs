using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career.Content;
using Furrow.Game.Classic;
using Furrow.Game.Prefabs;
using Furrow.Game.Prefabs.Hud;
using Furrow.Game.Prefabs.Menus;

namespace Furrow.Game.Scenes;

/// <summary>
/// Pictures of the classic levels: the cards of the level strip (each level's field with its number, and a
/// lit version for the one picked), their lock, the job icons and the fourth truck's paint.
/// </summary>
internal static class ClassicArt
{
    public const string LevelPicturePath = "2D/LevelSelection/Levels/";
    public static readonly Color32 TruckFourPaint = new(232, 150, 40);

    static Vector2 V(float x, float y) => new(x, y);
    static Color C(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>The lit pictures the strip loads by path, one per level.</summary>
    public static void RegisterLevelPictures()
    {
        for (int level = 1; level <= ClassicLevels.Count; level++)
        {
            int n = level;
            if (!Resources.Has(LevelPicturePath + n)) Resources.Register(LevelPicturePath + n, () => LevelCard(n, lit: true));
        }
    }

    /// <summary>A level's card: sky, the field its first job works, a cream badge with the number; lit cards get a golden frame.</summary>
    public static Sprite LevelCard(int level, bool lit) => IconCanvas.Cached("classic-card-" + level + (lit ? "-lit" : ""), c =>
    {
        var job = ClassicLevels.Get(level).steps[0].job;
        var field = job switch
        {
            ClassicJob.Harvest => C(0xE2BE5A),
            ClassicJob.Seed or ClassicJob.Water => C(0x6FA94C),
            ClassicJob.Planer => C(0xD9C08A),
            ClassicJob.Parking => C(0x9A9A94),
            _ => C(0x8A6A45),
        };
        if (lit) c.Box(V(0.5f, 0.5f), V(0.5f, 0.5f), 0.1f, C(0xF4C542));
        float inset = lit ? 0.035f : 0f;
        c.Box(V(0.5f, 0.5f), V(0.5f - inset, 0.5f - inset), 0.09f, C(0xBFE3F0));
        c.Box(V(0.5f, 0.28f), V(0.5f - inset, 0.28f - inset), 0.09f, field).Box(V(0.5f, 0.46f), V(0.5f - inset, 0.1f), 0f, field);
        for (int i = 0; i < 6; i++) c.Line(V(0.12f + i * 0.15f, 0.04f + inset), V(0.32f + i * 0.07f, 0.52f), 0.025f, Shade(field));
        c.Ellipse(V(0.22f, 0.57f), V(0.26f, 0.07f), C(0x5FA84A)).Ellipse(V(0.8f, 0.56f), V(0.28f, 0.06f), C(0x4C8F3C));
        c.Disc(V(0.5f, 0.76f), 0.17f, C(0xFFF6E0)).Ring(V(0.5f, 0.76f), 0.17f, 0.02f, C(0x2F5D2A));
        Number(c, level, V(0.5f, 0.76f), 0.09f, C(0x2F5D2A));
    }, 160);

    /// <summary>The lock over a level card that is not open yet.</summary>
    public static Sprite Lock => IconCanvas.Cached("classic-lock", c =>
    {
        c.Box(V(0.5f, 0.5f), V(0.5f, 0.5f), 0.09f, new Color(0.08f, 0.08f, 0.06f, 0.62f));
        c.Ring(V(0.5f, 0.5f), 0.1f, 0.04f, Color.white).Box(V(0.5f, 0.4f), V(0.15f, 0.11f), 0.03f, Color.white);
    }, 160);

    /// <summary>The icon of a job, as the objective card shows it.</summary>
    public static Sprite JobIcon(ClassicJob job) => job switch
    {
        ClassicJob.Hull => HudIcons.Tool(ToolKind.Hull),
        ClassicJob.Seed => HudIcons.Tool(ToolKind.Seeder),
        ClassicJob.Harvest => HudIcons.Tool(ToolKind.cutter),
        ClassicJob.Water => HudIcons.Tool(ToolKind.Watering),
        ClassicJob.Planer => HudIcons.Tool(ToolKind.Planer),
        _ => HudIcons.Flag,
    };

    public static Sprite Arrow(bool right) => MenuIcons.Arrow(right);

    /// <summary>The four trucks of the classic levels: the three tractors, and the first one again in marigold paint.</summary>
    public static readonly string[] TruckNames = { "Sprout", "Rosie", "Bluebell", "Marigold" };
    public const int TruckCount = 4;

    /// <summary>The tractor model truck <paramref name="truck"/> (1 to 4) is built from.</summary>
    public static int ModelOf(int truck) => truck is >= 1 and <= 3 ? truck - 1 : 0;

    static Mesh? marigold;

    /// <summary>Gives the fourth truck its own paint: <paramref name="body"/> is the model's body object.</summary>
    public static void Paint(int truck, GameObject? body)
    {
        if (truck != TruckCount || body?.GetComponent<MeshFilter>() is not { } filter) return;
        filter.sharedMesh = marigold ??= TractorModel.BodyMesh(TruckFourPaint);
    }

    static Color Shade(Color c) => new(c.r * 0.8f, c.g * 0.8f, c.b * 0.8f, 1f);

    // Seven-segment digits: segments a (top), b, c (right, top to bottom), d (bottom), e, f (left, bottom to top), g (middle).
    static readonly string[] Segments = { "abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg" };

    static void Number(IconCanvas c, int value, Vector2 centre, float height, Color colour)
    {
        string digits = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float w = height * 0.55f, gap = height * 0.35f;
        float total = digits.Length * w + (digits.Length - 1) * gap;
        for (int i = 0; i < digits.Length; i++)
        {
            float x = centre.X - total / 2f + i * (w + gap);
            Digit(c, digits[i] - '0', V(x, centre.Y - height / 2f), w, height, colour);
        }
    }

    static void Digit(IconCanvas c, int d, Vector2 min, float w, float h, Color colour)
    {
        float stroke = h * 0.16f;
        var tl = V(min.X, min.Y + h); var tr = V(min.X + w, min.Y + h);
        var ml = V(min.X, min.Y + h / 2f); var mr = V(min.X + w, min.Y + h / 2f);
        var bl = min; var br = V(min.X + w, min.Y);
        foreach (char s in Segments[d])
        {
            var (a, b) = s switch
            {
                'a' => (tl, tr), 'b' => (tr, mr), 'c' => (mr, br), 'd' => (bl, br), 'e' => (ml, bl), 'f' => (tl, ml), _ => (ml, mr),
            };
            c.Line(a, b, stroke, colour);
        }
    }
}
