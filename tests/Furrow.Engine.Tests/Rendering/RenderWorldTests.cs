/*
 * Checks what RenderWorld offers for drawing, which is the list of live renderers and the light
 * chosen as sun, and how LineRenderer turns its points into a ribbon facing the viewer. The list
 * and the sun are read from static members after objects are enabled, disabled, copied or
 * destroyed. The ribbon tests pass their own buffers to BuildRibbon and measure the left and right
 * edges it fills in.
 */
using System.Numerics;
using Furrow.Engine.Tests.Core;

namespace Furrow.Engine.Tests.Rendering;

public sealed class RenderWorldTests : EngineTest
{
    /// <summary>
    /// Searches the list through its public count and index, so it sees what other callers of
    /// RenderWorld see.
    /// </summary>
    static bool Listed(Renderer r)
    {
        for (int i = 0; i < RenderWorld.rendererCount; i++)
            if (RenderWorld.GetRenderer(i) == r) return true;
        return false;
    }

    [Fact]
    public void Renderers_AreListedWhileActiveAndEnabled_CopiesToo()
    {
        var go = new GameObject("Box");
        go.AddComponent<MeshFilter>();
        var r = go.AddComponent<MeshRenderer>();
        Assert.True(Listed(r));
        r.enabled = false;
        Assert.False(Listed(r));
        r.enabled = true;
        // Copied while the original is enabled and listed, so each of them needs its own entry
        // from here on.
        var copy = EngineObject.Instantiate(go).GetComponent<MeshRenderer>()!;
        Assert.True(Listed(copy), "a copy is listed on its own, not mistaken for its template");
        Assert.True(Listed(r));
        go.SetActive(false);
        Assert.False(Listed(r));
        Assert.True(Listed(copy));
        EngineObject.DestroyImmediate(copy.gameObject);
        Assert.False(Listed(copy));
        // The original is inactive and the copy destroyed, so a stale entry would show up as a
        // count above zero.
        Assert.Equal(0, RenderWorld.rendererCount);
    }

    [Fact]
    public void Sun_IsTheBrightestEnabledDirectionalLight()
    {
        // No type is set on this light or the next, and both are expected to count as directional.
        var dim = new GameObject("Dim").AddComponent<Light>();
        dim.intensity = 0.5f;
        var bright = new GameObject("Bright").AddComponent<Light>();
        bright.intensity = 1.2f;
        var point = new GameObject("Lamp").AddComponent<Light>();
        point.type = LightType.Point;
        // By far the brightest of the three, yet never the sun, because the type is considered
        // before the intensity.
        point.intensity = 5f;
        Assert.Same(bright, RenderWorld.sun);
        bright.enabled = false;
        Assert.Same(dim, RenderWorld.sun);
    }

    [Fact]
    public void LineRibbon_RunsFromStartToEndWidth_AcrossTheViewDirection()
    {
        var line = new GameObject("Route").AddComponent<LineRenderer>();
        line.startWidth = 1f;
        line.endWidth = 3f;
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(5, 0, 0), new Vector3(10, 0, 0) });
        // The caller owns the buffers, one slot per point; BuildRibbon fills them and returns how
        // many points it wrote.
        var left = new Vector3[3];
        var right = new Vector3[3];
        var colors = new Color32[3];
        // Seen from straight above, a line along X spreads along Z.
        int n = line.BuildRibbon(new Vector3(5, 50, 0), left, right, colors);
        Assert.Equal(3, n);
        Assert.Equal(1f, Vector3.Distance(left[0], right[0]), 3);
        // The middle point lies halfway along, so its width is halfway between 1 and 3.
        Assert.Equal(2f, Vector3.Distance(left[1], right[1]), 3);
        Assert.Equal(3f, Vector3.Distance(left[2], right[2]), 3);
        // Both edges share the same X at each point: the ribbon widens at right angles to the
        // line, not along it.
        for (int i = 0; i < 3; i++) Assert.Equal(0f, (right[i] - left[i]).X, 3);
        // Seen from the side along -Z, it spreads up and down instead.
        line.BuildRibbon(new Vector3(5, 0, -50), left, right, colors);
        // The absolute value leaves open which edge is on top; only the vertical spread is
        // required.
        Assert.Equal(1f, MathF.Abs((right[0] - left[0]).Y), 3);
    }

    [Fact]
    public void LineRibbon_TooFewPointsOrTooSmallBuffers_BuildsNothing()
    {
        var line = new GameObject("Route").AddComponent<LineRenderer>();
        line.positionCount = 1;
        var buf = new Vector3[8];
        // One point has no direction to widen across. The same array can serve as both edges
        // because nothing is built.
        Assert.Equal(0, line.BuildRibbon(Vector3.UnitY, buf, buf, new Color32[8]));
        line.positionCount = 9;
        // Nine points don't fit into eight slots, and the answer is zero, not a ribbon cut short.
        Assert.Equal(0, line.BuildRibbon(Vector3.UnitY, buf, buf, new Color32[8]));
        // Nine points have indices 0 to 8, so 9 is the first one outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(9, Vector3.Zero));
    }
}
