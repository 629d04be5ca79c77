using Furrow.Packages.Ads;

namespace Furrow.Game.Ads;

/// <summary>
/// The loading side of the app-open and rewarded interstitial loaders: each load is one request answered once,
/// the next unit is tried on a failure, and the answer of a load that a later one replaced is dropped.
/// </summary>
public abstract class OneShotAdLoader<TAd> : AdLoader<TAd> where TAd : class
{
    readonly string loadingLine, failedLine;
    readonly string? loadedLine;
    // Bumped by every load, so the answer of a load that was replaced is dropped.
    int loadNumber;

    /// <param name="loadedLine">Logged with the unit index when an ad arrives; null logs nothing.</param>
    protected OneShotAdLoader(string loadingLine, string? loadedLine, string failedLine)
    {
        this.loadingLine = loadingLine;
        this.loadedLine = loadedLine;
        this.failedLine = failedLine;
    }

    /// <summary>Asks the network for an ad of <paramref name="unit"/>; <paramref name="answered"/> may run on its thread.</summary>
    protected abstract void Request(string unit, Action<TAd?, AdError?> answered);

    public void LoadAd()
    {
        AdLoading = true;
        AdView = null;
        int number = ++loadNumber;
        string? unit = CurrentUnit(failedLine);
        if (unit == null) return;
        Line(loadingLine + AdCount);
        // The loaded line is made with the request, so the answer's frame pays nothing for it.
        string? loadedText = loadedLine == null ? null : loadedLine + AdCount;
        Request(unit, (ad, error) => OnMain(() => OnAnswer(number, ad, error, loadedText)));
    }

    void OnAnswer(int number, TAd? ad, AdError? error, string? loadedText)
    {
        if (number != loadNumber || IsDestroyed) return;
        if (ad != null && error == null)
        {
            if (loadedText != null) Line(loadedText);
            AdView = ad;
            return;
        }
        if (NextUnit(failedLine)) LoadAd();
    }
}
