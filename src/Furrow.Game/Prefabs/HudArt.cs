using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Prefabs;

/// <summary>Small generated sprites for HUD panels.</summary>
public static class HudArt
{
    static Sprite? disc;

    /// <summary>A white disc with a smooth rim; fills and rings drawn with it stay round.</summary>
    public static Sprite Disc
    {
        get
        {
            if (disc != null && !disc.IsDestroyed) return disc;
            const int Size = 128;
            var tex = new Texture2D(Size, Size) { name = "Disc" };
            float c = (Size - 1) / 2f;
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                    float a = Mathf.Clamp01(c - d + 0.5f);
                    tex.SetPixel(x, y, new Color(1, 1, 1, a));
                }
            tex.Apply();
            disc = Sprite.Create(tex, new Rect(0, 0, Size, Size), new Vector2(0.5f));
            return disc;
        }
    }
}
