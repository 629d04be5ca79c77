using System.Globalization;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>
/// The driving HUD's speed readout in km/h: the ground speed (climbing and falling left out) of whatever vehicle
/// <see cref="vehicleSource"/> names this frame. A vehicle on physics reads its body's velocity; one moved by a
/// script (a kinematic body, or none) reads how far it went over the last fixed steps. The text changes only when the
/// whole number does, and every number it can show is made once, so a running readout builds no strings.
/// </summary>
public sealed class Speedometer : Behaviour
{
    /// <summary>The fastest reading; anything faster shows this.</summary>
    public const int MaxShown = 399;

    public Text? value;
    /// <summary>The vehicle in use now, or null (the readout then shows 0).</summary>
    public Func<GameObject?>? vehicleSource;

    /// <summary>How long a scripted vehicle's travel is summed before it is shown: long enough to be steady, short
    /// enough to follow a start or a stop.</summary>
    public const float SampleSeconds = 0.25f;
    /// <summary>A jump further than this in one frame is a vehicle put somewhere, not driven there.</summary>
    public const float TeleportMetres = 8f;

    GameObject? tracked;
    Rigidbody? body;
    int shown = -1;
    // The scripted vehicle's travel in the current sample.
    Vector3 lastPosition;
    bool sampling;
    float sampleMetres, sampleSeconds;
    int movedKmh;

    static readonly string[] Numbers = BuildNumbers();

    static string[] BuildNumbers()
    {
        var n = new string[MaxShown + 1];
        for (int i = 0; i < n.Length; i++) n[i] = i.ToString(CultureInfo.InvariantCulture);
        return n;
    }

    /// <summary>The last speed shown, in whole km/h (-1 before the first frame).</summary>
    public int shownKmh => shown;

    protected override void Update()
    {
        var vehicle = vehicleSource?.Invoke();
        if (!ReferenceEquals(vehicle, tracked))
        {
            // Looked up once per vehicle, not per frame.
            tracked = vehicle;
            body = vehicle.IsAlive() ? vehicle!.GetComponentInChildren<Rigidbody>() : null;
            sampling = false;
        }
        int kmh;
        if (body.IsAlive() && !body!.isKinematic) { kmh = Kmh(body.velocity); sampling = false; }
        else if (Scripted) kmh = movedKmh;
        else { kmh = 0; sampling = false; }
        if (kmh == shown) return;
        shown = kmh;
        if (value != null) value.text = Numbers[kmh];
    }

    bool Scripted => tracked.IsAlive() && tracked!.activeInHierarchy && !(body.IsAlive() && !body!.isKinematic);

    // Scripts move their vehicles step by step with the physics, so the travel is summed per fixed step: frames
    // that hold no step or two would make the reading jump.
    protected override void FixedUpdate()
    {
        if (!Scripted) return;
        var at = tracked!.transform.position;
        if (!sampling)
        {
            sampling = true;
            lastPosition = at;
            sampleMetres = sampleSeconds = 0f;
            movedKmh = 0;
            return;
        }
        var step = at - lastPosition;
        lastPosition = at;
        float metres = MathF.Sqrt(step.X * step.X + step.Z * step.Z);
        if (metres > TeleportMetres || !float.IsFinite(metres))
        {
            sampleMetres = sampleSeconds = 0f;
            return;
        }
        sampleMetres += metres;
        sampleSeconds += Time.fixedDeltaTime;
        if (sampleSeconds < SampleSeconds) return;
        movedKmh = Kmh(new Vector3(sampleMetres / sampleSeconds, 0f, 0f));
        sampleMetres = sampleSeconds = 0f;
    }

    /// <summary>Whole km/h of the level part of <paramref name="velocity"/> (metres per second).</summary>
    public static int Kmh(Vector3 velocity)
    {
        float ground = MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z) * 3.6f;
        return float.IsFinite(ground) ? (int)MathF.Min(MathF.Round(ground), MaxShown) : 0;
    }
}
