/*
 * Records a scripted fight, passes it through the replay file format and plays it again on a new
 * host, to show that a run repeats and that a disturbed one is caught. Record plays the fight with
 * a log sink attached and returns the replay as read back, along with the hits it saw. PlayAgain
 * starts from the replay's own seed and can let a test disturb the playback before the rest of it
 * runs. The departure test uses the logged hits to choose where to disturb it. Recording and
 * playback share one content library.
 */
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Platform.Input;
using Quorvath.Platform.Replays;
using Quorvath.Tests.Support;
using static Quorvath.Tests.Game.Stages.StageBed;

namespace Quorvath.Tests.Game.Stages;

/// <summary>A fight recorded as it is played, read back from its file, and played again against its checkpoints.</summary>
public sealed class FightReplayTests : IDisposable
{
    private static readonly FightRequest Fight = new() { Player = Player, Enemies = ["Rival"], Level = 10, Profile = "AIProfile-01", Stage = "Stage" };

    // The player walks in and swings; the rival chases and swings back: both sides roll for every hit.
    private static readonly string Attacks =
        "2.0 axis Horizontal 1 for 1.2\n" + string.Join('\n', Enumerable.Range(0, 60).Select(i => FormattableString.Invariant($"{2.0 + i * 0.35:0.00} tap Attack")));

    private readonly ContentLibrary _content = new(new MemoryContentSource(Files(FightSessionTests.Brawling)), [typeof(StageManager).Assembly]);

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it, so one fight's statics do not
    /// reach the next test.
    /// </summary>
    public void Dispose() => RunState.Reset();

    /// <summary>Each hit as it is logged: its frame, the draw that made its damage factor, and who was struck.</summary>
    private sealed class HitWatch : ILogSink
    {
        public readonly List<(long Frame, long FactorDraw, string Victim)> Hits = new();
        public void Write(LogLevel level, string text)
        {
            // The victim is the text between " hits " (six characters) and the next " for ": "A
            // hits Rival for 12" gives "Rival". Lines without " hits " are passed over.
            var at = text.IndexOf(" hits ", StringComparison.Ordinal);
            if (at < 0) return;
            // The roll and then the factor were drawn just before the line.
            var victim = text[(at + 6)..text.IndexOf(" for ", at, StringComparison.Ordinal)];
            // Draws counts the numbers taken so far, so the last one has index Draws - 1, the
            // index the departure test matches in Tamper.
            Hits.Add((Engine.Clock.FrameCount, Engine.Random.Draws - 1, victim));
        }
    }

    private (Replay Replay, HitWatch Hits) Record(ulong seed)
    {
        var hits = new HitWatch();
        // The sink goes on the static log, so the finally block has to take it off again or later
        // fights would add to this list.
        Log.AddSink(hits);
        try
        {
            using var t = new TestHost(content: _content, seed: seed);
            var session = FightSession.Prepare(Fight, _content, out var problem);
            Assert.True(session is not null, problem);
            session.End = FightEnd.QuitAtResult;
            Replay? made = null;
            var replays = StageReplays.Record(t.Scene, FightReplay.Header(Fight, seed, _content), r => made = r, () => session.Outcome.Summary);
            t.Host.Script = InputScript.Parse(Attacks);
            Assert.True(session.Begin(t.Scene));
            Assert.True(t.Host.RunUntil(() => t.Scene.QuitRequested, 120), "the fight did not end: " + session.Outcome.Summary);
            t.Scene.RunQuit();
            // Only the callback given to StageReplays.Record sets made, so the recording has to be
            // finished before it is checked.
            replays.Finish();
            Assert.NotNull(made);
            // Through its file, as a shared replay would come.
            return (ReplayFile.Read(ReplayFile.Write(made), "fight.replay"), hits);
        }
        finally
        {
            Log.RemoveSink(hits);
        }
    }

    /// <summary>
    /// Rounds up to a multiple of the interval: with 60, frame 121 gives 180 / 60 * 60 = 180, while
    /// frame 120 gives 179 / 60 * 60 = 120.
    /// </summary>
    private static long CheckpointAtOrAfter(long frame, int interval) => (frame + interval - 1) / interval * interval;

    private ReplayPlayer PlayAgain(Replay replay, Action<ReplayPlayer, SceneHost>? meddle = null)
    {
        using var t = new TestHost(content: _content, seed: replay.Seed);
        Assert.True(FightReplay.Begin(replay, t.Scene, out var problem) is not null, problem);
        var player = new ReplayPlayer(replay, t.Scene, "fight.replay");
        meddle?.Invoke(player, t.Scene);
        player.Run(stopAtDeparture: false);
        return player;
    }

    [Fact]
    public void A_recorded_fight_replays_to_the_same_checkpoints_and_ends_in_the_same_state()
    {
        var (replay, hits) = Record(seed: 4);
        Assert.True(hits.Hits.Count >= 2, "the fight had too few hits to be worth replaying");
        Assert.Contains(hits.Hits, h => h.Victim == "Rival");
        // Integer division: 250 frames at an interval of 60 give 4 checkpoints, and the 10 frames
        // left over are covered by the final hash compared below.
        Assert.Equal(replay.Frames / replay.Interval, replay.Checkpoints.Count);
        Assert.Contains(replay.Checkpoints[^1].Entries, e => e.Label == Player);
        Assert.Equal(Quorvath.Platform.Replays.Replay.FightKind, replay.Kind);
        Assert.Equal(ReplayEnd.Quit, replay.End);
        Assert.Matches("^(won|lost) in ", replay.Result);

        var player = PlayAgain(replay);
        Assert.Null(player.Departure);
        Assert.Equal(replay.Checkpoints.Count, player.Compared);
        Assert.Equal(replay.Final!.Hash, player.Final!.Hash);
    }

    [Fact]
    public void A_fight_replay_carries_the_whole_request_it_was_asked_with()
    {
        var asked = new FightRequest
        {
            Player = Player, Enemies = ["Rival", "Seeker"], Level = 7, Upgrade = 3, Profile = "AIProfile-01", Stage = "Stage",
            PlayerProfile = "2", UnlockAll = true, Endless = true, SwapStarts = true,
        };
        FightRequest? Carried(FightRequest request)
        {
            var header = FightReplay.Header(request, seed: 9, _content);
            header.Width = 1280;
            header.Height = 720;
            var read = FightReplay.Request(ReplayFile.Read(ReplayFile.Write(header), "fight.replay"), out var problem);
            Assert.True(read is not null, problem);
            Assert.Equal(request.Enemies, read.Enemies);
            // Record equality compares a list by reference, so the names are compared item by item
            // above and the request's own list is put back to let the caller's Assert.Equal judge
            // the other fields.
            return read with { Enemies = request.Enemies };
        }
        Assert.Equal(asked, Carried(asked));
        Assert.Equal(Fight, Carried(Fight));
        // A saga episode names no enemies: its waves are the episode's.
        var episode = new FightRequest { Player = Player, Level = 4, Saga = "The Long Road", Episode = "3-1", Exp = 40 };
        Assert.Equal(episode, Carried(episode));
    }

    public static TheoryData<string> Meddling => new() { "one roll", "one extra draw" };

    [Theory]
    [MemberData(nameof(Meddling))]
    public void A_replay_that_departs_is_caught_at_the_first_checkpoint_after_the_change_naming_what_differed(string change)
    {
        var (replay, hits) = Record(seed: 4);
        // A hit well into the fight, so checkpoints before it have to match first.
        var hit = hits.Hits.First(h => h.Frame > replay.Interval * 2);

        var player = PlayAgain(replay, (p, host) =>
        {
            if (change == "one roll")
            {
                // The hit's damage factor comes out differently; the generator itself runs on unchanged.
                host.Services.Random.Tamper = (draw, value) => draw == hit.FactorDraw ? value ^ 0x8000_0000u : value;
                return;
            }
            while (p.Frame < hit.Frame - 1) p.Step();
            // The number is thrown away. It is drawn before the hit's own frame is played, so if
            // that frame is a checkpoint the generator is already one draw ahead there.
            host.Services.Random.NextUInt();
        });

        var departure = player.Departure;
        Assert.NotNull(departure);
        Assert.Equal(CheckpointAtOrAfter(hit.Frame, replay.Interval), departure.Frame);
        // The hit lies beyond two intervals, so at least two checkpoints match first: with 60, a
        // hit at frame 130 departs at 180 and last matches at 120.
        Assert.Equal(departure.Frame - replay.Interval, departure.LastMatch);
        if (change == "one roll") Assert.Contains(departure.Differences, d => d.StartsWith(hit.Victim + " health: recorded ", StringComparison.Ordinal));
        else Assert.Contains(departure.Differences, d => d.StartsWith("random source: recorded ", StringComparison.Ordinal));
        Assert.StartsWith($"departs from the recording at frame {departure.Frame} (", departure.Describe(), StringComparison.Ordinal);
    }
}
