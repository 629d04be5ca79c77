namespace Furrow.Engine;

/// <summary>How texels are sampled when a texture is drawn larger or smaller than its size.</summary>
public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>How coordinates outside 0..1 are treated.</summary>
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>
/// An RGBA image made in code. Pixels are stored row by row from the bottom row up; every Apply bumps
/// <see cref="version"/>, which tells the renderer to upload it again.
/// </summary>
public class Texture2D : EngineObject
{
    Color32[] pixels;

    public int width { get; }
    public int height { get; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;
    /// <summary>Bumps on every Apply; a renderer keeps the version it uploaded.</summary>
    public int version { get; private set; }

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 16384L * 16384L)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} is not usable");
        this.width = width;
        this.height = height;
        pixels = new Color32[width * height];
        name = "Texture2D";
        version = 1;
    }

    /// <summary>A texture filled with one colour (and applied).</summary>
    public static Texture2D Solid(int width, int height, Color32 color)
    {
        var t = new Texture2D(width, height);
        Array.Fill(t.pixels, color);
        t.Apply();
        return t;
    }

    /// <summary>Writes one texel; positions outside the texture are ignored (clamped in Clamp wrap mode would hide mistakes).</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        pixels[y * width + x] = color.ToColor32();
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
        return pixels[y * width + x].ToColor();
    }

    /// <summary>Bilinear sample at normalised coordinates (0..1 each).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = Mathf.Clamp01(u) * (width - 1), fy = Mathf.Clamp01(v) * (height - 1);
        int x0 = (int)fx, y0 = (int)fy;
        float tx = fx - x0, ty = fy - y0;
        var a = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var b = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.Lerp(a, b, ty);
    }

    /// <summary>Replaces every texel; the array must hold width × height colours.</summary>
    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != pixels.Length)
            throw new ArgumentException($"Texture '{name}' is {width}x{height} and needs {pixels.Length} colours, got {colors.Length}", nameof(colors));
        Array.Copy(colors, pixels, pixels.Length);
    }

    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != pixels.Length)
            throw new ArgumentException($"Texture '{name}' is {width}x{height} and needs {pixels.Length} colours, got {colors.Length}", nameof(colors));
        for (int i = 0; i < pixels.Length; i++) pixels[i] = colors[i].ToColor32();
    }

    /// <summary>A copy of the texels, bottom row first.</summary>
    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    /// <summary>The texels without copying, for the renderer's upload; bottom row first.</summary>
    public ReadOnlySpan<Color32> RawPixels => pixels;

    /// <summary>Publishes the texel changes to the renderer.</summary>
    public void Apply() => version++;
}
