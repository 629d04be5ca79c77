/*
 * Checks the polygons that FillGeometry.Build produces for partly filled images, judging them by
 * area and covered points instead of exact vertices. The local Build hands each test a trimmed
 * point array, which Area and Covers both read as a triangle fan around point 0, so the order of
 * points matters. Coordinates are fractions of a unit square with y pointing up, so the expected
 * area equals the fill amount. The last test checks the fillAmount property of Image instead.
 */
using System.Numerics;
using FM = Furrow.Engine.Image.FillMethod;

namespace Furrow.Engine.Tests.UI;

public sealed class FillGeometryTests
{
    static Vector2[] Build(FM method, int origin, bool cw, float amount)
    {
        var buf = new Vector2[FillGeometry.MaxPoints];
        int n = FillGeometry.Build(method, origin, cw, amount, buf);
        // Copies only the n points written; unused zero vectors left in the array would add false
        // triangles reaching to the origin.
        return buf[..n];
    }

    // Area of the fan from point 0 (the polygon is star-shaped around it).
    static float Area(Vector2[] p)
    {
        // A quadrant fanned from (0.5, 0.5) through (0.5, 1), (1, 1) and (1, 0.5) gives two
        // triangles of 0.125, so 0.25. Abs lets either winding count as positive, and fewer than
        // three points give 0.
        float a = 0;
        for (int i = 1; i + 1 < p.Length; i++)
        {
            Vector2 u = p[i] - p[0], v = p[i + 1] - p[0];
            a += MathF.Abs(u.X * v.Y - u.Y * v.X) * 0.5f;
        }
        return a;
    }

    static bool Covers(Vector2[] p, Vector2 q)
    {
        for (int i = 1; i + 1 < p.Length; i++)
            if (InTriangle(q, p[0], p[i], p[i + 1])) return true;
        return false;
    }

    static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 x, Vector2 y) => (x.X - o.X) * (y.Y - o.Y) - (x.Y - o.Y) * (y.X - o.X);
        float d1 = Cross(a, b, q), d2 = Cross(b, c, q), d3 = Cross(c, a, q);
        // Only mixed signs put a point outside, so both windings work and a point on an edge
        // counts as inside. For the triangle (0,0), (1,0), (0,1), the point (0.25, 0.25) gives
        // 0.25, 0.5, 0.25, while (1, 1) gives 1, -1, 1.
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>
    /// Area alone would accept a fill from the wrong side or in the wrong direction, so the two
    /// points pin down where it lies. A full fill leaves no empty point in the square, hence (2,
    /// 2).
    /// </summary>
    [Theory]
    // method, origin, clockwise, amount, area, a point that must be filled, a point that must not
    [InlineData(FM.Horizontal, 0, true, 0.3f, 0.3f, 0.1f, 0.5f, 0.5f, 0.5f)]
    [InlineData(FM.Horizontal, 1, true, 0.3f, 0.3f, 0.9f, 0.5f, 0.5f, 0.5f)]
    [InlineData(FM.Vertical, 0, true, 0.6f, 0.6f, 0.5f, 0.5f, 0.5f, 0.7f)]
    [InlineData(FM.Vertical, 1, true, 0.25f, 0.25f, 0.5f, 0.9f, 0.5f, 0.6f)]
    // A quarter of a 360 fill from the top, clockwise, is the top-right quadrant; counter-clockwise the top-left.
    [InlineData(FM.Radial360, 2, true, 0.25f, 0.25f, 0.75f, 0.75f, 0.25f, 0.75f)]
    [InlineData(FM.Radial360, 2, false, 0.25f, 0.25f, 0.25f, 0.75f, 0.75f, 0.75f)]
    // From the bottom clockwise the first eighth runs to the bottom-left corner.
    [InlineData(FM.Radial360, 0, true, 0.125f, 0.125f, 0.3f, 0.1f, 0.7f, 0.1f)]
    [InlineData(FM.Radial360, 1, true, 0.5f, 0.5f, 0.5f, 0.2f, 0.5f, 0.8f)]
    [InlineData(FM.Radial360, 3, true, 0.75f, 0.75f, 0.2f, 0.8f, 0.2f, 0.2f)]
    [InlineData(FM.Radial360, 0, true, 1f, 1f, 0.05f, 0.05f, 2f, 2f)]
    // 180 from the bottom edge: clockwise starts on the left.
    [InlineData(FM.Radial180, 0, true, 0.5f, 0.5f, 0.2f, 0.5f, 0.8f, 0.5f)]
    [InlineData(FM.Radial180, 0, false, 0.5f, 0.5f, 0.8f, 0.5f, 0.2f, 0.5f)]
    [InlineData(FM.Radial180, 2, true, 0.5f, 0.5f, 0.8f, 0.5f, 0.2f, 0.5f)]
    [InlineData(FM.Radial180, 1, true, 0.5f, 0.5f, 0.5f, 0.8f, 0.5f, 0.2f)]
    // 90 from the bottom-left corner: half is the triangle above the diagonal when clockwise (it starts up the left edge).
    [InlineData(FM.Radial90, 0, true, 0.5f, 0.5f, 0.2f, 0.8f, 0.8f, 0.2f)]
    [InlineData(FM.Radial90, 0, false, 0.5f, 0.5f, 0.8f, 0.2f, 0.2f, 0.8f)]
    [InlineData(FM.Radial90, 2, true, 0.5f, 0.5f, 0.8f, 0.2f, 0.2f, 0.8f)]
    [InlineData(FM.Radial90, 3, true, 1f, 1f, 0.1f, 0.9f, 1.5f, 0.5f)]
    public void Fill_Polygon_CoversTheExpectedShare(FM method, int origin, bool cw, float amount, float area,
        float inX, float inY, float outX, float outY)
    {
        var p = Build(method, origin, cw, amount);
        Assert.Equal(area, Area(p), 3);
        Assert.True(Covers(p, new Vector2(inX, inY)), $"({inX}, {inY}) should be filled");
        Assert.False(Covers(p, new Vector2(outX, outY)), $"({outX}, {outY}) should be empty");
    }

    [Theory]
    [InlineData(FM.Horizontal)]
    [InlineData(FM.Vertical)]
    [InlineData(FM.Radial90)]
    [InlineData(FM.Radial180)]
    [InlineData(FM.Radial360)]
    public void Fill_Amount_ZeroDrawsNothingAndOverflowIsFull(FM method)
    {
        Assert.Empty(Build(method, 0, true, 0f));
        Assert.Empty(Build(method, 0, true, float.NaN));
        Assert.Equal(1f, Area(Build(method, 0, true, 7f)), 3);
    }

    [Fact]
    public void Fill_Radial360_AreaGrowsSteadilyWithAmount()
    {
        // Starting from 0 means even the first step, 1/64, must have a positive area.
        float last = 0;
        for (int i = 1; i <= 64; i++)
        {
            float a = Area(Build(FM.Radial360, 2, true, i / 64f));
            Assert.True(a > last, $"area must grow at {i}/64");
            last = a;
        }
        Assert.Equal(1f, last, 3);
    }

    /// <summary>
    /// Math.Clamp returns NaN for NaN, so the last row asks for more than a plain clamp.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Image_FillAmount_IsClamped(float input, float expected)
    {
        Furrow.Engine.Runtime.Reset();
        var img = new GameObject("I").AddComponent<Image>();
        img.fillAmount = input;
        Assert.Equal(expected, img.fillAmount);
        Furrow.Engine.Runtime.Reset();
    }
}
