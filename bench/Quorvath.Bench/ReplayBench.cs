/*
 * Measures what recording a fight costs in allocated bytes, checkpoint time and file size. Run
 * first ticks a plain scene of props and button readers through RecordingBytesPerFrame, without a
 * recorder and then with two checkpoint intervals, so the figures can be subtracted from one
 * another. It then has Fight set up the same request twice: unrecorded, to time the fingerprint
 * system, and recorded, to size a minute of replay. Hosts and replay headers are given the same
 * seed, 7, and a change to one has to be made in the other.
 */
using System.Text;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Platform.Replays;

namespace Quorvath.Bench;

/// <summary>
/// What recording costs a fight: a state checkpoint (1 player + 4 enemies on a shipped stage), the frames between
/// checkpoints, and the replay file a minute of fight makes.
/// </summary>
public sealed class ReplayBench : IBenchmark
{
    private const string Stage = "Lava Fields";

    public string Name => "replay";
    public string Description => "a state checkpoint of a 1 + 4 fighter stage (time, bytes), recording's bytes per frame between checkpoints, replay file bytes per minute";

    public void Run(Report report)
    {
        var content = ContentLibrary.Open(Measure.ContentRoot, typeof(StageManager).Assembly);
        var playable = content.Load<CharacterList>(GameSystem.playableCharacterListPath)!.characterList.Where(t => t is not null).ToList();
        // Indexes the roster after its null entries are dropped, so 0 and 1 are the first two real
        // entries; with fewer than two, the lookup throws.
        string Name(int i) => playable[i]!.GetComponent<CharacterStats>()!.characterName;
        var request = new FightRequest
        {
            Player = Name(0), Enemies = [Name(1), Name(1), Name(1), Name(1)], Level = 20, Profile = "300", PlayerProfile = "300", Stage = Stage,
        };

        // A frame with nothing else in it that allocates: what a recording adds between checkpoints, and on average.
        report.Figure("frame_bytes_not_recording", RecordingBytesPerFrame(content, 1, record: false), "B");
        // A run is 120 settling frames, one unmeasured call and 6,000 measured ones, 6,121 in all,
        // so an interval of 1,000,000 is not reached.
        report.Figure("recording_frame_bytes_between_checkpoints", RecordingBytesPerFrame(content, interval: 1_000_000), "B");
        // The result is a mean over 6,000 frames, so a checkpoint's bytes are spread over the
        // frames between checkpoints; this is not the size of one checkpoint.
        report.Figure("recording_frame_bytes_with_checkpoints", RecordingBytesPerFrame(content, interval: StateFingerprint.DefaultInterval), "B");

        var (host, _) = Fight(content, request, record: false);
        using (host)
        {
            var fingerprint = host.Scene.GetSystem<StateFingerprint>();
            report.Figure("checkpoint_objects", host.Scene.Objects.Count, "objects");
            // Nothing ticks the scene between these calls, so Take and Hash work on the same fight
            // state and their times can be compared.
            report.Figure("checkpoint_kept", Measure.MicrosPerCall(() => fingerprint.Take(), 2000), "us");
            report.Figure("checkpoint_hash", Measure.MicrosPerCall(() => fingerprint.Hash(), 2000), "us");
            report.Figure("checkpoint_kept_bytes", Measure.BytesPerCall(() => fingerprint.Take(), 500), "B");
        }

        var (minute, replays) = Fight(content, request, record: true);
        using (minute)
        {
            // Fight has already run 300 frames with this recorder attached. The 3,600 frames that
            // follow are one minute at 60 per second, and Cut has to come after them.
            replays!.Recorder!.EndStage();
            minute.RunFrames(60 * 60);
            var made = replays.Recorder.Cut(ReplayEnd.Quit);
            report.Figure("file_bytes_per_minute", Encoding.UTF8.GetByteCount(ReplayFile.Write(made!)), "B");
        }
    }

    /// <summary>
    /// Returns a fight already 300 frames in. The caller owns the host and must dispose it; Replays
    /// is null unless record is true. A request that cannot be prepared throws with the text
    /// Prepare gives in problem.
    /// </summary>
    private static (HeadlessHost Host, StageReplays? Replays) Fight(ContentLibrary content, FightRequest request, bool record)
    {
        var session = FightSession.Prepare(request, content, out var problem) ?? throw new InvalidOperationException(problem);
        var host = new HeadlessHost(seed: 7, content: content);
        StageReplays? replays = null;
        // Attached before Begin, so the recorder is in place when the stage loads and from the
        // first frame on.
        if (record) replays = StageReplays.Record(host.Scene, FightReplay.Header(request, 7, content), _ => { });
        if (!session.Begin(host.Scene)) throw new InvalidOperationException("the stage did not load");
        host.RunFrames(300);
        return (host, replays);
    }

    /// <summary>Reads the player's buttons and stick every frame, as the player's input does, and writes a fighter's fields.</summary>
    private sealed class Reader : Component, IFingerprintSource
    {
        private static readonly string[] Buttons = ["Attack", "Block", "Power", "Blast", "Teleport Combo", "Revert"];
        private long _presses;

        protected override void OnFrame()
        {
            var input = Engine.Input;
            foreach (var name in Buttons)
                if (input.GetButtonDown(name)) _presses++;
            Node.LocalPosition += new System.Numerics.Vector3(input.GetAxis("Horizontal"), input.GetAxis("Vertical"), 0) * 0.01f;
        }

        public void WriteFingerprint(FingerprintWriter writer)
        {
            writer.Entry(Object.Name);
            writer.Field("presses", _presses);
            writer.Field("x", Node.LocalPosition.X);
        }
    }

    /// <summary>
    /// Mean bytes one Tick allocates in a scene with no stage. With record false the same scene
    /// runs without a recorder, which gives the baseline.
    /// </summary>
    private static double RecordingBytesPerFrame(ContentLibrary content, int interval, bool record = true)
    {
        using var host = new HeadlessHost(seed: 7, content: content);
        // Names repeat every 20, so the 200 props share 20 names, ten objects to each.
        for (var i = 0; i < 200; i++) host.Scene.CreateObject("Prop " + (i % 20));
        for (var i = 0; i < 5; i++) host.Scene.CreateObject("Fighter " + i).AddComponent<Reader>();
        var header = StageReplays.Header(Replay.GameKind, 7, content);
        // Set before the recorder is constructed from this header.
        header.Interval = interval;
        var recorder = record ? new ReplayRecorder(host.Scene, header) : null;
        host.RunFrames(120);
        var bytes = Measure.BytesPerCall(() => host.Scene.Tick(), 6000);
        recorder?.Detach();
        return bytes;
    }
}
