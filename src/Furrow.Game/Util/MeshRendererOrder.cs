using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>Gives its object's renderer a fixed sorting order.</summary>
public sealed class MeshRendererOrder : Behaviour
{
    public int Order;

    protected override void OnEnable() => Apply();

    /// <summary>Applies <see cref="Order"/> now; call after editing it.</summary>
    public void Apply()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer != null) renderer.sortingOrder = Order;
    }
}
