namespace Quorvath.Platform.Audio;

/// <summary>
/// A clip the synthesiser renders from data: effect layers (tones and noise with envelopes, sweeps and
/// filters) and music tracks (notes on a tempo grid played on named instruments), mixed, with an optional echo.
/// The same data and seed always give the same samples.
/// </summary>
/// <remarks>Fields are read when the clip is first measured or rendered; call <see cref="Invalidate"/> after changing them.</remarks>
public sealed class SynthClip : AudioClip
{
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 96000;
    /// <summary>Longer clips are refused: they are a typo, not a sound.</summary>
    public const float MaxLength = 600f;

    public int SampleRate = 44100;
    /// <summary>Seed of the noise.</summary>
    public int Seed = 1;
    /// <summary>Loudness of the mix.</summary>
    public float Gain = 1f;
    /// <summary>When above 0, the mix is scaled so its peak is this level; the mix is always kept below clipping.</summary>
    public float Normalize;
    public List<SynthLayer> Layers = new();

    /// <summary>Beats per minute of the tracks.</summary>
    public float Tempo = 120f;
    /// <summary>Beats per step of the tracks' grid (0.25: sixteenth notes).</summary>
    public float StepBeats = 0.25f;
    public List<SynthInstrument> Instruments = new();
    public List<MusicTrack> Tracks = new();

    /// <summary>
    /// For clips that loop: the clip is exactly its tracks' length (or its layers' held length) and the
    /// sound that rings past the end is folded onto the start, so the loop joins without a gap or a click.
    /// </summary>
    public bool Seamless;
    public EchoSettings? Echo;

    private SynthPlan? _plan;

    public override float Length => Plan.Length;

    internal SynthPlan Plan => _plan ??= SynthPlan.Build(this);

    /// <summary>Forgets what was worked out from the fields.</summary>
    public void Invalidate() => _plan = null;

    /// <summary>Renders the clip: mono samples from −1 to 1 at <see cref="SampleRate"/>.</summary>
    public float[] Render() => Synthesizer.Render(this);

    public override bool TryGetSamples(out float[] samples, out int sampleRate)
    {
        samples = Render();
        sampleRate = SampleRate;
        return true;
    }

    public override void AfterLoad() => Invalidate();

    public override IEnumerable<string> Validate()
    {
        var problems = new List<string>();
        if (SampleRate is < MinSampleRate or > MaxSampleRate) problems.Add($"SampleRate must be {MinSampleRate} to {MaxSampleRate}.");
        if (Gain < 0) problems.Add("Gain cannot be negative.");
        if (Normalize is < 0 or > 1) problems.Add("Normalize must be 0 to 1.");
        if (Tracks?.Count > 0 && (Tempo <= 0 || StepBeats <= 0)) problems.Add("Tempo and StepBeats must be above 0.");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var ins in Instruments ?? [])
        {
            if (ins is null) { problems.Add("Instruments: an entry is empty."); continue; }
            if (!names.Add(ins.Name)) problems.Add($"Instruments: '{ins.Name}' appears twice.");
            CheckVoice($"instrument '{ins.Name}'", ins, problems);
        }
        var i = 0;
        foreach (var layer in Layers ?? [])
        {
            i++;
            if (layer is null) { problems.Add($"Layers[{i}] is empty."); continue; }
            if (layer.Start < 0 || layer.Length < 0) problems.Add($"Layers[{i}]: Start and Length cannot be negative.");
            if (layer.Frequency < 0 || layer.FrequencyEnd < 0) problems.Add($"Layers[{i}]: frequencies cannot be negative.");
            if (layer.Repeat < 1 || layer.RepeatInterval < 0) problems.Add($"Layers[{i}]: Repeat must be at least 1 with an interval >= 0.");
            CheckVoice($"Layers[{i}]", layer, problems);
        }
        foreach (var t in Tracks ?? [])
        {
            if (t is null) { problems.Add("Tracks: an entry is empty."); continue; }
            if (!names.Contains(t.Instrument)) problems.Add($"Tracks: no instrument named '{t.Instrument}'.");
        }
        if (problems.Count == 0)
        {
            try
            {
                _plan = null;
                var plan = Plan;
                if (plan.Length <= 0) problems.Add("The clip is silent: it has no layers or notes.");
            }
            catch (InvalidDataException e) { problems.Add(e.Message); }
        }
        return problems;
    }

    private static void CheckVoice(string where, SynthVoice v, List<string> problems)
    {
        if (v.Envelope is null) problems.Add($"{where}: Envelope cannot be empty.");
        else if (v.Envelope.Attack < 0 || v.Envelope.Decay < 0 || v.Envelope.Release < 0 || v.Envelope.Sustain is < 0 or > 1)
            problems.Add($"{where}: envelope times cannot be negative and Sustain is 0 to 1.");
        if (v.Volume < 0) problems.Add($"{where}: Volume cannot be negative.");
        if (v.Duty is <= 0 or >= 1) problems.Add($"{where}: Duty must be between 0 and 1.");
        if (v.LowPass < 0 || v.LowPassEnd < 0 || v.HighPass < 0) problems.Add($"{where}: filter cutoffs cannot be negative.");
        if (v.PitchDrop != 0 && v.PitchDropTime <= 0) problems.Add($"{where}: PitchDropTime must be above 0.");
    }
}
