/*
 * Checks the synthesizer on small clips built in code, so each expected number can be worked out
 * from the clip's settings. Tone builds a one-layer effect and Song a one-track piece; the tests
 * change a setting or two, render, and measure the samples by length, peak, RMS or zero crossings.
 * Further tests cover the step notation, the mapping from notes to frequencies and the problems
 * Validate reports.
 */
using Quorvath.Platform.Audio;

namespace Quorvath.Tests.Platform.Audio;

public class SynthesizerTests
{
    private const int Rate = 22050;

    /// <summary>
    /// The envelope is flat, with full level while held and no release, so the samples show the
    /// bare wave and the clip lasts exactly its length. The setup callback runs before the clip is
    /// built and can override these values.
    /// </summary>
    private static SynthClip Tone(Waveform wave, float hz = 440, float length = 0.5f, Action<SynthLayer>? setup = null)
    {
        var layer = new SynthLayer
        {
            Wave = wave,
            Frequency = hz,
            Length = length,
            Envelope = new Envelope { Attack = 0, Decay = 0, Sustain = 1, Release = 0 },
        };
        setup?.Invoke(layer);
        return new SynthClip { SampleRate = Rate, Layers = [layer] };
    }

    /// <summary>
    /// Counts only upward passes through zero, one per period for a simple wave. The first sample
    /// has no predecessor, so a wave starting at zero can count one short; the callers' ranges
    /// allow for that.
    /// </summary>
    private static int Crossings(ReadOnlySpan<float> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++)
            if (s[i - 1] < 0 && s[i] >= 0) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.SteppedNoise)]
    public void Tones_sound_at_their_frequency(Waveform wave)
    {
        // At 220 Hz for one second the simple waves give about 220 upward crossings. Stepped noise
        // is counted by changes of value instead: 220 held levels have 219 borders between them.
        var samples = Tone(wave, 220, 1f).Render();
        Assert.Equal(Rate, samples.Length);
        if (wave == Waveform.SteppedNoise)
        {
            // A new random level once per period: about one sign change per two periods.
            var changes = 0;
            for (var i = 1; i < samples.Length; i++) if (samples[i] != samples[i - 1]) changes++;
            Assert.InRange(changes, 215, 221);
        }
        else Assert.InRange(Crossings(samples), 218, 222);
    }

    [Fact]
    public void A_sweep_moves_the_pitch_from_start_to_end()
    {
        // The pitch at time t is 200 + 600t. Over the first tenth of a second that averages 230
        // Hz, or 23 periods, and over the last tenth 770 Hz, or 77.
        var samples = Tone(Waveform.Sine, 200, 1f, l => { l.FrequencyEnd = 800; l.Sweep = SweepShape.Linear; }).Render();
        var first = Crossings(samples.AsSpan(0, Rate / 10));
        var last = Crossings(samples.AsSpan(Rate - Rate / 10));
        Assert.InRange(first, 19, 23);
        Assert.InRange(last, 75, 81);
    }

    [Fact]
    public void The_envelope_rises_holds_and_releases_to_silence()
    {
        // Level takes the envelope, the time and how long the note was held. At 1.1 s half of the
        // release has passed and a quarter of the sustain level is left, 0.5 × 0.25 = 0.125, so
        // the release is a curve, not a straight line. The last case is held for 0.05 s, gets to
        // 0.5 in the attack, and falls from there in the same way.
        var env = new Envelope { Attack = 0.1f, Decay = 0.1f, Sustain = 0.5f, Release = 0.2f };
        Assert.Equal(0.5f, Synthesizer.Level(env, 0.05f, 1f), 3);
        Assert.Equal(1f, Synthesizer.Level(env, 0.1f, 1f), 3);
        Assert.Equal(0.5f, Synthesizer.Level(env, 0.5f, 1f), 3);
        Assert.Equal(0.125f, Synthesizer.Level(env, 1.1f, 1f), 3);
        Assert.Equal(0f, Synthesizer.Level(env, 1.2f, 1f));
        // Released during the attack: from where it got to.
        Assert.Equal(0.5f * 0.25f, Synthesizer.Level(env, 0.15f, 0.05f), 3);
    }

    [Theory]
    // layers: start, length, release, repeat; expected seconds
    [InlineData(0f, 0.2f, 0.1f, 1, false, 0.3f)]
    [InlineData(0.5f, 0.2f, 0.1f, 1, false, 0.8f)]
    [InlineData(0f, 0.2f, 0.1f, 3, false, 0.5f)]
    // A seamless loop is its held length; the release rings into the next pass.
    [InlineData(0f, 0.4f, 0.3f, 1, true, 0.4f)]
    public void Effect_clip_length_follows_its_layers(float start, float length, float release, int repeat, bool seamless, float expected)
    {
        var clip = new SynthClip
        {
            SampleRate = Rate,
            Seamless = seamless,
            Layers = [new SynthLayer { Start = start, Length = length, Repeat = repeat, RepeatInterval = 0.1f, Envelope = new Envelope { Release = release } }],
        };
        // Length is start, plus 0.1 s for each repeat after the first, plus length and release:
        // with three repeats 0.2 + 0.2 + 0.1 = 0.5. A seamless clip leaves the release out.
        Assert.Equal(expected, clip.Length, 4);
        Assert.InRange(clip.Render().Length, (int)(expected * Rate) - 1, (int)(expected * Rate) + 1);
    }

    private static SynthClip Song(string notes, bool seamless = false, EchoSettings? echo = null) => new()
    {
        SampleRate = Rate,
        Tempo = 120,
        StepBeats = 0.5f, // a quarter of a second per step
        Seamless = seamless,
        Echo = echo,
        Instruments = [new SynthInstrument { Name = "lead", Wave = Waveform.Triangle, Envelope = new Envelope { Release = 0.2f } }],
        Tracks = [new MusicTrack { Instrument = "lead", Notes = notes }],
    };

    [Fact]
    public void Music_length_follows_tempo_and_steps_and_a_seamless_loop_folds_its_tail_onto_the_start()
    {
        var open = Song("C4 - E4 G4");
        // The last note: starts at 0.75 s, held 85 % of its step, then 0.2 s of release.
        Assert.Equal(0.75f + 0.25f * 0.85f + 0.2f, open.Length, 4);
        // Four steps of 0.25 s make a 1 s loop. G4 starts at 0.75 s and is held to 0.9625 s, so
        // its release runs to 1.1625 s and the last 0.1625 s lands on the start of the loop.
        var loop = Song(". C4 - G4", seamless: true);
        Assert.Equal(1f, loop.Length, 4);
        var samples = loop.Render();
        Assert.Equal(Rate, samples.Length);
        // The first step is a rest; what sounds there is the last note's release from the previous pass.
        Assert.True(Synthesizer.Rms(samples.AsSpan(0, Rate / 20)) > 0.01f);
        // This window, 0.17 to 0.24 s, lies between the end of the folded tail at 0.1625 s and the
        // start of C4 at 0.25 s, so it must be silent.
        Assert.True(Synthesizer.Rms(samples.AsSpan((int)(Rate * 0.17f), (int)(Rate * 0.07f))) < 1e-6f);
    }

    [Fact]
    public void A_filtered_drone_in_a_seamless_loop_joins_without_a_jump()
    {
        // Fifty whole periods fit in the second, so the wave itself meets its start again. What
        // could still jump at the seam is the filter, whose output depends on earlier samples.
        var clip = Tone(Waveform.Saw, 50, 1f, l => l.LowPass = 500);
        clip.Seamless = true;
        var s = clip.Render();
        Assert.Equal(Rate, s.Length);
        var largestStep = 0f;
        for (var i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"seam {MathF.Abs(s[0] - s[^1])}, largest step {largestStep}");
        // The warm-up pass leaves nothing of its own behind: the held tone is as loud at the start as later on.
        Assert.Equal(Synthesizer.Rms(s.AsSpan(0, Rate / 10)), Synthesizer.Rms(s.AsSpan(Rate / 2, Rate / 10)), 2);
    }

    [Fact]
    public void An_echo_lengthens_the_clip_and_repeats_the_sound_after_it()
    {
        var dry = Song("C4 . . .");
        var wet = Song("C4 . . .", echo: new EchoSettings { Delay = 0.5f, Feedback = 0.5f, Mix = 0.5f });
        Assert.True(wet.Length > dry.Length + 2f);
        var w = wet.Render();
        // The dry note has died away by 0.4125 s (0.2125 s held, 0.2 s of release), so sound just
        // after 0.5 s can only be the echo.
        Assert.True(Synthesizer.Rms(w.AsSpan(Rate / 2 + 100, Rate / 10)) > 0.05f);
    }

    [Fact]
    public void Output_is_deterministic_for_a_seed_and_never_clips()
    {
        // Gain 25 and Drive 3 ask for far more level than the ceiling allows, so the peak check
        // below really exercises the limit.
        SynthClip Noisy(int seed) => new()
        {
            SampleRate = Rate,
            Seed = seed,
            Gain = 25,
            Layers =
            [
                new SynthLayer { Wave = Waveform.Noise, Length = 0.3f, LowPass = 3000, LowPassEnd = 200 },
                new SynthLayer { Wave = Waveform.Saw, Frequency = 110, Length = 0.3f, Drive = 3, Detune = 12 },
            ],
        };
        var a = Noisy(4).Render();
        Assert.Equal(a, Noisy(4).Render());
        Assert.NotEqual(a, Noisy(5).Render());
        Assert.InRange(Synthesizer.Peak(a), 0.5f, Synthesizer.Ceiling);

        // The seed is the noise's: a clip without noise sounds the same under any seed.
        var tone = Tone(Waveform.Square);
        var other = Tone(Waveform.Square);
        other.Seed = 99;
        Assert.Equal(tone.Render(), other.Render());
    }

    [Fact]
    public void Normalize_sets_the_peak()
    {
        var clip = Tone(Waveform.Sine, setup: l => l.Volume = 0.1f);
        clip.Normalize = 0.8f;
        Assert.Equal(0.8f, Synthesizer.Peak(clip.Render()), 3);
    }

    [Theory]
    [InlineData("C4 - E4 .", "0:2:60 2:1:64")]
    [InlineData("C4+E4+G4 - -", "0:3:60 0:3:64 0:3:67")]
    [InlineData("(A2 .)*3 | Bb1", "0:1:45 2:1:45 4:1:45 6:1:34")]
    [InlineData("((x X)*2 .)*2", "0:1:h 1:1:H 2:1:h 3:1:H 5:1:h 6:1:H 7:1:h 8:1:H")]
    [InlineData(". - F#3", "2:1:54")]
    [InlineData("", "")]
    public void Notes_are_read_from_the_step_notation(string text, string expected)
    {
        var notes = NoteSequence.Parse(text, out _);
        // Writes each note as start step, steps held and pitch; a hit without a pitch becomes H at
        // full velocity and h below it. In ((x X)*2 .)*2 the inner group fills four steps and the
        // rest a fifth, so the second round starts at step 5.
        var written = string.Join(" ", notes.Select(n =>
            $"{n.Step}:{n.Steps}:{(n.Midi is { } m ? m.ToString(System.Globalization.CultureInfo.InvariantCulture) : n.Velocity >= 1 ? "H" : "h")}"));
        Assert.Equal(expected, written);
    }

    [Theory]
    [InlineData("C4 H4", "'H4'")]
    [InlineData("(C4 D4", "not closed")]
    [InlineData("C4 )", "unmatched")]
    [InlineData("(C4)*0", "repeat count")]
    [InlineData("C10", "'C10'")]
    public void Bad_notes_are_reported_with_what_is_wrong(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => NoteSequence.Parse(text, out _));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Midi_numbers_map_to_concert_pitch()
    {
        Assert.Equal(69, NoteSequence.ParseNote("A4"));
        Assert.Equal(60, NoteSequence.ParseNote("C4"));
        Assert.Equal(440f, NoteSequence.MidiToHz(69), 3);
        // C4 is nine semitones below A4: 440 × 2^(-9/12) = 261.63.
        Assert.Equal(261.63f, NoteSequence.MidiToHz(60), 1);
    }

    [Fact]
    public void Content_check_reports_broken_clips()
    {
        Assert.Empty(Song("C4").Validate());
        var unknown = Song("C4");
        unknown.Tracks[0].Instrument = "tuba";
        Assert.Contains(unknown.Validate(), p => p.Contains("'tuba'"));
        var badNotes = Song("C4 Q9");
        Assert.Contains(badNotes.Validate(), p => p.Contains("'Q9'"));
        var silent = new SynthClip();
        Assert.Contains(silent.Validate(), p => p.Contains("silent"));
        var negative = Tone(Waveform.Sine, setup: l => l.Envelope.Release = -1);
        negative.SampleRate = 100;
        // Two faults in one clip must both be listed, so the check may not stop at the first.
        var problems = negative.Validate().ToList();
        Assert.Contains(problems, p => p.Contains("SampleRate"));
        Assert.Contains(problems, p => p.Contains("envelope"));
        // 1,024 steps of 64 beats at 120 beats a minute would last 32,768 s.
        var tooLong = Song("(C4)*1024");
        tooLong.StepBeats = 64;
        Assert.Contains(tooLong.Validate(), p => p.Contains("limit"));
    }
}
