namespace Furrow.Engine;

/// <summary>Holds the mesh that a sibling <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh (shared: copies of the object draw the same mesh).</summary>
    public Mesh? mesh { get; set; }
    public Mesh? sharedMesh { get => mesh; set => mesh = value; }
}
