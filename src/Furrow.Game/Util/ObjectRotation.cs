using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>Spins its object about the chosen local axes at <see cref="speed"/> degrees per second.</summary>
public sealed class ObjectRotation : Behaviour
{
    public float speed;
    public bool x, y, z;

    protected override void Update()
    {
        float step = speed * Time.deltaTime;
        transform.Rotate(x ? step : 0f, y ? step : 0f, z ? step : 0f);
    }
}
