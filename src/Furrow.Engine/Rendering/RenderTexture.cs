namespace Furrow.Engine;

/// <summary>An off-screen picture a camera draws into (the minimap); the renderer owns its GPU side.</summary>
public sealed class RenderTexture : EngineObject
{
    public int width { get; }
    public int height { get; }

    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size {width}x{height} is outside 1..8192");
        this.width = width;
        this.height = height;
        name = "RenderTexture";
    }

    /// <summary>Frees the GPU side; the renderer drops it at its next frame.</summary>
    public void Release() => Destroy(this);
}
