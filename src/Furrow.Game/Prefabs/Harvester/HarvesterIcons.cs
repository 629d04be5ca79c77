/*
 * Maps a crop to a flat sprite for the harvester panels. Crop returns a ready HUD sprite for two
 * crops and hands Paint to IconCanvas.Cached for the rest, under a key made from the crop's name.
 * Painted icons take their colours from HarvesterModels, so they match the blocks in the field.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Prefabs.Hud;
using CropType = Furrow.Game.Harvester.CropDetector.CropType;

namespace Furrow.Game.Prefabs.Harvester;

/// <summary>Flat icons of the harvester mode's crops for its panels, drawn in the HUD's icon style.</summary>
public static class HarvesterIcons
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The icon of a crop (wheat and sunflower share the career's).</summary>
    public static Sprite Crop(CropType crop)
    {
        var (main, accent) = HarvesterModels.Colours(crop);
        return crop switch
        {
            CropType.Wheet => HudIcons.Wheat,
            CropType.SunFlower => HudIcons.Sunflower,
            _ => IconCanvas.Cached("crop-" + crop, c => Paint(c, crop, C(main), C(accent))),
        };
    }

    /// <summary>
    /// Scales 0-255 channels to 0-1 and forces full opacity, so 51 becomes 0.2 and the source alpha
    /// is ignored.
    /// </summary>
    static Color C(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, 1f);

    static void Paint(IconCanvas c, CropType crop, Color main, Color accent)
    {
        switch (crop)
        {
            case CropType.Corn:
                c.Polygon(accent, 0.02f, V(0.3f, 0.2f), V(0.5f, 0.1f), V(0.42f, 0.6f));
                c.Polygon(accent, 0.02f, V(0.7f, 0.2f), V(0.5f, 0.1f), V(0.58f, 0.6f));
                c.Box(V(0.5f, 0.55f), V(0.14f, 0.32f), 0.12f, main);
                break;
            case CropType.Carrot:
                c.Polygon(main, 0.03f, V(0.38f, 0.62f), V(0.62f, 0.62f), V(0.5f, 0.12f));
                // Both leaves start at 0.62, the root's top edge, so they stay joined to it.
                c.Line(V(0.5f, 0.62f), V(0.4f, 0.86f), 0.07f, accent).Line(V(0.5f, 0.62f), V(0.6f, 0.88f), 0.07f, accent);
                break;
            case CropType.SnowCube:
                c.Box(V(0.5f, 0.5f), V(0.3f, 0.3f), 0.06f, main).Box(V(0.5f, 0.5f), V(0.22f, 0.22f), 0.04f, accent);
                break;
            default:
                // Pumpkin, cabbage and snow candy share this shape and differ only in colour.
                c.Disc(V(0.5f, 0.46f), 0.3f, main).Disc(V(0.42f, 0.52f), 0.12f, accent).Line(V(0.5f, 0.76f), V(0.55f, 0.88f), 0.06f, accent);
                break;
        }
    }
}
