/*
 * Checks where the follow camera settles relative to a tractor, and how a drag moves it round and
 * then wears off. Snap is called before each position check, so the offsets are read at the final
 * place and not partway through a follow.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Packages.Vehicles;

namespace Furrow.Packages.Tests.Vehicles;

public sealed class VehicleCameraTests : VehicleTest
{
    [Fact]
    public void VehicleCamera_SitsBehindAndAbove_AndOrbitsWithDrag()
    {
        var t = Tractor(Vector3.Zero, yaw: 90f);
        var cam = new GameObject("Vehicle camera").AddComponent<VehicleCamera>();
        cam.target = t.transform;
        cam.distance = 6f;
        cam.height = 2.5f;
        Steps(1);
        cam.Snap();
        var offset = cam.transform.position - t.transform.position;
        Assert.Equal(-6f, offset.X, 1);   // behind a tractor facing +X
        Assert.Equal(2.5f, offset.Y, 1);
        Assert.Same(cam, VehicleCamera.active);

        // The static call reaches the camera through no reference; 90 units of drag turn the orbit
        // by 90 degrees, from -X to +Z.
        VehicleCamera.Drag(new Vector2(90f, 0f));
        cam.Snap();
        offset = cam.transform.position - t.transform.position;
        Assert.Equal(6f, offset.Z, 1);    // swung a quarter turn round
        Assert.Equal(90f, cam.dragInput.X, 3);

        cam.dragReturnDelay = 0.5f;
        Seconds(4f);
        Assert.True(MathF.Abs(cam.dragInput.X) < 1f, $"orbit still {cam.dragInput.X}");
    }
}
