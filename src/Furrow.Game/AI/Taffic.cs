using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.AI;

/// <summary>
/// A background vehicle that drives straight on at a steady speed and, while inside a "signal" trigger, swings
/// round toward one fixed heading (east), keeping whatever heading it reached when it leaves.
/// </summary>
public sealed class Taffic : Behaviour
{
    public const string SignalTag = "signal";
    /// <summary>How quickly the heading swings toward the turn direction.</summary>
    public const float TurnRate = 3f;

    public float speed = 8f;
    public bool turn;
    public GameObject? tempobj;

    protected override void Start()
    {
        if (tempobj != null) tempobj.transform.rotation = Vectors.Euler(0, 90, 0);
    }

    protected override void Update()
    {
        var t = transform;
        float dt = Time.deltaTime;
        t.position += t.forward * (speed * dt);
        if (turn && tempobj != null) t.rotation = Quaternion.Lerp(t.rotation, tempobj.transform.rotation, dt * TurnRate);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(SignalTag)) return;
        Debug.Log("Signal Start");
        turn = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(SignalTag)) return;
        Debug.Log("Signal End");
        turn = false;
    }
}
