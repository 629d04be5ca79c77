/*
 * Assembles a barn from boxes and a wedge roof in one mesh, then places it in a scene. Build calls
 * Mesh each time and nothing is cached, so every barn gets its own mesh. Parts are layered
 * outwards by a few centimetres, so trim and glass stay in front of the surface behind them.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Prefabs;

/// <summary>A red gabled barn with white trim; the big doors face -Z, the origin is at the middle of the floor.</summary>
public static class BarnModel
{
    /// <summary>
    /// Walls, corner trims and roof follow these sizes, but the doors and the windows' spacing are
    /// fixed: the door posts reach x = 1.98 and the windows z = 4.05, so the half sizes must stay
    /// larger.
    /// </summary>
    public const float Width = 8f, Depth = 11f, WallHeight = 4.4f;

    public static Mesh Mesh()
    {
        var b = new MeshBuilder { omitUndersides = true };
        float hw = Width / 2, hd = Depth / 2;
        b.Box(new Vector3(0, 0.2f, 0), new Vector3(Width + 0.3f, 0.4f, Depth + 0.3f), Palette.StoneDark, Palette.Stone);
        b.Box(new Vector3(0, WallHeight / 2 + 0.2f, 0), new Vector3(Width, WallHeight, Depth), Palette.BarnRed);
        // Gable roof with its ridge along Z, overhanging the walls.
        b.Push(new Vector3(0, WallHeight + 0.2f + 1.6f, 0), Vectors.Euler(0, 90, 0));
        // The quarter turn swaps the axes, so the wedge's x size runs along the barn's depth. It
        // is centred at 6.2 and 3.2 tall, so its base meets the wall tops at 4.6 and its ridge
        // reaches 7.8.
        b.Wedge(Vector3.Zero, new Vector3(Depth + 0.8f, 3.2f, Width + 1.0f), Palette.RoofGrey, Palette.BarnRed);
        // Ends the roof's turn and lift; the parts below are given in the barn's own coordinates.
        b.Pop();
        // Corner trims.
        foreach (float x in new[] { -hw, hw })
            foreach (float z in new[] { -hd, hd })
                b.Box(new Vector3(x, WallHeight / 2 + 0.2f, z), new Vector3(0.22f, WallHeight, 0.22f), Palette.Trim);
        // Double doors on the front gable with white frames and cross braces.
        float front = -hd - 0.04f;
        b.Box(new Vector3(0, 1.75f, front), new Vector3(3.6f, 3.1f, 0.1f), MeshBuilder.Shade(Palette.BarnRed, 0.8f));
        b.Box(new Vector3(0, 3.35f, front - 0.02f), new Vector3(3.9f, 0.18f, 0.1f), Palette.Trim);
        foreach (float x in new[] { -1.9f, 0f, 1.9f })
            b.Box(new Vector3(x, 1.8f, front - 0.02f), new Vector3(0.16f, 3.2f, 0.1f), Palette.Trim);
        foreach (float cx in new[] { -0.95f, 0.95f })
        {
            // About 59.7 degrees, the slope of a door leaf's diagonal. The planks start upright,
            // so each tilts by the remaining 30.3, one either way, to form a cross.
            float ang = MathF.Atan2(3.0f, 1.75f) * Mathf.Rad2Deg;
            b.Box(new Vector3(cx, 1.8f, front - 0.03f), new Vector3(0.13f, 3.35f, 0.08f), Vectors.Euler(0, 0, 90 - ang), Palette.Trim);
            b.Box(new Vector3(cx, 1.8f, front - 0.03f), new Vector3(0.13f, 3.35f, 0.08f), Vectors.Euler(0, 0, ang - 90), Palette.Trim);
        }
        // Hayloft hatch under the ridge.
        b.Box(new Vector3(0, WallHeight + 1.0f, front - 0.05f), new Vector3(1.5f, 1.2f, 0.1f), Palette.Trim);
        b.Box(new Vector3(0, WallHeight + 1.0f, front - 0.08f), new Vector3(1.2f, 0.9f, 0.1f), MeshBuilder.Shade(Palette.Hay, 0.7f));
        // Windows along the sides.
        foreach (float x in new[] { -hw - 0.04f, hw + 0.04f })
            foreach (float z in new[] { -2.5f, 0.5f, 3.5f })
            {
                b.Box(new Vector3(x, 2.6f, z), new Vector3(0.1f, 1.1f, 1.1f), Palette.Trim);
                // Scaling x moves the pane outwards on both sides whatever its sign: 4.04 becomes
                // about 4.052, 0.012 in front of the frame.
                b.Box(new Vector3(x * 1.003f, 2.6f, z), new Vector3(0.1f, 0.85f, 0.85f), MeshBuilder.Shade(Palette.Glass, 0.75f));
            }
        return b.ToMesh("Barn");
    }

    /// <summary>
    /// The position is the middle of the floor and yaw is in degrees; at 180 the doors face +Z.
    /// </summary>
    public static GameObject Build(Transform? parent, Vector3 position, float yaw = 0f)
    {
        var go = Shapes.Spawn("Barn", Mesh(), parent, position, Vectors.Euler(0, yaw, 0));
        go.GetComponent<MeshRenderer>()!.castShadows = true;
        return go;
    }
}
