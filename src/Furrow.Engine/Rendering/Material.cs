using System.Numerics;

namespace Furrow.Engine;

/// <summary>How a material is shaded.</summary>
public enum MaterialShading
{
    /// <summary>Sun, ambient and fog; colour times texture.</summary>
    Lit,
    /// <summary>Colour times texture, no light (markers, sky-facing cards); fog still applies.</summary>
    Unlit,
    /// <summary>Lit and alpha-blended (colour, texture and vertex alpha), drawn after solid geometry, far to near.</summary>
    Transparent,
    /// <summary>Lit, with the mesh's vertex colours multiplied in: the look of the low-poly models.</summary>
    VertexColored,
    /// <summary>The mesh's vertex colours at full strength, no light (signs and markers that must read from any side); fog still applies.</summary>
    VertexColoredUnlit,
}

/// <summary>The look of a surface: colour, texture with offset and scale, and a shading kind.</summary>
public sealed class Material : EngineObject
{
    public Color color = Color.white;
    public Texture2D? mainTexture;
    public Vector2 mainTextureOffset = Vector2.Zero;
    public Vector2 mainTextureScale = Vector2.One;
    public MaterialShading shading = MaterialShading.Lit;
    /// <summary>Draws back faces too (thin cards such as leaves and crop blades).</summary>
    public bool doubleSided;

    public Material() => name = "Material";

    public Material(MaterialShading shading, Color color, string name = "Material")
    {
        this.shading = shading;
        this.color = color;
        this.name = name;
    }

    /// <summary>A copy of another material's settings.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        shading = source.shading;
        doubleSided = source.doubleSided;
    }

    /// <summary>Drawn in the blended pass: Transparent shading, or any colour that is not fully opaque.</summary>
    public bool isTransparent => shading == MaterialShading.Transparent || color.a < 0.999f;

    public void SetColor(string property, Color value)
    {
        // Only the main colour exists; the property name is accepted for the game's calls.
        _ = property;
        color = value;
    }

    public Color GetColor(string property) { _ = property; return color; }
    public void SetTexture(string property, Texture2D? texture) { _ = property; mainTexture = texture; }
}
