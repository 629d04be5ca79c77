/*
 * Places box posts around a detector at the origin and checks the flags its probes leave after a
 * frame or two. The turn flags say which way to go round something ahead, and the avoid flags mark
 * a side that is fenced in. Flags persist between frames, so several tests preset them to tell a
 * value that was kept from one that was written. The last test feeds flags to FenceSteering.Side
 * directly.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.AI;
using Furrow.Game.Tests.Testing;

namespace Furrow.Game.Tests.AI;

/// <summary>The five fence probes and the flags they leave, with posts placed round a detector facing +Z.</summary>
public sealed class FenceDetectorTests : BareSceneTests
{
    public FenceDetectorTests() : base("Paddock", "Sun") { }

    static void Post(Vector3 at, Vector3 size)
    {
        // The layer must match the detector's mask, or the probes would pass through the post.
        var go = new GameObject("Post") { layer = LayerMask.NameToLayer("HitAble") };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
    }

    static AIFenceDetector Detector(Action<AIFenceDetector>? configure = null) => Make<AIFenceDetector>("Animal", d =>
    {
        d.mask = LayerMask.GetMask("HitAble");
        d.rayLength = 2f;
        d.distanceFromFence = 6f;
        // Runs last, so a test can override the defaults as well as preset flags.
        configure?.Invoke(d);
    });

    [Fact]
    public void ObstacleStraightAhead_KeepsTheTurnFlags()
    {
        Post(new Vector3(0, 0, 1.5f), new Vector3(1, 1, 0.2f));
        // Unequal starting flags reveal a reset as well as a swap.
        var d = Detector(d => { d.TurnRight = true; d.TurnLeft = false; });
        game.Step(2);
        Assert.True(d.TurnRight);
        Assert.False(d.TurnLeft);
    }

    [Theory]
    // Post a little to the left: forward lies clockwise of it, so the right probe decides.
    [InlineData(-0.3f, false, true, false)]
    [InlineData(-0.3f, true, false, true)]
    // Post a little to the right: the left probe decides.
    [InlineData(0.3f, false, false, true)]
    [InlineData(0.3f, true, true, false)]
    public void ObstacleOffCentre_TurnsAwayUnlessThatSideIsBlocked(float postX, bool blockTurnSide, bool right, bool left)
    {
        // The post is 1 m wide, so even shifted by 0.3 it still covers the line straight ahead.
        // Its near face is at Z 1.4, inside the 2 m ray.
        Post(new Vector3(postX, 0, 1.5f), new Vector3(1, 1, 0.2f));
        if (blockTurnSide) Post(new Vector3(postX < 0 ? 1.2f : -1.2f, 0, 0), new Vector3(0.2f, 1, 0.5f));
        var d = Detector();
        game.Step(2);
        Assert.Equal(right, d.TurnRight);
        Assert.Equal(left, d.TurnLeft);
    }

    [Fact]
    public void NothingAhead_ClearsTheTurnFlags()
    {
        var d = Detector(d => { d.TurnRight = true; d.TurnLeft = true; });
        game.Step(1);
        Assert.False(d.TurnRight);
        Assert.False(d.TurnLeft);
    }

    [Fact]
    public void FenceOnTheRight_SetsAvoidRight_WithoutClearingAvoidLeft()
    {
        // The near face is 3.9 m away: beyond rayLength, but within the 6 m of distanceFromFence.
        Post(new Vector3(4, 0, 0), new Vector3(0.2f, 1, 10));
        var d = Detector(d => d.AvoidLeftTurn = true);
        game.Step(1);
        Assert.True(d.AvoidRightTurn);
        Assert.True(d.AvoidLeftTurn);
    }

    [Fact]
    public void FenceOnTheLeft_SetsAvoidLeft_AndBothSidesClearResetsBoth()
    {
        Post(new Vector3(-4, 0, 0), new Vector3(0.2f, 1, 10));
        var d = Detector(d => d.AvoidRightTurn = true);
        game.Step(1);
        Assert.True(d.AvoidLeftTurn);
        Assert.True(d.AvoidRightTurn);

        // From X 30 the fence is about 34 m off and both sides are clear, the one case here that
        // resets the avoid flags.
        d.transform.position = new Vector3(30, 0, 0);
        game.Step(1);
        Assert.False(d.AvoidLeftTurn);
        Assert.False(d.AvoidRightTurn);
    }

    /// <summary>
    /// The result is 1 for right, -1 for left and 0 for no sidestep. Advice to turn right with the
    /// right side hemmed in flips to -1; with both sides hemmed in it gives 0.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, 1f)]
    [InlineData(false, true, false, false, -1f)]
    [InlineData(true, false, true, false, -1f)]
    [InlineData(false, true, false, true, 1f)]
    [InlineData(true, false, true, true, 0f)]
    [InlineData(false, false, false, false, 0f)]
    public void Steering_FollowsTheAdvice_UnlessThatSideIsHemmedIn(bool turnRight, bool turnLeft, bool avoidRight, bool avoidLeft, float side)
    {
        var d = Detector();
        // Switched off so that no probe can overwrite the flags set by hand.
        d.enabled = false;
        d.TurnRight = turnRight;
        d.TurnLeft = turnLeft;
        d.AvoidRightTurn = avoidRight;
        d.AvoidLeftTurn = avoidLeft;
        Assert.Equal(side, FenceSteering.Side(d));
    }
}
