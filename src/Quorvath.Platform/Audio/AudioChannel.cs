namespace Quorvath.Platform.Audio;

/// <summary>
/// Plays one clip at a time, once or looping, with a volume and pitch. Its playback clock runs on unscaled game
/// time, so a one-shot stops being <see cref="IsPlaying"/> once its length has passed, with or without a sound
/// device. Deactivating the object stops it.
/// </summary>
public sealed class AudioChannel : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _playing;
    private double _elapsed;
    private int _voice;
    private bool _voiceLoops;
    private AudioSystem? _system;
    internal int SystemIndex = -1;

    /// <summary>The clip to play; changing it stops what is playing.</summary>
    [Content]
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_playing) Stop();
            _clip = value;
        }
    }

    /// <summary>Starts over at the end instead of stopping; may be changed while playing.</summary>
    public bool Loop;

    /// <summary>Plays whenever the object becomes active.</summary>
    public bool PlayOnStart;

    /// <summary>0 to 1; applies at once to what is playing.</summary>
    [Content]
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_voice != 0) Backend?.SetVolume(_voice, _volume);
        }
    }

    /// <summary>Speed and pitch together (1 is as recorded); a higher pitch ends a clip sooner.</summary>
    [Content]
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);
            if (_voice != 0) Backend?.SetPitch(_voice, _pitch);
        }
    }

    private const double EndTolerance = 1e-4;

    public const float MinPitch = 0.05f;
    public const float MaxPitch = 8f;

    public bool IsPlaying => _playing;

    /// <summary>Seconds into the clip.</summary>
    public float Time => (float)_elapsed;

    private IAudioBackend? Backend => Object.Host?.Services.Audio;

    /// <summary>Plays the clip from its start (restarting it when already playing). Needs a clip and an active object.</summary>
    public void Play()
    {
        if (_playing) Stop();
        if (_clip is null || !IsActiveAndEnabled || Object.Host is null) return;
        _system ??= Host.GetSystem<AudioSystem>();
        _elapsed = 0;
        _playing = true;
        StartVoice();
        _system.Add(this);
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        StopVoice();
        _system?.Remove(this);
    }

    /// <summary>Moves the playback clock on; false once a one-shot has ended.</summary>
    internal bool Advance(float dt)
    {
        if (!_playing) return false;
        var length = _clip?.Length ?? 0f;
        _elapsed += dt * (double)_pitch;
        // Frame steps rarely add up to a clip's length exactly; a tenth of a millisecond short counts as the end.
        if (_elapsed < length - EndTolerance) return true;
        if (!Loop)
        {
            _playing = false;
            StopVoice();
            return false;
        }
        if (length <= 0f) { _elapsed = 0; return true; }
        _elapsed = Math.Max(0.0, _elapsed - length);
        if (_elapsed >= length) _elapsed %= length;
        // Switched to looping during a one-shot: start the next pass on a looping voice.
        if (!_voiceLoops) { StopVoice(); StartVoice(); }
        return true;
    }

    private void StartVoice()
    {
        _voiceLoops = Loop;
        _voice = Backend?.Play(_clip!, _volume, _pitch, Loop) ?? 0;
    }

    private void StopVoice()
    {
        if (_voice != 0) Backend?.Stop(_voice);
        _voice = 0;
    }

    protected override void OnActivate()
    {
        if (PlayOnStart) Play();
    }

    protected override void OnDeactivate() => Stop();
}
