using Furrow.Engine;

namespace Furrow.Game.Career.Navigation;

/// <summary>A 3D arrow that looks at the current waypoint of an <see cref="ArrowCollider"/>.</summary>
public sealed class Arrow : Behaviour
{
    /// <summary>Object carrying the <see cref="ArrowCollider"/>.</summary>
    public GameObject? arrowCollider;
    public ArrowCollider? arrowColliderScript;

    protected override void Start() => arrowColliderScript = arrowCollider?.GetComponent<ArrowCollider>();

    protected override void Update()
    {
        var next = arrowColliderScript?.waypoint;
        if (next.IsAlive()) transform.LookAt(next!.position);
    }
}
