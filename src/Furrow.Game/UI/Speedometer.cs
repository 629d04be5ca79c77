using System.Globalization;
using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>
/// The driving HUD's speed readout in km/h: the ground speed (climbing and falling left out) of whatever vehicle
/// <see cref="vehicleSource"/> names this frame. The text changes only when the whole number does, and every
/// number it can show is made once, so a running readout builds no strings.
/// </summary>
public sealed class Speedometer : Behaviour
{
    /// <summary>The fastest reading; anything faster shows this.</summary>
    public const int MaxShown = 399;

    public Text? value;
    /// <summary>The vehicle in use now, or null (the readout then shows 0).</summary>
    public Func<GameObject?>? vehicleSource;

    GameObject? tracked;
    Rigidbody? body;
    int shown = -1;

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
        }
        int kmh = body.IsAlive() && !body!.isKinematic ? Kmh(body.velocity) : 0;
        if (kmh == shown) return;
        shown = kmh;
        if (value != null) value.text = Numbers[kmh];
    }

    /// <summary>Whole km/h of the level part of <paramref name="velocity"/> (metres per second).</summary>
    public static int Kmh(System.Numerics.Vector3 velocity)
    {
        float ground = MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z) * 3.6f;
        return float.IsFinite(ground) ? (int)MathF.Min(MathF.Round(ground), MaxShown) : 0;
    }
}
