/*
 * Tests how sound files are measured, refused and found as content. The WAV and Ogg bytes are made
 * in memory, some by small helpers that lay out chunks and pages by hand, then written to a
 * temporary folder and loaded from there. Lengths are chosen so that a wrong way of measuring
 * gives a different number. The last test goes through the content library instead, where a bad
 * file becomes a recorded error and not an exception.
 */
using System.Buffers.Binary;
using Quorvath.Platform;
using Quorvath.Platform.Audio;
using Quorvath.Platform.Content;

namespace Quorvath.Tests.Platform.Audio;

public sealed class AudioFileClipTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets a folder of its own and
    /// parallel runs do not collide. The constructor creates it and Dispose deletes it with its
    /// contents.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvath-audio-" + Guid.NewGuid().ToString("N"));

    public AudioFileClipTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The name may include a subfolder, but that folder must already exist.
    /// </summary>
    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void A_wav_file_gives_its_length_from_the_header()
    {
        var samples = new float[33075]; // 1.5 s at 22050
        var path = Write("boom.wav", WavWriter.Encode(samples, 22050));
        var clip = AudioFileClip.Load(path, "Sfx/boom");
        Assert.Equal(1.5f, clip.Length, 4);
        Assert.Equal((".wav", 22050, 1), (clip.FileType, clip.SampleRate, clip.Channels));
        Assert.Equal("Sfx/boom", clip.Path);
        // ReadBytes returns the whole file, header included, and not just the samples.
        Assert.Equal(File.ReadAllBytes(path), clip.ReadBytes());
    }

    [Fact]
    public void A_wav_file_with_extra_chunks_and_stereo_float_samples_is_measured_by_frames()
    {
        var bytes = new List<byte>();
        // Writes an id, the body length and the body. RIFF chunks start at even offsets, so an odd
        // body gets a padding byte that the length does not count. The 5-byte LIST chunk tests
        // this: a reader that ignores the padding would miss the chunk after it.
        void Chunk(string id, byte[] body)
        {
            bytes.AddRange(System.Text.Encoding.ASCII.GetBytes(id));
            bytes.AddRange(BitConverter.GetBytes(body.Length));
            bytes.AddRange(body);
            if (body.Length % 2 == 1) bytes.Add(0);
        }
        // The fields are format 3 for float samples, 2 channels, 48000 frames a second, bytes per
        // second, 8 bytes per frame and 32 bits per sample.
        var fmt = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, 3);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), 2);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), 48000);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), 48000 * 8);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), 8);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), 32);
        Chunk("LIST", new byte[5]);
        Chunk("fmt ", fmt);
        // 96,000 bytes at 8 bytes per frame are 12,000 frames, or 0.25 s at 48000. Counting single
        // samples instead of frames would give twice that.
        Chunk("data", new byte[48000 * 8 / 4]);
        var file = new List<byte>();
        file.AddRange("RIFF"u8.ToArray());
        file.AddRange(BitConverter.GetBytes(4 + bytes.Count));
        file.AddRange("WAVE"u8.ToArray());
        file.AddRange(bytes);
        var clip = AudioFileClip.Load(Write("pad.wav", file.ToArray()), "Music/pad");
        Assert.Equal(0.25f, clip.Length, 4);
        Assert.Equal(2, clip.Channels);
    }

    /// <summary>
    /// Builds a page of a 27-byte header, a table with one entry and the packet. The entry is a
    /// single byte and 255 would mean that the packet continues, so packets must stay below 255
    /// bytes. The granule, at offset 6, is the count of frames up to the end of the page. Other
    /// header fields, the checksum among them, stay zero.
    /// </summary>
    private static byte[] OggPage(long granule, byte[] packet)
    {
        var page = new byte[27 + 1 + packet.Length];
        "OggS"u8.CopyTo(page);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        page[26] = 1;
        page[27] = (byte)packet.Length;
        packet.CopyTo(page, 28);
        return page;
    }

    /// <summary>
    /// The first packet of a Vorbis stream: type 1, the name, four version bytes left at zero, then
    /// the channel count at 11 and the sample rate at 12.
    /// </summary>
    private static byte[] VorbisId(int channels, int rate)
    {
        var p = new byte[30];
        p[0] = 1;
        "vorbis"u8.CopyTo(p.AsSpan(1));
        p[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(p.AsSpan(12), rate);
        return p;
    }

    [Fact]
    public void An_ogg_file_gives_its_length_from_the_last_page()
    {
        // The last page ends at frame 154,350, which is 3.5 s at 44100. The middle page would give
        // 1 s, and the packets hold only zeros, so the length can come only from the last granule.
        var bytes = OggPage(0, VorbisId(2, 44100))
            .Concat(OggPage(44100, new byte[200]))
            .Concat(OggPage(44100 * 3 + 22050, new byte[100]))
            .ToArray();
        var clip = AudioFileClip.Load(Write("theme.ogg", bytes), "Music/theme");
        Assert.Equal(3.5f, clip.Length, 4);
        Assert.Equal((".ogg", 44100, 2), (clip.FileType, clip.SampleRate, clip.Channels));
    }

    /// <summary>
    /// Each row gives a file name, its bytes and a part of the expected message. The cut file ends
    /// inside the format chunk, and the chunk file announces 1000 bytes but holds 3.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles()
    {
        var wav = WavWriter.Encode(new float[100], 8000);
        // Changes a clone, because the cut rows below still slice the intact array. Offset 20 is
        // the format field: 12 bytes of file header and 8 of chunk header come before it.
        var compressed = (byte[])wav.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(compressed.AsSpan(20), 0x55);
        var opus = new byte[19];
        "OpusHead"u8.CopyTo(opus);
        return new TheoryData<string, byte[], string>
        {
            { "empty.wav", [], "too short" },
            { "text.wav", "hello, this is not a sound"u8.ToArray(), "not a WAV" },
            { "cut.wav", wav[..30], "cut short" },
            { "chunk.wav", [.. wav[..12], .. "LIST"u8.ToArray(), 0xE8, 0x03, 0, 0, 1, 2, 3], "past the end" },
            { "mp3.wav", compressed, "compressed WAV" },
            { "opus.ogg", OggPage(0, opus), "Opus" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Broken_files_are_refused_with_a_reason_that_names_the_file(string name, byte[] bytes, string reason)
    {
        var path = Write(name, bytes);
        var e = Assert.Throws<InvalidDataException>(() => AudioFileClip.Load(path, name));
        Assert.Contains(reason, e.Message);
        Assert.Contains(name, e.Message);
    }

    [Fact]
    public void Sound_files_dropped_into_content_are_clips_by_resource_path()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Sfx"));
        Write("Sfx/roar.wav", WavWriter.Encode(new float[8000], 8000));
        // Begins with the right four letters but is shorter than one page header, so it is refused
        // as cut short and not as an unknown format.
        Write("Sfx/broken.ogg", "OggS but not really"u8.ToArray());
        File.WriteAllText(Path.Combine(_dir, "Sfx/Roar.yaml"), "name: Roar\ncomponents:\n  AudioChannel: { clip: Sfx/roar, volume: 0.5 }\n");
        File.WriteAllText(Path.Combine(_dir, "Sfx/Broken.yaml"), "name: Broken\ncomponents:\n  AudioChannel: { clip: Sfx/broken }\n");

        var lib = ContentLibrary.Open(_dir);
        var channel = lib.Load<AudioChannel>("Sfx/Roar")!;
        var clip = Assert.IsType<AudioFileClip>(channel.Clip);
        Assert.Equal(1f, clip.Length, 4);
        // Loading the clip by its path returns the very instance that the channel already holds.
        Assert.Same(clip, lib.LoadAsset("Sfx/roar", typeof(AudioClip)));

        // An object whose clip cannot be read loads as null without throwing, and the reason goes
        // to the library's error list.
        Assert.Null(lib.LoadObject("Sfx/Broken"));
        Assert.Contains(lib.Errors, e => e.ToString().Contains("broken.ogg") && e.ToString().Contains("cut short"));
    }
}
