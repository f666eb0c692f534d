/*
 * Learns the rate, channel count and length of a WAV or OGG Vorbis file without decoding its
 * sound. Loading a clip opens the file, has the header reader pick a format by the first four
 * bytes, and turns the frame count into seconds. WAV is walked chunk by chunk up to the sound
 * data, while OGG needs both its first page and a search through the end of the file. Content that
 * cannot be used surfaces as an InvalidDataException naming the file. The clip keeps the path, not
 * the bytes, so the file must still exist when the decoder asks for them.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quorvath.Platform.Audio;

/// <summary>
/// A WAV or OGG (Vorbis) file dropped into the content folder. Only the header is read here, for the length;
/// the program's sound back end decodes the file.
/// </summary>
public sealed class AudioFileClip : AudioClip
{
    private float _length;

    private AudioFileClip(string filePath) => FilePath = filePath;

    /// <summary>The file on disk.</summary>
    public string FilePath { get; }

    /// <summary>".wav" or ".ogg", as the decoder wants it.</summary>
    public string FileType { get; private init; } = "";

    public int SampleRate { get; private init; }
    public int Channels { get; private init; }

    public override float Length => _length;

    public static bool IsAudioFile(string path) =>
        System.IO.Path.GetExtension(path).ToLowerInvariant() is ".wav" or ".ogg";

    /// <summary>Reads a file's header; an <see cref="InvalidDataException"/> says what is wrong with it.</summary>
    public static AudioFileClip Load(string filePath, string resourcePath)
    {
        using var stream = File.OpenRead(filePath);
        var info = AudioFileInfo.Read(stream, filePath);
        // Length is frames over rate: 66150 frames at 44100 give 1.5 seconds. Both readers reject
        // a rate of zero or less, so the division never meets zero.
        return new AudioFileClip(filePath)
        {
            Path = resourcePath,
            FileType = info.FileType,
            SampleRate = info.SampleRate,
            Channels = info.Channels,
            _length = info.Frames / (float)info.SampleRate,
        };
    }

    /// <summary>The whole file, for the decoder.</summary>
    public byte[] ReadBytes() => File.ReadAllBytes(FilePath);
}

/// <summary>What a sound file's header says.</summary>
public readonly record struct AudioFileInfo(string FileType, int SampleRate, int Channels, long Frames)
{
    /// <summary>
    /// The stream must be seekable, since the readers use its Length and set its Position. It is
    /// left open for the caller; the name only goes into error messages.
    /// </summary>
    public static AudioFileInfo Read(Stream stream, string name)
    {
        Span<byte> magic = stackalloc byte[4];
        if (stream.ReadAtLeast(magic, 4, throwOnEndOfStream: false) < 4) throw Bad(name, "the file is too short to be a sound");
        stream.Position = 0;
        // ReadExactly throws EndOfStreamException on a short file; turning it into
        // InvalidDataException gives callers one type for bad content.
        try
        {
            if (magic.SequenceEqual("RIFF"u8)) return ReadWav(stream, name);
            if (magic.SequenceEqual("OggS"u8)) return ReadOgg(stream, name);
        }
        catch (EndOfStreamException) { throw Bad(name, "the file is cut short"); }
        throw Bad(name, "not a WAV (RIFF) or OGG file");
    }

    private static AudioFileInfo ReadWav(Stream s, string name)
    {
        var header = new byte[12];
        s.ReadExactly(header);
        if (!header.AsSpan(8, 4).SequenceEqual("WAVE"u8)) throw Bad(name, "a RIFF file that is not WAVE");
        int rate = 0, channels = 0, blockAlign = 0;
        var chunk = new byte[8];
        while (s.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            var id = Encoding.ASCII.GetString(chunk, 0, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk.AsSpan(4));
            if (id == "fmt ")
            {
                // Also keeps the unsigned subtraction of 16 below from wrapping round.
                if (size < 16) throw Bad(name, "the format chunk is too short");
                var fmt = new byte[16];
                s.ReadExactly(fmt);
                var format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt.AsSpan(4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(12));
                // 1 integer PCM, 3 float, 0xFFFE extensible (whose sub-format is one of those).
                if (format is not (1 or 3 or 0xFFFE)) throw Bad(name, $"compressed WAV (format {format}) is not supported; save it as PCM");
                // Chunks are padded to an even size: a size of 18 skips 2 more bytes, and 17 skips
                // 1 plus 1 of padding.
                Skip(s, size - 16 + (size & 1), name);
            }
            else if (id == "data")
            {
                if (rate <= 0 || channels <= 0 || blockAlign <= 0) throw Bad(name, "the sound data comes before a valid format chunk");
                // A streamed file may leave the size unset; what is there is what plays.
                var available = Math.Max(0, s.Length - s.Position);
                var bytes = size == 0 || size == uint.MaxValue ? available : Math.Min(size, available);
                // Integer division drops a trailing partial frame: 1002 bytes at 4 per frame count
                // as 250.
                return new AudioFileInfo(".wav", rate, channels, bytes / blockAlign);
            }
            else Skip(s, size + (size & 1), name);
        }
        throw Bad(name, "no sound data chunk");
    }

    private static AudioFileInfo ReadOgg(Stream s, string name)
    {
        // The first page holds the Vorbis identification packet.
        var first = new byte[27 + 255 + 30];
        // Room for the 27-byte page header, the longest segment table and the 30-byte packet. A
        // shorter file is fine here; the checks below test what was really read.
        var read = s.ReadAtLeast(first, first.Length, throwOnEndOfStream: false);
        if (read < 28) throw Bad(name, "the first OGG page is cut short");
        // The segment table has one byte per segment, so with 1 segment the packet starts at byte
        // 28.
        var segments = first[26];
        var packet = 27 + segments;
        if (read < packet + 16) throw Bad(name, "the first OGG page is cut short");
        if (first[packet] == (byte)'O' && first.AsSpan(packet, 8).SequenceEqual("OpusHead"u8))
            throw Bad(name, "Opus in OGG is not supported; use Vorbis");
        if (first[packet] != 1 || !first.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8)) throw Bad(name, "an OGG file without Vorbis sound");
        int channels = first[packet + 11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(first.AsSpan(packet + 12));
        if (channels <= 0 || rate <= 0) throw Bad(name, "the Vorbis header has no channels or rate");

        // The last page's granule position is the number of frames.
        var tail = (int)Math.Min(s.Length, 65536 + 27);
        var buf = new byte[tail];
        s.Position = s.Length - tail;
        s.ReadExactly(buf);
        // Searches backwards so the last page wins, starting where a whole 27-byte page header
        // still fits.
        for (var i = tail - 27; i >= 0; i--)
        {
            if (buf[i] != 'O' || !buf.AsSpan(i, 4).SequenceEqual("OggS"u8) || buf[i + 4] != 0) continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(buf.AsSpan(i + 6));
            // A granule of −1 marks a page on which no packet ends, so an earlier page must give
            // the count.
            if (granule < 0) continue;
            return new AudioFileInfo(".ogg", rate, channels, granule);
        }
        throw Bad(name, "no OGG page with a position near the end of the file");
    }

    private static void Skip(Stream s, long bytes, string name)
    {
        // Seeking past the end need not fail by itself, so the overrun is reported here.
        if (s.Position + bytes > s.Length) throw Bad(name, "a chunk runs past the end of the file");
        s.Position += bytes;
    }

    private static InvalidDataException Bad(string name, string why) => new($"{name}: {why}.");
}
