using Furrow.Engine;
using Furrow.Game.Ads;
using Furrow.Game.Core;
using Furrow.Game.Menus;
using Furrow.Packages.Ads;
using static Furrow.Game.Tests.Menus.MenuGame;

namespace Furrow.Game.Tests.Menus;

/// <summary>The first scene: the consent question once, advertising started, the app-open ad at 12 s and the menu at 14 s.</summary>
public sealed class ConsentGateTests : IDisposable
{
    readonly MenuGame menu = new();

    public void Dispose() => menu.Dispose();

    const string Terms = Root + "TermsPanel";

    void StartGate(params (string key, object value)[] stored)
    {
        Assert.Equal(SceneNames.ConsentGate, SceneManager.NameOfBuildIndex(0));
        Assert.Equal(SceneNames.MainMenu, SceneManager.NameOfBuildIndex(1));
        menu.game.Start(SceneNames.ConsentGate, Keys(stored));
        menu.game.Step();
    }

    /// <summary>Lets the network answer the initialisation and the loads it starts, within the gate's own wait.</summary>
    void AnswerNetwork()
    {
        for (int i = 0; i < 6; i++)
        {
            menu.network.RunPending();
            menu.game.StepSeconds(0.25f);
        }
    }

    [Theory]
    [InlineData("Yes", 1, "True")]
    [InlineData("No", 0, "False")]
    public void FirstLaunch_AsksOnce_StoresTheAnswerAtOnce_AndOpensTheMenuFourteenSecondsLater(string answer, int stored, string logged)
    {
        StartGate();
        Assert.True(menu.Shown(Terms));
        Assert.False(menu.Shown(Root + "Loading"));
        menu.game.StepSeconds(30f);
        Assert.Equal(SceneNames.ConsentGate, menu.game.ActiveScene);
        Assert.False(StoredKeys.TermsShown.Exists);

        menu.game.Click(Terms + "/Card/" + answer);
        Assert.Equal(stored, StoredKeys.userConsent.Get());
        Assert.Equal(1, StoredKeys.TermsShown.Get());
        Assert.True(menu.game.LogContains("User consent: " + logged));
        Assert.True(menu.game.LogContains(AdsManagerWrapper.InitCalledLine));
        Assert.False(menu.Shown(Terms));
        AssertWaitsFourteenSecondsWithTheAdAtTwelve();
    }

    [Theory]
    [InlineData(1, "True")]
    [InlineData(null, "False")]
    public void LaterLaunch_SkipsTheQuestion_AndReadsTheStoredAnswer(int? consent, string logged)
    {
        var stored = new List<(string, object)> { ("TermsShown", 1) };
        if (consent is { } c) stored.Add(("userConsent", c));
        StartGate(stored.ToArray());
        Assert.False(menu.Shown(Terms));
        Assert.True(menu.game.LogContains("User consent: " + logged));
        Assert.True(menu.game.LogContains(AdsManagerWrapper.InitCalledLine));
        AssertWaitsFourteenSecondsWithTheAdAtTwelve();
    }

    /// <summary>
    /// From the current frame: the loading bar filling, the app-open ad just after 12 s, the menu loading at 14 s of
    /// game time (the ad's own time on screen does not count: it pauses the game).
    /// </summary>
    void AssertWaitsFourteenSecondsWithTheAdAtTwelve()
    {
        var gate = menu.game.FindComponent<UserConsentManager>();
        AnswerNetwork();
        Assert.True(menu.Shown(Root + "Loading"));
        var bar = menu.game.Find(Root + "Loading/Bar").GetComponent<Slider>()!;
        float early = bar.value;
        Assert.InRange(early, 0.05f, 0.2f);

        menu.game.StepSeconds(UserConsentManager.AppOpenDelay - 1.6f);
        Assert.Null(AdOverlay.Current);
        Assert.True(bar.value > early);
        menu.game.StepSeconds(0.2f);
        var ad = AdOverlay.Current;
        Assert.NotNull(ad);
        Assert.Equal(AdFormat.AppOpen, ad.ad!.format);
        Assert.Equal(SceneNames.ConsentGate, menu.game.ActiveScene);

        // The ad pauses the game; the last two seconds of the wait run once it is closed.
        menu.game.StepSeconds((float)AdNetwork.Settings.interstitialDurationSeconds + 0.5f);
        Assert.Null(gate.ALLOperation);
        menu.game.Click(OverlayClose);
        menu.game.StepSeconds(UserConsentManager.NextSceneDelay - 0.1f);
        Assert.Null(gate.ALLOperation);
        menu.game.StepSeconds(0.2f);
        Assert.NotNull(gate.ALLOperation);
        menu.game.StepUntil(() => menu.game.ActiveScene == SceneNames.MainMenu, 0.5f);
        menu.game.AssertNoErrors();
    }

    [Fact]
    public void WithoutAdvertising_TheMenuStillLoadsFourteenSecondsIn()
    {
        StartGate(("TermsShown", 1));
        AdsManagerWrapper.Instance!.gameObject.SetActive(false);
        EngineObject.Destroy(AdsManagerWrapper.Instance!.gameObject);
        menu.game.Step();
        Assert.Null(AdsManagerWrapper.Instance);
        menu.game.StepSeconds(UserConsentManager.TotalWait - 0.2f);
        Assert.Equal(SceneNames.ConsentGate, menu.game.ActiveScene);
        menu.game.StepUntil(() => menu.game.ActiveScene == SceneNames.MainMenu, 1f);
    }
}
