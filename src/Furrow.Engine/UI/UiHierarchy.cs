namespace Furrow.Engine;

/// <summary>Allocation-free reads of an object's components, for the painter that walks the UI every frame.</summary>
public static class UiHierarchy
{
    /// <summary>The object's components in order (destroyed ones may still be listed until the frame ends).</summary>
    public static IReadOnlyList<Component> Components(GameObject go) => go.components;
}
