/*
 * Each frame advances a phase by the walker's speed and overwrites the model's local position and
 * rotation from it, so no other offset on the model survives.
 */
using Furrow.Engine;
using Furrow.Packages.Character;

namespace Furrow.Game.Util;

/// <summary>Bobs and sways the walker's model in step with its walking speed.</summary>
public sealed class WalkBob : Behaviour
{
    public PlayerCharacter? walker;
    public Transform? model;

    float phase;

    protected override void Update()
    {
        if (walker == null || model == null) return;
        float speed = walker.speed;
        phase += speed * Time.deltaTime * 2.4f;
        // Full swing from speed 2; standing still levels the model.
        float amount = Mathf.Clamp01(speed / 2f);
        model.localPosition = new System.Numerics.Vector3(0, MathF.Abs(MathF.Sin(phase)) * 0.06f * amount, 0);
        model.localRotation = Vectors.Euler(0, 0, MathF.Sin(phase) * 4f * amount);
    }
}
