/*
 * Opens the shipped content once and checks its synthesized sounds and music by number instead of
 * by ear. The tests draw on two lazy values: the loaded clips, and the samples each clip renders
 * to, keyed by path. Rendering happens once, in whichever test first asks for it, and later tests
 * share the same arrays, so they must not change them.
 */
using System.Security.Cryptography;
using Quorvath.Platform.Audio;
using Quorvath.Platform.Content;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform.Audio;

/// <summary>The shipped sounds and music, checked without listening: they load, last as long as they should, are loud but never clip, and differ.</summary>
public class SoundContentTests
{
    /// <summary>
    /// The factory runs on first use and its result is kept for the other tests. An exception from
    /// it is kept too, so content that cannot be opened fails each test that asks for it.
    /// </summary>
    private static readonly Lazy<(ContentLibrary Library, List<SynthClip> Effects, List<SynthClip> Music)> Shipped = new(() =>
    {
        var lib = ContentLibrary.Open(Repo.Content);
        return (lib, lib.LoadAll<SynthClip>("Sfx"), lib.LoadAll<SynthClip>("Music"));
    });

    /// <summary>
    /// Reading this also forces Shipped. ToDictionary throws on a repeated key, so effects and
    /// music must not share a path.
    /// </summary>
    private static readonly Lazy<Dictionary<string, float[]>> Rendered = new(() =>
        Shipped.Value.Effects.Concat(Shipped.Value.Music).ToDictionary(c => c.Path, c => c.Render()));

    [Fact]
    public void Every_sound_and_track_loads_and_passes_its_check()
    {
        var (lib, effects, music) = Shipped.Value;
        Assert.Empty(lib.Errors);
        Assert.True(effects.Count >= 20);
        foreach (var clip in effects.Concat(music))
            Assert.True(!clip.Validate().Any(), $"{clip.Path}: {string.Join("; ", clip.Validate())}");
    }

    [Theory]
    [InlineData("Sfx/Clips/sfx-level-up")]
    [InlineData("Sfx/Clips/sfx-transformation")]
    [InlineData("Sfx/Clips/sfx-energy-fail")]
    [InlineData("Sfx/Clips/sfx-guard-break")]
    [InlineData("Sfx/Clips/sfx-punch-hit-1")]
    [InlineData("Sfx/Clips/sfx-punch-swing-1")]
    [InlineData("Sfx/Clips/sfx-punch-block")]
    [InlineData("Sfx/Clips/sfx-footstep-1")]
    [InlineData("Sfx/Clips/sfx-teleport")]
    [InlineData("Sfx/Clips/sfx-power-up-loop")]
    [InlineData("Sfx/Clips/sfx-power-dash")]
    [InlineData("Sfx/Clips/sfx-blast-release")]
    [InlineData("Sfx/Clips/sfx-explosion-small")]
    [InlineData("Sfx/Clips/sfx-explosion-large")]
    [InlineData("Sfx/Clips/sfx-pick-up")]
    [InlineData("Music/Menu-Theme")]
    [InlineData("Music/Battle-1")]
    [InlineData("Music/Battle-2")]
    [InlineData("Music/Battle-3")]
    public void The_sounds_the_game_asks_for_are_there(string path)
    {
        Assert.IsType<SynthClip>(Shipped.Value.Library.LoadAsset(path, typeof(AudioClip)));
    }

    [Fact]
    public void Effects_are_short_loud_enough_and_never_clip()
    {
        foreach (var clip in Shipped.Value.Effects)
        {
            var s = Rendered.Value[clip.Path];
            Assert.InRange(clip.Length, 0.02f, 4f);
            // Length is in seconds, so length times sample rate is the expected count; the
            // tolerance of one sample absorbs rounding.
            Assert.Equal(clip.Length * clip.SampleRate, s.Length, 1f);
            Assert.InRange(Synthesizer.Peak(s), 0.1f, Synthesizer.Ceiling);
            Assert.True(Synthesizer.Rms(s) > 0.01f, $"{clip.Path} is nearly silent");
            // A one-shot clip that stops far from zero is heard as a click. A seamless clip is
            // exempt because its last sample runs on into its first.
            Assert.True(MathF.Abs(s[^1]) < 0.02f || clip.Seamless, $"{clip.Path} ends with a click");
        }
    }

    [Fact]
    public void Music_loops_cleanly_with_every_part_the_same_length()
    {
        var music = Shipped.Value.Music;
        Assert.True(music.Count >= 4);
        foreach (var clip in music)
        {
            Assert.True(clip.Seamless, $"{clip.Path} should loop seamlessly");
            // A part lasts steps times beats per step times 60 over the tempo: 80 steps of half a
            // beat at 120 come to 20 s. A track's own StepBeats counts only when above zero;
            // otherwise the clip's is used.
            var lengths = clip.Tracks.Select(t =>
            {
                NoteSequence.Parse(t.Notes, out var steps);
                return steps * (t.StepBeats > 0 ? t.StepBeats : clip.StepBeats) * 60f / clip.Tempo;
            }).ToList();
            Assert.True(lengths.All(l => MathF.Abs(l - clip.Length) < 1e-3f),
                $"{clip.Path}: parts last {string.Join(", ", lengths.Select(l => l.ToString("0.###")))} s");
            Assert.InRange(clip.Length, 20f, 120f);
            var s = Rendered.Value[clip.Path];
            Assert.InRange(Synthesizer.Peak(s), 0.3f, Synthesizer.Ceiling);
            Assert.True(Synthesizer.Rms(s) > 0.05f, $"{clip.Path} is too quiet");
        }
    }

    [Fact]
    public void Looping_clips_join_without_a_click()
    {
        foreach (var clip in Shipped.Value.Effects.Concat(Shipped.Value.Music).Where(c => c.Seamless))
        {
            var s = Rendered.Value[clip.Path];
            var steps = new float[s.Length - 1];
            for (var i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
            Array.Sort(steps);
            // Takes the 99.9th percentile, not the largest step, so a few sharp attacks cannot
            // excuse a bad seam. With 22,050 samples there are 22,049 steps, the index is 22,026,
            // and the 22 largest are left out.
            var usual = steps[(int)(steps.Length * 0.999)];
            var seam = MathF.Abs(s[0] - s[^1]);
            Assert.True(seam <= usual, $"{clip.Path}: the loop point jumps {seam:0.####}, the clip's own steps reach {usual:0.####}");
        }
    }

    [Fact]
    public void No_two_clips_sound_the_same()
    {
        // Hashing the raw bytes groups only clips whose samples match bit for bit; a difference in
        // one sample is enough to pass.
        var hashes = Rendered.Value.GroupBy(kv => Convert.ToHexString(SHA256.HashData(
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(kv.Value.AsSpan()))));
        var same = hashes.Where(g => g.Count() > 1).Select(g => string.Join(" = ", g.Select(kv => kv.Key))).ToList();
        Assert.True(same.Count == 0, string.Join("\n", same));
    }
}
