namespace Quorvath.Platform;

/// <summary>
/// Advert requests. The desktop build shows no adverts: each request is recorded and logged, and reported
/// as not shown.
/// </summary>
public sealed class AdService
{
    public bool Initialized { get; private set; }

    public List<string> Requests { get; } = new();

    public void Initialize()
    {
        Initialized = true;
        Log.Info("Ads: initialised (desktop: no adverts are shown).");
    }

    /// <summary>Asks for an interstitial advert; returns false (none is shown).</summary>
    public bool RequestInterstitial(string placement)
    {
        Requests.Add("interstitial:" + placement);
        Log.Info("Ads: interstitial requested (" + placement + ")");
        return false;
    }

    public bool IsInterstitialReady(string placement) => false;

    public void ShowBanner(string placement)
    {
        Requests.Add("banner:" + placement);
        Log.Info("Ads: banner requested (" + placement + ")");
    }

    public void HideBanner(string placement) => Requests.Add("hide-banner:" + placement);
}
