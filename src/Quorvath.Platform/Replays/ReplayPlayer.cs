using System.Globalization;
using Quorvath.Platform.Input;

namespace Quorvath.Platform.Replays;

/// <summary>Where a replay first left its recording: the frame of the first checkpoint that differed, and how.</summary>
public sealed record ReplayDeparture(long Frame, long? LastMatch, IReadOnlyList<string> Differences)
{
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"departs from the recording at frame {Frame} ({Seconds(Frame)}; {(LastMatch is { } m ? $"the checkpoint at frame {m} still matched" : "no checkpoint before it matched")}): {string.Join("; ", Differences)}");

    private static string Seconds(long frame) => string.Create(CultureInfo.InvariantCulture, $"{(frame - 1) * (double)GameClock.TickSeconds:0.00} s");
}

/// <summary>
/// Plays a recorded run's input into a host that was started the way the recording was (same seed, same start),
/// and compares each checkpoint with the recorded one as it is taken. Headless, the window follows the recorded
/// size; in the window, the viewer's window is used as it is.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly Replay _replay;
    private readonly SceneHost _host;
    private readonly Dictionary<long, Checkpoint> _recorded = new();
    private readonly NullDisplay? _display;
    private int _nextResize;
    private long? _lastMatch;

    /// <remarks>Create it before the first frame and after the start (the scene load) the recording also made.</remarks>
    public ReplayPlayer(Replay replay, SceneHost host, string source = "replay")
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(host);
        if (host.Clock.FrameCount != 0) throw new InvalidOperationException("A replay plays from the run's first frame.");
        _replay = replay;
        _host = host;
        foreach (var c in replay.Checkpoints) _recorded[c.Frame] = c;
        host.Services.Input.Script = InputScript.Parse(replay.Input, source);
        _display = host.Services.Display as NullDisplay;
        var fingerprint = host.GetSystem<StateFingerprint>();
        fingerprint.Interval = replay.Interval;
        fingerprint.CheckpointTaken += Compare;
    }

    public Replay Replay => _replay;

    /// <summary>Frames played so far.</summary>
    public long Frame => _host.Clock.FrameCount;

    /// <summary>Every recorded frame has been played, or the game quit.</summary>
    public bool Done => Frame >= _replay.Frames || _host.QuitRequested;

    /// <summary>The first checkpoint that differed, once one has.</summary>
    public ReplayDeparture? Departure { get; private set; }

    /// <summary>Checkpoints compared so far.</summary>
    public int Compared { get; private set; }

    /// <summary>The final state, once <see cref="Finish"/> has run.</summary>
    public Checkpoint? Final { get; private set; }

    /// <summary>Plays one frame (headless: at the window size the recording had then; the start size is the caller's, before the scene loads).</summary>
    public void Step()
    {
        ApplyResizes(Frame + 1);
        _host.Tick();
    }

    /// <summary>
    /// Plays to the end (or the first departure, when <paramref name="stopAtDeparture"/>), then <see cref="Finish"/>;
    /// <paramref name="stop"/>, asked before each frame, ends it early (nothing is finished then).
    /// </summary>
    public ReplayDeparture? Run(bool stopAtDeparture, Func<bool>? stop = null)
    {
        while (!Done && !(stopAtDeparture && Departure is not null))
        {
            if (stop?.Invoke() == true) return Departure;
            Step();
        }
        return Departure ?? Finish();
    }

    /// <summary>
    /// Ends the run as the recording ended (its quit, when it quit) and compares the final state.
    /// A replay stopped early, or one whose game quit sooner than the recording's, departs there.
    /// </summary>
    public ReplayDeparture? Finish()
    {
        if (_replay.End == ReplayEnd.Quit) _host.RunQuit();
        var final = _host.GetSystem<StateFingerprint>().Take();
        Final = final;
        if (Departure is not null) return Departure;
        if (Frame < _replay.Frames)
        {
            var why = _host.QuitRequested ? "the game quit" : "it was stopped";
            Departure = new ReplayDeparture(Frame, _lastMatch, [string.Create(CultureInfo.InvariantCulture, $"{why} at frame {Frame}; the recording went on to frame {_replay.Frames}")]);
        }
        else if (_replay.Final is { } recorded)
        {
            var differences = recorded.Differences(final);
            if (differences.Count > 0) Departure = new ReplayDeparture(Frame, _lastMatch, differences);
        }
        return Departure;
    }

    private void ApplyResizes(long frame)
    {
        if (_display is null) return;
        while (_nextResize < _replay.Resizes.Count && _replay.Resizes[_nextResize].Frame <= frame)
        {
            var r = _replay.Resizes[_nextResize++];
            _display.WindowWidth = r.Width;
            _display.WindowHeight = r.Height;
        }
    }

    private void Compare(Checkpoint replayed)
    {
        if (Departure is not null || !_recorded.TryGetValue(replayed.Frame, out var recorded)) return;
        Compared++;
        var differences = recorded.Differences(replayed);
        if (differences.Count == 0) { _lastMatch = replayed.Frame; return; }
        Departure = new ReplayDeparture(replayed.Frame, _lastMatch, differences);
    }
}
