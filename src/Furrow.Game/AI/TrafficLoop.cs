using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.AI;

/// <summary>
/// Brings a straight-line driver back to where it started once it reaches the end of its road, so one vehicle
/// keeps the road busy. The vehicle is switched off for the jump, so its body is put down, not swept across.
/// </summary>
public sealed class TrafficLoop : Behaviour
{
    public Vector3 end;
    /// <summary>How close to <see cref="end"/> counts as there.</summary>
    public float reach = 4f;

    Vector3 startPosition;
    Quaternion startRotation;
    Taffic? driver;

    protected override void Awake()
    {
        startPosition = transform.position;
        startRotation = transform.rotation;
        driver = GetComponent<Taffic>();
    }

    protected override void Update()
    {
        var p = transform.position;
        float dx = p.X - end.X, dz = p.Z - end.Z;
        if (dx * dx + dz * dz > reach * reach) return;
        gameObject.SetActive(false);
        transform.SetPositionAndRotation(startPosition, startRotation);
        if (driver != null) driver.turn = false;
        gameObject.SetActive(true);
    }
}
