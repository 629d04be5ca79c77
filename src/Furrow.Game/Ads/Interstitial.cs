using Furrow.Packages.Ads;

namespace Furrow.Game.Ads;

/// <summary>Keeps one interstitial ready; shows it on request and loads the next when it closes.</summary>
public sealed class Interstitial : FullScreenAdLoader<InterstitialAd>
{
    public const string LoadingLine = "Inter Loading with ID Number";
    public const string LoadedLine = "Inter Loaded with ID Number";
    public const string FailedLine = "Inter Failed to Load";
    public const string ShowLine = "Inter Show Called";

    public Interstitial() : base(LoadingLine, LoadedLine, FailedLine, ShowLine) { }

    public void ShowAd()
    {
        if (BeginShow()) AdView!.Show();
    }

    protected override InterstitialAd NewAd(string unit) => new(unit);
}
