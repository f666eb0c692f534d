using Quorvath.Platform.Content;
using Quorvath.Platform.Replays;

namespace Quorvath.Game;

/// <summary>
/// Turns a run's recording into replays, one for each stage (a fight, the practice stage): when the stage is
/// left for another scene, and when the run ends while a stage is on. Each replay holds the run from its
/// first frame, so it starts where the run did (the first scene, the data the run found) and names the stage
/// it was made for.
/// </summary>
public sealed class StageReplays : EngineSystem
{
    private ReplayRecorder? _recorder;
    private Action<Replay>? _save;
    private Func<string?>? _result;
    private string? _entered;
    private bool _cutPending;

    // Just before the fingerprint's own end of frame, after everything that changes the state.
    public override int Order => int.MaxValue - 1;

    /// <summary>The program's version as a replay records it.</summary>
    public static string ProgramVersion => DeviceInfo.DefaultApplicationVersion;

    /// <summary>The build of the game's code (engine and game), as a replay records it.</summary>
    public static string Build
    {
        get
        {
            // Builds are deterministic, so a module's id changes exactly when its code does.
            var engine = typeof(SceneHost).Assembly.ManifestModule.ModuleVersionId.ToByteArray();
            var game = typeof(StageReplays).Assembly.ManifestModule.ModuleVersionId.ToByteArray();
            return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData([.. engine, .. game]).AsSpan(0, 8));
        }
    }

    /// <summary>What every replay of a run starts from: this program, this content, the seed and kind of run.</summary>
    public static Replay Header(string kind, ulong seed, ContentLibrary content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return new Replay { ProgramVersion = ProgramVersion, Build = Build, Content = content.Digest, Kind = kind, Seed = seed };
    }

    /// <summary>
    /// Starts recording the run in <paramref name="host"/> (before its first scene loads); each replay made goes
    /// to <paramref name="save"/>, and <paramref name="result"/>, when given, says how the stage went.
    /// </summary>
    public static StageReplays Record(SceneHost host, Replay header, Action<Replay> save, Func<string?>? result = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var system = host.GetSystem<StageReplays>();
        system._recorder = new ReplayRecorder(host, header);
        system._save = save;
        system._result = result;
        return system;
    }

    /// <summary>The recording, while there is one.</summary>
    public ReplayRecorder? Recorder => _recorder;

    /// <summary>The run is over (after its quit): a stage still on is cut into a replay, and recording stops.</summary>
    public void Finish()
    {
        if (_recorder is not { } recorder) return;
        if (recorder.InStage) Save(recorder.Cut(ReplayEnd.Quit, _result?.Invoke()));
        recorder.Detach();
        _recorder = null;
    }

    protected override void SceneLoaded(string name)
    {
        if (_recorder is not { } recorder) return;
        var isStage = Host.FindComponent<StageManager>() is not null;
        if (recorder.InStage)
        {
            // The replay ends with this frame, once the frame is over; the next stage begins after it.
            recorder.EndStage();
            _cutPending = true;
            _entered = isStage ? name : null;
            return;
        }
        if (_cutPending) _entered = isStage ? name : null;
        else if (isStage) recorder.BeginStage(name);
    }

    protected override void FrameEnd()
    {
        if (!_cutPending || _recorder is not { } recorder) return;
        _cutPending = false;
        Save(recorder.Cut(ReplayEnd.SceneLeft, _result?.Invoke()));
        if (_entered is { } next) recorder.BeginStage(next);
        _entered = null;
    }

    private void Save(Replay? replay)
    {
        if (replay is not null) _save?.Invoke(replay);
    }
}
