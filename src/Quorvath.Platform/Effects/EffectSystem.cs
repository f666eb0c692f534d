using System.Buffers;

namespace Quorvath.Platform.Effects;

/// <summary>
/// Simulates the scene's active emitters and trails once per frame, after the late frame, when positions are
/// final. Particle and trail arrays are pooled, so effects spawned and destroyed all fight long allocate nothing
/// once the pools are warm.
/// </summary>
public sealed class EffectSystem : EngineSystem
{
    // Effects draw from their own stream: tuning an aura must not shift the fight's random rolls.
    private const ulong StreamSalt = 0xE7FEC7_5EED_0001UL;

    private readonly List<EffectEmitter> _emitters = new();
    private readonly List<TrailEmitter> _trails = new();
    private RandomSource? _random;

    internal ArrayPool<Particle> ParticlePool { get; } = ArrayPool<Particle>.Create(1 << 16, 64);
    internal ArrayPool<TrailPoint> TrailPool { get; } = ArrayPool<TrailPoint>.Create(1 << 12, 64);

    public override int Order => 100;

    /// <summary>Active emitters, in no particular order.</summary>
    public IReadOnlyList<EffectEmitter> Emitters => _emitters;

    /// <summary>Active trails, in no particular order.</summary>
    public IReadOnlyList<TrailEmitter> Trails => _trails;

    /// <summary>The effects' random stream, derived from the run's seed.</summary>
    public RandomSource Random => _random ??= new RandomSource(Host.Services.Random.Seed ^ StreamSalt);

    public int LiveParticleCount
    {
        get
        {
            var n = 0;
            foreach (var e in _emitters) n += e.ParticleCount;
            return n;
        }
    }

    protected internal override void AfterLateFrame()
    {
        var clock = Host.Clock;
        var scaled = clock.FrameDeltaTime;
        var unscaled = clock.UnscaledDeltaTime;
        for (var i = 0; i < _emitters.Count; i++)
        {
            var e = _emitters[i];
            e.Step(e.UnscaledTime ? unscaled : scaled);
        }
        for (var i = 0; i < _trails.Count; i++)
        {
            var t = _trails[i];
            t.Step(t.UnscaledTime ? unscaled : scaled);
        }
    }

    internal void Add(EffectEmitter e) => Add(_emitters, e, ref e.SystemIndex);
    internal void Remove(EffectEmitter e) => Remove(_emitters, ref e.SystemIndex, static (x, i) => x.SystemIndex = i);
    internal void Add(TrailEmitter t) => Add(_trails, t, ref t.SystemIndex);
    internal void Remove(TrailEmitter t) => Remove(_trails, ref t.SystemIndex, static (x, i) => x.SystemIndex = i);

    private static void Add<T>(List<T> list, T item, ref int index)
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(item);
    }

    // Swap-remove keeps removal O(1); the moved item learns its new index.
    private static void Remove<T>(List<T> list, ref int index, Action<T, int> setIndex)
    {
        if (index < 0) return;
        var last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }
        list.RemoveAt(last);
        index = -1;
    }
}
