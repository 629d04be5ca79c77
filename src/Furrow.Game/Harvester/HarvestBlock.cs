using Furrow.Engine;

namespace Furrow.Game.Harvester;

/// <summary>
/// What a crop block and a snow block of the harvester mode share: once taken, the block's trigger goes off at
/// once (so it counts once) and the block shrinks away and is removed a moment later.
/// </summary>
public abstract class HarvestBlock : Behaviour
{
    /// <summary>Game seconds from the touch to the block's removal.</summary>
    public const float RemoveDelay = 0.15f;
    /// <summary>The tag of the player's harvester, the only collider that harvests for the player.</summary>
    public const string HarvesterTag = "Harvester";

    BoxCollider? box;
    float shrinking = -1f;
    System.Numerics.Vector3 fullScale;

    /// <summary>True once something took the block.</summary>
    public bool taken { get; private set; }

    protected override void Awake() => box = GetComponent<BoxCollider>();

    /// <summary>Turns the trigger off and schedules the removal.</summary>
    protected void Harvested()
    {
        taken = true;
        if (box != null) box.enabled = false;
        fullScale = transform.localScale;
        shrinking = 0f;
        Invoke(nameof(RemoveIceCube), RemoveDelay);
    }

    /// <summary>Removes the block (a delayed call by name).</summary>
    public void RemoveIceCube() => Destroy(gameObject);

    /// <summary>The opponent harvested this block: it is gone for the player, and counts for nobody.</summary>
    public void TakenByOpponent()
    {
        if (!taken) Harvested();
    }

    protected override void Update()
    {
        if (shrinking < 0f) return;
        shrinking += Time.deltaTime;
        float k = MathF.Max(0.05f, 1f - shrinking / RemoveDelay);
        transform.localScale = new System.Numerics.Vector3(fullScale.X * (1f + (1f - k) * 0.3f), fullScale.Y * k, fullScale.Z * (1f + (1f - k) * 0.3f));
    }
}
