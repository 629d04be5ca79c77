using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Prefabs.Hud;

/// <summary>
/// Paints small anti-aliased pictures for the HUD from shapes (discs, rounded boxes, capsules, polygons) layered
/// over each other, in unit coordinates (0,0 bottom-left to 1,1 top-right). Each shape is a distance function, so
/// edges stay smooth at any size the icon is drawn.
/// </summary>
public sealed class IconCanvas
{
    readonly int size;
    readonly Vector4[] px;   // premultiplied colour

    public IconCanvas(int size = 128)
    {
        this.size = size;
        px = new Vector4[size * size];
    }

    /// <summary>Coverage of a signed distance (negative inside) at one pixel's width.</summary>
    float Cover(float d) => Math.Clamp(0.5f - d * size, 0f, 1f);

    /// <summary>Paints one shape; only pixels inside its bounds (min..max, unit coordinates) are visited.</summary>
    IconCanvas Fill(Func<Vector2, float> sdf, Color color, Vector2 min, Vector2 max, float grow = 0f)
    {
        int x0 = Math.Max(0, (int)((min.X - grow) * size) - 2), x1 = Math.Min(size - 1, (int)((max.X + grow) * size) + 2);
        int y0 = Math.Max(0, (int)((min.Y - grow) * size) - 2), y1 = Math.Min(size - 1, (int)((max.Y + grow) * size) + 2);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                float a = Cover(sdf(p) - grow) * color.a;
                if (a <= 0f) continue;
                ref var o = ref px[y * size + x];
                var c = new Vector4(color.r * a, color.g * a, color.b * a, a);
                o = c + o * (1f - a);
            }
        return this;
    }

    public IconCanvas Disc(Vector2 c, float r, Color color) => Fill(p => Vector2.Distance(p, c) - r, color, c - new Vector2(r), c + new Vector2(r));

    public IconCanvas Ring(Vector2 c, float r, float width, Color color)
        => Fill(p => MathF.Abs(Vector2.Distance(p, c) - r) - width / 2f, color, c - new Vector2(r + width), c + new Vector2(r + width));

    /// <summary>A box centred on <paramref name="c"/> with half size <paramref name="half"/> and corner radius <paramref name="radius"/>, turned by <paramref name="degrees"/>.</summary>
    public IconCanvas Box(Vector2 c, Vector2 half, float radius, Color color, float degrees = 0f)
    {
        float s = MathF.Sin(degrees * Mathf.Deg2Rad), co = MathF.Cos(degrees * Mathf.Deg2Rad);
        return Fill(p =>
        {
            var d = p - c;
            d = new Vector2(d.X * co + d.Y * s, -d.X * s + d.Y * co);
            var q = Vector2.Abs(d) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }, color, c - new Vector2(half.Length()), c + new Vector2(half.Length()));
    }

    /// <summary>A thick line with round ends.</summary>
    public IconCanvas Line(Vector2 a, Vector2 b, float width, Color color)
        => Fill(p =>
        {
            var pa = p - a;
            var ba = b - a;
            float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(ba.LengthSquared(), 1e-9f), 0f, 1f);
            return (pa - ba * h).Length() - width / 2f;
        }, color, Vector2.Min(a, b) - new Vector2(width), Vector2.Max(a, b) + new Vector2(width));

    /// <summary>A filled polygon (any winding), optionally with rounded corners by <paramref name="round"/>.</summary>
    public IconCanvas Polygon(Color color, float round, params Vector2[] v)
    {
        Vector2 min = v[0], max = v[0];
        foreach (var q in v) { min = Vector2.Min(min, q); max = Vector2.Max(max, q); }
        return Fill(p =>
        {
            float d = Vector2.DistanceSquared(p, v[0]);
            float sign = 1f;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-9f), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
            }
            return sign * MathF.Sqrt(d);
        }, color, min, max, round);
    }

    /// <summary>An ellipse turned by <paramref name="degrees"/> (approximate distance, fine at icon sizes).</summary>
    public IconCanvas Ellipse(Vector2 c, Vector2 radii, Color color, float degrees = 0f)
    {
        float s = MathF.Sin(degrees * Mathf.Deg2Rad), co = MathF.Cos(degrees * Mathf.Deg2Rad);
        float k = MathF.Min(radii.X, radii.Y);
        return Fill(p =>
        {
            var d = p - c;
            d = new Vector2(d.X * co + d.Y * s, -d.X * s + d.Y * co);
            return ((d / radii).Length() - 1f) * k;
        }, color, c - new Vector2(MathF.Max(radii.X, radii.Y)), c + new Vector2(MathF.Max(radii.X, radii.Y)));
    }

    /// <summary>The picture as a sprite (a texture made once; the caller keeps it).</summary>
    public Sprite ToSprite(string name)
    {
        var tex = new Texture2D(size, size) { name = name };
        var colors = new Color32[size * size];
        for (int i = 0; i < colors.Length; i++)
        {
            var c = px[i];
            float a = c.W;
            colors[i] = a <= 0f ? new Color32(0, 0, 0, 0) : new Color(c.X / a, c.Y / a, c.Z / a, a).ToColor32();
        }
        tex.SetPixels32(colors);
        tex.Apply();
        return Sprite.Create(tex);
    }

    static readonly Dictionary<string, Sprite> Painted = new(StringComparer.Ordinal);
    static readonly object PaintedGate = new();

    /// <summary>
    /// The sprite painted under <paramref name="name"/>, painted once per run (again if its texture was destroyed)
    /// and shared by every panel that asks for it.
    /// </summary>
    public static Sprite Cached(string name, Action<IconCanvas> paint, int size = 128)
    {
        lock (PaintedGate)
        {
            if (Painted.TryGetValue(name, out var s) && !s.texture.IsDestroyed) return s;
            var canvas = new IconCanvas(size);
            paint(canvas);
            s = canvas.ToSprite(name);
            Painted[name] = s;
            return s;
        }
    }
}
