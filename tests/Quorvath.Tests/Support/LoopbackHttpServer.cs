/*
 * Listens on a loopback port so a test can see which requests reached it. The constructor starts a
 * background accept loop, which hands each connection to its own task; that task reads one request
 * head, records it, passes the release gate and replies. The lock on the target list also carries
 * the wake-up for waiting tests. Disposal cancels one shared token that ends accepts, reads and
 * held replies alike.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorvath.Tests.Support;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 at a free port: it records the request target of every GET exactly as it
/// arrived (escapes and all) and answers 204. With <c>holdReplies</c> it answers nothing until <see cref="Release"/>.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<string> _targets = new();
    private readonly ManualResetEventSlim _released;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Task> _connections = new();

    public LoopbackHttpServer(bool holdReplies = false)
    {
        // The gate starts open unless replies are held. Once set it stays set, so requests
        // arriving after the release are answered at once.
        _released = new ManualResetEventSlim(!holdReplies);
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Endpoint => $"http://127.0.0.1:{Port}/collect";

    public IReadOnlyList<string> Targets { get { lock (_targets) return _targets.ToArray(); } }

    /// <summary>Waits until <paramref name="count"/> requests have arrived; false when they did not in time.</summary>
    public bool WaitFor(int count, double seconds = 10)
    {
        var deadline = Environment.TickCount64 + (long)(seconds * 1000);
        lock (_targets)
        {
            while (_targets.Count < count)
            {
                // Each arrival wakes the wait, so the remaining time is recomputed to keep one
                // overall deadline. On a timeout the count is read again under the lock.
                var left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(_targets, (int)left)) return _targets.Count >= count;
            }
            return true;
        }
    }

    public void Release() => _released.Set();

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            lock (_connections) _connections.Add(Task.Run(() => Serve(client)));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var buffer = new byte[4096];
            // The blank line ending the head can be split across reads, so the whole accumulated
            // text is searched, not just the newest bytes.
            while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var n = await stream.ReadAsync(buffer, _stop.Token);
                if (n == 0) return;
                head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            var requestLine = head.ToString()[..head.ToString().IndexOf("\r\n", StringComparison.Ordinal)];
            var parts = requestLine.Split(' ');
            lock (_targets)
            {
                // "GET /collect?a=%20 HTTP/1.1" is stored as "/collect?a=%20"; another method
                // stores its whole request line.
                _targets.Add(parts[0] == "GET" ? parts[1] : requestLine);
                Monitor.PulseAll(_targets);
            }
            // Recording comes before the gate, so WaitFor can succeed while the reply is still
            // held.
            _released.Wait(_stop.Token);
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 204 No Content\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), _stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        Task[] open;
        lock (_connections) open = _connections.ToArray();
        // Connection tasks use the gate and the token, so they get up to five seconds to finish
        // before both are disposed.
        Task.WaitAll(open, TimeSpan.FromSeconds(5));
        _released.Dispose();
        _stop.Dispose();
    }
}
