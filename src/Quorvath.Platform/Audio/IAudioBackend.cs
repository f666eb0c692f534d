namespace Quorvath.Platform.Audio;

/// <summary>
/// Sound output. The engine keeps each channel's playback clock itself (so a one-shot ends at the same frame
/// with or without a device); a back end only turns voices into sound.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when sound goes nowhere (no device, tests).</summary>
    bool HasOutput { get; }

    /// <summary>Starts <paramref name="clip"/> from its beginning; a voice id above 0, or 0 when nothing could start.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);

    /// <summary>Readies a clip ahead of its first play (render, decode, upload), so starting it later is cheap.</summary>
    void Prepare(AudioClip clip);

    /// <summary>Once per frame: feed streams, release finished voices.</summary>
    void Update();
}

/// <summary>A voice the silent back end is "playing", for tests to look at.</summary>
public readonly record struct SilentVoice(int Id, AudioClip Clip, float Volume, float Pitch, bool Loop);

/// <summary>Plays nothing and remembers what it was asked to play. Used headless, in tests and without a device.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, SilentVoice> _voices = new();
    private int _next;

    public bool HasOutput => false;

    /// <summary>Voices started and not yet stopped.</summary>
    public IReadOnlyCollection<SilentVoice> Voices => _voices.Values;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var id = ++_next;
        _voices[id] = new SilentVoice(id, clip, volume, pitch, loop);
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { Volume = volume };
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { Pitch = pitch };
    }

    public void Prepare(AudioClip clip) { }
    public void Update() { }
    public void Dispose() => _voices.Clear();
}
