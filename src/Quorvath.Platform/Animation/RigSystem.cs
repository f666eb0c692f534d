namespace Quorvath.Platform.Animation;

/// <summary>Advances every active, enabled rig of the scene after OnFrame, with the frame's scaled time.</summary>
public sealed class RigSystem : EngineSystem
{
    private AnimationRig?[] _rigs = new AnimationRig?[32];
    private int _count;
    private bool _holes;

    /// <summary>Rigs advancing each frame.</summary>
    public int Count { get; private set; }

    internal void Add(AnimationRig rig)
    {
        for (var i = 0; i < _count; i++)
            if (ReferenceEquals(_rigs[i], rig)) return;
        if (_count == _rigs.Length) Array.Resize(ref _rigs, _rigs.Length * 2);
        _rigs[_count++] = rig;
        Count++;
    }

    internal void Remove(AnimationRig rig)
    {
        // Leaves a hole so an advance in progress is not disturbed.
        for (var i = _count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_rigs[i], rig)) continue;
            _rigs[i] = null;
            _holes = true;
            Count--;
            return;
        }
    }

    protected internal override void AfterFrame()
    {
        var clock = Host.Clock;
        var scaled = clock.FrameDeltaTime;
        var unscaled = clock.UnscaledDeltaTime;
        // Rigs that handlers spawn during this pass start next frame.
        var n = _count;
        for (var i = 0; i < n; i++)
        {
            var rig = _rigs[i];
            if (rig is null) continue;
            try { rig.Advance(rig.UnscaledTime ? unscaled : scaled); }
            catch (Exception e) { Host.ReportFault(rig, "animation", e); }
        }
        if (_holes) Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
            if (_rigs[r] is { } rig) _rigs[w++] = rig;
        Array.Clear(_rigs, w, _count - w);
        _count = w;
        _holes = false;
    }
}
