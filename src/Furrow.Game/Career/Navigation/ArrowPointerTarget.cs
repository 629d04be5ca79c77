using Furrow.Engine;

namespace Furrow.Game.Career.Navigation;

/// <summary>A 3D arrow that always faces its target: the object tagged "Destination" at start, later whatever the level points it at.</summary>
public sealed class ArrowPointerTarget : Behaviour
{
    public const string DestinationTag = "Destination";

    public Transform? target;

    protected override void Start()
    {
        var destination = GameObject.FindWithTag(DestinationTag);
        if (destination != null) target = destination.transform;
    }

    protected override void Update()
    {
        if (target.IsAlive()) transform.LookAt(target!.position);
    }
}
