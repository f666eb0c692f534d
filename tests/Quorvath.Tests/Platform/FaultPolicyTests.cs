using Quorvath.Platform;

namespace Quorvath.Tests.Platform;

/// <summary>Caught exceptions stay bounded: logged once in full, then counted, and a source that keeps failing is switched off.</summary>
public class FaultPolicyTests
{
    private sealed class Thrower : Component
    {
        public int Frames, Every = 1;
        public Action? onDeactivate;
        protected override void OnFrame()
        {
            if (++Frames % Every == 0) throw new InvalidOperationException("boom " + Frames);
        }
        protected override void OnDeactivate() => onDeactivate?.Invoke();
    }

    private sealed class Counter : Component
    {
        public int Frames;
        protected override void OnFrame() => Frames++;
    }

    private static int StackTraces(LogCapture log) => log.Errors.Count(e => e.Contains("\n   at ", StringComparison.Ordinal));

    [Fact]
    public void A_component_that_throws_every_frame_is_logged_once_then_switched_off_and_the_game_goes_on()
    {
        var host = new HeadlessHost();
        using var log = Log.Capture();
        var bad = host.Scene.CreateObject("Stage").AddComponent<Thrower>();
        // Switching it off calls OnDeactivate, which fails too: counted, not a loop.
        bad.onDeactivate = () => throw new InvalidOperationException("also broken");
        var good = host.Scene.CreateObject("Player").AddComponent<Counter>();

        host.RunSeconds(60);

        Assert.False(bad.Enabled);
        Assert.Equal(FaultPolicy.SwitchOffAfter, bad.Frames);
        Assert.Equal(FaultPolicy.SwitchOffAfter + 1, host.Scene.FaultCount);
        Assert.Equal(3600, good.Frames);
        Assert.Equal(2, StackTraces(log));   // the OnFrame fault and the OnDeactivate one, each once
        Assert.Contains("Stage: Thrower kept failing (10 faults within 10 s) and is switched off; the game goes on without it.", log.Errors);
        host.Dispose();
        Assert.Contains("Thrower.OnFrame: InvalidOperationException: 9 more times (10 in all).", log.Errors);
        Assert.True(log.Errors.Count() <= 4, string.Join("\n", log.Errors));
    }

    [Fact]
    public void Faults_of_many_sources_are_counted_at_intervals_and_the_list_stays_bounded()
    {
        var host = new HeadlessHost();
        using var log = Log.Capture();
        // Each fails once every two seconds: never often enough to be switched off.
        var throwers = Enumerable.Range(0, 40).Select(i => host.Scene.CreateObject("t" + i).AddComponent<Thrower>()).ToList();
        foreach (var t in throwers) t.Every = 120;

        host.RunSeconds(60);

        Assert.All(throwers, t => Assert.True(t.Enabled));
        Assert.Equal(40 * 30, host.Scene.FaultCount);
        Assert.Equal(FaultPolicy.ListLimit, host.Scene.Faults.Count);
        Assert.Equal(1, StackTraces(log));
        // One count line about every ten seconds: a minute of faults is a handful of lines, not 1,200.
        var counts = log.Errors.Count(e => e.StartsWith("Thrower.OnFrame: InvalidOperationException: ", StringComparison.Ordinal) && e.EndsWith(" in all).", StringComparison.Ordinal));
        Assert.InRange(counts, 4, 7);
        host.Dispose();
    }

    [Fact]
    public void A_source_is_switched_off_only_for_faults_close_together()
    {
        var policy = new FaultPolicy();
        using var log = Log.Capture();
        var pass = new object();
        EngineFault Fault() => new("render pass", "FigurePass", "Draw3D", new InvalidOperationException("no mesh"));

        // Nine faults, a pause longer than the window, nine more: never ten within ten seconds.
        for (var i = 0; i < 9; i++) Assert.False(policy.Record(pass, Fault(), i));
        for (var i = 0; i < 9; i++) Assert.False(policy.Record(pass, Fault(), FaultPolicy.WindowFrames + 100 + i));
        Assert.True(policy.Record(pass, Fault(), FaultPolicy.WindowFrames + 109));
        Assert.Contains("render pass: FigurePass kept failing (10 faults within 10 s) and is switched off; the game goes on without it.", log.Errors);
        // Once off, its last faults (a Dispose that throws) do not switch it off again.
        Assert.False(policy.Record(pass, Fault(), FaultPolicy.WindowFrames + 110));
        Assert.Equal(20, policy.Count);
    }
}
