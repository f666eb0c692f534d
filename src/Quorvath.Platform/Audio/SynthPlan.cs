/*
 * Works out what a SynthClip plays before any sample is made: layers and track notes become one
 * list of timed events, together with the clip's lengths. SynthClip builds the plan on first use
 * and keeps it until it is invalidated; the synthesiser then sizes its buffer from RenderLength,
 * renders the events and folds a seamless clip at LoopLength. Notes that cannot be read, unknown
 * instruments and excessive lengths raise InvalidDataException, which SynthClip.Validate reports
 * as a problem.
 */
namespace Quorvath.Platform.Audio;

/// <summary>One sound to render: a layer pass or a note, placed in time.</summary>
internal readonly record struct SynthEvent(float Start, float Gate, float Frequency, float FrequencyEnd, SweepShape Sweep, SynthVoice Voice, float Volume)
{
    public float End => Start + Gate + MathF.Max(0f, Voice.Envelope?.Release ?? 0f);
}

/// <summary>What a <see cref="SynthClip"/> will play, worked out once: its events and lengths.</summary>
internal sealed class SynthPlan
{
    private SynthPlan(List<SynthEvent> events, float length, float renderLength, float loopLength)
    {
        Events = events;
        Length = length;
        RenderLength = renderLength;
        LoopLength = loopLength;
    }

    public List<SynthEvent> Events { get; }
    /// <summary>Seconds of the finished clip.</summary>
    public float Length { get; }
    /// <summary>Seconds rendered before a seamless clip is folded to its loop length.</summary>
    public float RenderLength { get; }
    /// <summary>Loop length of a seamless clip; 0 otherwise.</summary>
    public float LoopLength { get; }

    public static SynthPlan Build(SynthClip clip)
    {
        // The order counts: the synthesiser mixes an event's index into its noise seed, so moving
        // a noise event changes its samples.
        var events = new List<SynthEvent>();
        float heldEnd = 0f, songEnd = 0f;
        foreach (var layer in clip.Layers ?? [])
        {
            if (layer is null) continue;
            var repeats = Math.Max(1, layer.Repeat);
            for (var k = 0; k < repeats; k++)
            {
                var start = layer.Start + k * MathF.Max(0f, layer.RepeatInterval);
                events.Add(new SynthEvent(start, MathF.Max(0f, layer.Length), layer.Frequency, layer.FrequencyEnd, layer.Sweep, layer, layer.Volume));
                // The release is left out, so a seamless clip of layers loops where the last sound
                // is let go and its tail folds onto the start.
                heldEnd = MathF.Max(heldEnd, start + layer.Length);
            }
        }

        var instruments = new Dictionary<string, SynthInstrument>(StringComparer.Ordinal);
        foreach (var ins in clip.Instruments ?? [])
            if (ins is not null) instruments[ins.Name] = ins;
        foreach (var track in clip.Tracks ?? [])
        {
            if (track is null) continue;
            if (!instruments.TryGetValue(track.Instrument, out var ins))
                throw new InvalidDataException($"Tracks: no instrument named '{track.Instrument}'.");
            List<SequencedNote> notes;
            int steps;
            try { notes = NoteSequence.Parse(track.Notes, out steps); }
            catch (FormatException e) { throw new InvalidDataException($"Tracks '{track.Instrument}': notes: {e.Message}.", e); }
            var beats = track.StepBeats > 0 ? track.StepBeats : clip.StepBeats;
            // At 120 beats a minute and 0.25 beats a step this is 0.125 s; the floor under the
            // tempo prevents a division by zero.
            var stepSeconds = 60f / MathF.Max(1e-3f, clip.Tempo) * MathF.Max(1e-4f, beats);
            var octave = MathF.Pow(2f, track.Octave);
            foreach (var n in notes)
            {
                var hz = n.Midi is { } m ? NoteSequence.MidiToHz(m) * octave : ins.Frequency * octave;
                var gate = n.Steps * stepSeconds * Math.Clamp(track.Gate, 0.01f, 1f);
                events.Add(new SynthEvent(n.Step * stepSeconds, gate, hz, 0f, SweepShape.Exponential, ins, ins.Volume * track.Volume * n.Velocity));
            }
            // Uses the step count, not the last note's end, so rests closing a track still count
            // towards the loop.
            songEnd = MathF.Max(songEnd, steps * stepSeconds);
        }

        var contentEnd = songEnd;
        foreach (var e in events) contentEnd = MathF.Max(contentEnd, e.End);
        var render = contentEnd + EchoTail(clip.Echo);
        float length, loop = 0f;
        if (clip.Seamless)
        {
            loop = (clip.Tracks?.Count ?? 0) > 0 ? songEnd : heldEnd;
            length = loop;
        }
        else length = render;
        // The limit applies to the rendered length, so a seamless clip with a short loop can still
        // be refused for what rings past it.
        if (render > SynthClip.MaxLength) throw new InvalidDataException($"The clip would last {render:0.#} s; the limit is {SynthClip.MaxLength} s.");
        return new SynthPlan(events, length, render, loop);
    }

    /// <summary>Seconds the echo rings on after the last sound, until it is a thousandth of the sound.</summary>
    public static float EchoTail(EchoSettings? echo)
    {
        if (echo is null || echo.Mix <= 0 || echo.Delay <= 0) return 0f;
        var fb = Math.Clamp(echo.Feedback, 0f, Synthesizer.MaxFeedback);
        // Feedback 0.3 gives ln 0.001 / ln 0.3, about 5.7, so 6 repeats, or 1.5 s at a delay of
        // 0.25 s. At zero feedback the formula would give 0 and cut off the single echo, so 1 is
        // used.
        var repeats = fb <= 0.001f ? 1 : (int)MathF.Ceiling(MathF.Log(0.001f) / MathF.Log(fb));
        return MathF.Min(repeats * echo.Delay, 4f);
    }
}
