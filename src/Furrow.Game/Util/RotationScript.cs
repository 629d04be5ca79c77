using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>Turns its object half a degree about the local x axis every frame (per frame, not per second).</summary>
public sealed class RotationScript : Behaviour
{
    public bool enabledRotation = true;

    protected override void Update()
    {
        if (enabledRotation) transform.Rotate(0.5f, 0f, 0f);
    }
}
