using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Menus;

/// <summary>Turns a drone's rotor about its local up axis, so a drone on show looks ready to fly.</summary>
public sealed class RotorSpin : Behaviour
{
    public float degreesPerSecond = 900f;

    protected override void Update() => transform.Rotate(new Vector3(0f, degreesPerSecond * Time.deltaTime, 0f));
}
