namespace Quorvath.Platform;

/// <summary>
/// Fire-and-forget HTTP GETs with a timeout. Results are ignored; failures are logged once each.
/// Nothing leaves the machine unless <see cref="Enabled"/> is set.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private readonly HttpClient? _client;

    public WebRequest(bool enabled = false, TimeSpan? timeout = null)
    {
        Enabled = enabled;
        Timeout = timeout ?? TimeSpan.FromSeconds(5);
        if (enabled) _client = new HttpClient { Timeout = Timeout };
    }

    public bool Enabled { get; }
    public TimeSpan Timeout { get; }

    /// <summary>Every URL asked for, sent or not (tests and the log read it).</summary>
    public List<string> Requested { get; } = new();

    public void Get(string url)
    {
        lock (Requested) Requested.Add(url);
        if (_client is null) return;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Error($"Web request refused: '{url}' is not an http(s) address.");
            return;
        }
        _ = SendAsync(uri);
    }

    private async Task SendAsync(Uri uri)
    {
        try
        {
            using var response = await _client!.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException)
        {
            Log.Info($"Web request to {uri.Host} failed: {e.Message}");
        }
    }

    public void Dispose() => _client?.Dispose();
}
