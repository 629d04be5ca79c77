using Furrow.Engine;

namespace Furrow.Game.Fieldwork;

/// <summary>Tines that leave worked ground: a "plane" they touch takes <see cref="destinationTexture"/>.</summary>
public sealed class TinesScriptForAnimation : Behaviour
{
    public const string GroundTag = "plane";

    public Texture2D? destinationTexture;

    protected override void OnTriggerEnter(Collider other)
    {
        Debug.Log("cutter collided with onject with tag:" + other.tag);
        if (!other.CompareTag(GroundTag)) return;
        var renderer = other.GetComponent<Renderer>();
        if (renderer?.material is not { } material || material.mainTexture == destinationTexture) return;
        // Materials are shared between objects; the touched piece of ground gets its own so only it changes look.
        renderer.material = new Material(material) { mainTexture = destinationTexture };
    }
}
