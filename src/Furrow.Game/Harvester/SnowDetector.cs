using Furrow.Engine;

namespace Furrow.Game.Harvester;

/// <summary>
/// A snow block of the harvester mode: snow does not move the level's progress, but every tenth block the
/// harvester clears hitches a wagon of snow.
/// </summary>
public sealed class SnowDetector : HarvestBlock
{
    /// <summary>Snow blocks per snow wagon.</summary>
    public const int BlocksPerWagon = 10;
    /// <summary>Mass the first snow wagon gets when the level asks for a light one.</summary>
    public const float LightWagonMass = 100f;

    /// <summary>Cube (true) or candy (false): which snow wagon this block fills.</summary>
    public bool snowCube;
    public GameObject? trollyToAppear;

    protected override void Start()
    {
        var manager = IOModeManager.Current;
        trollyToAppear = manager == null ? null : snowCube ? manager.snowTrolly : manager.snowCandyTrolly;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (taken || !other.CompareTag(HarvesterTag)) return;
        IOModeManager.blocksTriggered++;
        if (IOModeManager.blocksTriggered >= BlocksPerWagon)
        {
            if (trollyToAppear != null) IOModeManager.Current?.HitchTrolly(trollyToAppear, other.gameObject);
            IOModeManager.blocksTriggered = 0;
        }
        Harvested();
    }

    /// <summary>Makes the last wagon light (bound to level content).</summary>
    public void AfterFirstTrollyAttached()
    {
        var last = IOModeManager.Current?.lastTrollyattached;
        var body = last != null ? last.GetComponent<Rigidbody>() : null;
        if (body != null) body.mass = LightWagonMass;
    }
}
