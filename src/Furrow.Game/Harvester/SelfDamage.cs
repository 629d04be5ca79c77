using System.Collections;
using Furrow.Engine;

namespace Furrow.Game.Harvester;

/// <summary>
/// An obstacle that wrecks the player's harvester: the harvester stops dead, its wagons come loose, the crash
/// effect plays, the body disappears and the game-over screen follows.
/// </summary>
public sealed class SelfDamage : Behaviour
{
    /// <summary>Game seconds from the crash until the body goes, and from then until the game-over screen.</summary>
    public const float HideDelay = 0.35f, GameOverDelaySeconds = 2f;

    protected override void OnCollisionEnter(Collision collision)
    {
        var body = collision.rigidbody;
        if (body == null || !body.CompareTag(HarvestBlock.HarvesterTag)) return;
        body.isKinematic = true;
        foreach (var hinge in FindObjectsOfType<HingeJoint>())
        {
            var hinged = hinge.GetComponent<Rigidbody>();
            if (hinged != null) hinged.isKinematic = false;
        }
        var manager = IOModeManager.Current;
        if (manager?.collisionParticals != null)
        {
            var effect = Instantiate(manager.collisionParticals, body.transform.position, body.transform.rotation);
            effect.SetActive(true);
        }
        StartCoroutine(GameOverDelay());
    }

    /// <summary>The crash's end: the body hides, then the game-over screen shows.</summary>
    public IEnumerator GameOverDelay()
    {
        yield return new WaitForSeconds(HideDelay);
        var manager = IOModeManager.Current;
        if (manager != null && manager.harvestorMesh.Length > 0) manager.harvestorMesh[0]?.SetActive(false);
        yield return new WaitForSeconds(GameOverDelaySeconds);
        IOModeManager.Current?.Game_Over();
    }
}
