using System.Collections;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;

namespace Furrow.Game.Drone;

/// <summary>
/// The drone's health, kept in its HUD slider: a knock against an obstacle or a dip into a pond takes a fixed
/// bite (no more than one a second), lingering in the water wears it down step by step, and an empty bar hands
/// the level to the revive offer.
/// </summary>
public sealed class DroneHealthSystem : Behaviour
{
    /// <summary>Health a counted hit or water entry costs, and what each physics step in the water costs.</summary>
    public const float HitDamage = 5f, WaterDamagePerStep = 0.25f;
    /// <summary>At or below this the drone cannot fly on.</summary>
    public const float EmptyHealth = 1f;
    /// <summary>Game seconds of the fade before the revive offer shows.</summary>
    public const float FailureFadeWait = 1f;
    public const string HitLayer = "HitAble", WaterLayer = "Water";

    /// <summary>Maximum of the health slider.</summary>
    public int totalHealth = 100;
    /// <summary>Shows the health, and holds it: its value is the drone's health.</summary>
    public Slider? healthSlider;
    /// <summary>Seconds since the last counted hit; it starts at 0, so the first second of a flight is forgiving.</summary>
    public float timer;
    /// <summary>Shortest gap between two counted hits.</summary>
    public float timeSinceLasthit = 1f;

    int hitLayer = -1, waterLayer = -1;

    /// <summary>The health now (the slider's value), or full when there is no slider.</summary>
    public float Health => healthSlider != null ? healthSlider.value : totalHealth;

    protected override void OnEnable()
    {
        hitLayer = LayerMask.NameToLayer(HitLayer);
        waterLayer = LayerMask.NameToLayer(WaterLayer);
        if (healthSlider == null) return;
        healthSlider.gameObject.SetActive(true);
        healthSlider.maxValue = totalHealth;
    }

    protected override void Update() => timer += Time.deltaTime;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.layer == hitLayer) Hit();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.layer == waterLayer) Hit();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.gameObject.layer != waterLayer || !Playing(out var manager)) return;
        Damage(WaterDamagePerStep, manager);
    }

    void Hit()
    {
        if (timer < timeSinceLasthit || !Playing(out var manager)) return;
        timer = 0f;
        Damage(HitDamage, manager);
    }

    // A won level ignores knocks; a level already waiting on the revive offer must not fail twice.
    static bool Playing(out LevelManager manager)
    {
        manager = Game_Controller.Instance.ref_LevelManager!;
        return manager.IsAlive() && !manager.gameWin && !manager.gameOver;
    }

    void Damage(float amount, LevelManager manager)
    {
        if (healthSlider == null) return;
        healthSlider.value -= amount;
        if (healthSlider.value > EmptyHealth) return;
        manager.gameOver = true;
        CareerLinks.Fade(UIFader.FADE.FadeOut, 1f);
        manager.gameOverScenario = LevelManager.GameOverScenario.HealthEnd;
        StartCoroutine(ReviveAfterFade(manager));
    }

    IEnumerator ReviveAfterFade(LevelManager manager)
    {
        yield return new WaitForSeconds(FailureFadeWait);
        CareerLinks.Fade(UIFader.FADE.FadeIn, 1f);
        if (manager.IsAlive()) manager.reviveScreen?.SetActive(true);
    }

    /// <summary>Full health again (the revive after a crash).</summary>
    public void ResetHealth()
    {
        if (healthSlider != null) healthSlider.value = totalHealth;
    }
}
