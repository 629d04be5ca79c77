using Furrow.Engine;
using Furrow.Packages.Ads;
using Furrow.Packages.Platform;

namespace Furrow.Game.Ads;

/// <summary>
/// Keeps one app-open ad ready and shows it when the game comes back to the foreground: at most once per
/// <see cref="MinSecondsBetweenAds"/> seconds, and not right after another full-screen ad.
/// </summary>
public sealed class AppOpen : OneShotAdLoader<AppOpenAd>
{
    public const string LoadingLine = "Open Ad Loading ID Number";
    public const string LoadedLine = "Open Ad Loaded ID Number";
    public const string FailedLine = "App Open Failed to Load";
    public const string ShowLine = "Open Ad Showed";
    public const double MinSecondsBetweenAds = 30;

    /// <summary>When the last app-open ad was shown on a return to the foreground (UTC, read from <see cref="GameClock"/>).</summary>
    public static DateTime Time1ForAds = DateTime.MinValue;

    public AppOpen() : base(LoadingLine, LoadedLine, FailedLine) { }

    internal static void ResetStatics() => Time1ForAds = DateTime.MinValue;

    public bool IsAdAvailable() => AdView != null;

    public void ShowAd()
    {
        var ad = AdView;
        if (ad != null)
        {
            Line(ShowLine);
            AdLoading = false;
            ad.Show();
        }
        if (!AdLoading)
        {
            AdCount = 0;
            LoadAd();
        }
    }

    protected override void Request(string unit, Action<AppOpenAd?, AdError?> answered) =>
        AppOpenAd.Load(unit, ScreenOrientation.LandscapeLeft, new AdRequest(), answered);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        var w = wrapper;
        if (w == null || !w.InitSucceded) return;
        var now = GameClock.UtcNow;
        if (!w.AdShown && (now - Time1ForAds).TotalSeconds > MinSecondsBetweenAds)
        {
            ShowAd();
            Time1ForAds = now;
        }
        w.AdShown = false;
    }
}
