namespace Quorvath.Platform.Audio;

/// <summary>A sound an <see cref="AudioChannel"/> can play: synthesised from data, decoded from a file, or made in code.</summary>
public abstract class AudioClip : Asset
{
    /// <summary>Seconds of sound at pitch 1.</summary>
    public abstract float Length { get; }

    /// <summary>Mono samples from −1 to 1 and their rate, for clips that are (or can be rendered to) samples.</summary>
    public virtual bool TryGetSamples(out float[] samples, out int sampleRate)
    {
        samples = [];
        sampleRate = 0;
        return false;
    }
}

/// <summary>A clip from samples made in code (tools, tests).</summary>
public sealed class PcmClip : AudioClip
{
    private readonly float[] _samples;
    private readonly int _sampleRate;

    public PcmClip(float[] samples, int sampleRate, string name = "pcm")
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        _samples = samples;
        _sampleRate = sampleRate;
        Path = name;
    }

    /// <summary>A silent clip of the given length.</summary>
    public static PcmClip Silence(float seconds, int sampleRate = 22050) =>
        new(new float[Math.Max(0, (int)MathF.Round(seconds * sampleRate))], sampleRate, "silence");

    public override float Length => _samples.Length / (float)_sampleRate;

    public override bool TryGetSamples(out float[] samples, out int sampleRate)
    {
        samples = _samples;
        sampleRate = _sampleRate;
        return true;
    }
}
