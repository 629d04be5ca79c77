namespace Furrow.Engine;

/// <summary>What a behaviour learns about a solid contact.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
