namespace Furrow.Engine;

/// <summary>A rectangle showing a whole texture or a camera's render texture (a minimap, a vehicle preview), without sprite data.</summary>
public class RawImage : Graphic
{
    /// <summary>The picture; a render texture, when set, is shown instead.</summary>
    public Texture2D? texture;
    public RenderTexture? renderTexture;
    /// <summary>The part of the texture shown, in 0..1 coordinates (origin bottom-left).</summary>
    public Rect uvRect = new(0, 0, 1, 1);
}
