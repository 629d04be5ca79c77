using Furrow.Engine;

namespace Furrow.Game.Ads;

/// <summary>On a button: its click skips the app-open ad the next resume would show.</summary>
public sealed class RemoveAppOpen : Behaviour
{
    Button? button;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        button?.onClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => button?.onClick.RemoveListener(OnClick);

    void OnClick()
    {
        var ads = AdsManagerWrapper.Instance;
        if (ads != null) ads.AdShown = true;
    }
}
