using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>Bobs its object back and forth on real time (tutorial arrows keep moving while a hint freezes the game).</summary>
public sealed class RealTimeBob : Behaviour
{
    public float height = 12f;
    public float period = 0.9f;
    /// <summary>Which way it moves from rest: up by default; an arrow pointing sideways moves sideways.</summary>
    public Vector2 direction = Vector2.UnitY;

    Vector3 rest;
    bool haveRest;

    protected override void OnEnable()
    {
        if (haveRest) return;
        // A HUD element keeps its anchored layout: it bobs about its anchored position.
        rest = transform is RectTransform rt ? new Vector3(rt.anchoredPosition, 0) : transform.localPosition;
        haveRest = true;
    }

    protected override void Update()
    {
        float k = MathF.Sin(Time.unscaledTime * MathF.Tau / period);
        float up = height * (0.5f + 0.5f * k);
        if (transform is RectTransform rt) rt.anchoredPosition = new Vector2(rest.X, rest.Y) + direction * up;
        else transform.localPosition = rest + new Vector3(direction * up, 0);
    }
}
