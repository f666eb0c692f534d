/*
 * Records scripted runs on a StageBed and checks when a replay is cut and what it holds.
 * StageReplays.Record hands a replay to its callback when a stage scene is left, while the stage
 * still open at the end needs RunQuit and then Finish. The second test gives a ReplayRecorder a
 * small bound and checks that it gives up for good.
 */
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Input;
using Quorvath.Platform.Replays;
using static Quorvath.Tests.Game.Stages.StageBed;

namespace Quorvath.Tests.Game.Stages;

/// <summary>A game run cut into replays at its stages: each holds the run from its first frame to the stage's end.</summary>
public class StageReplaysTests
{
    [Fact]
    public void Each_stage_left_and_the_stage_the_run_ends_in_make_one_replay_of_the_run_so_far()
    {
        using var bed = new StageBed();
        var made = new List<Replay>();
        var header = StageReplays.Header(Replay.GameKind, 1, bed.Library);
        header.Start.Add(new("scene", "Stage"));
        var replays = StageReplays.Record(bed.Scene, header, made.Add);
        bed.Test.Host.Script = new InputScript().Tap(0.5, "Attack");

        bed.Challenge([Rival]);
        bed.Start();
        bed.Frames(100);
        bed.Scene.LoadScene(StageManager.sagasMenuScene);
        // The frame that carries out the scene change still belongs to the stage, so the replay
        // has 101 frames and not 100.
        bed.Frames(1);
        var left = Assert.Single(made);
        Assert.Equal((ReplayEnd.SceneLeft, 101L), (left.End, left.Frames));
        Assert.Equal([new ReplayStage("Stage", 1, 101)], left.Stages);
        Assert.Equal([60L], left.Checkpoints.Select(c => c.Frame));
        Assert.Equal(101, left.Final!.Frame);
        Assert.Contains("0.5 hold \"Attack\"", left.Input, StringComparison.Ordinal);
        Assert.Equal("Stage", left.StartValue("scene"));

        bed.Frames(20);                                   // the menu: no stage, nothing written
        bed.Challenge([Rival]);
        bed.Scene.LoadScene("Stage");
        // The menu ran through frames 102 to 121 and the change back took 122, so the second stage
        // starts at 123 and ends at 101 + 20 + 51 = 172.
        bed.Frames(51);
        Assert.Single(made);
        bed.Scene.RunQuit();
        replays.Finish();

        var last = made[^1];
        Assert.Equal(2, made.Count);
        Assert.Equal((ReplayEnd.Quit, 172L), (last.End, last.Frames));
        Assert.Equal([new ReplayStage("Stage", 1, 101), new ReplayStage("Stage", 123, 172)], last.Stages);
        Assert.Equal([60L, 120L], last.Checkpoints.Select(c => c.Frame));
    }

    [Fact]
    public void A_recording_past_its_bound_stops_with_one_line_and_gives_no_replay()
    {
        using var bed = new StageBed();
        var recorder = new ReplayRecorder(bed.Scene, StageReplays.Header(Replay.GameKind, 1, bed.Library), maxLength: 600);
        var script = new InputScript();
        // Forty taps a tenth of a second apart fill the first four seconds, which is the 240
        // frames run below, and push the recording past its bound of 600.
        for (var i = 0; i < 40; i++) script.Tap(i * 0.1, "Attack");
        bed.Test.Host.Script = script;
        bed.Challenge([Rival]);
        bed.Start();
        bed.Frames(240);

        Assert.True(recorder.Stopped);
        Assert.Null(recorder.Cut(ReplayEnd.Quit));
        Assert.Single(bed.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Replay recording stopped at frame ", StringComparison.Ordinal));
        Assert.Null(bed.Scene.Services.Input.Recorder);
    }
}
