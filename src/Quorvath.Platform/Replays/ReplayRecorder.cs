using Quorvath.Platform.Input;

namespace Quorvath.Platform.Replays;

/// <summary>
/// Records a run from its first frame: the input as a script, the window's size, and a state checkpoint every
/// <see cref="StateFingerprint.Interval"/> frames. <see cref="Cut"/> makes a replay of everything so far, as
/// often as the run wants one (each stage it leaves); a run's recording is bounded, and past the bound it
/// stops with one log line rather than grow without end.
/// </summary>
public sealed class ReplayRecorder
{
    /// <summary>Past this many characters of input and checkpoints the recording stops.</summary>
    public const long DefaultMaxLength = 32L * 1024 * 1024;

    private readonly SceneHost _host;
    private readonly Replay _header;
    private readonly InputRecorder _input;
    private readonly StateFingerprint _fingerprint;
    private readonly List<Checkpoint> _checkpoints = new();
    private readonly List<ReplayStage> _stages = new();
    private (string Name, long First)? _stage;
    private long _checkpointLength;

    /// <param name="header">What the run started from (program, content, seed, start, files); copied into each cut.</param>
    /// <remarks>Attach before the first frame: the recording's frame 1 is the host's.</remarks>
    public ReplayRecorder(SceneHost host, Replay header, long maxLength = DefaultMaxLength)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(header);
        if (host.Clock.FrameCount != 0) throw new InvalidOperationException("A recording starts before the run's first frame.");
        _host = host;
        _header = header;
        MaxLength = maxLength;
        _input = new InputRecorder(host.Services.Display);
        host.Services.Input.Recorder = _input;
        _fingerprint = host.GetSystem<StateFingerprint>();
        _fingerprint.Interval = header.Interval;
        _fingerprint.CheckpointTaken += Keep;
    }

    public long MaxLength { get; }

    /// <summary>The recording passed <see cref="MaxLength"/> and stopped; cuts give nothing.</summary>
    public bool Stopped { get; private set; }

    /// <summary>Marks a stage beginning with the next frame (or the first, before the run starts).</summary>
    public void BeginStage(string name)
    {
        EndStage();
        _stage = (name, _host.Clock.FrameCount + 1);
    }

    /// <summary>The stage under way has ended with this frame.</summary>
    public void EndStage()
    {
        if (_stage is { } s) _stages.Add(new ReplayStage(s.Name, s.First, _host.Clock.FrameCount));
        _stage = null;
    }

    /// <summary>Whether a stage is under way.</summary>
    public bool InStage => _stage is not null;

    /// <summary>
    /// A replay of the frames so far, ending in the state right now; null once the recording has stopped.
    /// Call at the end of a frame (a scene left) or after the run's quit (<see cref="ReplayEnd.Quit"/>).
    /// </summary>
    public Replay? Cut(ReplayEnd end, string? result = null)
    {
        if (Stopped || OverLength()) return null;
        var frames = _host.Clock.FrameCount;
        var r = new Replay
        {
            ProgramVersion = _header.ProgramVersion,
            Build = _header.Build,
            Content = _header.Content,
            Recorded = WallClock.FileStamp,
            Kind = _header.Kind,
            Seed = _header.Seed,
            Width = _input.StartSize.Width > 0 ? _input.StartSize.Width : _header.Width,
            Height = _input.StartSize.Height > 0 ? _input.StartSize.Height : _header.Height,
            Interval = _header.Interval,
            Frames = frames,
            End = end,
            Result = result,
            Input = $"# The player's input, frames 1 to {frames} ({InputRecorder.Seconds(frames + 1)} s)\n" + _input.ScriptText(frames),
            Final = _fingerprint.Take(),
        };
        r.Start.AddRange(_header.Start);
        foreach (var (name, bytes) in _header.Files) r.Files[name] = bytes;
        r.Stages.AddRange(_stages);
        if (_stage is { } open) r.Stages.Add(new ReplayStage(open.Name, open.First, frames));
        foreach (var s in _input.Sizes) r.Resizes.Add(new ReplayResize(s.Frame, s.Width, s.Height));
        r.Checkpoints.AddRange(_checkpoints.Where(c => c.Frame <= frames));
        return r;
    }

    /// <summary>Stops recording (the run is over, or a replay is being played instead).</summary>
    public void Detach()
    {
        if (_host.Services.Input.Recorder == _input) _host.Services.Input.Recorder = null;
        _fingerprint.CheckpointTaken -= Keep;
    }

    private void Keep(Checkpoint c)
    {
        _checkpoints.Add(c);
        _checkpointLength += 120 + c.Entries.Sum(e => 16 + e.Label.Length + e.Fields.Sum(f => f.Key.Length + f.Value.Length + 6));
        OverLength();
    }

    private bool OverLength()
    {
        if (Stopped) return true;
        if (_input.Length + _checkpointLength <= MaxLength) return false;
        Stopped = true;
        Detach();
        _checkpoints.Clear();
        Log.Error($"Replay recording stopped at frame {_host.Clock.FrameCount}: this run's recording passed {MaxLength / (1024 * 1024)} MB, so what follows is not recorded.");
        return true;
    }
}
