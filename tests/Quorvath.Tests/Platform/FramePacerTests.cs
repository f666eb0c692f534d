using Quorvath.Platform;

namespace Quorvath.Tests.Platform;

public class FramePacerTests
{
    private const double Tick = GameClock.TickSeconds;

    [Theory]
    // drawing rate (Hz), draws, logic ticks expected in total
    [InlineData(60.0, 600, 600)]
    [InlineData(144.0, 1440, 600)]
    [InlineData(30.0, 300, 600)]
    [InlineData(47.0, 470, 600)]
    public void The_logic_keeps_sixty_ticks_a_second_whatever_the_drawing_rate(double hz, int draws, int ticks)
    {
        var pacer = new FramePacer();
        var total = 0;
        for (var i = 0; i < draws; i++) total += pacer.TicksDue(1.0 / hz);
        Assert.InRange(total, ticks - 1, ticks + 1);
        Assert.Equal(0, pacer.Stalls);
    }

    [Fact]
    public void Draw_timing_jitter_around_the_tick_still_gives_one_tick_per_draw()
    {
        var pacer = new FramePacer();
        // Up to half a millisecond early or late, averaging out to the tick: a 60 Hz display as it really behaves.
        double[] offsets = [-0.4, 0.5, -0.3, 0.2, -0.1, 0.3, -0.5, 0.3];
        var ticks = Enumerable.Range(0, 400).Select(i => pacer.TicksDue(Tick + offsets[i % offsets.Length] / 1000)).ToList();
        Assert.All(ticks, t => Assert.Equal(1, t));
    }

    [Fact]
    public void A_stall_runs_a_capped_catch_up_then_drops_the_rest_of_the_backlog()
    {
        var pacer = new FramePacer(maxTicksPerDraw: 5);
        Assert.Equal(1, pacer.TicksDue(Tick));
        Assert.Equal(5, pacer.TicksDue(2.0));        // two seconds lost: only five ticks run
        Assert.Equal(1, pacer.Stalls);
        Assert.Equal(1, pacer.TicksDue(Tick));       // and the next draw is back to normal, not 115 ticks behind
        Assert.Equal(3, pacer.TicksDue(3 * Tick));   // a short hitch within the cap is made up in full
        Assert.Equal(1, pacer.Stalls);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(-1.0)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(1e300)]
    public void Nonsense_elapsed_times_run_no_ticks_or_at_most_the_cap(double elapsed)
    {
        var pacer = new FramePacer(maxTicksPerDraw: 4);
        Assert.InRange(pacer.TicksDue(elapsed), 0, 4);
        Assert.Equal(1, pacer.TicksDue(Tick));
    }
}
