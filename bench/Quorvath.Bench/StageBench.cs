using System.Diagnostics;
using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;

namespace Quorvath.Bench;

/// <summary>
/// A whole stage as the game plays it: the stage manager, its camera rig and HUD, the player's fighter and a wave
/// of four enemies, all driven by the enemy AI, with thirty projectiles in flight; then simulated fights.
/// </summary>
public sealed class StageBench : IBenchmark
{
    private const string Stage = "Lava Fields";
    /// <summary>What a fight frame's logic may take.</summary>
    public const double FrameTargetUs = 500;

    public string Name => "stage";
    public string Description => "a stage frame with 1 player + 4 enemies (all AI-driven) + 30 projectiles (time, bytes per frame); simulated fights per second";

    public void Run(Report report)
    {
        var content = ContentLibrary.Open(Measure.ContentRoot, typeof(StageManager).Assembly);
        var playable = content.Load<CharacterList>(GameSystem.playableCharacterListPath)?.characterList.Where(t => t is not null).ToList()
            ?? throw new InvalidOperationException("no playable roster in the content");
        var player = FighterName(playable[0]!);
        var enemy = FighterName(playable[1]!);
        Frame(report, content, player, enemy);
        Simulate(report, content, player, enemy);
    }

    private static string FighterName(CharacterCore t) => t.GetComponent<CharacterStats>()!.characterName;

    private static void Frame(Report report, ContentLibrary content, string player, string enemy)
    {
        using (var bare = new HeadlessHost(seed: 7, content: content))
        {
            bare.Scene.LoadSceneNow(Stage);
            bare.RunFrames(120);
            // The stage's own frame (camera rig, HUD, its effects) with no fight in it: the baseline of the figures below.
            report.Figure("frame_stage_alone", Measure.MicrosPerCall(() => bare.Scene.Tick(), 2000), "us");
        }

        var request = new FightRequest
        {
            Player = player, Enemies = [enemy, enemy, enemy, enemy], Level = 20, Profile = "300", PlayerProfile = "300", Stage = Stage,
        };
        var session = FightSession.Prepare(request, content, out var problem) ?? throw new InvalidOperationException(problem);
        using var host = new HeadlessHost(seed: 7, content: content);
        var scene = host.Scene;
        if (!session.Begin(scene)) throw new InvalidOperationException("the stage did not load");
        host.RunFrames(150);
        var stage = StageManager.instance ?? throw new InvalidOperationException("no stage manager");
        var fighters = scene.FindAllWithTag("Enemy").Select(o => o.GetComponent<CharacterStats>()!).Append(stage.player!.characterStats!).ToList();
        if (fighters.Count != 5) throw new InvalidOperationException($"{fighters.Count} fighters, not 1 + 4");

        // Nobody falls in a benchmark, so the wave never ends while it is measured.
        void Tick()
        {
            foreach (var f in fighters) f.curHealth = f.maxHealth;
            scene.Tick();
        }
        for (var i = 0; i < 300; i++) Tick();
        // Melee in a clump costs more than fighters apart (their movers meet): a long run averages the two.
        report.Figure("frame_1_player_4_enemies", Measure.MicrosPerCall(Tick, 3000), "us", FrameTargetUs);

        // Thirty slow projectiles, each in a lane of its own just behind the fighters' plane, alive for the whole run.
        Drifters.Launch(scene, content, new Vector3(-10, 3, 2.5f), 0.45f, 1, i => fighters[i % fighters.Count].characterCore!);
        for (var i = 0; i < 10; i++) Tick();
        if (Drifters.Flying(scene) != Drifters.Count) throw new InvalidOperationException($"{Drifters.Flying(scene)} drifting projectiles, not {Drifters.Count}");

        report.Figure("frame_1_player_4_enemies_30_projectiles", Measure.MicrosPerCall(Tick, 3000), "us", FrameTargetUs);
        Measure.ReportBytes(report, "frame_1_player_4_enemies_30_projectiles", scene, Tick, 3000);
        if (Drifters.Flying(scene) != Drifters.Count) throw new InvalidOperationException("a drifting projectile ended during the run");
        if (stage.challengeState != StageManager.ChallengeStates.Play || stage.enemyCount != 4) throw new InvalidOperationException("the wave ended during the run");
        // The fight is real: both sides take damage while it is measured (health is topped up, not untouched).
        report.Figure("frame_damage_per_second", session.Outcome.DamageDealt / (host.Clock.Time - 2), "health");
    }

    private static void Simulate(Report report, ContentLibrary content, string player, string enemy)
    {
        var request = new FightRequest { Player = player, Enemies = [enemy], Level = 20, Profile = "300", Stage = Stage };
        const int runs = 8;
        var gameSeconds = 0.0;
        // One warm-up fight, so the figures are of the steady state.
        FightSimulation.Run(request, content, 1, 120, firstSeed: 100, bothWays: false);
        var clock = Stopwatch.StartNew();
        var summary = FightSimulation.Run(request, content, runs, 120, firstSeed: 1, eachFight: f => gameSeconds += f.Result.Seconds + 2, bothWays: false);
        var wall = clock.Elapsed.TotalSeconds;
        report.Figure("simulate_fights_per_second", runs / wall, "fights");
        report.Figure("simulate_game_seconds_per_second", gameSeconds / wall, "s");
        report.Figure("simulate_frame_logic", wall / (gameSeconds * 60) * 1e6, "us");
        report.Figure("simulate_mean_fight_length", summary.MeanSeconds, "s");
    }
}
