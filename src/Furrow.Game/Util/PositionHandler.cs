using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>Puts its object back where it was when it was enabled, once it is disabled.</summary>
public sealed class PositionHandler : Behaviour
{
    public Vector3 originalPos;

    protected override void OnEnable() => originalPos = transform.localPosition;
    protected override void OnDisable() => transform.localPosition = originalPos;
}
