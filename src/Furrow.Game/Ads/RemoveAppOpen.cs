using Furrow.Engine;

namespace Furrow.Game.Ads;

/// <summary>On a button whose action should not be met by an app-open ad: a click marks an ad as already seen.</summary>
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
