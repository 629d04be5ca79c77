using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Fieldwork;

namespace Furrow.Game.Classic;

/// <summary>
/// Plays a scripted work run: the animated tractor follows the route of the activity being shown, as fast as
/// its engine allows, and at the end hands the controls back to the player. It moves its kinematic body so the
/// marked points on the route see it pass.
/// </summary>
public sealed class WorkRun : Behaviour
{
    /// <summary>Metres per second for each unit of engine power.</summary>
    public const float SpeedPerPower = 0.16f;
    public const float WheelRadius = 0.8f;

    public AnimationManager? manager;
    public DriveScriptForAnimation? drive;
    /// <summary>The route across the plot for field work, and the one into the shed for parking.</summary>
    public Vector3[] fieldRoute = Array.Empty<Vector3>(), parkingRoute = Array.Empty<Vector3>();

    Rigidbody? body;
    Vector3[] route = Array.Empty<Vector3>();
    int next;
    bool running;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void OnEnable()
    {
        running = false;
        next = 1;
    }

    protected override void FixedUpdate()
    {
        if (manager == null || drive == null) return;
        if (!running)
        {
            if (!manager.activityPerformed) return;
            route = manager.ActivityInAction == AnimationManager.Activities.parking ? parkingRoute : fieldRoute;
            if (route.Length < 2) return;
            running = true;
            next = 1;
            Place(route[0], route[1] - route[0]);
            drive.releaseBreak();
        }
        if (next >= route.Length) return;
        float speed = drive.enginePower * SpeedPerPower;
        var at = transform.position;
        var goal = route[next];
        var to = new Vector3(goal.X - at.X, 0f, goal.Z - at.Z);
        float step = speed * Time.fixedDeltaTime;
        drive.accelerator = 1f;
        drive.busSpeed = speed / (2f * MathF.PI * WheelRadius) * 60f;
        if (to.Length() <= step)
        {
            Place(new Vector3(goal.X, at.Y, goal.Z), next + 1 < route.Length ? route[next + 1] - goal : to);
            if (++next >= route.Length) Finish();
            return;
        }
        var dir = Vector3.Normalize(to);
        // A little steering towards the next point shows on the front wheels.
        drive.steer = Math.Clamp(Vectors.SignedAngle(transform.forward, dir, Vector3.UnitY), -30f, 30f);
        Place(at + dir * step, dir);
    }

    void Place(Vector3 position, Vector3 heading)
    {
        heading.Y = 0f;
        var rotation = heading.LengthSquared() > 1e-6f ? Vectors.LookRotation(Vector3.Normalize(heading), Vector3.UnitY) : transform.rotation;
        if (body != null)
        {
            body.MovePosition(position);
            body.MoveRotation(rotation);
        }
        else transform.SetPositionAndRotation(position, rotation);
    }

    void Finish()
    {
        drive!.accelerator = 0f;
        drive.busSpeed = 0f;
        drive.steer = 0f;
        drive.applyBreak();
        drive.loalevel();
    }
}
