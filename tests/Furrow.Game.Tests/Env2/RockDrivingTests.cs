using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Prefabs.Env2;
using Furrow.Game.Scenes;
using Furrow.Packages.Vehicles;
using Furrow.Testing;

namespace Furrow.Game.Tests.Env2;

/// <summary>
/// A boulder in the meadow whose flank one front wheel meets at a steady pace: the tyre's side bumps it and the
/// tractor stays on its wheels, rather than its spring lifting that corner up the flank and rolling it.
/// </summary>
public sealed class RockDrivingTests
{
    /// <summary>
    /// Tractor, the rock's size (a size 0.7 rock stands about 0.85 m) and how far outside the right front wheel's
    /// line its centre lies, which puts its flank under the tyre.
    /// </summary>
    public static TheoryData<int, float, float> Rocks() => new()
    {
        { 0, 1f, 0.4f },
        { 0, 0.7f, 0.4f },
        { 1, 0.7f, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Rocks))]
    public void Tractor_MeetingARockFlankWithAFrontWheel_StaysOnItsWheels(int tractorIndex, float size, float outside)
    {
        using var game = new GameHarness();
        var tractor = FenceDrivingTests.StartLevel(game, 2, tractorIndex).CurrentVehicle!;
        // Open meadow south of the level's field, heading north at it.
        var field = Env2Scene.Levels[1]!.field;
        var rockAt = new Vector3(field.x, 0, field.z - field.depth / 2f - 4f);
        Env2World.Rock(new GameObject("Test Rock").transform, rockAt, seed: 5, size, LayerMask.NameToLayer(Env2World.HitAbleLayer));
        float wheelX = Env2TractorModels.Specs[tractorIndex].frontX;
        tractor.transform.SetPositionAndRotation(rockAt - new Vector3(wheelX + outside, -0.05f, 12f), Quaternion.Identity);
        game.StepSeconds(1.5f);

        float worst = FenceDrivingTests.Drive(game, tractor, 4f);
        game.StepSeconds(2f);

        // Tilts past the self-righting angle only when thrown.
        Assert.True(worst < tractor.GetComponent<VehicleController>()!.selfRightAngle, $"tilted {worst:0.0} degrees");
        Assert.True(Vectors.Angle(tractor.transform.up, Vector3.UnitY) < 5f, "not back on its wheels");
    }
}
