/*
 * Fixes the base colours that model code bakes into mesh vertices, and holds two materials to draw
 * them with. MeshBuilder stores a colour with each vertex, often after Shade has scaled it, so one
 * entry here yields several tints. Because the colour travels with the vertex, differently
 * coloured models can share VertexLit, which Shapes.Spawn falls back on when it is given no
 * material.
 */
using Furrow.Engine;

namespace Furrow.Game.Prefabs;

/// <summary>The colours of the low-poly world and the materials every model shares, so scenery batches into a few draws.</summary>
public static class Palette
{
    public static readonly Color32 Grass = new(106, 156, 70);
    public static readonly Color32 GrassDark = new(84, 134, 58);
    public static readonly Color32 GrassLight = new(130, 172, 82);
    public static readonly Color32 Soil = new(128, 90, 58);
    public static readonly Color32 SoilDark = new(102, 70, 45);
    public static readonly Color32 Dirt = new(176, 146, 104);
    public static readonly Color32 Wheat = new(226, 192, 92);
    public static readonly Color32 WheatDark = new(196, 158, 70);
    public static readonly Color32 CropGreen = new(96, 158, 62);
    public static readonly Color32 Leaf = new(76, 140, 64);
    /// <summary>
    /// Corn stalks use this at 1.05 through Shade, which truncates each channel: 52, 112, 56
    /// becomes 54, 117, 58.
    /// </summary>
    public static readonly Color32 LeafDark = new(52, 112, 56);
    public static readonly Color32 LeafLight = new(120, 170, 70);
    public static readonly Color32 Bark = new(112, 80, 56);
    public static readonly Color32 Wood = new(168, 122, 80);
    public static readonly Color32 WoodLight = new(204, 164, 112);
    public static readonly Color32 BarnRed = new(178, 52, 44);
    public static readonly Color32 RoofGrey = new(88, 84, 92);
    public static readonly Color32 Trim = new(240, 236, 224);
    /// <summary>
    /// Boulders take this or StoneDark, then vary it per face from 0.92 to just under 1.04, so red
    /// 136 ranges from 125 to 141.
    /// </summary>
    public static readonly Color32 Stone = new(136, 136, 132);
    public static readonly Color32 StoneDark = new(108, 108, 106);
    public static readonly Color32 TractorGreen = new(64, 142, 70);
    public static readonly Color32 TractorRed = new(196, 56, 40);
    public static readonly Color32 TractorBlue = new(52, 96, 170);
    public static readonly Color32 Hub = new(236, 192, 60);
    public static readonly Color32 Tyre = new(40, 40, 44);
    public static readonly Color32 Metal = new(70, 72, 78);
    public static readonly Color32 Glass = new(150, 196, 220);
    public static readonly Color32 Lamp = new(255, 246, 200);
    public static readonly Color32 Hay = new(222, 190, 104);

    /// <summary>
    /// Both stay null until their property is first read, then keep that one instance, so changing
    /// a material's settings affects everything drawn with it.
    /// </summary>
    static Material? vertexLit, trackMarks;

    /// <summary>Lit with the mesh's vertex colours: every procedural model uses it.</summary>
    public static Material VertexLit => vertexLit ??= new Material(MaterialShading.VertexColored, Color.white, "Vertex Lit");

    /// <summary>Blended with the vertex alpha: tyre tracks and worked ground drawn over the field.</summary>
    public static Material TrackMarks => trackMarks ??= new Material(MaterialShading.Transparent, Color.white, "Track Marks");
}
