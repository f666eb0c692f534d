using System.Diagnostics.Tracing;

namespace Quorvath.Tests.Support;

/// <summary>
/// Counts the network work this process starts while it listens: socket connects and accepts, name lookups and
/// HTTP requests, as the runtime's own networking event sources report them. Tests run one at a time, so what
/// it hears comes from the test that holds it.
/// </summary>
internal sealed class NetworkActivity : EventListener
{
    private static readonly HashSet<string> Sources = ["System.Net.Sockets", "System.Net.NameResolution", "System.Net.Http"];
    private static readonly HashSet<string> Starts = ["ConnectStart", "AcceptStart", "ResolutionStart", "RequestStart"];
    private readonly List<string> _heard = new();

    /// <summary>"source/event" for each start heard, in order.</summary>
    public IReadOnlyList<string> Heard { get { lock (_heard) return _heard.ToArray(); } }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (Sources.Contains(source.Name)) EnableEvents(source, EventLevel.Informational);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is { } name && Starts.Contains(name))
            lock (_heard) _heard.Add(e.EventSource.Name + "/" + name);
    }
}
