using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>Runs the stripes of a parking marker by moving its material's texture a little every frame.</summary>
public sealed class ParkingSpotOffset : Behaviour
{
    public Material? parkingMaterial;
    public float count;

    protected override void Update()
    {
        count += Time.timeScale * 0.01f;
        if (parkingMaterial != null) parkingMaterial.mainTextureOffset = new Vector2(1f, count + 2f);
    }
}
