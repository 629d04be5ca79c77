using System.Collections;
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;

namespace Furrow.Game.Garage;

/// <summary>
/// Crash damage in a career level: running into a "HitAble" obstacle takes half the speed off the health, and an
/// empty bar loses the level with the revive offer. How squarely the tractor met the obstacle decides how much of
/// that counts, so brushing along a fence or glancing off a post costs little or nothing.
/// </summary>
public sealed class HealthSyatem : Behaviour
{
    public const float FullHealth = 100f;
    /// <summary>Health lost per unit of speed at the moment of the hit.</summary>
    public const float DamagePerSpeed = 0.5f;
    /// <summary>Game seconds behind the fade before the revive screen shows.</summary>
    public const float FailureFadeWait = 1f;
    public const string HitLayer = "HitAble";
    /// <summary>
    /// Closing speeds (km/h, the part of the motion that goes into the obstacle): below the first a touch is free,
    /// from the second on a hit costs in full, and the share grows evenly in between.
    /// </summary>
    public const float ScrapeKmh = 8f, CrashKmh = 18f;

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

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.layer != hitLayer || timer < timeSinceLasthit) return;
        var manager = Game_Controller.Instance.ref_LevelManager;
        // No hits count after the win, nor while the level already waits for a revive.
        if (manager == null || manager.gameWin || manager.gameOver) return;
        float share = ImpactShare(ClosingKmh(collision));
        if (share <= 0f) return;
        timer = 0f;
        totalHealth -= CareerLinks.SpeedOf(gameObject) * DamagePerSpeed * share;
        if (healthSlider != null) healthSlider.value = totalHealth;
        if (totalHealth > 0f) return;
        manager.gameOver = true;
        CareerLinks.Fade(UIFader.FADE.FadeOut, 1f);
        manager.gameOverScenario = LevelManager.GameOverScenario.HealthEnd;
        StartCoroutine(FadeInDelay());
    }

    /// <summary>How much of a hit's full cost a contact closing at <paramref name="closingKmh"/> takes: 0 to 1.</summary>
    public static float ImpactShare(float closingKmh) => Math.Clamp((closingKmh - ScrapeKmh) / (CrashKmh - ScrapeKmh), 0f, 1f);

    /// <summary>The speed (km/h) at which the tractor met the obstacle along the contact's normal, as it touched.</summary>
    static float ClosingKmh(Collision c)
    {
        if (c.contactCount == 0) return c.relativeVelocity.Length() * 3.6f;
        float worst = 0f;
        for (int i = 0; i < c.contactCount; i++)
            worst = MathF.Max(worst, -Vector3.Dot(c.relativeVelocity, c.GetContact(i).normal));
        return worst * 3.6f;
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
