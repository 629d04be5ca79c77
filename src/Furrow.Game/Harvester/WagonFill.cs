using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Harvester;

/// <summary>A wagon's load: it rises from the floor to a heap over <see cref="fillSeconds"/> once the wagon is hitched.</summary>
public sealed class WagonFill : Behaviour
{
    public Transform? load;
    public float fillSeconds = 1.6f;

    float filled;

    protected override void OnEnable()
    {
        filled = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (filled >= 1f) return;
        filled = MathF.Min(1f, filled + Time.deltaTime / fillSeconds);
        Apply();
    }

    void Apply()
    {
        if (load == null) return;
        float k = 0.05f + 0.95f * filled;
        load.localScale = new Vector3(1f, k, 1f);
    }
}
