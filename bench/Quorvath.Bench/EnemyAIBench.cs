using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Platform.Physics;

namespace Quorvath.Bench;

/// <summary>
/// A fight frame with the shipped fighters under the enemy AI: a player and four enemies, all on the highest
/// profile, starting in one clump, chasing, striking, guarding, teleporting and blasting, with thirty of the
/// shipped projectiles (trails and sparks included) drifting beside them; and the AI's own share, the same frame
/// with the four AIs switched off taken away.
/// </summary>
public sealed class EnemyAIBench : IBenchmark
{
    public string Name => "ai";
    public string Description => "a frame of 1 player + 4 AI enemies + 30 projectiles (time, bytes), and the time the four AIs take of it";

    private static readonly string[] Enemies =
        ["Characters/NonPlayable/Garrow", "Characters/NonPlayable/Vhorrax", "Characters/Playable/Tessaly", "Characters/NonPlayable/Sesk"];

    /// <summary>Nobody dies and nobody runs dry in a benchmark, so the fight stays the same fight.</summary>
    private sealed class Sustain : Component
    {
        protected override void OnFrame()
        {
            var s = GetComponent<CharacterStats>()!;
            s.curHealth = s.maxHealth;
            if (s.energy < 40f) s.energy = 40f;
        }
    }

    public void Run(Report report)
    {
        var content = ContentLibrary.Open(Measure.ContentRoot, typeof(EnemyAI).Assembly);
        using var host = new HeadlessHost(seed: 11, content: content);
        var scene = host.Scene;
        DataSystem.Initialize();
        var ground = scene.CreateObject("Ground");
        ground.Node.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80, 1, 10);

        var player = Spawn(scene, content, "Characters/Playable/Deru", CharacterDeploy.CharacterType.NPC, new Vector3(0, 1, 0));
        player.GetComponent<CharacterDeploy>()!.GenerateCharacterStats(30, 20);
        player.GetComponent<CharacterStats>()!.InitCurrentStats();
        var profile = scene.Spawn(GameSystem.GetEnemyAIProfiles()[^1]);
        var ais = new List<EnemyAI>();
        for (var i = 0; i < Enemies.Length; i++)
        {
            // Shoulder to shoulder: their movers meet from the first frame, as in a real melee.
            var side = i % 2 == 0 ? -1 : 1;
            var copy = Spawn(scene, content, Enemies[i], CharacterDeploy.CharacterType.Enemy, new Vector3(side * (1.1f + 1.1f * (i / 2)), 1, 0));
            copy.GetComponent<CharacterDeploy>()!.GenerateCharacterStats(25, 20);
            copy.GetComponent<CharacterStats>()!.InitCurrentStats();
            var ai = copy.GetComponent<EnemyAI>()!;
            ai.profile = profile;
            ai.HandleTransformations();
            copy.GetComponent<CharacterTargeting>()!.AddTarget(player.Node);
            player.GetComponent<CharacterTargeting>()!.AddTarget(copy.Node);
            ais.Add(ai);
        }
        // The player is played by the same AI, as `simulate` plays it, so the enemies have a fighter to guard against.
        var playerAI = player.AddComponent<EnemyAI>();
        playerAI.enemyType = EnemyType.Common;
        playerAI.profile = scene.Spawn(profile);
        playerAI.InitEnemyAI();
        foreach (var o in scene.Objects.Where(o => o.GetComponent<CharacterCore>() is not null).ToList()) o.AddComponent<Sustain>();

        host.RunFrames(600);
        // Over the fight, just behind its plane so no fighter meets them.
        var shooter = player.GetComponent<CharacterCore>()!;
        Drifters.Launch(scene, content, new Vector3(-12, 4, 3f), 0.7f, 2, _ => shooter);
        host.RunFrames(10);
        var seen = new HashSet<string>();
        for (var i = 0; i < 600; i++)
        {
            host.RunFrames(1);
            foreach (var ai in ais) seen.Add(ai.stateMachine!.activeState!);
        }
        if (!seen.Contains(EnemyAI.Keys.Attack) || !seen.Contains(EnemyAI.Keys.Defend))
            throw new InvalidOperationException("the enemies did not fight: " + string.Join(", ", seen));

        var whole = Measure.MicrosPerCall(() => scene.Tick(), 3000);
        report.Figure("frame_1_player_4_enemies_30_projectiles", whole, "us", StageBench.FrameTargetUs);
        Measure.ReportBytes(report, "frame_1_player_4_enemies_30_projectiles", scene, () => scene.Tick(), 3000);
        if (Drifters.Flying(scene) != Drifters.Count) throw new InvalidOperationException("a drifting projectile ended during the run");

        // The enemies' AIs off: they stand, so the rest of the frame is cheaper too; what remains is an upper
        // bound of the four AIs' own work.
        foreach (var ai in ais) ai.Enabled = false;
        var without = Measure.MicrosPerCall(() => scene.Tick(), 3000);
        report.Figure("frame_without_the_4_ais", without, "us");
        Measure.ReportBytes(report, "frame_without_the_4_ais", scene, () => scene.Tick(), 3000);
        report.Figure("ai_share_of_the_frame", whole - without, "us");
    }

    private static SceneObject Spawn(SceneHost scene, ContentLibrary content, string path, CharacterDeploy.CharacterType type, Vector3 at)
    {
        var template = content.LoadObject(path) ?? throw new InvalidOperationException("no fighter at " + path);
        template.GetComponent<CharacterDeploy>()!.characterType = type;
        return scene.Spawn(template, at, Quaternion.Identity);
    }
}
