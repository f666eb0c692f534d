/*
 * Renders the synthesised clips of the effects and music folders and reports, for each group, the
 * clip count, the total render time and the speed against playback. Run loads both lists once and
 * passes each to Render, which times one whole pass; a verbose environment switch then prints
 * length, peak and rms clip by clip.
 */
using System.Diagnostics;
using Quorvath.Platform.Audio;
using Quorvath.Platform.Content;

namespace Quorvath.Bench;

/// <summary>How fast the synthesiser renders the shipped sounds and music.</summary>
public sealed class AudioBench : IBenchmark
{
    public string Name => "audio";
    public string Description => "render the shipped effect clips and music tracks: time and speed against real time";

    public void Run(Report report)
    {
        var lib = ContentLibrary.Open(Measure.ContentRoot);
        var effects = lib.LoadAll<SynthClip>("Sfx");
        var music = lib.LoadAll<SynthClip>("Music");
        Render(report, "effects", effects);
        Render(report, "music", music);
        if (Environment.GetEnvironmentVariable("QUORVATH_BENCH_VERBOSE") == "1")
            foreach (var c in effects.Concat(music))
            {
                var s = c.Render();
                Console.WriteLine(FormattableString.Invariant($"  {c.Path}: {c.Length:0.###} s, peak {Synthesizer.Peak(s):0.###}, rms {Synthesizer.Rms(s):0.###}"));
            }
    }

    private static void Render(Report report, string name, List<SynthClip> clips)
    {
        // This pass is untimed, so that one-time costs such as JIT compilation stay out of the
        // figures.
        foreach (var c in clips) c.Render(); // warm-up
        var sw = Stopwatch.StartNew();
        double seconds = 0;
        foreach (var c in clips)
        {
            c.Render();
            seconds += c.Length;
        }
        sw.Stop();
        report.Figure($"{name}_clips", clips.Count, "clips");
        report.Figure($"{name}_render", sw.Elapsed.TotalMilliseconds, "ms");
        // Seconds of sound made per second of work: 30 s of clips rendered in 0.5 s gives 60.
        report.Figure($"{name}_speed", seconds / sw.Elapsed.TotalSeconds, "x real time");
    }
}
