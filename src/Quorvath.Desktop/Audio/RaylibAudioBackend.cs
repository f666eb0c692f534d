using System.Runtime.InteropServices;
using Quorvath.Platform;
using Quorvath.Platform.Audio;
using Raylib_cs;

namespace Quorvath.Desktop.Audio;

/// <summary>
/// Sound through raylib: one-shots as aliases of a loaded sound (so one clip can overlap itself), loops as
/// music streams over the clip's encoded bytes (raylib loops those without a gap). All raylib calls stay on
/// the main thread; only rendering synth clips may run in the background.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, Task<Encoded>> _pending = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _next;
    private bool _disposed;

    private RaylibAudioBackend() { }

    /// <summary>Opens the sound device; without one the game runs silent and the log says so once.</summary>
    public static IAudioBackend Create()
    {
        NativeNoise.Quiet("Sound", Raylib.InitAudioDevice);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Log.Info("No sound device: the game runs silent.");
        return new NullAudioBackend();
    }

    /// <summary>The program's sound: the device when there is one, and the content's music rendering meanwhile.</summary>
    public static IAudioBackend Start(Quorvath.Platform.Content.ContentLibrary content)
    {
        var audio = Create();
        (audio as RaylibAudioBackend)?.PrepareInBackground(content.LoadAll<AudioClip>("Music"));
        return audio;
    }

    public bool HasOutput => true;

    /// <summary>Renders these clips on a worker thread now, so their first play does not stall a frame.</summary>
    public void PrepareInBackground(IEnumerable<AudioClip> clips)
    {
        foreach (var clip in clips)
        {
            if (_clips.ContainsKey(clip) || _pending.ContainsKey(clip) || clip is not SynthClip) continue;
            _pending[clip] = Task.Run(() => Encode(clip));
        }
    }

    public void Prepare(AudioClip clip) => Data(clip);

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var data = Data(clip);
        if (data is null) return 0;
        var voice = new Voice();
        if (loop)
        {
            fixed (byte* type = data.FileType)
                voice.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data.Bytes, data.Length);
            if (!Raylib.IsMusicValid(voice.Music)) return Fail(clip, "it could not be streamed");
            voice.Music.Looping = true;
            voice.IsMusic = true;
            Raylib.SetMusicVolume(voice.Music, volume);
            Raylib.SetMusicPitch(voice.Music, pitch);
            Raylib.PlayMusicStream(voice.Music);
        }
        else
        {
            if (!data.HasSound)
            {
                fixed (byte* type = data.FileType)
                {
                    var wave = Raylib.LoadWaveFromMemory((sbyte*)type, data.Bytes, data.Length);
                    if (!Raylib.IsWaveValid(wave)) return Fail(clip, "it could not be decoded");
                    data.Sound = Raylib.LoadSoundFromWave(wave);
                    Raylib.UnloadWave(wave);
                }
                data.HasSound = Raylib.IsSoundValid(data.Sound);
                if (!data.HasSound) return Fail(clip, "it could not be loaded");
            }
            voice.Sound = Raylib.LoadSoundAlias(data.Sound);
            Raylib.SetSoundVolume(voice.Sound, volume);
            Raylib.SetSoundPitch(voice.Sound, pitch);
            Raylib.PlaySound(voice.Sound);
        }
        var id = ++_next;
        _voices[id] = voice;
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Release(v);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, volume); else Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib.SetMusicPitch(v.Music, pitch); else Raylib.SetSoundPitch(v.Sound, pitch);
    }

    public void Update()
    {
        foreach (var (id, v) in _voices)
        {
            if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
            else if (!Raylib.IsSoundPlaying(v.Sound)) _finished.Add(id);
        }
        // One-shots that ended on the device are released now; the channel's own stop later finds nothing.
        foreach (var id in _finished) Stop(id);
        _finished.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var d in _clips.Values) d?.Free();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private static void Release(Voice v)
    {
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    private int Fail(AudioClip clip, string why)
    {
        Log.Error($"Sound '{clip.Path}' does not play: {why}.");
        return 0;
    }

    /// <summary>The clip's bytes in native memory (music streams read them for as long as they play); null when it has none.</summary>
    private ClipData? Data(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var known)) return known;
        Encoded encoded;
        try
        {
            // A background render still running is not waited for: rendering here is as quick and never blocks.
            encoded = _pending.Remove(clip, out var task) && task.IsCompletedSuccessfully ? task.Result : Encode(clip);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"Sound '{clip.Path}' does not play: {e.Message}");
            _clips[clip] = null!;
            return null;
        }
        var data = new ClipData(encoded);
        _clips[clip] = data;
        return data;
    }

    private static Encoded Encode(AudioClip clip)
    {
        if (clip is AudioFileClip file) return new Encoded(file.FileType, file.ReadBytes());
        if (clip.TryGetSamples(out var samples, out var rate)) return new Encoded(".wav", WavWriter.Encode(samples, rate));
        throw new InvalidDataException("it has no sound data");
    }

    private readonly record struct Encoded(string FileType, byte[] Bytes);

    private sealed class ClipData
    {
        public ClipData(Encoded e)
        {
            FileType = [.. System.Text.Encoding.ASCII.GetBytes(e.FileType), 0];
            Length = e.Bytes.Length;
            Bytes = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, Length));
            e.Bytes.CopyTo(new Span<byte>(Bytes, Length));
        }

        public byte[] FileType { get; }
        public byte* Bytes { get; private set; }
        public int Length { get; }
        public Sound Sound;
        public bool HasSound;

        public void Free()
        {
            if (HasSound) Raylib.UnloadSound(Sound);
            HasSound = false;
            if (Bytes != null) NativeMemory.Free(Bytes);
            Bytes = null;
        }
    }

    private sealed class Voice
    {
        public bool IsMusic;
        public Music Music;
        public Sound Sound;
    }
}
