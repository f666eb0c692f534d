using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;

namespace Quorvath.Bench;

/// <summary>The fight HUD: two deployed fighters refreshing their hubs every frame, and the cost of one hit with its number.</summary>
public sealed class HudBench : IBenchmark
{
    public string Name => "hud";
    public string Description => "HUD lab scene (two fighters, corner HUD and overhead panel): a frame, bytes per steady frame; one hit with its floating number";

    public void Run(Report report)
    {
        var content = ContentLibrary.Open(Measure.ContentRoot, typeof(CharacterStats).Assembly);
        using var host = new HeadlessHost(content: content);
        DataSystem.Initialize();
        var scene = host.Scene;
        if (!scene.LoadSceneNow("HUD Lab")) throw new InvalidOperationException("no HUD Lab scene");
        // The banners and numbers of the scene's start have played out by then, and the JIT has tiered up.
        host.RunFrames(6000);

        report.Figure("frame_two_hubs", Measure.MicrosPerCall(() => scene.Tick(), 3000), "us");
        report.Figure("steady_frame_bytes", Measure.BytesPerCall(() => scene.Tick(), 3000), "B", 0);

        var attacker = scene.Find("Tarin")!.GetComponent<CharacterStats>()!;
        var target = scene.Find("Vessa")!.Node;
        report.Figure("hit_with_number", Measure.MicrosPerCall(() => attacker.DamageOutput(1.2f, 500, target), 200, warmup: 20), "us");
        host.RunFrames(120);
        report.Figure("hit_bytes", Measure.BytesPerCall(() => attacker.DamageOutput(1.2f, 500, target), 100), "B");
        host.RunFrames(120);
        report.Figure("hit_without_target", Measure.MicrosPerCall(() => attacker.DamageOutput(1.2f, 500, null), 5000), "us");
    }
}
