using System.Numerics;

namespace Furrow.Engine;

/// <summary>A rectangle of a texture with a pivot, drawn by images and sprite renderers.</summary>
public sealed class Sprite : EngineObject
{
    public Texture2D texture { get; }
    /// <summary>The region in texels, origin at the texture's bottom-left.</summary>
    public Rect rect { get; }
    /// <summary>The pivot in texels relative to the rect's bottom-left.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Insets in texels (left, bottom, right, top) kept unscaled when drawn sliced.</summary>
    public Vector4 border { get; }

    public Vector2 size => rect.size;

    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float ppu, Vector4 border)
    {
        this.texture = texture; this.rect = rect; this.pivot = pivot; pixelsPerUnit = ppu; this.border = border;
        name = texture.name;
    }

    /// <summary>A sprite over <paramref name="rect"/> of <paramref name="texture"/>; <paramref name="pivot"/> is normalised (0.5, 0.5 = centre).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0 || rect.height <= 0 || rect.xMin < 0 || rect.yMin < 0 || rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentException($"Sprite rect {rect} is outside texture '{texture.name}' ({texture.width}x{texture.height})", nameof(rect));
        if (pixelsPerUnit <= 0) pixelsPerUnit = 100f;
        return new Sprite(texture, rect, new Vector2(pivot.X * rect.width, pivot.Y * rect.height), pixelsPerUnit, border);
    }

    /// <summary>A sprite over the whole texture, centred.</summary>
    public static Sprite Create(Texture2D texture) => Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f));
}
