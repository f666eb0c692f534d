/*
 * Builds a complete WAV file in memory: Encode writes a 44-byte header at fixed offsets, then
 * ToPcm16 fills the rest, and ToPcm16 can also be called alone for samples without a header.
 */
using System.Buffers.Binary;

namespace Quorvath.Platform.Audio;

/// <summary>Writes mono samples as a 16-bit PCM WAV file (for decoders that want a file, and for listening to clips).</summary>
public static class WavWriter
{
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size excludes the first 8 bytes (tag and size field), so 44 - 8 = 36 plus the
        // data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second, at two bytes per mono sample: 48000 Hz gives 96000.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        ToPcm16(samples, s[44..]);
        return bytes;
    }

    /// <summary>Little-endian 16-bit samples, clamped.</summary>
    public static void ToPcm16(ReadOnlySpan<float> samples, Span<byte> target)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            // The lower bound is -32767, keeping the range symmetric: 1.5 gives 32767 and -1.5
            // gives -32767.
            var v = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), short.MinValue + 1, short.MaxValue);
            // The target needs two bytes per sample; a shorter one throws here with earlier
            // samples already written.
            BinaryPrimitives.WriteInt16LittleEndian(target[(i * 2)..], v);
        }
    }
}
