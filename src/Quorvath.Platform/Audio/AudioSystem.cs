namespace Quorvath.Platform.Audio;

/// <summary>Runs the playback clocks of the playing channels and lets the back end do its per-frame work.</summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioChannel> _playing = new();

    /// <summary>Channels playing now.</summary>
    public IReadOnlyList<AudioChannel> Playing => _playing;

    // Sound runs in real time, so the clocks ignore the time scale (the pause slows the game, not the music).
    protected internal override void FrameBegin()
    {
        var dt = Host.Clock.UnscaledDeltaTime;
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            if (i >= _playing.Count) continue;
            var c = _playing[i];
            if (!c.Advance(dt)) Remove(c);
        }
    }

    protected internal override void FrameEnd() => Host.Services.Audio.Update();

    internal void Add(AudioChannel c)
    {
        if (c.SystemIndex >= 0) return;
        c.SystemIndex = _playing.Count;
        _playing.Add(c);
    }

    internal void Remove(AudioChannel c)
    {
        var i = c.SystemIndex;
        if (i < 0) return;
        var last = _playing.Count - 1;
        if (i != last)
        {
            _playing[i] = _playing[last];
            _playing[i].SystemIndex = i;
        }
        _playing.RemoveAt(last);
        c.SystemIndex = -1;
    }
}
