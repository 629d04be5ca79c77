using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Harvester;

/// <summary>
/// The level's cue for its opponent: <see cref="delay"/> game seconds after the level starts, the opponent gets
/// this level's loop and joins the field.
/// </summary>
public sealed class OpponentCue : Behaviour
{
    public IOModeLevelMeta? meta;
    public float delay;
    /// <summary>The opponent's loop in the level's own space.</summary>
    public Vector3[] route = Array.Empty<Vector3>();
    public float speed = 3.5f;

    protected override void Start() => Invoke(nameof(Cue), delay);

    public void Cue()
    {
        var manager = IOModeManager.Current;
        var opponent = manager != null && manager.opponentHarvestor.Length > 0 ? manager.opponentHarvestor[0] : null;
        var driver = opponent != null ? opponent.GetComponent<OpponentHarvester>() : null;
        if (driver != null)
        {
            driver.route = Array.ConvertAll(route, p => transform.TransformPoint(p));
            driver.speed = speed;
        }
        meta?.IntroduceOpponents();
    }
}
