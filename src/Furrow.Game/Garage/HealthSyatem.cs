using System.Collections;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;

namespace Furrow.Game.Garage;

/// <summary>
/// Crash damage in a career level: bumping into a "HitAble" obstacle takes half the speed off the health, and an
/// empty bar loses the level with the revive offer.
/// </summary>
public sealed class HealthSyatem : Behaviour
{
    public const float FullHealth = 100f;
    /// <summary>Health lost per unit of speed at the moment of the hit.</summary>
    public const float DamagePerSpeed = 0.5f;
    /// <summary>Game seconds behind the fade before the revive screen shows.</summary>
    public const float FailureFadeWait = 1f;
    public const string HitLayer = "HitAble";

    public float totalHealth = FullHealth;
    public Slider? healthSlider;
    /// <summary>Seconds since the last accepted hit; starts at 0, so the first second ignores hits.</summary>
    public float timer;
    /// <summary>Minimum seconds between two accepted hits.</summary>
    public float timeSinceLasthit = 1f;

    int hitLayer = -1;

    protected override void OnEnable()
    {
        hitLayer = LayerMask.NameToLayer(HitLayer);
        if (healthSlider == null) return;
        healthSlider.gameObject.SetActive(true);
        healthSlider.maxValue = totalHealth;
        healthSlider.value = totalHealth;
    }

    protected override void Update() => timer += Time.deltaTime;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.layer != hitLayer || timer < timeSinceLasthit) return;
        var manager = Game_Controller.Instance.ref_LevelManager;
        // No hits count after the win, nor while the level already waits for a revive.
        if (manager == null || manager.gameWin || manager.gameOver) return;
        timer = 0f;
        totalHealth -= CareerLinks.SpeedOf(gameObject) * DamagePerSpeed;
        if (healthSlider != null) healthSlider.value = totalHealth;
        if (totalHealth > 0f) return;
        manager.gameOver = true;
        CareerLinks.Fade(UIFader.FADE.FadeOut, 1f);
        manager.gameOverScenario = LevelManager.GameOverScenario.HealthEnd;
        StartCoroutine(FadeInDelay());
    }

    /// <summary>The failure's end: the screen clears and the revive screen shows.</summary>
    public IEnumerator FadeInDelay()
    {
        yield return new WaitForSeconds(FailureFadeWait);
        CareerLinks.Fade(UIFader.FADE.FadeIn, 1f);
        Game_Controller.Instance.ref_LevelManager?.reviveScreen?.SetActive(true);
    }

    /// <summary>Full health again (the revive's reward).</summary>
    public void ResetHealth()
    {
        totalHealth = FullHealth;
        if (healthSlider != null) healthSlider.value = FullHealth;
    }
}
