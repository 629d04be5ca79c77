namespace Furrow.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;
    Bounds cachedBounds;
    int boundsTransformVersion = -1, boundsMeshVersion = -1;
    Mesh? boundsMesh;

    /// <summary>The sibling filter, looked up once and again only when it went away.</summary>
    public MeshFilter? meshFilter
    {
        get
        {
            if (filter == null || filter.IsDestroyed) filter = GetComponent<MeshFilter>();
            return filter;
        }
    }

    /// <summary>The mesh that is drawn, or null.</summary>
    public Mesh? mesh
    {
        get
        {
            var m = meshFilter?.mesh;
            return m == null || m.IsDestroyed ? null : m;
        }
    }

    internal override void ForgetCaches()
    {
        filter = null;
        boundsMesh = null;
        boundsTransformVersion = boundsMeshVersion = -1;
    }

    public override Bounds bounds
    {
        get
        {
            var m = mesh;
            if (m == null) return new Bounds(transform.position, default);
            var t = transform;
            if (m != boundsMesh || m.version != boundsMeshVersion || t.version != boundsTransformVersion)
            {
                cachedBounds = TransformBounds(m.bounds, t.localToWorldMatrix);
                boundsMesh = m;
                boundsMeshVersion = m.version;
                boundsTransformVersion = t.version;
            }
            return cachedBounds;
        }
    }
}
