/*
 * Paints menu pictures from simple shapes on a unit square, with x running right and y running up.
 * Each picture passes a name and a paint callback to Get, which leaves caching and drawing to
 * IconCanvas. Within a callback the order of calls matters, because later shapes cover earlier
 * ones. Box and ellipse sizes are half extents, so a box at 0.5 with size 0.5 fills the canvas.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Prefabs.Hud;

namespace Furrow.Game.Prefabs.Menus;

/// <summary>
/// The menus' own pictures, painted from shapes once per run in the HUD's style (the HUD icons serve the rest):
/// padlock, gear, chest, calendar, the four modes, exit, shield and the level cards.
/// </summary>
public static class MenuIcons
{
    /// <summary>
    /// Splits 0xRRGGBB by shifting and keeping the low byte: 0xA8683A gives A8, 68 and 3A. Alpha is
    /// a separate argument, not part of the number.
    /// </summary>
    static Color C(uint rgb, float a = 1f) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb).WithAlpha(a);
    static Vector2 V(float x, float y) => new(x, y);
    static readonly Color White = Color.white;

    /// <summary>
    /// The name is the cache key, so it must differ for each picture and include whatever the
    /// callback's result depends on, as Arrow and LevelCard do.
    /// </summary>
    static Sprite Get(string name, Action<IconCanvas> paint, int size = 128) => IconCanvas.Cached("menu icon " + name, paint, size);

    public static Sprite Padlock => Get("padlock", c =>
    {
        // Drawn before the body, which reaches up to y = 0.58 and so hides the foot of the ring,
        // leaving a shackle.
        c.Ring(V(0.5f, 0.62f), 0.16f, 0.07f, C(0xD9D4C6));
        c.Box(V(0.5f, 0.38f), V(0.25f, 0.2f), 0.05f, UiTheme.Wheat);
        c.Box(V(0.5f, 0.38f), V(0.21f, 0.16f), 0.04f, UiTheme.WheatDark);
        c.Disc(V(0.5f, 0.42f), 0.05f, UiTheme.Ink).Box(V(0.5f, 0.33f), V(0.02f, 0.06f), 0.01f, UiTheme.Ink);
    });

    public static Sprite Gear => Get("gear", c =>
    {
        // Teeth around a ring: the middle stays open, so the gear reads on any button colour.
        for (int i = 0; i < 8; i++)
        {
            // Teeth stand 45 degrees apart, 0.3 from the centre. Each is also turned by its own
            // angle, so it faces outward instead of staying upright.
            float a = i * MathF.PI / 4f;
            c.Box(V(0.5f + MathF.Cos(a) * 0.3f, 0.5f + MathF.Sin(a) * 0.3f), V(0.07f, 0.08f), 0.02f, White, -a * Mathf.Rad2Deg);
        }
        c.Ring(V(0.5f, 0.5f), 0.2f, 0.14f, White);
    });

    public static Sprite Chest => Get("chest", c =>
    {
        var wood = C(0xA8683A);
        var dark = C(0x7A4A28);
        c.Box(V(0.5f, 0.35f), V(0.36f, 0.2f), 0.04f, wood);
        // The lid's ellipse reaches down to 0.4, over the body; the square strip then gives it a
        // straight edge out to both sides.
        c.Ellipse(V(0.5f, 0.56f), V(0.36f, 0.16f), dark).Box(V(0.5f, 0.52f), V(0.36f, 0.04f), 0f, dark);
        c.Box(V(0.22f, 0.42f), V(0.04f, 0.27f), 0.01f, UiTheme.Wheat).Box(V(0.78f, 0.42f), V(0.04f, 0.27f), 0.01f, UiTheme.Wheat);
        c.Box(V(0.5f, 0.5f), V(0.07f, 0.08f), 0.02f, UiTheme.Wheat).Disc(V(0.5f, 0.48f), 0.025f, UiTheme.Ink);
    });

    public static Sprite Calendar => Get("calendar", c =>
    {
        c.Box(V(0.5f, 0.45f), V(0.34f, 0.32f), 0.06f, White);
        c.Box(V(0.5f, 0.7f), V(0.34f, 0.08f), 0.04f, UiTheme.BarnRed);
        c.Box(V(0.33f, 0.8f), V(0.03f, 0.07f), 0.015f, UiTheme.Ink).Box(V(0.67f, 0.8f), V(0.03f, 0.07f), 0.015f, UiTheme.Ink);
        // Rows go downward from y = 0.48 to 0.31, and the middle day of the upper row is the
        // highlighted one.
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
                c.Box(V(0.3f + col * 0.2f, 0.48f - row * 0.17f), V(0.06f, 0.05f), 0.015f, row == 0 && col == 1 ? UiTheme.Wheat : C(0xD9D4C6));
    });

    /// <summary>A crop drone seen from the front.</summary>
    public static Sprite Drone => Get("drone", c =>
    {
        c.Box(V(0.5f, 0.5f), V(0.36f, 0.03f), 0.015f, UiTheme.Ink);
        c.Box(V(0.14f, 0.6f), V(0.13f, 0.02f), 0.01f, UiTheme.Ink).Box(V(0.86f, 0.6f), V(0.13f, 0.02f), 0.01f, UiTheme.Ink);
        // Short posts from 0.49 to 0.59 join the arm to the rotor blades.
        c.Box(V(0.14f, 0.54f), V(0.025f, 0.05f), 0.01f, UiTheme.Ink).Box(V(0.86f, 0.54f), V(0.025f, 0.05f), 0.01f, UiTheme.Ink);
        c.Box(V(0.5f, 0.46f), V(0.15f, 0.09f), 0.04f, C(0x4E9CD0));
        c.Box(V(0.5f, 0.31f), V(0.07f, 0.06f), 0.02f, White);
        c.Line(V(0.36f, 0.38f), V(0.3f, 0.22f), 0.03f, UiTheme.Ink).Line(V(0.64f, 0.38f), V(0.7f, 0.22f), 0.03f, UiTheme.Ink);
        c.Line(V(0.24f, 0.22f), V(0.36f, 0.22f), 0.03f, UiTheme.Ink).Line(V(0.64f, 0.22f), V(0.76f, 0.22f), 0.03f, UiTheme.Ink);
    });

    /// <summary>A combine harvester from the side.</summary>
    public static Sprite Harvester => Get("harvester", c =>
    {
        var body = C(0xE0A935);
        c.Box(V(0.52f, 0.44f), V(0.24f, 0.14f), 0.04f, body);
        c.Box(V(0.62f, 0.64f), V(0.1f, 0.09f), 0.03f, C(0x96C4DC));
        c.Box(V(0.62f, 0.74f), V(0.12f, 0.02f), 0.01f, body);
        c.Box(V(0.17f, 0.3f), V(0.12f, 0.07f), 0.02f, C(0xC99A3B));
        for (int i = 0; i < 4; i++) c.Line(V(0.07f + i * 0.065f, 0.24f), V(0.1f + i * 0.065f, 0.36f), 0.015f, UiTheme.Ink);
        c.Line(V(0.3f, 0.55f), V(0.16f, 0.72f), 0.05f, body);
        // Both wheels touch the same ground line at y = 0.14: 0.26 - 0.12 in front and 0.22 - 0.08
        // behind.
        c.Disc(V(0.42f, 0.26f), 0.12f, C(0x28282C)).Disc(V(0.42f, 0.26f), 0.06f, UiTheme.Wheat);
        c.Disc(V(0.7f, 0.22f), 0.08f, C(0x28282C)).Disc(V(0.7f, 0.22f), 0.04f, UiTheme.Wheat);
    });

    /// <summary>Rolling fields under a sun: the open world.</summary>
    public static Sprite OpenWorld => Get("open-world", c =>
    {
        c.Disc(V(0.5f, 0.5f), 0.4f, C(0x7EC8E3));
        c.Disc(V(0.68f, 0.68f), 0.1f, C(0xFFD23F));
        c.Ellipse(V(0.32f, 0.22f), V(0.38f, 0.2f), C(0x5FA84A)).Ellipse(V(0.72f, 0.18f), V(0.34f, 0.18f), C(0x2F6B3A));
        c.Box(V(0.3f, 0.38f), V(0.07f, 0.06f), 0.01f, C(0xB5412F)).Polygon(C(0x58545C), 0.005f, V(0.21f, 0.44f), V(0.39f, 0.44f), V(0.3f, 0.52f));
    });

    public static Sprite Exit => Get("exit", c =>
    {
        // The inner box is translucent black over white, which leaves a white door frame 0.05
        // wide.
        c.Box(V(0.38f, 0.5f), V(0.18f, 0.3f), 0.03f, White).Box(V(0.38f, 0.5f), V(0.13f, 0.25f), 0.02f, new Color(0, 0, 0, 0.3f));
        c.Line(V(0.5f, 0.5f), V(0.82f, 0.5f), 0.08f, White);
        c.Polygon(White, 0.01f, V(0.72f, 0.64f), V(0.88f, 0.5f), V(0.72f, 0.36f));
    });

    public static Sprite Shield => Get("shield", c =>
    {
        c.Polygon(White, 0.03f, V(0.5f, 0.86f), V(0.8f, 0.74f), V(0.76f, 0.4f), V(0.5f, 0.14f), V(0.24f, 0.4f), V(0.2f, 0.74f));
        c.Line(V(0.37f, 0.5f), V(0.47f, 0.4f), 0.07f, UiTheme.DeepGreen).Line(V(0.47f, 0.4f), V(0.64f, 0.62f), 0.07f, UiTheme.DeepGreen);
    });

    public static Sprite Arrow(bool right) => Get(right ? "arrow-right" : "arrow-left", c =>
    {
        // The sign mirrors the arrow about x = 0.5: the tip is at 0.64 for right and 0.36 for
        // left.
        float s = right ? 1f : -1f;
        c.Line(V(0.5f - 0.12f * s, 0.76f), V(0.5f + 0.14f * s, 0.5f), 0.13f, White);
        c.Line(V(0.5f + 0.14f * s, 0.5f), V(0.5f - 0.12f * s, 0.24f), 0.13f, White);
    });

    public static Sprite Back => Arrow(false);

    /// <summary>The picture on a level card: a field of the mode's colours with rows leading to the horizon.</summary>
    public static Sprite LevelCard(int mode) => Get("level-card-" + mode, c =>
    {
        // Modes other than 1 and 2 share the brown palette, though each number is still cached
        // under its own name.
        var (sky, field, rows) = mode switch
        {
            1 => (C(0x9ED8EE), C(0x7DBA5A), C(0x5FA84A)),
            2 => (C(0xF3DDA0), C(0xE9C46A), C(0xC99A3B)),
            _ => (C(0xBFE3F0), C(0x8A6A45), C(0x6E5234)),
        };
        c.Box(V(0.5f, 0.5f), V(0.5f, 0.5f), 0.12f, sky);
        // The second box has square corners and covers the rounded upper corners of the first, so
        // the field is rounded at the bottom edge alone.
        c.Box(V(0.5f, 0.26f), V(0.5f, 0.26f), 0.12f, field).Box(V(0.5f, 0.42f), V(0.5f, 0.1f), 0f, field);
        // Rows start 0.14 apart at the bottom and end 0.066 apart at y = 0.5, which gives the
        // perspective.
        for (int i = 0; i < 7; i++) c.Line(V(0.08f + i * 0.14f, 0.02f), V(0.3f + i * 0.066f, 0.5f), 0.03f, rows);
        // Painted last, so the hills cover the horizon line and the far ends of the rows.
        c.Ellipse(V(0.2f, 0.55f), V(0.26f, 0.08f), C(0x5FA84A)).Ellipse(V(0.78f, 0.54f), V(0.3f, 0.07f), C(0x4C8F3C));
    }, 160);
}
