using System.Numerics;
using System.Runtime.CompilerServices;
using Furrow.Engine;
using Furrow.Packages.Ads;

namespace Furrow.Game.Settings;

/// <summary>
/// The player's UI scale: every canvas scaler lays its canvas out for its own reference resolution divided by
/// the scale, so 1.1 draws everything a tenth larger. Applied to the canvases there are, to each scene's as
/// it loads, and to a banner's the moment the banner appears (its canvas outlives scenes and may be made mid-scene).
/// </summary>
public static class UiScaling
{
    // The reference each scaler was built with, so changing the scale twice does not compound.
    static readonly ConditionalWeakTable<CanvasScaler, StrongBox<Vector2>> Originals = new();
    static float scale = 1f;
    static bool listening;

    public static float Scale => scale;

    /// <summary>Sets the scale (kept within the settings' range) and applies it now and to later scenes.</summary>
    public static void Apply(float value)
    {
        scale = float.IsFinite(value) ? Math.Clamp(value, GameSettings.MinUiScale, GameSettings.MaxUiScale) : 1f;
        if (!listening)
        {
            listening = true;
            SceneManager.sceneLoaded += OnSceneLoaded;
            // The banner event is static and survives a runtime reset: never hold it twice.
            BannerView.Appeared -= OnBannerAppeared;
            BannerView.Appeared += OnBannerAppeared;
        }
        ApplyToAll();
    }

    static void OnSceneLoaded(Scene _) => ApplyToAll();

    static void OnBannerAppeared(GameObject banner)
    {
        if (banner.GetComponentInParent<CanvasScaler>() is { } scaler) ApplyTo(scaler);
    }

    static void ApplyToAll()
    {
        foreach (var scaler in EngineObject.FindObjectsOfType<CanvasScaler>(includeInactive: true)) ApplyTo(scaler);
    }

    static void ApplyTo(CanvasScaler scaler)
    {
        var original = Originals.GetValue(scaler, static s => new StrongBox<Vector2>(s.referenceResolution));
        scaler.referenceResolution = original.Value / scale;
    }

    // A runtime reset drops the scene listeners; the next Apply subscribes again.
    internal static void ResetStatics()
    {
        scale = 1f;
        listening = false;
    }
}
