namespace Quorvath.Platform;

/// <summary>
/// Game time. The logic ticks at a fixed rate; <see cref="DeltaTime"/> is that tick scaled by
/// <see cref="TimeScale"/>, except inside a physics step, where it is the fixed step.
/// </summary>
public sealed class GameClock
{
    /// <summary>Length of one logic tick before scaling (1/60 s).</summary>
    public const float TickSeconds = 1f / 60f;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds per physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Multiplier on game time; the pause uses 0.01.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled seconds of this frame (the fixed step inside OnPhysicsStep).</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, also inside a physics step.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Seconds of this frame ignoring the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the host started.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the host started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames run so far; the current frame's number while it runs (first frame is 1).</summary>
    public long FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    internal float PhysicsAccumulator;

    internal void BeginFrame(float unscaledSeconds)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledSeconds;
        FrameDeltaTime = unscaledSeconds * _timeScale;
        UnscaledTime += unscaledSeconds;
        Time += FrameDeltaTime;
    }
}
