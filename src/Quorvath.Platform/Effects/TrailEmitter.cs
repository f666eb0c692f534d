using System.Numerics;

namespace Quorvath.Platform.Effects;

/// <summary>A recorded point of a trail, in world space.</summary>
public struct TrailPoint
{
    public Vector3 Position;
    public float Age;
}

/// <summary>
/// A ribbon behind a moving object: the positions it passed through in the last <see cref="Lifetime"/>
/// seconds, narrowing and fading with age. Simulated by <see cref="EffectSystem"/>, drawn by the renderer.
/// </summary>
[SingleOnObject]
public sealed class TrailEmitter : Component, IContentValidated
{
    /// <summary>Seconds a point stays on the trail.</summary>
    public float Lifetime = 0.4f;
    /// <summary>A new point is recorded once the object has moved this far from the last one.</summary>
    public float MinVertexDistance = 0.05f;
    public float StartWidth = 0.25f;
    public float EndWidth;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0f);
    public EffectBlend Blend = EffectBlend.Additive;
    /// <summary>Records new points; when off, the trail only fades out.</summary>
    public bool Emitting = true;
    /// <summary>Oldest points are dropped beyond this many.</summary>
    public int MaxPoints = 64;
    public bool UnscaledTime;

    private TrailPoint[] _points = [];
    private int _first;
    private int _count;
    // Pooled arrays can be longer than asked for; the ring uses only this much of it.
    private int _capacity;
    // The last recorded position outlives its point, so an object standing still lets its trail run out.
    private Vector3 _lastRecorded;
    private bool _hasRecorded;
    private EffectSystem? _system;
    internal int SystemIndex = -1;

    public int PointCount => _count;

    /// <summary>Point <paramref name="index"/>, the oldest first.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[(_first + index) % _capacity];
    }

    /// <summary>Where the trail ends now: the object's position (the renderer joins the newest point to it).</summary>
    public Vector3 Head => Node.Position;

    public float WidthAt(float age) => MathUtil.Lerp(StartWidth, EndWidth, Lifetime > 0 ? age / Lifetime : 1f);

    public Color ColorAt(float age) => Color.Lerp(StartColor, EndColor, Lifetime > 0 ? age / Lifetime : 1f);

    /// <summary>Forgets every recorded point, so the trail starts again from where the object is.</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
        _hasRecorded = false;
    }

    internal void Step(float dt)
    {
        if (_capacity == 0) return;
        for (var i = 0; i < _count; i++) _points[(_first + i) % _capacity].Age += dt;
        while (_count > 0 && _points[_first].Age >= Lifetime) Drop();
        if (!Emitting) return;
        var position = Node.Position;
        if (_hasRecorded && Vector3.DistanceSquared(_lastRecorded, position) < MinVertexDistance * MinVertexDistance) return;
        _lastRecorded = position;
        _hasRecorded = true;
        if (_count == _capacity) Drop();
        _points[(_first + _count) % _capacity] = new TrailPoint { Position = position };
        _count++;
    }

    private void Drop()
    {
        _first = (_first + 1) % _capacity;
        _count--;
    }

    protected override void OnActivate()
    {
        _system = Host.GetSystem<EffectSystem>();
        _capacity = Math.Max(2, MaxPoints);
        _points = _system.TrailPool.Rent(_capacity);
        Clear();
        _system.Add(this);
    }

    protected override void OnDeactivate()
    {
        Clear();
        if (_system is null) return;
        _system.Remove(this);
        if (_points.Length > 0) _system.TrailPool.Return(_points);
        _points = [];
        _capacity = 0;
        _system = null;
    }

    public IEnumerable<string> ValidateContent()
    {
        if (Lifetime <= 0) yield return "Lifetime must be above 0.";
        if (MinVertexDistance < 0) yield return "MinVertexDistance cannot be negative.";
        if (StartWidth < 0 || EndWidth < 0) yield return "Widths cannot be negative.";
        if (MaxPoints < 2) yield return "MaxPoints must be at least 2.";
    }
}
