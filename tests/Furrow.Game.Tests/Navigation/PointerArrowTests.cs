using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Career.Navigation;
using Furrow.Game.Core;
using Furrow.Packages.Minimap;
using Furrow.Testing;

namespace Furrow.Game.Tests.Navigation;

/// <summary>The pointer arrow shows its face to whatever views it, tips the way across the ground, and rides clear of every vehicle.</summary>
public sealed class PointerArrowTests
{
    /// <summary>
    /// Target direction, view direction, and where the tip must show: "up"/"down" the screen, or "right" of it
    /// (the camera's right is the view crossed with world up, flipped for this engine's left-handed frame).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, string> Views() => new()
    {
        { "ahead, chase camera", new(0, -4, 30), new(0, -0.3f, 1), "up" },
        { "ahead, level view", new(0, -4, 30), new(0, 0, 1), "up" },
        { "behind, level view", new(0, -4, -30), new(0, 0, 1), "down" },
        { "behind, chase camera", new(0, -4, -30), new(0, -0.3f, 1), "down" },
        { "to the right", new(20, -4, 0), new(0, -0.3f, 1), "right" },
        { "to the left", new(-20, -4, 0), new(0, -0.3f, 1), "left" },
        { "seen from the side", new(0, -4, 30), new(1, -0.2f, 0), "left" },
        { "seen from straight above", new(0, -4, 30), new(0, -1, 0.001f), "up" },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Arrow_FacesTheViewAndPointsTheWay(string name, Vector3 toTarget, Vector3 view, string expected)
    {
        var pose = ArrowPointerTarget.Facing(toTarget, view);
        var face = Vector3.Transform(Vector3.UnitZ, pose);
        var tip = Vector3.Transform(Vector3.UnitY, pose);
        var v = Vector3.Normalize(view);
        Assert.True(Vector3.Dot(face, -v) > 0.999f, $"{name}: face {face} is not turned to the view");

        var screenUp = Vector3.Normalize(Vector3.UnitY - Vector3.Dot(Vector3.UnitY, v) * v);
        if (MathF.Abs(v.Y) > 0.99f) screenUp = Vector3.Normalize(new Vector3(v.X, 0, v.Z));
        var screenRight = Vector3.Normalize(Vector3.Cross(screenUp, v));
        var want = expected switch
        {
            "up" => screenUp,
            "down" => -screenUp,
            "right" => screenRight,
            _ => -screenRight,
        };
        Assert.True(Vector3.Dot(tip, want) > 0.95f, $"{name}: tip {tip} should point {expected} ({want})");
    }

    [Fact]
    public void Arrow_WithoutAViewLiesFlatTowardsTheTarget()
    {
        var pose = ArrowPointerTarget.Facing(new Vector3(10, -3, 0), Vector3.Zero);
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, pose), Vector3.UnitX) > 0.999f);
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, pose), Vector3.UnitY) > 0.999f);
    }

    /// <summary>
    /// Whichever way the arrow turns it stays inside its mesh's reach from the pivot, so that reach must end above
    /// the top of every vehicle of the career scene it rides over (tractors and drones, tools hitched as built; the minimap's icons are not in the world).
    /// </summary>
    [Theory]
    [InlineData(SceneNames.TractorCareer, RoleType.Tractor)]
    [InlineData(SceneNames.DroneCareer, RoleType.Drone)]
    public void Arrow_RidesClearOfEveryVehicle(string scene, RoleType role)
    {
        using var game = new GameHarness();
        game.Start(scene, configure: hub => { hub.Role = role; hub.levelNum = 1; });
        game.StepSeconds(1f);
        var arrow = game.FindComponent<ArrowPointerTarget>();
        var rig = arrow.GetComponentInParent<FollowPlayer>()!;
        float reach = 0f;
        foreach (var filter in arrow.GetComponentsInChildren<MeshFilter>())
        {
            float scale = filter.transform.lossyScale.X;
            foreach (var p in filter.mesh!.vertices) reach = MathF.Max(reach, (p * scale).Length());
        }
        Assert.True(reach > 0.5f, "the arrow has no mesh to measure");

        var vehicles = game.FindComponent<LevelManager>().allTractor;
        Assert.NotEmpty(vehicles);
        foreach (var vehicle in vehicles)
        {
            float top = float.MinValue;
            foreach (var r in vehicle!.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                if (r.gameObject.layer != MapIcon.MinimapLayer) top = MathF.Max(top, r.bounds.max.Y);
            float clearance = vehicle.transform.position.Y + rig.offset.Y - reach - top;
            Assert.True(clearance > 0.3f, $"{vehicle.name}: the arrow's lowest reach is {clearance:0.00} m over its top");
        }
    }
}
