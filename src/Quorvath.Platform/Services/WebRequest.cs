namespace Quorvath.Platform;

/// <summary>
/// Fire-and-forget HTTP GETs with a timeout. Results are ignored; failures are logged once each.
/// Nothing leaves the machine unless <see cref="Enabled"/> is set.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private readonly HttpClient? _client;
    private readonly CancellationTokenSource _closing = new();
    private readonly HashSet<Task> _inFlight = new();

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

    /// <summary>Queues the request and returns at once: name lookup, connecting and sending all happen off the frame.</summary>
    public void Get(string url)
    {
        lock (Requested) Requested.Add(url);
        if (_client is null || _closing.IsCancellationRequested) return;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Error($"Web request refused: '{url}' is not an http(s) address.");
            return;
        }
        // Even the first await of GetAsync runs on the caller until then (proxy set-up, the connection pool):
        // the thread pool takes all of it, so a slow or absent network never holds up a frame.
        var send = Task.Run(() => SendAsync(uri));
        lock (_inFlight) _inFlight.Add(send);
        send.ContinueWith(t => { lock (_inFlight) _inFlight.Remove(t); }, TaskScheduler.Default);
    }

    /// <summary>Completes when every request asked for so far has been answered or has failed (never faults).</summary>
    public Task WhenIdle()
    {
        lock (_inFlight) return Task.WhenAll(_inFlight.ToArray());
    }

    private async Task SendAsync(Uri uri)
    {
        try
        {
            using var response = await _client!.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, _closing.Token).ConfigureAwait(false);
        }
        catch (Exception) when (_closing.IsCancellationRequested)
        {
            // Closing down: requests still on their way are dropped without a word.
        }
        catch (Exception e)
        {
            // A background transfer that fails must never reach the game; its only trace is this line.
            try { Log.Info($"Web request to {uri.Host} failed: {e.Message}"); }
            catch (ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        _closing.Cancel();
        _client?.Dispose();
        _closing.Dispose();
    }
}
