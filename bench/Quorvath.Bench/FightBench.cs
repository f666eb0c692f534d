/*
 * Measures whole headless ticks of a fight, first with two fighters and then with six fighters and
 * thirty drifting projectiles. For each case Run opens a fresh host through Arena, fills it
 * through Spawn, which copies one template built by Fighter, and lets the scene warm up before
 * timing. Sparring, a component on each fighter, supplies the inputs. It also counts hits in a
 * static field shared by all fighters, which Run must clear before each measurement so that blows
 * from the warm-up or the earlier case do not enter the strike rate.
 */
using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Animation;
using Quorvath.Platform.Audio;
using Quorvath.Platform.Content;
using Quorvath.Platform.Physics;

namespace Quorvath.Bench;

/// <summary>
/// Whole headless fight frames: fighters on the shipped rig moving, striking, blocking, dashing and blasting at
/// each other on a bordered floor; then six fighters with thirty projectiles in the air.
/// </summary>
public sealed class FightBench : IBenchmark
{
    public string Name => "fight";
    public string Description => "a fight frame with 2 sparring fighters, and with 6 fighters and 30 projectiles in flight (time, bytes per frame)";

    /// <summary>A scripted sparring partner: closes in, strikes, blocks, dashes and blasts on a fixed rhythm.</summary>
    private sealed class Sparring : Component
    {
        public static int strikesTaken;
        /// <summary>
        /// Offset into the 240-frame cycle; Spawn gives fighter i the value i × 37, so that they do
        /// not all act in step.
        /// </summary>
        public int phase;
        private CharacterCore? _core;
        private int _frame;

        protected override void OnStart() => _core = GetComponent<CharacterCore>();

        protected override void OnFrame()
        {
            var core = _core!;
            // A blow is read from the countdown: only a value within 0.02 of the full hitTime
            // counts, so the rest of the recovery adds nothing.
            if (core.hitCountdown > core.hitTime - 0.02f) strikesTaken++;
            var targeting = core.characterTargeting!;
            var form = core.activeTransformation!;
            // t runs from 0 to 239 and repeats: approach and strikes before 120, blasts from 160
            // to 189, guard from 200 to 224. The pre-increment makes the first frame t = 1 for
            // phase 0 and t = 38 for phase 37.
            var t = (++_frame + phase) % 240;
            var toTarget = targeting.TargetDirection(null, true);
            // Horizontal input carries only the side the target is on (-1, 0 or 1), and the upward
            // 0.5 lasts for the first 10 of each 60 frames. At a distance of 1 or less the fighter
            // stands still.
            core.moveInput = targeting.targetDistance > 1f && t < 120 ? new Vector3(MathF.Sign(toTarget.X), t % 60 < 10 ? 0.5f : 0f, 0) : Vector3.Zero;
            core.inputBlock = t is >= 200 and < 225;
            core.inputPowerDash = t == 20;
            // Strikes while closing in, a blast once the strikes are over, then a guard.
            if (t < 120 && t % 30 == 0 && targeting.targetDistance < 1.5f) core.TriggerAbility(form.comboAttack);
            // Asked again in every frame of the window; the state test holds it back while an
            // attack is running.
            if (t >= 160 && t < 190 && !core.IsState(CharacterStates.Attack)) core.TriggerAbility(form.primaryBlast);
            // Topped up below 30 so that paying for blasts, at a cost of 5, does not break the
            // rhythm.
            if (core.characterStats!.energy < 30) core.characterStats.energy = 100;
            // Nobody dies in a benchmark.
            core.characterStats.curHealth = core.characterStats.maxHealth;
        }
    }

    public void Run(Report report)
    {
        var content = ContentLibrary.Open(Measure.ContentRoot, typeof(CharacterCore).Assembly);
        // A missing rig stops the run, while a missing clip is passed on as null to the fighters'
        // audio channel.
        var rig = content.Load<RigController>("Rigs/Humanoid") ?? throw new InvalidOperationException("no fighter rig in the content");
        var loop = content.Load<AudioClip>("Sfx/Clips/sfx-energy-fail");

        using (var host = Arena(content, out var scene))
        {
            Spawn(scene, rig, loop, 2);
            // The scenario is a fight only if blasts fly too: count the frames with one in the air while warming up.
            var blastFrames = 0;
            for (var i = 0; i < 480; i++)
            {
                host.RunFrames(1);
                if (scene.Objects.Any(o => o.Name == "Orb")) blastFrames++;
            }
            report.Figure("frame_2_fighters_warmup_frames_with_blasts", blastFrames, "frames of 480");
            Sparring.strikesTaken = 0;
            report.Figure("frame_2_fighters", Measure.MicrosPerCall(() => scene.Tick(), 3000), "us", StageBench.FrameTargetUs);
            Measure.ReportBytes(report, "frame_2_fighters", scene, () => scene.Tick(), 3000);
            // The fight is real: blows land while it is measured.
            report.Figure("frame_2_fighters_strikes_per_minute", Sparring.strikesTaken / (6051 / 60.0 / 60.0), "strikes");
        }

        using (var host = Arena(content, out var scene))
        {
            var fighters = Spawn(scene, rig, loop, 6);
            host.RunFrames(120);
            // Thirty slow projectiles high over the floor, five from each fighter, alive for the whole run.
            var drifter = Projectile("Drifter");
            for (var i = 0; i < 30; i++)
            {
                var from = fighters[i % fighters.Count];
                var spawn = scene.CreateObject("Muzzle");
                // One lane each, all the same way: drifters of different fighters never meet (they would cancel).
                // The homing ones do the homing work each frame but turn at rate 0, so they keep their lanes.
                spawn.Node.Position = new Vector3(-12, 12 + i * 0.7f, 0);
                spawn.Node.Rotation = Rotations.LookRotation(Vector3.UnitX);
                // Fighter i % 6 counts as the shooter, but the projectile leaves from the lane's
                // muzzle, so where the fighter stands does not matter.
                new Blast
                {
                    projectile = drifter, spawnPoint = spawn.Node, projectileType = i % 3 == 0 ? Blast.ProjectileType.Homing : Blast.ProjectileType.Normal,
                    projectileSpeed = 0.3f, projectileLifetime = 10_000, rotateToTargetSpeed = 0, areaOfEffectDistance = 2,
                }.TriggerBlast(from);
            }
            host.RunFrames(10);
            // Counted before and after the measurements: with fewer in the air the figure would no
            // longer match its name.
            var inFlight = scene.Objects.Count(o => o.Name == "Drifter");
            if (inFlight != 30) throw new InvalidOperationException($"{inFlight} drifting projectiles, not 30");
            Sparring.strikesTaken = 0;
            report.Figure("frame_6_fighters_30_projectiles", Measure.MicrosPerCall(() => scene.Tick(), 2000), "us", StageBench.FrameTargetUs);
            Measure.ReportBytes(report, "frame_6_fighters_30_projectiles", scene, () => scene.Tick(), 2000);
            if (scene.Objects.Count(o => o.Name == "Drifter") != 30) throw new InvalidOperationException("a drifting projectile ended during the run");
            report.Figure("frame_6_fighters_strikes_per_minute", Sparring.strikesTaken / (4051 / 60.0 / 60.0), "strikes");
        }
    }

    /// <summary>
    /// Builds the stage that both cases fight on. The caller owns the returned host and must
    /// dispose it; sceneHost is that host's scene, not a separate one. The floor's box is 1 high
    /// and centred at -0.5, so its top lies at y = 0, level with the bottom border.
    /// </summary>
    private static HeadlessHost Arena(ContentLibrary content, out SceneHost sceneHost)
    {
        var host = new HeadlessHost(seed: 5, content: content);
        // A local function cannot capture an out parameter, so Border works on the local variable
        // instead.
        var scene = sceneHost = host.Scene;
        DataSystem.Initialize();
        var ground = scene.CreateObject("Ground");
        ground.Node.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 10);
        var stage = scene.CreateObject("Stage");
        stage.Tag = "GameController";
        var manager = stage.AddComponent<StageManager>();
        SceneNode Border(Vector3 at)
        {
            var b = scene.CreateObject("Border", stage.Node);
            b.Node.Position = at;
            return b.Node;
        }
        manager.leftBorder = Border(new Vector3(-20, 0, 0));
        manager.rightBorder = Border(new Vector3(20, 0, 0));
        manager.topBorder = Border(new Vector3(0, 25, 0));
        manager.bottomBorder = Border(new Vector3(0, 0, 0));
        return host;
    }

    /// <summary>Two teams, alternating along the floor, each fighter knowing every opponent.</summary>
    private static List<CharacterCore> Spawn(SceneHost scene, RigController rig, AudioClip? loop, int count)
    {
        var template = Fighter(rig, loop);
        var fighters = new List<CharacterCore>();
        for (var i = 0; i < count; i++)
        {
            // Fighters stand 2.2 apart starting at -count: x = -2 and 0.2 for two, -6 to 5 for
            // six, well inside the side borders at ±20.
            var copy = scene.Spawn(template, new Vector3(-count + i * 2.2f, 1, 0), Quaternion.Identity);
            copy.Tag = i % 2 == 0 ? "Player" : "Enemy";
            copy.Name = "Fighter-" + i;
            copy.GetComponent<Sparring>()!.phase = i * 37;
            fighters.Add(copy.GetComponent<CharacterCore>()!);
        }
        // Runs only once all copies exist, since the targets are the copies' own nodes. With six
        // fighters each gets three opponents, 18 entries in all.
        foreach (var a in fighters)
        foreach (var b in fighters)
            if (a.Object.Tag != b.Object.Tag) a.characterTargeting!.AddTarget(b.Node);
        return fighters;
    }

    private static SceneObject Fighter(RigController rig, AudioClip? loop)
    {
        var root = new SceneObject("Fighter");
        root.AddComponent<CharacterMover>();
        var audio = root.AddComponent<AudioChannel>();
        audio.Loop = true;
        audio.Clip = loop;
        var stats = root.AddComponent<CharacterStats>();
        stats.characterName = "Bench";
        stats.characterBaseSettings = new Stats { basePowerLevel = 100, maxPowerLevel = 200, energy = 100, fetigue = 10, moveSpeed = 6, speedBoost = 6 };
        root.AddComponent<CharacterTargeting>();
        root.AddComponent<CharacterCore>().characterAwakeningSetList.Add(null);
        root.AddComponent<CharacterDeploy>().characterType = CharacterDeploy.CharacterType.NPC;
        root.AddComponent<Sparring>();

        var form = new SceneObject("Base");
        form.Node.SetParent(root.Node);
        var t = form.AddComponent<Transformation>();
        t.transformationName = "Base";
        t.statBoost = new Stats { fetigue = 0 };
        t.comboAttack = MakeAbility("Combo", Ability.AbilityType.Combo, "ComboAttack");
        var blast = MakeAbility("Blast", Ability.AbilityType.Blast, "PrimaryBlast");
        blast.cost = 5;
        var muzzle = new SceneObject("Muzzle");
        muzzle.Node.SetParent(blast.Node);
        muzzle.Node.LocalPosition = new Vector3(0, 0.3f, 0.8f);
        blast.blast = new Blast { projectile = Projectile(), spawnPoint = muzzle.Node, numberOfProjectiles = 3, arcane = true, projectileSpeed = 9, projectileLifetime = 1.5f };
        t.primaryBlast = blast;
        form.AddComponent<AnimationRig>().Controller = rig;
        return root;
    }

    /// <summary>
    /// Puts the ability on a new object without a parent; the form reaches it through the field it
    /// is assigned to.
    /// </summary>
    private static Ability MakeAbility(string name, Ability.AbilityType type, string rigBool)
    {
        var a = new SceneObject(name).AddComponent<Ability>();
        a.abilityType = type;
        a.animationTriggerName = rigBool;
        a.attack = new Attack { damageMultiplier = 1, targetEnergyRestore = 3 };
        return a;
    }

    /// <summary>
    /// Orbs and drifters are built alike and differ only in name, which is what Run counts them by:
    /// it keeps the long-lived drifters apart from the fighters' own blasts.
    /// </summary>
    private static EnergyProjectile Projectile(string name = "Orb")
    {
        var o = new SceneObject(name) { Tag = "Projectile" };
        var c = o.AddComponent<SphereCollider>();
        c.Radius = 0.25f;
        c.IsTrigger = true;
        return o.AddComponent<EnergyProjectile>();
    }
}
