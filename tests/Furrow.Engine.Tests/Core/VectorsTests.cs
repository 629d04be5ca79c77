/*
 * Pins down the angle and axis conventions of the Vectors helpers: the signs of yaw, pitch and
 * roll, the order in which they combine, the way back to angles, and left-handed look rotations.
 * Rotations are judged by what they do to axes or by the angle between them, because different
 * angle triples can describe the same rotation. Triples are compared directly only where the input
 * is already in the form ToEuler returns.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Core;

public sealed class VectorsTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]    // yaw right turns forward to +X
    [InlineData(0, -90, 0, 0, 0, 1, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]   // positive pitch looks down
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]    // positive roll turns right to up
    [InlineData(0, 180, 0, 1, 0, 0, -1, 0, 0)]
    public void Euler_RotatesAxesByTheEngineConvention(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
        => Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), Vectors.Euler(x, y, z)));

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(-20, 350, 10)]
    [InlineData(10, 200, 300)]
    public void Euler_AppliesRollThenPitchThenYaw(float x, float y, float z)
    {
        // The rightmost factor acts first in a quaternion product, so this reads as roll about Z,
        // then pitch about X, then yaw about Y.
        var composed = Vectors.AngleAxis(y, Vector3.UnitY) * Vectors.AngleAxis(x, Vector3.UnitX) * Vectors.AngleAxis(z, Vector3.UnitZ);
        Assert.True(Vectors.Angle(composed, Vectors.Euler(x, y, z)) < 0.01f);
    }

    /// <summary>
    /// These rows keep pitch within 90° of level, written as 0 to 90 or 270 to 360, and yaw and
    /// roll within 0 to 360. There the angles are unique, so they must come back unchanged, even
    /// half a degree from straight up or down.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 190, 350)]
    [InlineData(300, 20, 5)]
    [InlineData(89.5f, 10, 0)]
    [InlineData(270.5f, 123, 45)]
    [InlineData(0, 359.5f, 0)]
    [InlineData(45, 0, 180)]
    public void ToEuler_ReturnsTheSameAngles_ForCanonicalInput(float x, float y, float z)
    {
        var e = Vectors.ToEuler(Vectors.Euler(x, y, z));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    /// <summary>
    /// These angles cannot be compared directly. Pitch 120, yaw 30, roll 40 is the same rotation as
    /// 60, 210, 220, and 720, 725, -3600 is just a yaw of 5. At a pitch of 90 or -90, yaw and roll
    /// turn about the same axis, so many splits are equally right.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(-90, 30, 40)]
    [InlineData(120, 30, 40)]
    [InlineData(-45, -30, -400)]
    [InlineData(720, 725, -3600)]
    [InlineData(180, 0, 0)]
    public void ToEuler_RoundTripsToTheSameRotation_AndStaysInRange(float x, float y, float z)
    {
        var q = Vectors.Euler(x, y, z);
        var e = Vectors.ToEuler(q);
        Assert.True(Vectors.Angle(q, Vectors.Euler(e)) < 0.05f, $"{e} does not rebuild the rotation");
        foreach (float a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 360f);
        // A NaN or infinity in any component makes the sum non-finite, so one check covers all
        // three.
        Assert.True(float.IsFinite(e.X + e.Y + e.Z));
    }

    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, -1, 0, 1, 0)]
    [InlineData(1, -1, 1, 0, 1, 0)]
    [InlineData(0, 1, 0, 0, 1, 0)]  // along up: any roll, but forward still holds
    [InlineData(0, -3, 0, 0, 1, 0)]
    [InlineData(0, 0, 1, 1, 0, 0)]  // lying on the side
    public void LookRotation_PointsForward_WithUpLeaningToTheGivenUp(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz);
        var up = new Vector3(ux, uy, uz);
        var q = Vectors.LookRotation(forward, up);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        var r = Vector3.Transform(Vector3.UnitX, q);

        Near(Vector3.Normalize(forward), f);
        Assert.Equal(0f, Vector3.Dot(f, u), 4);
        Near(Vector3.Cross(u, f), r); // left-handed: right = up x forward
        // With forward along up, the cross product is zero and no roll leans towards up, so the
        // check is skipped for those rows.
        if (Vector3.Cross(forward, up).LengthSquared() > 1e-6f) Assert.True(Vector3.Dot(u, up) > 0);
    }

    /// <summary>
    /// A zero vector has no direction to normalize; the result must be exactly identity, not NaN.
    /// </summary>
    [Fact]
    public void LookRotation_ZeroForward_IsIdentity()
        => Assert.Equal(Quaternion.Identity, Vectors.LookRotation(Vector3.Zero));

    /// <summary>
    /// The same quarter turn gives 90 or -90 depending on its side. For opposite vectors either
    /// sign would fit, and the expected one is +180.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0, 90)]     // turning right is positive about up
    [InlineData(0, 0, 1, -1, 0, 0, -90)]
    [InlineData(0, 0, 1, 0, 0, -1, 180)]
    [InlineData(1, 0, 0, 1, 0, 0, 0)]
    public void SignedAngle_IsPositiveClockwiseSeenFromAbove(float ax, float ay, float az, float bx, float by, float bz, float expected)
        => Assert.Equal(expected, Vectors.SignedAngle(new(ax, ay, az), new(bx, by, bz), Vector3.UnitY), 3);
}
