namespace Quorvath.Platform;

/// <summary>
/// Advert requests. The desktop build shows no adverts: each request is recorded and reported as not shown.
/// Callers may ask every frame while a condition holds (a defeated fighter does, and an autoplayed one asks for
/// two placements each frame); the log names a request once while it comes every frame, so the log is not flooded.
/// </summary>
public sealed class AdService(GameClock? clock = null)
{
    // The frame each request was last made in (without a clock every request counts as one frame's).
    private readonly Dictionary<string, long> _lastAsked = new(StringComparer.Ordinal);
    // Callers ask every frame while a fighter lies defeated: the request texts are made once per placement.
    private readonly Dictionary<string, string> _interstitials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _banners = new(StringComparer.Ordinal);

    private static string Text(Dictionary<string, string> cache, string kind, string placement)
    {
        if (!cache.TryGetValue(placement, out var text)) cache[placement] = text = kind + ":" + placement;
        return text;
    }

    public bool Initialized { get; private set; }

    private const int KeptRequests = 256;

    /// <summary>The most recent requests (at most 256), oldest first.</summary>
    public List<string> Requests { get; } = new();

    /// <summary>Every request since start.</summary>
    public long RequestCount { get; private set; }

    private void Record(string request)
    {
        RequestCount++;
        if (Requests.Count == KeptRequests) Requests.RemoveAt(0);
        Requests.Add(request);
    }

    public void Initialize()
    {
        Initialized = true;
        Log.Info("Ads: initialised (desktop: no adverts are shown).");
    }

    /// <summary>Asks for an interstitial advert; returns false (none is shown).</summary>
    public bool RequestInterstitial(string placement)
    {
        var request = Text(_interstitials, "interstitial", placement);
        Record(request);
        if (!Repeated(request)) Log.Info("Ads: interstitial requested (" + placement + ")");
        return false;
    }

    public bool IsInterstitialReady(string placement) => false;

    public void ShowBanner(string placement)
    {
        var request = Text(_banners, "banner", placement);
        Record(request);
        if (!Repeated(request)) Log.Info("Ads: banner requested (" + placement + ")");
    }

    private bool Repeated(string request)
    {
        var frame = clock?.FrameCount ?? 0;
        var repeated = _lastAsked.TryGetValue(request, out var last) && frame - last <= 1;
        _lastAsked[request] = frame;
        return repeated;
    }

    public void HideBanner(string placement) => Record("hide-banner:" + placement);
}
