/*
 * Checks how Camera maps between world, viewport, screen and rays, and how it builds its
 * projection, its frustum and the choice of main camera. MakeCamera sets a 1280 by 720 screen and
 * a posed camera; the tests then compare a mapping with its inverse or with values worked out by
 * hand. Cameras look along +Z, X grows to the right and Y upwards on screen, and a mapped point's
 * Z is its distance ahead in world units.
 */
using System.Numerics;
using Furrow.Engine.Tests.Core;

namespace Furrow.Engine.Tests.Rendering;

public sealed class CameraTests : EngineTest
{
    static Camera MakeCamera(bool ortho, Vector3 position, Vector3 lookAt, Rect? rect = null)
    {
        // The screen size is static and decides the aspect ratio, so it is set again for each
        // camera made.
        Screen.SetSize(1280, 720);
        var go = new GameObject("Cam");
        var cam = go.AddComponent<Camera>();
        // Both sizes below are set in either mode, but the projection in use needs just one: half
        // the view height for orthographic, the angle for perspective.
        cam.orthographic = ortho;
        cam.orthographicSize = 8f;
        cam.fieldOfView = 55f;
        if (rect is { } r) cam.rect = r;
        // The position comes before LookAt, which works out the rotation from where the object
        // stands at that moment.
        go.transform.position = position;
        go.transform.LookAt(lookAt);
        return cam;
    }

    /// <summary>
    /// The values are the orthographic flag, camera position, look-at target and a point in front
    /// of the camera. In the two poses that look down from 30 and 40 m, the offset of 0.01 or 0.001
    /// in Z keeps the view off the exact vertical, where it would run parallel to the up axis and
    /// leave the roll undefined.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector3> Poses => new()
    {
        { false, new Vector3(0, 2, -10), Vector3.Zero, new Vector3(1.5f, 0.5f, 3f) },
        { false, new Vector3(12, 9, 4), new Vector3(-3, 0, 2), new Vector3(-5f, 1f, 6f) },
        { false, new Vector3(0, 30, 0.01f), Vector3.Zero, new Vector3(4f, 0f, -7f) },
        { true, new Vector3(0, 40, 0), new Vector3(0, 0, 0.001f), new Vector3(3f, 0f, -2f) },
        { true, new Vector3(-6, 5, -6), Vector3.Zero, new Vector3(1f, 2f, 1f) },
    };

    [Theory, MemberData(nameof(Poses))]
    public void WorldToScreenPoint_ScreenToWorldPoint_RoundTrips(bool ortho, Vector3 position, Vector3 lookAt, Vector3 point)
    {
        // The second rect starts away from the corner and covers half of each side, so both
        // directions have to account for the rect's offset as well as its size.
        foreach (var rect in new[] { new Rect(0, 0, 1, 1), new Rect(0.5f, 0.25f, 0.5f, 0.5f) })
        {
            var cam = MakeCamera(ortho, position, lookAt, rect);
            Vector3 s = cam.WorldToScreenPoint(point);
            // A point behind the camera could still pass through the inverse, so the pose itself
            // is checked first.
            Assert.True(s.Z > 0, "the point is in front of the camera");
            var back = cam.ScreenToWorldPoint(s);
            Assert.True(Vector3.Distance(point, back) < 1e-3f, $"{point} came back as {back} (rect {rect})");
        }
    }

    [Theory, MemberData(nameof(Poses))]
    public void ScreenPointToRay_PassesThroughThePointSeenThere(bool ortho, Vector3 position, Vector3 lookAt, Vector3 point)
    {
        var cam = MakeCamera(ortho, position, lookAt);
        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(point));
        Vector3 toPoint = point - ray.origin;
        // The projection of the offset onto the ray. With a unit direction it is the distance to
        // the ray's closest approach, so GetPoint(along) must meet the point itself.
        float along = Vector3.Dot(toPoint, ray.direction);
        Assert.True(along > 0, "the point lies ahead along the ray");
        Assert.True(Vector3.Distance(ray.GetPoint(along), point) < 1e-3f);
        // The ray starts on the near plane.
        Assert.Equal(cam.nearClipPlane, Vector3.Dot(ray.origin - cam.transform.position, cam.transform.forward), 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WorldToViewportPoint_KeepsRightRightAndUpUp(bool ortho)
    {
        // A camera at the origin looking along +Z: +X must land right of centre, +Y above, behind gets negative depth.
        var cam = MakeCamera(ortho, Vector3.Zero, Vector3.UnitZ);
        var centre = cam.WorldToViewportPoint(new Vector3(0, 0, 5));
        Assert.Equal(0.5f, centre.X, 4);
        Assert.Equal(0.5f, centre.Y, 4);
        // Depth is the plain distance of 5, not a value squeezed into 0 to 1.
        Assert.Equal(5f, centre.Z, 4);
        Assert.True(cam.WorldToViewportPoint(new Vector3(1, 0, 5)).X > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 1, 5)).Y > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 0, -5)).Z < 0);
    }

    [Fact]
    public void WorldToScreenPoint_EdgesOfThePerspectiveView_LandOnTheScreenEdges()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.UnitZ);
        // Half the view height 10 m ahead: tan(27.5°) × 10 is about 5.21 m, and times the aspect
        // of 16:9 about 9.25 m to the side. Points at those offsets lie exactly on the top and
        // right edges.
        float halfH = MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad / 2f) * 10f;
        var top = cam.WorldToScreenPoint(new Vector3(0, halfH, 10));
        var right = cam.WorldToScreenPoint(new Vector3(halfH * cam.aspect, 0, 10));
        Assert.Equal(720f, top.Y, 2);
        Assert.Equal(1280f, right.X, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ProjectionMatrix_MapsNearAndFarToTheOpenGlDepthRange(bool ortho)
    {
        var cam = MakeCamera(ortho, Vector3.Zero, Vector3.UnitZ);
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 200f;
        // Takes a point on the view axis through view and projection by hand and divides by W. The
        // division matters for perspective, where W changes with distance; in orthographic view W
        // stays 1.
        float Depth(float distance)
        {
            var eye = Vector3.Transform(new Vector3(0, 0, distance), cam.worldToCameraMatrix);
            var clip = Vector4.Transform(new Vector4(eye, 1), cam.projectionMatrix);
            return clip.Z / clip.W;
        }
        // OpenGL depth runs from -1 to 1, while the projection factories of System.Numerics give 0
        // to 1. Using one of those unchanged would make the near plane come out as 0 here.
        Assert.Equal(-1f, Depth(0.5f), 3);
        Assert.Equal(1f, Depth(200f), 3);
    }

    [Fact]
    public void Frustum_KeepsBoxesInViewAndDropsThoseOutside()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.UnitZ);
        cam.farClipPlane = 100f;
        var f = cam.frustum;
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, 0), new Vector3(2, 2, 2))), "a box around the camera straddles the near plane");
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, -10), Vector3.One)), "behind");
        // At 10 m the view reaches about 9.25 m to the side, and this box begins at 39.5 m.
        Assert.False(f.Intersects(new Bounds(new Vector3(40, 0, 10), Vector3.One)), "far to the right");
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, 150), Vector3.One)), "past the far plane");
    }

    [Fact]
    public void Main_IsTheEarliestEnabledCameraTaggedMainCamera()
    {
        var a = new GameObject("A") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var b = new GameObject("B") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Never expected as main, not even at the end when both tagged cameras are out: the tag is
        // required, with no fallback.
        new GameObject("Untagged").AddComponent<Camera>();
        Assert.Same(a, Camera.main);
        a.enabled = false;
        Assert.Same(b, Camera.main);
        // Switching off the whole object must count just like disabling the component did for the
        // first camera.
        b.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }
}
