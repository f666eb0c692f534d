using System.Numerics;

namespace Quorvath.Platform.Effects;

/// <summary>
/// A particle emitter: emission by rate, distance and bursts from a shape, particles with a lifetime, speed,
/// size and colour over their life, gravity and drag, simulated locally, in the world or in a custom frame.
/// Simulated by <see cref="EffectSystem"/> after the late frame; drawn by the renderer as billboards.
/// </summary>
/// <remarks>
/// Deactivating the object stops the emitter and clears its particles; activating it again plays it when
/// <see cref="PlayOnStart"/> is set (auras are switched this way).
/// </remarks>
[SingleOnObject]
public sealed partial class EffectEmitter : Component, IContentValidated
{
    // ---- main ---------------------------------------------------------------------------------------------

    /// <summary>Seconds of one emission cycle. A Gfx object lives for this long.</summary>
    public float Duration = 5f;
    /// <summary>Cycles repeat; otherwise emission ends after <see cref="Duration"/>.</summary>
    public bool Looping = true;
    /// <summary>Plays whenever the object becomes active.</summary>
    public bool PlayOnStart = true;
    /// <summary>Seconds between <see cref="Play"/> and the first emission.</summary>
    public float StartDelay;
    public int MaxParticles = 1000;
    /// <summary>Seconds a particle lives, drawn between (min, max).</summary>
    public Vector2 StartLifetime = new(1f, 1f);
    /// <summary>Speed along the shape's direction at birth (min, max), world units per second.</summary>
    public Vector2 StartSpeed = new(2f, 2f);
    /// <summary>Billboard size at birth (min, max), times the emitter's scale.</summary>
    public Vector2 StartSize = new(0.25f, 0.25f);
    public Color StartColor = Color.White;
    /// <summary>Multiple of the world's gravity (9.81 down) applied to particles.</summary>
    public float GravityModifier;
    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag;
    public SimulationSpace SimulationSpace = SimulationSpace.Local;
    /// <summary>The frame for <see cref="SimulationSpace.Custom"/>.</summary>
    public SceneNode? CustomSpace;
    /// <summary>Runs on unscaled time (menus, effects that ignore the pause).</summary>
    public bool UnscaledTime;

    // ---- emission -----------------------------------------------------------------------------------------

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime = 10f;
    /// <summary>Particles per world unit the emitter travels while playing.</summary>
    public float RateOverDistance;
    public List<EmitterBurst> Bursts = new();

    // ---- shape --------------------------------------------------------------------------------------------

    public EmitterShape Shape = EmitterShape.Cone;
    /// <summary>Half angle of the cone in degrees.</summary>
    public float ShapeAngle = 25f;
    public float ShapeRadius = 0.5f;
    /// <summary>Emit from the rim or surface of the shape rather than its inside.</summary>
    public bool EmitFromShell;

    // ---- over lifetime ------------------------------------------------------------------------------------

    /// <summary>Multiplier on the start size over the normalized age; empty is 1.</summary>
    public List<FloatKey> SizeOverLifetime = new();
    /// <summary>Multiplier on the start colour over the normalized age; empty is white.</summary>
    public List<ColorKey> ColorOverLifetime = new();
    public InheritVelocitySettings InheritVelocity = new();

    // ---- drawing ------------------------------------------------------------------------------------------

    public EffectBlend Blend = EffectBlend.Additive;

    // ---- run-time state -----------------------------------------------------------------------------------

    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private float _time;
    private float _delayLeft;
    private float _rateCarry;
    private float _distanceCarry;
    private bool _hasLastPosition;
    private Vector3 _lastPosition;
    private Vector3 _velocity;
    private EffectSystem? _system;
    internal int SystemIndex = -1;

    /// <summary>Emitting: started and, unless looping, still within its duration.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsAlive => _playing || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>The emitter's velocity over the last simulated frame.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>The live particles, valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting from the beginning of a cycle; nothing when already playing. Live particles stay.</summary>
    public void Play()
    {
        if (_playing) return;
        _playing = true;
        _time = 0f;
        _delayLeft = MathF.Max(0f, StartDelay);
        _rateCarry = 0f;
        _distanceCarry = 0f;
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (the emitter must be active in a scene).</summary>
    public void Emit(int count)
    {
        if (_system is null || count <= 0) return;
        var space = ComputeSpace();
        for (var i = 0; i < count; i++) Spawn(in space, 1f, 0f);
    }

    protected override void OnActivate()
    {
        _system = Host.GetSystem<EffectSystem>();
        _system.Add(this);
        _hasLastPosition = false;
        _velocity = Vector3.Zero;
        if (PlayOnStart) Play();
    }

    protected override void OnDeactivate()
    {
        _playing = false;
        _count = 0;
        if (_system is null) return;
        _system.Remove(this);
        if (_particles.Length > 0) _system.ParticlePool.Return(_particles);
        _particles = [];
        _system = null;
    }

    public IEnumerable<string> ValidateContent()
    {
        if (Duration < 0) yield return "Duration cannot be negative.";
        if (MaxParticles <= 0) yield return "MaxParticles must be at least 1.";
        if (StartLifetime.X <= 0 || StartLifetime.Y < StartLifetime.X) yield return "StartLifetime must be (min, max) with 0 < min <= max.";
        if (StartSpeed.Y < StartSpeed.X) yield return "StartSpeed must be (min, max) with min <= max.";
        if (StartSize.X < 0 || StartSize.Y < StartSize.X) yield return "StartSize must be (min, max) with 0 <= min <= max.";
        if (RateOverTime < 0 || RateOverDistance < 0) yield return "Emission rates cannot be negative.";
        if (ShapeAngle is < 0 or > 180) yield return "ShapeAngle must be between 0 and 180 degrees.";
        if (ShapeRadius < 0) yield return "ShapeRadius cannot be negative.";
        if (InheritVelocity is null) yield return "InheritVelocity cannot be empty.";
        foreach (var b in Bursts ?? [])
            if (b is null || b.Count < 0 || b.Time < 0) { yield return "Bursts need a time >= 0 and a count >= 0."; break; }
        foreach (var p in EffectCurves.Check(nameof(SizeOverLifetime), SizeOverLifetime, k => k.Time)) yield return p;
        foreach (var p in EffectCurves.Check(nameof(ColorOverLifetime), ColorOverLifetime, k => k.Time)) yield return p;
    }
}
