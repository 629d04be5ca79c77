using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Packages.DroneFlight;

namespace Furrow.Game.Drone;

/// <summary>
/// The wind of a drone level: every <see cref="every"/> seconds a gust rises and falls again over
/// <see cref="seconds"/>, pushing the drone in flight downwind; a windsock by the pad lifts with it, so the player
/// sees the next push coming. The drone on the ground or held by a panel is left alone.
/// </summary>
public sealed class DroneGust : Behaviour
{
    /// <summary>Heading the wind blows towards, degrees.</summary>
    public float yaw;
    public float every = 10f, seconds = 3f;
    /// <summary>Peak push of a gust, m/s².</summary>
    public float strength = 2f;
    /// <summary>The windsock's cloth: it hangs at rest and flies level at a gust's peak.</summary>
    public Transform? sock;

    /// <summary>How hard the wind blows now, from 0 (still) to 1 (a gust's peak).</summary>
    public float Gust { get; private set; }

    float clock;
    GameObject? flown;
    DroneController? drone;
    Rigidbody? body;

    public Vector3 Downwind => Vector3.Transform(Vector3.UnitZ, Vectors.Euler(0f, yaw, 0f));

    /// <summary>The gust's share of its peak <paramref name="t"/> seconds into the level: a smooth swell in each period.</summary>
    public float GustAt(float t)
    {
        if (every <= 0f || seconds <= 0f) return 0f;
        float phase = t % every;
        return phase < seconds ? MathF.Sin(MathF.PI * phase / seconds) : 0f;
    }

    protected override void FixedUpdate()
    {
        clock += Time.fixedDeltaTime;
        Gust = GustAt(clock);
        var vehicle = Game_Controller.Instance.ref_LevelManager is { } manager && manager.IsAlive() ? manager.CurrentVehicle : null;
        if (vehicle != flown)
        {
            flown = vehicle;
            drone = vehicle?.GetComponent<DroneController>();
            body = vehicle?.GetComponent<Rigidbody>();
        }
        if (Gust <= 0f || drone == null || body == null || body.isKinematic || !drone.motorOn || drone.isGrounded) return;
        body.AddForce(Downwind * (strength * Gust), ForceMode.Acceleration);
    }

    protected override void Update()
    {
        if (sock == null) return;
        // Limp cloth droops 70 degrees; a full gust holds it level.
        sock.localRotation = Vectors.Euler(70f * (1f - Gust), 0f, 0f);
    }
}
