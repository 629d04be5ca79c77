/*
 * Runs agents frame by frame on small meshes and checks where they go, how fast they move and how
 * often they compute a path. A typical test loads a mesh, creates an agent, gives it a destination
 * and then steps the Runtime, since motion happens only during steps. StepUntilStopped is the
 * shared loop for tests that wait for arrival, and its callback lets a test check every frame on
 * the way. The mesh and the scene are static state, so loading or resetting has to come before the
 * agent is created.
 */
using System.Numerics;
using Furrow.Engine;
using static Furrow.Engine.Tests.Navigation.NavWorld;

namespace Furrow.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    /// <summary>
    /// The fixed step length; the speed, turn and repath limits below are worked out per frame from
    /// it.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>Steps until the agent has arrived and stopped, or the time runs out; returns the seconds taken.</summary>
    static float StepUntilStopped(NavMeshAgent agent, float maxSeconds, Action? eachFrame = null)
    {
        int frames = 0;
        // Arrival needs both a short remaining distance and zero velocity, as a braking agent can
        // be within range while still moving. A new agent is also at rest, so the first two frames
        // never count as arrival. A return value of maxSeconds or more can mean that it never
        // arrived.
        do
        {
            Runtime.Step(1, Frame);
            eachFrame?.Invoke();
            frames++;
        }
        while (frames * Frame < maxSeconds && !(agent.remainingDistance <= agent.stoppingDistance + 1e-3f && agent.velocity == Vector3.Zero && frames > 2));
        return frames * Frame;
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(2f, true)]
    [InlineData(2f, false)]
    public void Agent_AroundWall_StopsWithinStoppingDistance(float stoppingDistance, bool autoBraking)
    {
        Load(new Vector2(40, 40), b => b.Wall(19.5f, 10, 20.5f, 30));
        var go = Agent(P(10, 20), a => { a.stoppingDistance = stoppingDistance; a.autoBraking = autoBraking; });
        var agent = go.GetComponent<NavMeshAgent>()!;
        Runtime.Step(1, Frame);
        // The path is ready as soon as this returns; its status is checked before another step.
        Assert.True(agent.SetDestination(P(30, 22)));
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);

        StepUntilStopped(agent, 30, () =>
        {
            // The wall spans x 19.5 to 20.5 and is kept 0.5 away, which gives 19 to 21 and an
            // upper end at z 30.5. There is no lower z limit, so this also rules out the longer
            // way round the bottom end.
            var p = go.transform.position;
            // Never through the wall's kept-clear band.
            Assert.False(p.X > 19 && p.X < 21 && p.Z < 30.5f - 1e-3f, $"agent entered the wall band at {p}");
            Assert.Equal(0f, p.Y, 4);
        });

        Assert.True(agent.hasPath);
        Assert.Equal(Vector3.Zero, agent.velocity);
        // Rounding to one decimal catches an agent that stops too early; the next line is the
        // strict upper limit.
        Assert.Equal(stoppingDistance, Vector3.Distance(go.transform.position, P(30, 22)), 1);
        Assert.True(Vector3.Distance(go.transform.position, P(30, 22)) <= stoppingDistance + 1e-3f);
    }

    [Fact]
    public void Agent_Motion_RespectsSpeedAccelerationAndTurnRate()
    {
        Load(new Vector2(60, 60));
        var go = Agent(P(10, 10), a => { a.speed = 4; a.acceleration = 2; a.angularSpeed = 90; });
        var agent = go.GetComponent<NavMeshAgent>()!;
        agent.SetDestination(P(10, 50)); // due +z; the object starts facing +z
        // One frame towards +z gets the agent moving, so the new destination has to turn an agent
        // already under way.
        Runtime.Step(1, Frame);
        agent.SetDestination(P(50, 10)); // due +x: a 90 degree turn

        float top = 0, lastYaw = go.transform.eulerAngles.Y;
        for (int i = 1; i <= 180; i++)
        {
            Runtime.Step(1, Frame);
            float v = agent.velocity.Length();
            // Speed may grow by 2/60 m/s per frame up to 4. The extra frame in i + 1 is the step
            // taken before the loop. Full speed needs 120 frames, so 180 leave room to reach it.
            Assert.True(v <= MathF.Min(4, 2 * (i + 1) * Frame) + 1e-3f, $"frame {i}: {v} m/s is faster than the acceleration allows");
            float yaw = go.transform.eulerAngles.Y;
            // At 90 degrees per second a frame may turn 1.5 degrees, so the quarter turn takes
            // about 60 frames. DeltaAngle keeps a wrap past 360 from looking like a huge turn.
            Assert.True(MathF.Abs(Mathf.DeltaAngle(lastYaw, yaw)) <= 90 * Frame + 1e-2f, $"frame {i}: turned {Mathf.DeltaAngle(lastYaw, yaw)} degrees");
            lastYaw = yaw;
            top = MathF.Max(top, v);
        }
        Assert.Equal(4f, top, 2);
        Assert.Equal(90f, go.transform.eulerAngles.Y, 1);
        // The brief start towards +z must not carry the agent noticeably off its line.
        Assert.Equal(10f, go.transform.position.Z, 1);
    }

    // Setting a destination every frame, moving it by a fixed step each frame.
    [Theory]
    [InlineData("same destination", 0f, 1, 1)]
    [InlineData("slowly moving destination", 0.02f, 2, 6)]
    [InlineData("fast moving destination", 1f, 59, 61)]
    public void Agent_DestinationSetEveryFrame_RecomputesOnlyWhenMovedOrStale(string scenario, float stepPerFrame, int min, int max)
    {
        Load(new Vector2(60, 60), b => b.Wall(29.5f, 10, 30.5f, 50));
        var agent = Agent(P(10, 30)).GetComponent<NavMeshAgent>()!;
        Runtime.Step(1, Frame);

        // One second of frames. A still target needs a single path, a drift of 0.02 m per frame a
        // handful, and a jump of 1 m per frame about one path each frame.
        for (int i = 0; i < 60; i++)
        {
            agent.destination = P(50, 10 + i * stepPerFrame);
            Runtime.Step(1, Frame);
        }

        Assert.True(agent.pathComputations >= min && agent.pathComputations <= max, $"{scenario}: {agent.pathComputations} paths");
        // The path lags the destination by at most one repath interval of its motion.
        float lag = 10 + 59 * stepPerFrame - agent.currentPath.corners[^1].Z;
        // RepathInterval * 60 is the number of frames in one interval, and the target moves
        // stepPerFrame in each. With a still target the allowed lag is zero apart from rounding.
        Assert.InRange(lag, -1e-3f, stepPerFrame * NavMeshAgent.RepathInterval * 60 + 1e-3f);
    }

    [Fact]
    public void Agent_StopResumeAndResetPath_ControlMotion()
    {
        Load(new Vector2(60, 60));
        var go = Agent(P(10, 10));
        var agent = go.GetComponent<NavMeshAgent>()!;
        agent.SetDestination(P(50, 10));
        Runtime.Step(60, Frame);
        Assert.True(agent.velocity.Length() > 1);

        agent.Stop();
        // Gives the agent a second to brake before its resting place is recorded.
        Runtime.Step(60, Frame);
        var halted = go.transform.position;
        Runtime.Step(30, Frame);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.Equal(halted, go.transform.position);
        // Stop keeps the path, which is why Resume below needs no new destination.
        Assert.True(agent.hasPath);

        agent.Resume();
        StepUntilStopped(agent, 30);
        Near(P(50, 10), go.transform.position);

        agent.SetDestination(P(10, 10));
        Runtime.Step(30, Frame);
        agent.ResetPath();
        Assert.False(agent.hasPath);
        // ResetPath drops the goal for good: after two seconds the agent is at rest and still near
        // where it turned back, far from x 10.
        Runtime.Step(120, Frame);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(go.transform.position.X > 40);
    }

    [Fact]
    public void Agent_MovedFromOutside_ContinuesFromTheNewPlace()
    {
        Load(new Vector2(60, 60), b => b.Wall(29.5f, 0, 30.5f, 50));
        var go = Agent(P(10, 10));
        var agent = go.GetComponent<NavMeshAgent>()!;
        agent.SetDestination(P(50, 10));
        Runtime.Step(30, Frame);
        int before = agent.pathComputations;

        // Puts the agent on the far side of the wall, where the old path is useless. Exactly one
        // new path must follow, not one per frame.
        go.transform.position = P(40, 40);
        StepUntilStopped(agent, 30);

        Assert.Equal(before + 1, agent.pathComputations);
        Near(P(50, 10), go.transform.position);
        // z 100 lies outside the 60 m ground, so the warp is refused.
        Assert.False(agent.Warp(P(30, 100)));
        Assert.True(agent.Warp(P(20, 20)));
        Near(P(20, 20), go.transform.position);
    }

    [Fact]
    public void Agent_CreatedBeforeTheMesh_FollowsItsDestinationOnceTheMeshLoads()
    {
        // Clears any loaded mesh, so the agent starts with nothing to stand on.
        Runtime.Reset();
        var go = Agent(P(5, 5));
        var agent = go.GetComponent<NavMeshAgent>()!;
        Runtime.Step(1, Frame);
        Assert.False(agent.isOnNavMesh);
        // The call reports failure but the destination is remembered: no second call follows, and
        // the agent still arrives once the mesh exists.
        Assert.False(agent.SetDestination(P(15, 5)));

        NavMesh.AddNavMeshData(new NavMeshBuilder().AddWalkableRect(Vector2.Zero, new Vector2(20, 20)).Build());
        StepUntilStopped(agent, 30);

        Assert.True(agent.isOnNavMesh);
        Near(P(15, 5), go.transform.position);
    }

    [Fact]
    public void Agent_Copies_FollowTheirOwnPaths()
    {
        Load(new Vector2(60, 60));
        var first = Agent(P(10, 10));
        Runtime.Step(1, Frame);
        first.GetComponent<NavMeshAgent>()!.SetDestination(P(10, 50));
        // Copied while the first agent already has a path. If the two shared path data, the second
        // destination would redirect the first agent.
        var second = EngineObject.Instantiate(first, P(50, 10), Quaternion.Identity);
        Runtime.Step(1, Frame);
        second.GetComponent<NavMeshAgent>()!.SetDestination(P(50, 50));

        // Twenty seconds, for a distance of 40 m each.
        Runtime.Step(60 * 20, Frame);

        Near(P(10, 50), first.transform.position);
        Near(P(50, 50), second.transform.position);
    }

    [Fact]
    public void Agent_ThroughAMazeYard_ReachesTheExit()
    {
        // A 30 x 30 yard fenced into switchbacks: each fence leaves a 4 m gate at alternating ends.
        Load(new Vector2(30, 30), b =>
        {
            // The fences stand at z 6, 12, 18 and 24. Odd ones leave x 26 to 30 open, even ones x
            // 0 to 4, so the agent has to cross the yard between gates.
            for (int i = 1; i <= 4; i++)
            {
                float z = i * 6;
                if (i % 2 == 1) b.Wall(0, z - 0.1f, 26, z + 0.1f);
                else b.Wall(4, z - 0.1f, 30, z + 0.1f);
            }
            // A hay stack and a trough in the lanes.
            b.AddObstacleCircle(new Vector3(14, 0, 10.2f), 0.8f);
            b.AddObstacleBox(new Vector3(8, 0, 21.6f), new Vector3(2, 1, 0.6f), 30);
        });
        var go = Agent(P(2, 2), a => { a.speed = 3; a.stoppingDistance = 0.2f; });
        var agent = go.GetComponent<NavMeshAgent>()!;
        Runtime.Step(1, Frame);
        agent.destination = P(2, 28);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        // Two bends around each of the four fence ends plus the start and the target make ten.
        Assert.True(agent.currentPath.cornerCount >= 10, $"only {agent.currentPath.cornerCount} corners through four switchbacks");

        float seconds = StepUntilStopped(agent, 120, () =>
        {
            var p = go.transform.position;
            // A fence is 0.1 thick on either side of its line and kept 0.5 away, hence 0.6 in z
            // and gate edges at x 26.5 and 3.5.
            for (int i = 1; i <= 4; i++)
                Assert.False(MathF.Abs(p.Z - i * 6) < 0.6f - 1e-3f && (i % 2 == 1 ? p.X < 26.5f : p.X > 3.5f), $"agent at {p} is on fence {i}");
        });

        Assert.True(seconds < 120, "the agent did not arrive");
        Assert.True(Vector3.Distance(go.transform.position, P(2, 28)) <= 0.2f + 1e-3f);
        // Nothing moves the goal or the agent from outside, so the first path must last the whole
        // way.
        Assert.Equal(1, agent.pathComputations);
    }
}
