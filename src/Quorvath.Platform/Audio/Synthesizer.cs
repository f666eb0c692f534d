namespace Quorvath.Platform.Audio;

/// <summary>Renders <see cref="SynthClip"/>s to samples. Deterministic: no clock, no shared random state.</summary>
public static class Synthesizer
{
    /// <summary>Highest echo feedback: more would ring for ever.</summary>
    public const float MaxFeedback = 0.9f;
    /// <summary>The mix is scaled down to this peak when it would go over it.</summary>
    public const float Ceiling = 0.97f;
    // Pitch, filter and sweep are recomputed every this many samples; plenty for sweeps and vibrato.
    private const int ControlBlock = 32;

    public static float[] Render(SynthClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var rate = Math.Clamp(clip.SampleRate, SynthClip.MinSampleRate, SynthClip.MaxSampleRate);
        var plan = clip.Plan;
        var buffer = new float[Math.Max(1, (int)MathF.Ceiling(plan.RenderLength * rate))];
        for (var i = 0; i < plan.Events.Count; i++)
        {
            var ev = plan.Events[i];
            // A sound held through a whole loop is a drone: its oscillators and filters run one pass to warm up,
            // so the kept pass ends in the state it starts in and the loop point does not click.
            var drone = clip.Seamless && plan.LoopLength > 0 && ev.Start <= 0 && ev.Gate >= plan.LoopLength - 1e-4f;
            RenderEvent(buffer, rate, ev, (ulong)(uint)clip.Seed, i, drone ? 2 : 1);
        }

        var gain = MathF.Max(0f, clip.Gain);
        if (gain != 1f) for (var i = 0; i < buffer.Length; i++) buffer[i] *= gain;
        if (clip.Echo is { Mix: > 0, Delay: > 0 } echo) ApplyEcho(buffer, rate, echo);

        var result = buffer;
        if (clip.Seamless && plan.LoopLength > 0)
        {
            // Sound ringing past the loop point belongs to the start of the next pass.
            var loop = Math.Max(1, (int)MathF.Round(plan.LoopLength * rate));
            result = new float[loop];
            for (var i = 0; i < buffer.Length; i++) result[i % loop] += buffer[i];
        }
        else if (result.Length != (int)MathF.Ceiling(plan.Length * rate) && plan.Length > 0)
        {
            Array.Resize(ref result, Math.Max(1, (int)MathF.Ceiling(plan.Length * rate)));
        }

        var peak = Peak(result);
        var target = clip.Normalize > 0 ? MathF.Min(clip.Normalize, Ceiling) : MathF.Min(peak, Ceiling);
        if (peak > 0 && peak != target)
        {
            var k = target / peak;
            for (var i = 0; i < result.Length; i++) result[i] *= k;
        }
        return result;
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0f;
        double sum = 0;
        foreach (var s in samples) sum += s * (double)s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    private static void RenderEvent(float[] buffer, int rate, in SynthEvent ev, ulong seed, int index, int passes)
    {
        var voice = ev.Voice;
        var env = voice.Envelope ?? new Envelope();
        var total = ev.Gate + MathF.Max(0f, env.Release);
        var start = (int)MathF.Round(ev.Start * rate);
        var count = Math.Min((int)MathF.Ceiling(total * rate), buffer.Length - start);
        if (count <= 0 || ev.Volume <= 0) return;

        var noise = voice.Wave is Waveform.Noise or Waveform.SteppedNoise;
        // Each event has its own noise stream, so editing one sound leaves the others' noise as it was.
        var rng = noise ? new RandomSource(seed * 0x9E3779B97F4A7C15UL + (ulong)index) : null;
        var detune = voice.Detune > 0 && !noise ? MathF.Pow(2f, voice.Detune / 1200f) : 0f;
        var duty = Math.Clamp(voice.Duty, 0.01f, 0.99f);
        var drive = voice.Drive > 0 ? 1f + voice.Drive : 0f;
        var driveNorm = drive > 0 ? 1f / MathF.Tanh(drive) : 1f;
        var nyquist = rate * 0.45f;
        var lp0 = voice.LowPass > 0 ? MathF.Min(voice.LowPass, nyquist) : 0f;
        var lp1 = voice.LowPassEnd > 0 ? MathF.Min(voice.LowPassEnd, nyquist) : lp0;
        var hpCoef = voice.HighPass > 0 ? Coefficient(MathF.Min(voice.HighPass, nyquist), rate) : 0f;
        var f0 = MathF.Max(0f, ev.Frequency);
        var f1 = ev.FrequencyEnd > 0 ? ev.FrequencyEnd : f0;

        double phase = 0, phase2 = 0.25; // the second oscillator starts apart so the two do not cancel
        float lpA = 0, lpB = 0, hpState = 0, held = 0;
        float inc = 0, inc2 = 0, lpCoef = 0;
        if (rng is not null) held = rng.Range(-1f, 1f);

        for (var n = 0; n < count * passes; n++)
        {
            var i = n % count;
            var t = i / (float)rate;
            if (i % ControlBlock == 0)
            {
                var u = total > 0 ? t / total : 0f;
                var hz = f0 == f1 ? f0
                    : ev.Sweep == SweepShape.Linear || f0 <= 0 ? f0 + (f1 - f0) * u
                    : f0 * MathF.Pow(f1 / f0, u);
                var semis = 0f;
                if (voice.PitchDrop != 0 && t < voice.PitchDropTime)
                {
                    var k = 1f - t / voice.PitchDropTime;
                    semis += voice.PitchDrop * k * k;
                }
                if (voice.Vibrato > 0 && voice.VibratoDepth != 0) semis += voice.VibratoDepth * MathF.Sin(MathF.Tau * voice.Vibrato * t);
                if (semis != 0) hz *= MathF.Pow(2f, semis / 12f);
                inc = Math.Min(hz / rate, 0.5f);
                inc2 = detune > 0 ? Math.Min(inc * detune, 0.5f) : 0f;
                if (lp0 > 0) lpCoef = Coefficient(lp0 == lp1 ? lp0 : lp0 * MathF.Pow(lp1 / lp0, u), rate);
            }

            float x;
            if (rng is null)
            {
                x = Oscillator(voice.Wave, phase, inc, duty);
                if (inc2 > 0) x = 0.5f * (x + Oscillator(voice.Wave, phase2, inc2, duty));
            }
            else if (voice.Wave == Waveform.Noise) x = rng.Range(-1f, 1f);
            else
            {
                if (phase + inc >= 1.0) held = rng.Range(-1f, 1f);
                x = held;
            }
            phase += inc;
            if (phase >= 1.0) phase -= 1.0;
            phase2 += inc2;
            if (phase2 >= 1.0) phase2 -= 1.0;

            if (lp0 > 0)
            {
                // Two poles: a steeper slope, so a low rumble stays low.
                lpA += lpCoef * (x - lpA);
                lpB += lpCoef * (lpA - lpB);
                x = lpB;
            }
            if (hpCoef > 0)
            {
                hpState += hpCoef * (x - hpState);
                x -= hpState;
            }
            if (drive > 0) x = MathF.Tanh(x * drive) * driveNorm;
            if (n >= count * (passes - 1)) buffer[start + i] += x * ev.Volume * Level(env, t, ev.Gate);
        }
    }

    private static float Coefficient(float cutoff, int rate) => Math.Clamp(1f - MathF.Exp(-MathF.Tau * cutoff / rate), 0f, 1f);

    private static float Oscillator(Waveform wave, double phase, float inc, float duty)
    {
        var p = (float)phase;
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin(MathF.Tau * p);
            case Waveform.Triangle:
                return 4f * MathF.Abs(p - 0.5f) - 1f;
            case Waveform.Saw:
                return 2f * p - 1f - Blep(p, inc);
            case Waveform.Square:
            {
                var v = p < duty ? 1f : -1f;
                var q = p - duty;
                if (q < 0) q += 1f;
                return v + Blep(p, inc) - Blep(q, inc);
            }
            default:
                return 0f;
        }
    }

    // Band-limited step correction at a waveform's jumps: keeps high notes from turning harsh.
    private static float Blep(float t, float dt)
    {
        if (dt <= 0) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>Envelope level <paramref name="t"/> seconds into a note held for <paramref name="gate"/> seconds.</summary>
    internal static float Level(Envelope e, float t, float gate)
    {
        if (t < gate) return Held(e, t);
        if (e.Release <= 0) return 0f;
        var u = (t - gate) / e.Release;
        if (u >= 1f) return 0f;
        var k = 1f - u;
        return Held(e, gate) * k * k;
    }

    private static float Held(Envelope e, float t)
    {
        if (t < e.Attack) return t / e.Attack;
        t -= e.Attack;
        var s = Math.Clamp(e.Sustain, 0f, 1f);
        if (t < e.Decay)
        {
            var k = 1f - t / e.Decay;
            return s + (1f - s) * k * k;
        }
        return s;
    }

    private static void ApplyEcho(float[] buffer, int rate, EchoSettings echo)
    {
        var delay = Math.Max(1, (int)MathF.Round(echo.Delay * rate));
        if (delay >= buffer.Length) return;
        var fb = Math.Clamp(echo.Feedback, 0f, MaxFeedback);
        var mix = Math.Clamp(echo.Mix, 0f, 1f);
        // wet[n] = dry[n - d] + fb * wet[n - d], kept separately so the dry signal is not fed back twice.
        var wet = new float[buffer.Length];
        for (var n = delay; n < buffer.Length; n++) wet[n] = buffer[n - delay] + fb * wet[n - delay];
        for (var n = 0; n < buffer.Length; n++) buffer[n] += mix * wet[n];
    }
}
