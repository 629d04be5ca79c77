/*
 * Replaces mesh and material independently of each other, once, when the component starts; either
 * stays as it is if its field is null or the object lacks the matching component.
 */
using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>Swaps its object's mesh and material at start.</summary>
public sealed class Change3DObject : Behaviour
{
    public Mesh? newMesh;
    public Material? newMaterial;

    protected override void Start()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter != null && newMesh != null) filter.mesh = newMesh;
        var renderer = GetComponent<Renderer>();
        if (renderer != null && newMaterial != null) renderer.material = newMaterial;
    }
}
