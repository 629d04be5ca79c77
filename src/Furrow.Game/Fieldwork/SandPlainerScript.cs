using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Fieldwork;

/// <summary>
/// A sand heap the planer levels: each pass of the tractor squashes it, and a heap already flat is cleared
/// away. Clearing enough of them marks the area as flat.
/// </summary>
public sealed class SandPlainerScript : Behaviour
{
    public const string TractorName = "Tractor_01";
    /// <summary>Height scale at or below which the next contact clears the heap.</summary>
    public const float FlatScale = 0.2f;
    /// <summary>Heaps cleared beyond this count make the area flat.</summary>
    public const int HeapsForFlatArea = 26;
    public const float CollisionShrink = 10f, TriggerShrink = 20f;

    /// <summary>The shared count of cleared heaps, as this heap last saw it.</summary>
    public int DestroyedSandCount;

    protected override void Start() => DestroyedSandCount = GameConstants.SandCount;

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.collider, CollisionShrink);

    protected override void OnTriggerEnter(Collider other) => Touched(other, TriggerShrink);

    void Touched(Collider part, float rate)
    {
        // The tractor's blade and body are colliders of their own; the one that touches is the tractor.
        var other = part.attachedRigidbody != null ? part.attachedRigidbody.gameObject : part.gameObject;
        if (other.name != TractorName) return;
        var scale = transform.localScale;
        if (scale.Y > FlatScale)
        {
            transform.localScale = scale - scale * (Time.deltaTime * rate);
            return;
        }
        GameConstants.SandCount++;
        DestroyedSandCount = GameConstants.SandCount;
        Destroy(gameObject);
        if (GameConstants.SandCount > HeapsForFlatArea)
        {
            Debug.Log("AREA IS PLAINED");
            GameConstants.isAreaPlained = true;
        }
    }
}
