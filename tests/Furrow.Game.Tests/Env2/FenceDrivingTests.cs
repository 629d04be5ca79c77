using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Game.Garage;
using Furrow.Game.Prefabs.Env2;
using Furrow.Testing;

namespace Furrow.Game.Tests.Env2;

/// <summary>
/// Driving into the farmyard's fences with the keys a player has: a scrape or a glancing bump turns the tractor
/// aside and costs little, it stays on its wheels, and only a hard crash costs real health.
/// </summary>
public sealed class FenceDrivingTests
{
    /// <summary>Tilt (degrees from upright) beyond which the tractor counts as tipping.</summary>
    internal const float UprightLimit = 15f;

    /// <summary>Starts level <paramref name="level"/> with tractor <paramref name="tractor"/>, closes its opening cards and returns the level manager.</summary>
    internal static LevelManager StartLevel(GameHarness game, int level, int tractor = 0)
    {
        game.Start(SceneNames.TractorCareer, new Dictionary<string, object> { [StoredKeys.TruckSelected.Name] = tractor, [StoredKeys.LastTruckSelected.Name] = tractor }, hub => hub.levelNum = level);
        game.StepSeconds(1.5f);
        var input = game.FindComponent<CareerHudInput>();
        for (int i = 0; i < 4 && input.ActiveModal(out var primary) >= 0 && primary != null; i++)
        {
            var at = GameHarness.ScreenCentre(primary.gameObject);
            game.Pointer(at, true);
            game.Step();
            game.Pointer(at, false);
            game.StepSeconds(0.5f);
        }
        return game.FindComponent<LevelManager>();
    }

    static float Tilt(GameObject tractor) => Vectors.Angle(tractor.transform.up, Vector3.UnitY);

    /// <summary>Holds the throttle (and one steering key, if any) for <paramref name="seconds"/>; returns the largest tilt seen.</summary>
    internal static float Drive(GameHarness game, GameObject tractor, float seconds, KeyCode? steer = null)
    {
        game.HoldKey(KeyCode.W);
        if (steer is { } s) game.HoldKey(s);
        float worst = 0f;
        for (int i = GameHarness.FramesFor(seconds); i > 0; i--)
        {
            game.Step();
            worst = MathF.Max(worst, Tilt(tractor));
        }
        game.ReleaseKey(KeyCode.W);
        if (steer is { } r) game.ReleaseKey(r);
        return worst;
    }

    /// <summary>
    /// Yard fence runs met at an angle, and the gate's end post met with a corner of the bonnet, by each tractor:
    /// from (x, z) facing <c>yaw</c>, throttle held for the given seconds.
    /// </summary>
    public static TheoryData<string, int, float, float, float, float> Scrapes() => new()
    {
        // Along the south fence at 20 degrees to it, then out through the gate past its end post.
        { "south fence, glancing", 0, 30f, 0.5f, 250f, 4f },
        { "south fence, glancing", 1, 30f, 0.5f, 250f, 4f },
        { "south fence, glancing", 2, 30f, 0.5f, 250f, 4f },
        // Out through the south gate too far east: the left front corner overlaps the gate's east post by 0.1 m.
        { "gate post, corner", 0, 6.93f, 6f, 180f, 4f },
        { "gate post, corner", 1, 6.82f, 6f, 180f, 4f },
        { "gate post, corner", 2, 6.72f, 6f, 180f, 4f },
        // Out of the west gate, the biggest tractor's right front corner clips its north post.
        { "west gate post, corner", 2, -26f, 20.72f, 270f, 4f },
    };

    [Theory]
    [MemberData(nameof(Scrapes))]
    public void Tractor_ScrapingAFenceOrPost_IsTurnedAsideUprightAndCheaply(string what, int tractorIndex, float x, float z, float yaw, float seconds)
    {
        using var game = new GameHarness();
        var (tractor, health, start) = PlacedOnLevel2(game, tractorIndex, x, z, yaw);

        float worst = Drive(game, tractor, seconds);

        Assert.Equal("Tractor " + tractorIndex, tractor.name);
        Assert.True(worst < UprightLimit, $"{what}: tilted {worst:0.0} degrees");
        Assert.True(health.totalHealth >= 85f, $"{what}: health {health.totalHealth:0.0}");
        // It got somewhere rather than stopping dead on the fence.
        Assert.True(Vector3.Distance(start, tractor.transform.position) > 6f, $"{what}: stuck at {tractor.transform.position}");
    }

    /// <summary>Tractor <paramref name="tractorIndex"/> on level 2, set down at (x, z) facing <paramref name="yaw"/> and settled.</summary>
    static (GameObject tractor, HealthSyatem health, Vector3 start) PlacedOnLevel2(GameHarness game, int tractorIndex, float x, float z, float yaw)
    {
        var tractor = StartLevel(game, 2, tractorIndex).CurrentVehicle!;
        tractor.transform.SetPositionAndRotation(new Vector3(x, 0.05f, z), Vectors.Euler(0, yaw, 0));
        game.StepSeconds(1.5f);
        return (tractor, tractor.GetComponent<HealthSyatem>()!, tractor.transform.position);
    }

    /// <summary>
    /// A gate post met by a front corner of the bonnet (0.1 m of overlap): from (x, z) facing <c>yaw</c>, throttle
    /// held for the given seconds then let go, so the tractor reaches the post at about 18 or about 26 km/h.
    /// </summary>
    public static TheoryData<int, float, float, float, float, float> CornerClips() => new()
    {
        { 2, 6.72f, 6f, 180f, 1.5f, 0f },
        { 2, 6.72f, 6f, 180f, 4f, 4f },
        { 2, -26f, 20.72f, 270f, 1.5f, 0f },
        { 2, -26f, 20.72f, 270f, 4f, 4f },
        { 0, 6.93f, 6f, 180f, 4f, 4f },
        { 1, 6.82f, 6f, 180f, 4f, 4f },
    };

    [Theory]
    [MemberData(nameof(CornerClips))]
    public void Tractor_ClippingAPostWithABonnetCorner_IsPushedAsideForLittleOrNothing(int tractorIndex, float x, float z, float yaw, float throttleSeconds, float mostLost)
    {
        using var game = new GameHarness();
        var (tractor, health, start) = PlacedOnLevel2(game, tractorIndex, x, z, yaw);

        Drive(game, tractor, throttleSeconds);
        game.StepSeconds(5f - throttleSeconds);

        Assert.True(HealthSyatem.FullHealth - health.totalHealth <= mostLost, $"lost {HealthSyatem.FullHealth - health.totalHealth:0.0} health");
        // Past the post rather than stopped on it.
        Assert.True(Vector3.Distance(start, tractor.transform.position) > 9f, $"stopped at {tractor.transform.position}");
    }

    [Fact]
    public void Tractor_RammingAFenceHeadOn_StillCostsHalfItsSpeed()
    {
        using var game = new GameHarness();
        var manager = StartLevel(game, 2);
        var tractor = manager.CurrentVehicle!;
        var health = tractor.GetComponent<HealthSyatem>()!;
        var controller = tractor.GetComponent<Packages.Vehicles.VehicleController>()!;
        // South of the yard, square to its south fence with a long run-up.
        tractor.transform.SetPositionAndRotation(new Vector3(20f, 0.05f, -40f), Quaternion.Identity);
        game.StepSeconds(1.5f);

        game.HoldKey(KeyCode.W);
        float speedAtHit = 0f;
        game.StepUntil(() =>
        {
            if (health.totalHealth < HealthSyatem.FullHealth) return true;
            speedAtHit = controller.currentSpeed;
            return false;
        }, 10f);
        game.ReleaseKey(KeyCode.W);

        Assert.True(speedAtHit > 20f, $"only {speedAtHit:0.0} km/h at the fence");
        Assert.Equal(HealthSyatem.FullHealth - speedAtHit * HealthSyatem.DamagePerSpeed, health.totalHealth, 1.5);
    }

    [Fact]
    public void NewPlayer_WobblingTowardsTheFirstStand_ArrivesUpright()
    {
        using var game = new GameHarness();
        var manager = StartLevel(game, 1);
        var walker = manager.tpCharacter!;
        var level = Furrow.Game.Scenes.Env2Scene.Levels[0]!;
        // Skip the walk: stand the farmer by the tractor, which boards it.
        walker.transform.position = level.tractor.Position + new Vector3(2.5f, 0, 0);
        game.StepUntil(() => manager.CurrentVehicle != null, 10f);
        var tractor = manager.CurrentVehicle!;
        var health = tractor.GetComponent<HealthSyatem>()!;

        // A new player aims for the yard's south gate, then the stand's mouth, over-steering from side to side,
        // and backs off for a moment when the tractor stops against something.
        var stand = level.StandApproach;
        var gate = new Vector3(2f, 0, -7f);
        bool throughGate = false;
        var controller = tractor.GetComponent<Packages.Vehicles.VehicleController>()!;
        float worst = 0f, t = 0f, stalled = 0f, backing = 0f;
        game.HoldKey(KeyCode.W);
        KeyCode? held = null;
        for (int frame = 0; frame < GameHarness.FramesFor(40f) && Vectors.Flat(stand - tractor.transform.position).Length() > 8f; frame++)
        {
            t += GameHarness.FrameTime;
            throughGate |= tractor.transform.position.Z < gate.Z + 1f;
            var to = Vectors.Flat((throughGate ? stand : gate) - tractor.transform.position);
            float aim = Vectors.SignedAngle(Vectors.Flat(tractor.transform.forward), to, Vector3.UnitY) + 30f * MathF.Sin(t * 2.1f);
            // Backing up, the wheel turns the other way to swing the nose towards the aim.
            if (backing > 0f) aim = -aim;
            KeyCode? want = aim > 8f ? KeyCode.D : aim < -8f ? KeyCode.A : null;
            stalled = controller.currentSpeed < 1f && backing <= 0f ? stalled + GameHarness.FrameTime : 0f;
            if (stalled > 1f) { backing = 1.5f; game.ReleaseKey(KeyCode.W); game.HoldKey(KeyCode.S); }
            if (backing > 0f && (backing -= GameHarness.FrameTime) <= 0f) { game.ReleaseKey(KeyCode.S); game.HoldKey(KeyCode.W); }
            if (want != held)
            {
                if (held is { } h) game.ReleaseKey(h);
                if (want is { } w) game.HoldKey(w);
                held = want;
            }
            game.Step();
            worst = MathF.Max(worst, Tilt(tractor));
        }
        game.ReleaseKey(KeyCode.W);
        if (held is { } last) game.ReleaseKey(last);

        Assert.True(Vectors.Flat(stand - tractor.transform.position).Length() <= 8f, $"stopped at {tractor.transform.position}, health {health.totalHealth:0.0}, tilt {worst:0.0}");
        Assert.True(worst < UprightLimit, $"tilted {worst:0.0} degrees");
        Assert.True(health.totalHealth >= 85f, $"health {health.totalHealth:0.0}");
    }
}
