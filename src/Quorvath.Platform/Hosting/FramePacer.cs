namespace Quorvath.Platform;

/// <summary>
/// Turns real time between two draws into whole logic ticks, so the game logic runs at a fixed rate
/// whatever the drawing rate. After a stall it runs at most <see cref="MaxTicksPerDraw"/> ticks and drops
/// the rest of the backlog: the game slows down for a moment instead of spiralling into catch-up.
/// </summary>
public sealed class FramePacer
{
    // Draw timing jitters around the tick length; without this slack a 60 Hz display would alternate 0 and 2 ticks.
    private const double Slack = 0.05;

    private readonly double _tick;
    private double _backlog;

    public FramePacer(double tickSeconds = GameClock.TickSeconds, int maxTicksPerDraw = 5)
    {
        if (!(tickSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(tickSeconds), "A tick must last some time.");
        if (maxTicksPerDraw < 1) throw new ArgumentOutOfRangeException(nameof(maxTicksPerDraw), "At least one tick per draw.");
        _tick = tickSeconds;
        MaxTicksPerDraw = maxTicksPerDraw;
    }

    public int MaxTicksPerDraw { get; }

    /// <summary>Real seconds owed to the logic that did not make a whole tick yet (negative when slightly ahead).</summary>
    public double Backlog => _backlog;

    /// <summary>How many times a stall made the pacer drop time.</summary>
    public int Stalls { get; private set; }

    /// <summary>Adds the real time since the last call and returns how many ticks are due now.</summary>
    public int TicksDue(double elapsedSeconds)
    {
        if (double.IsFinite(elapsedSeconds) && elapsedSeconds > 0) _backlog += elapsedSeconds;
        var owed = Math.Floor(_backlog / _tick + Slack);
        if (owed < 1) return 0;
        if (owed > MaxTicksPerDraw)
        {
            Stalls++;
            _backlog = 0;
            return MaxTicksPerDraw;
        }
        var due = (int)owed;
        _backlog -= due * _tick;
        return due;
    }
}
