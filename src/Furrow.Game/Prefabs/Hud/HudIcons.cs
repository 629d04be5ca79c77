/*
 * Turns short shape lists into named sprites for the HUD. A property, or Tool and Tractor with
 * their argument, hands a name and a painting callback to Get, which passes both to
 * IconCanvas.Cached and returns the sprite. Callbacks work in fractions of the canvas, with x to
 * the right and y upward, so shapes do not depend on the pixel size. Shapes are laid down in call
 * order and later ones cover earlier ones, which is why shadows and bodies come before details.
 * Callers need no set-up and can ask for pictures in any order.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career.Content;

namespace Furrow.Game.Prefabs.Hud;

/// <summary>
/// The HUD's pictures, painted from shapes once per run and shared by every panel: driving controls, crops,
/// tools, the three tractors, and the small signs of the result panels.
/// </summary>
public static class HudIcons
{
    /// <summary>
    /// Splits a 0xRRGGBB number into its bytes: 0xE8E4D8 gives red E8, green E4 and blue D8. The
    /// casts keep the low eight bits, so anything above the red byte is dropped; opacity comes only
    /// from the second argument.
    /// </summary>
    static Color C(uint rgb, float a = 1f) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb).WithAlpha(a);
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The name becomes the cache key, so it must be unique to one picture, and whatever a
    /// callback's result depends on has to be part of it, as Tractor does with its index.
    /// </summary>
    static Sprite Get(string name, Action<IconCanvas> paint, int size = 128) => IconCanvas.Cached("icon " + name, paint, size);

    static readonly Color White = Color.white, Ink = UiTheme.Ink, Shadow = new(0, 0, 0, 0.25f);

    // ---- driving controls ----

    public static Sprite SteerLeft => Get("steer-left", c => Chevron(c, -1));
    public static Sprite SteerRight => Get("steer-right", c => Chevron(c, 1));

    /// <summary>
    /// The direction is -1 or 1 and mirrors the chevron about x = 0.5. With -1 the tip lies at 0.36
    /// and the open ends at 0.64; with 1 they swap.
    /// </summary>
    static void Chevron(IconCanvas c, float dir)
    {
        float x0 = 0.5f + 0.14f * dir, x1 = 0.5f - 0.14f * dir;
        // The shadow strokes go first, slightly thicker and 0.02 lower, so they show as an edge
        // beneath the white ones.
        c.Line(V(x1, 0.78f), V(x0, 0.5f), 0.16f, Shadow).Line(V(x0, 0.5f), V(x1, 0.22f), 0.16f, Shadow);
        c.Line(V(x1, 0.8f), V(x0, 0.52f), 0.14f, White).Line(V(x0, 0.52f), V(x1, 0.24f), 0.14f, White);
    }

    /// <summary>The accelerator: a ribbed pedal.</summary>
    public static Sprite Accelerator => Get("accelerator", c =>
    {
        c.Box(V(0.5f, 0.48f), V(0.2f, 0.36f), 0.08f, Shadow, -8f);
        c.Box(V(0.5f, 0.5f), V(0.19f, 0.35f), 0.07f, C(0xE8E4D8), -8f);
        // The ribs sit at heights 0.26, 0.38, 0.5, 0.62 and 0.74, even about the pedal's middle,
        // and share its -8 degree tilt. Changing the tilt means changing it in all three calls.
        for (int i = 0; i < 5; i++) c.Box(V(0.5f + 0.02f * (i - 2) * 0.14f, 0.26f + i * 0.12f), V(0.14f, 0.018f), 0.01f, C(0x8C877C), -8f);
    });

    /// <summary>The brake: a wide square pedal.</summary>
    public static Sprite Brake => Get("brake", c =>
    {
        c.Box(V(0.5f, 0.48f), V(0.32f, 0.25f), 0.08f, Shadow);
        c.Box(V(0.5f, 0.5f), V(0.31f, 0.24f), 0.07f, C(0xE8E4D8));
        for (int i = 0; i < 4; i++) c.Box(V(0.5f, 0.36f + i * 0.095f), V(0.24f, 0.018f), 0.01f, C(0x8C877C));
    });

    /// <summary>A fat arrow pointing down: the tutorial's "press here".</summary>
    public static Sprite PointerArrow => Get("pointer-arrow", c =>
    {
        // The outline runs round the arrow in order, with its tip at the lowest y. It is a little
        // wider than the coloured arrow drawn next, so a dark rim remains visible.
        c.Polygon(Shadow, 0.02f, V(0.36f, 0.92f), V(0.64f, 0.92f), V(0.64f, 0.5f), V(0.84f, 0.5f), V(0.5f, 0.08f), V(0.16f, 0.5f), V(0.36f, 0.5f));
        c.Polygon(UiTheme.Focus, 0.01f, V(0.38f, 0.94f), V(0.62f, 0.94f), V(0.62f, 0.52f), V(0.8f, 0.52f), V(0.5f, 0.12f), V(0.2f, 0.52f), V(0.38f, 0.52f));
    });

    // ---- buttons ----

    public static Sprite Pause => Get("pause", c => c.Box(V(0.37f, 0.5f), V(0.08f, 0.26f), 0.04f, White).Box(V(0.63f, 0.5f), V(0.08f, 0.26f), 0.04f, White));

    public static Sprite Play => Get("play", c => c.Polygon(White, 0.03f, V(0.34f, 0.24f), V(0.34f, 0.76f), V(0.78f, 0.5f)));

    public static Sprite Restart => Get("restart", c =>
    {
        // Thirty chords of 9 degrees approximate an arc from 40 to 310 degrees, leaving a 90
        // degree opening on the right. The triangle after the loop sits on the 40 degree end, near
        // (0.70, 0.67), so moving the start angle means moving the arrowhead too.
        for (int i = 0; i < 30; i++)
        {
            float a0 = Mathf.Deg2Rad * (40 + i * 9), a1 = Mathf.Deg2Rad * (40 + (i + 1) * 9);
            c.Line(V(0.5f + 0.26f * MathF.Cos(a0), 0.5f + 0.26f * MathF.Sin(a0)), V(0.5f + 0.26f * MathF.Cos(a1), 0.5f + 0.26f * MathF.Sin(a1)), 0.09f, White);
        }
        c.Polygon(White, 0.01f, V(0.62f, 0.9f), V(0.84f, 0.64f), V(0.56f, 0.6f));
    });

    public static Sprite Home => Get("home", c =>
    {
        c.Polygon(White, 0.02f, V(0.5f, 0.84f), V(0.86f, 0.5f), V(0.14f, 0.5f));
        c.Box(V(0.5f, 0.36f), V(0.26f, 0.2f), 0.02f, White);
        // The door is painted over the wall and ends level with it: 0.28 - 0.12 and 0.36 - 0.2
        // both give 0.16.
        c.Box(V(0.5f, 0.28f), V(0.07f, 0.12f), 0.02f, UiTheme.DeepGreen);
    });

    public static Sprite Next => Get("next", c =>
    {
        // This tip reaches 0.52 while the second triangle starts at 0.5, so the two marks join
        // without a gap.
        c.Polygon(White, 0.02f, V(0.2f, 0.26f), V(0.2f, 0.74f), V(0.52f, 0.5f));
        c.Polygon(White, 0.02f, V(0.5f, 0.26f), V(0.5f, 0.74f), V(0.82f, 0.5f));
    });

    public static Sprite Close => Get("close", c => c.Line(V(0.3f, 0.3f), V(0.7f, 0.7f), 0.12f, White).Line(V(0.3f, 0.7f), V(0.7f, 0.3f), 0.12f, White));

    public static Sprite Check => Get("check", c => c.Line(V(0.24f, 0.52f), V(0.43f, 0.32f), 0.13f, White).Line(V(0.43f, 0.32f), V(0.78f, 0.72f), 0.13f, White));

    /// <summary>A film frame with a play mark: "watch a video".</summary>
    public static Sprite Video => Get("video", c =>
    {
        c.Box(V(0.46f, 0.5f), V(0.3f, 0.22f), 0.06f, White);
        c.Polygon(White, 0.01f, V(0.72f, 0.5f), V(0.92f, 0.68f), V(0.92f, 0.32f));
        c.Polygon(UiTheme.BarnRed, 0.01f, V(0.38f, 0.38f), V(0.38f, 0.62f), V(0.56f, 0.5f));
    });

    public static Sprite Wrench => Get("wrench", c =>
    {
        c.Line(V(0.3f, 0.3f), V(0.62f, 0.62f), 0.13f, White);
        c.Disc(V(0.68f, 0.68f), 0.17f, White);
        // The jaw's opening is a disc of solid colour over the white head, not a hole, so it keeps
        // this colour on any background.
        c.Disc(V(0.76f, 0.76f), 0.08f, UiTheme.InkSoft);
        c.Disc(V(0.27f, 0.27f), 0.08f, White);
    });

    public static Sprite Coin => Get("coin", c =>
    {
        // The darker disc is 0.03 lower than the face drawn over it, and the sliver left showing
        // gives the coin its thickness.
        c.Disc(V(0.5f, 0.47f), 0.4f, C(0xB57F1E));
        c.Disc(V(0.5f, 0.5f), 0.4f, C(0xF2C94C));
        c.Ring(V(0.5f, 0.5f), 0.3f, 0.035f, C(0xD9A52E));
        c.Box(V(0.5f, 0.5f), V(0.05f, 0.18f), 0.02f, C(0xB57F1E));
        c.Box(V(0.5f, 0.5f), V(0.12f, 0.045f), 0.02f, C(0xB57F1E));
    });

    public static Sprite Star => Get("star", c =>
    {
        // Ten corners, 36 degrees apart from the top, alternate between radius 0.42 for points and
        // 0.18 for notches. Corner 0 is (0.5, 0.90) and corner 1 about (0.39, 0.63). The count
        // must stay even, or two corners of the same kind would meet where the outline closes.
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 0.42f : 0.18f;
            pts[i] = V(0.5f + r * MathF.Cos(a), 0.48f + r * MathF.Sin(a));
        }
        c.Polygon(C(0xF2C94C), 0.02f, pts);
    });

    public static Sprite Heart => Get("heart", c =>
    {
        c.Disc(V(0.36f, 0.6f), 0.18f, C(0xE0533F)).Disc(V(0.64f, 0.6f), 0.18f, C(0xE0533F));
        // The triangle's upper corners lie just inside the two discs, so the sides run on from the
        // curves without a step.
        c.Polygon(C(0xE0533F), 0.01f, V(0.2f, 0.54f), V(0.8f, 0.54f), V(0.5f, 0.16f));
        c.Disc(V(0.32f, 0.66f), 0.05f, new Color(1, 1, 1, 0.5f));
    });

    public static Sprite Fuel => Get("fuel", c =>
    {
        c.Box(V(0.42f, 0.46f), V(0.22f, 0.32f), 0.05f, C(0xE0533F));
        c.Box(V(0.42f, 0.6f), V(0.14f, 0.1f), 0.02f, new Color(1, 1, 1, 0.85f));
        c.Line(V(0.64f, 0.66f), V(0.78f, 0.56f), 0.06f, C(0xE0533F));
        c.Line(V(0.78f, 0.56f), V(0.78f, 0.28f), 0.06f, C(0xE0533F));
    });

    public static Sprite Flag => Get("flag", c =>
    {
        c.Line(V(0.28f, 0.1f), V(0.28f, 0.9f), 0.06f, C(0x6B4E34));
        // The cell spacing, 0.12 by 0.11, is twice the half-size given to Box, so the checks meet
        // edge to edge. An even x + y is dark, which makes the top-left cell dark.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 4; x++)
                c.Box(V(0.36f + x * 0.12f, 0.84f - y * 0.11f), V(0.06f, 0.055f), 0f, (x + y) % 2 == 0 ? Ink : White);
    });

    public static Sprite Timer => Get("timer", c =>
    {
        c.Disc(V(0.5f, 0.46f), 0.36f, White);
        c.Ring(V(0.5f, 0.46f), 0.3f, 0.04f, UiTheme.InkSoft);
        c.Box(V(0.5f, 0.88f), V(0.08f, 0.04f), 0.02f, White);
        c.Line(V(0.5f, 0.46f), V(0.5f, 0.68f), 0.05f, UiTheme.BarnRed);
        c.Line(V(0.5f, 0.46f), V(0.64f, 0.4f), 0.05f, Ink);
    });

    // ---- crops ----

    public static Sprite Wheat => Get("wheat", c =>
    {
        c.Line(V(0.5f, 0.08f), V(0.5f, 0.86f), 0.045f, C(0xB8862E));
        for (int i = 0; i < 5; i++)
        {
            float y = 0.36f + i * 0.11f;
            c.Ellipse(V(0.4f, y), V(0.07f, 0.11f), C(0xE9B949), 35f);
            c.Ellipse(V(0.6f, y), V(0.07f, 0.11f), C(0xE9B949), -35f);
        }
        c.Ellipse(V(0.5f, 0.9f), V(0.06f, 0.09f), C(0xF0C95A));
        c.Ellipse(V(0.34f, 0.2f), V(0.04f, 0.13f), C(0x7DAA48), 40f);
    });

    public static Sprite Sunflower => Get("sunflower", c =>
    {
        c.Line(V(0.5f, 0.05f), V(0.5f, 0.5f), 0.06f, C(0x4E8F3A));
        c.Ellipse(V(0.36f, 0.2f), V(0.12f, 0.05f), C(0x5FA84A), 25f);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            // Cos and Sin take radians but the ellipse's tilt is in degrees, hence the conversion.
            // Tilting by the petal's own angle points its long axis away from the centre.
            c.Ellipse(V(0.5f + 0.22f * MathF.Cos(a), 0.6f + 0.22f * MathF.Sin(a)), V(0.12f, 0.06f), C(0xF2C230), a * Mathf.Rad2Deg);
        }
        c.Disc(V(0.5f, 0.6f), 0.15f, C(0x6B3E1E));
        c.Disc(V(0.47f, 0.63f), 0.05f, C(0x8A5530));
    });

    // ---- tools ----

    /// <summary>The icon of a tool kind, as the objective panels show it.</summary>
    public static Sprite Tool(ToolKind tool) => tool switch
    {
        ToolKind.Hull => Get("tool-hull", c =>
        {
            c.Line(V(0.12f, 0.72f), V(0.88f, 0.6f), 0.07f, UiTheme.BarnRed);
            for (int i = 0; i < 3; i++)
            {
                float x = 0.26f + i * 0.24f;
                // Each shank starts 0.035 lower than the one before, following the beam's slope of
                // 0.12 over 0.76.
                c.Line(V(x, 0.7f - i * 0.035f), V(x + 0.02f, 0.42f), 0.05f, C(0x6B6E76));
                c.Polygon(C(0xB9BCC4), 0.01f, V(x - 0.08f, 0.44f), V(x + 0.12f, 0.46f), V(x + 0.02f, 0.22f));
            }
        }),
        ToolKind.cutter => Get("tool-cutter", c =>
        {
            c.Box(V(0.5f, 0.42f), V(0.4f, 0.14f), 0.04f, C(0xE9B949));
            c.Disc(V(0.5f, 0.64f), 0.16f, C(0xC0392B));
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.PI / 3;
                c.Line(V(0.5f, 0.64f), V(0.5f + 0.2f * MathF.Cos(a), 0.64f + 0.2f * MathF.Sin(a)), 0.035f, C(0x8E2A1F));
            }
            // Eight teeth, 0.06 wide and 0.1 apart, hang from y = 0.28, the lower edge of the
            // header box.
            for (int i = 0; i < 8; i++) c.Polygon(C(0xB9BCC4), 0f, V(0.13f + i * 0.1f, 0.28f), V(0.19f + i * 0.1f, 0.28f), V(0.16f + i * 0.1f, 0.16f));
        }),
        ToolKind.Planer => Get("tool-planer", c =>
        {
            c.Polygon(C(0xE9B949), 0.02f, V(0.12f, 0.28f), V(0.88f, 0.28f), V(0.84f, 0.6f), V(0.16f, 0.6f));
            c.Box(V(0.5f, 0.24f), V(0.4f, 0.04f), 0.01f, C(0x6B6E76));
            c.Line(V(0.5f, 0.6f), V(0.5f, 0.84f), 0.07f, C(0x6B6E76));
            c.Box(V(0.5f, 0.1f), V(0.42f, 0.035f), 0.01f, C(0x8A6A44));
        }),
        ToolKind.Seeder => Get("tool-seeder", c =>
        {
            c.Polygon(UiTheme.DeepGreen, 0.02f, V(0.14f, 0.74f), V(0.86f, 0.74f), V(0.72f, 0.42f), V(0.28f, 0.42f));
            c.Box(V(0.5f, 0.34f), V(0.3f, 0.06f), 0.02f, C(0x6B6E76));
            for (int i = 0; i < 5; i++) c.Disc(V(0.3f + i * 0.1f, 0.16f), 0.035f, C(0xE9B949));
            c.Box(V(0.5f, 0.8f), V(0.36f, 0.04f), 0.02f, C(0x24542D));
        }),
        ToolKind.Watering => Get("tool-watering", c =>
        {
            c.Box(V(0.46f, 0.58f), V(0.3f, 0.18f), 0.17f, UiTheme.SkyBlue);
            c.Box(V(0.46f, 0.62f), V(0.24f, 0.05f), 0.05f, new Color(1, 1, 1, 0.5f));
            c.Disc(V(0.32f, 0.34f), 0.1f, Ink).Disc(V(0.32f, 0.34f), 0.045f, C(0xB9BCC4));
            // The remainder of i by 2 drops every second droplet by 0.05, giving heights 0.2,
            // 0.15, 0.2 and 0.15.
            for (int i = 0; i < 4; i++) c.Ellipse(V(0.56f + i * 0.09f, 0.2f - (i % 2) * 0.05f), V(0.03f, 0.05f), C(0x3C8DC5));
        }),
        _ => Get("tool-sprayer", c =>
        {
            // This is the fallback arm: a tool kind without its own case gets this picture and
            // raises no error, so a new kind needs an arm above.
            c.Line(V(0.08f, 0.56f), V(0.92f, 0.56f), 0.05f, C(0x6B6E76));
            c.Box(V(0.5f, 0.68f), V(0.17f, 0.14f), 0.06f, C(0xE9B949));
            for (int i = 0; i < 6; i++)
            {
                float x = 0.12f + i * 0.152f;
                c.Polygon(new Color(0.45f, 0.75f, 0.95f, 0.7f), 0f, V(x, 0.52f), V(x - 0.06f, 0.28f), V(x + 0.06f, 0.28f));
            }
        }),
    };

    // ---- tractors ----

    /// <summary>The side view of tractor <paramref name="index"/> (0 green, 1 red, 2 blue), as the health panel and the try-out show it.</summary>
    public static Sprite Tractor(int index) => Get("tractor-" + index, c =>
    {
        // An index other than 1 or 2 gets the green paint, though it is still stored under its own
        // name.
        var paint = index switch { 1 => C(0xC4382A), 2 => C(0x3460AA), _ => C(0x408E46) };
        var dark = paint * 0.7f;
        // Opacity is set back to 1 so that darkening the paint cannot leave the chassis
        // see-through.
        dark = dark.WithAlpha(1f);
        bool big = index == 2;
        // Wheel centres are placed at 0.1 plus the radius, so wheels of either size stand on the
        // same ground line at y = 0.1. A front radius of 0.11 puts the centre at 0.21.
        float rear = big ? 0.2f : 0.18f, front = big ? 0.16f : 0.11f;
        // Hood, cab, roof and exhaust.
        c.Box(V(0.62f, 0.42f), V(0.22f, 0.1f), 0.04f, paint);
        c.Box(V(0.36f, 0.56f), V(0.14f, 0.18f), 0.03f, C(0x96C4DC));
        c.Box(V(0.36f, 0.76f), V(0.17f, 0.03f), 0.015f, index == 1 ? C(0xF0ECE0) : paint);
        c.Box(V(0.23f, 0.56f), V(0.015f, 0.18f), 0f, paint).Box(V(0.49f, 0.56f), V(0.015f, 0.18f), 0f, paint);
        c.Box(V(0.34f, 0.36f), V(0.2f, 0.05f), 0.02f, dark);
        c.Box(V(0.7f, 0.6f), V(0.018f, 0.08f), 0.01f, C(0x46484E));
        if (index == 1) c.Disc(V(0.36f, 0.81f), 0.025f, C(0xF2A02C));
        // Wheels.
        c.Disc(V(0.3f, 0.1f + rear), rear, C(0x28282C)).Disc(V(0.3f, 0.1f + rear), rear * 0.55f, C(0xECC03C));
        c.Disc(V(0.76f, 0.1f + front), front, C(0x28282C)).Disc(V(0.76f, 0.1f + front), front * 0.55f, C(0xECC03C));
        c.Box(V(0.86f, 0.42f), V(0.02f, 0.04f), 0.01f, C(0xFFF6C8));
    });

    /// <summary>The marks of the tutorial screen and the minimap: a pin.</summary>
    public static Sprite Pin => Get("pin", c =>
    {
        c.Disc(V(0.5f, 0.62f), 0.26f, UiTheme.BarnRed);
        c.Polygon(UiTheme.BarnRed, 0.01f, V(0.3f, 0.52f), V(0.7f, 0.52f), V(0.5f, 0.08f));
        c.Disc(V(0.5f, 0.62f), 0.1f, White);
    });

    /// <summary>A soft round spot: glows, shadows and the minimap's player dot.</summary>
    public static Sprite Glow => Get("glow", c =>
    {
        // The centre lies under all ten faint discs and the rim under one, so brightness falls off
        // in steps of 0.05. With ordinary alpha blending the centre reaches 1 - 0.9^10, about
        // 0.65, and not full white.
        for (int i = 10; i >= 1; i--) c.Disc(V(0.5f, 0.5f), 0.05f * i, new Color(1, 1, 1, 0.1f));
    }, 64);
}
