using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Draws a sprite as a quad in the object's XY plane (seen from -Z), sized by the sprite's pixels per unit;
/// with <see cref="faceCamera"/> it turns to face each camera instead.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    /// <summary>Turns the quad towards the camera every frame (markers, icons in the world).</summary>
    public bool faceCamera { get; set; }

    /// <summary>Size of the quad in local units.</summary>
    public Vector2 size => sprite is { } s ? s.rect.size / s.pixelsPerUnit : Vector2.Zero;

    /// <summary>Where the pivot sits inside the quad, 0..1 from the bottom-left.</summary>
    public Vector2 normalizedPivot => sprite is { } s ? s.pivot / s.rect.size : new Vector2(0.5f);

    public override Bounds bounds
    {
        get
        {
            var t = transform;
            var s = size * new Vector2(MathF.Abs(t.lossyScale.X), MathF.Abs(t.lossyScale.Y));
            // A camera-facing quad may turn any way: a cube that holds it in every orientation.
            float r = MathF.Max(s.X, s.Y);
            return new Bounds(t.position, new Vector3(r * 2f));
        }
    }
}
