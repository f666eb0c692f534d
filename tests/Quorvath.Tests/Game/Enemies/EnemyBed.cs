using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Platform.Physics;
using Quorvath.Tests.Game.Core;
using Quorvath.Tests.Game.Stats;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Game.Enemies;

/// <summary>
/// A headless fight floor: the shipped rig and clips, stand-ins for the hub, text and banner templates, one
/// drop item that always drops, and small fixture fighters deployed as the stage deploys them. The player is a
/// controller-less fighter (NPC), so it stands still unless a test drives it.
/// </summary>
internal sealed class EnemyBed : IDisposable
{
    public const string Brawler = "Test/Brawler";
    public const string Crystal = "Drop Items/Test-Crystal";

    private static readonly string[] ShippedFolders = ["Rigs/", "Clips/"];

    public static readonly Dictionary<string, string> Fixtures = new()
    {
        // One base form and one awakening set with a single stronger form; a combo and a blast on each.
        [Brawler] = """
            name: Brawler
            components:
              CharacterMover: { radius: 0.4, height: 1.8 }
              AudioChannel: {}
              CharacterCore: { characterAwakeningSetList: [ ./Awakening ] }
              CharacterStats:
                characterName: Brawler
                characterExpValue: 0
                characterBaseSettings: { basePowerLevel: 100, maxPowerLevel: 400, energy: 100, fetigue: 10, moveSpeed: 6, speedBoost: 4 }
              CharacterTargeting: ~
              CharacterDeploy: ~
            children:
              - name: Base
                components:
                  AnimationRig: { controller: Rigs/Humanoid }
                  Transformation: { transformationName: Brawler, comboAttack: ./Combo, primaryBlast: ./Shot, secondaryBlast: ./Wave,
                                    teleportAttack: ./Strike, primaryBlastReq: 0, secondaryBlastReq: 100000, teleportAttackReq: 0, statBoost: { fetigue: 0 } }
                children:
                  - { name: Combo, components: { Ability: { abilityType: Combo, animationTriggerName: ComboAttack, cost: 0 } } }
                  - { name: Strike, components: { Ability: { abilityType: Teleport, animationTriggerName: TeleportAttack, cost: 20 } } }
                  - { name: Shot, components: { Ability: { abilityType: Blast, animationTriggerName: PrimaryBlast, cost: 10 } } }
                  - { name: Wave, components: { Ability: { abilityType: Blast, animationTriggerName: SecondaryBlast, cost: 40 } } }
              - name: Surge
                components:
                  AnimationRig: { controller: Rigs/Humanoid }
                  Transformation: { transformationName: Surge, awakeningSet: ../Awakening, statBoost: { basePowerLevel: 2, maxPowerLevel: 2, fetigue: 0 } }
              - name: Awakening
                components: { AwakeningSet: { transformations: [ ../Surge ] } }
            """,
        [Crystal] = "name: Test-Crystal\ncomponents: { Drop: { dropType: Currency, value: 1, dropChance: 100, startTimer: 1000 } }\n",
        ["UI/UI-Element-Exp"] = "inherits: UI/UI-Element-DamageText\nname: ExpText\n",
        ["UI/UI-OnScreen-NewDiscovery-Character"] = "inherits: Test/^Banner\nname: UI-OnScreen-NewDiscovery-Character\n",
        ["UI/UI-OnScreen-WaveInfo"] = "inherits: Test/^Banner\nname: UI-OnScreen-WaveInfo\n",
    };

    public EnemyBed(IReadOnlyDictionary<string, string>? extra = null, ulong seed = 1) : this(Fixture(extra), seed) { }

    private EnemyBed(ContentLibrary library, ulong seed)
    {
        RunState.Reset();
        Library = library;
        Log = Quorvath.Platform.Log.Capture();
        Test = new TestHost(content: Library, seed: seed);
        DataSystem.Initialize();
        var floor = Scene.CreateObject("Floor");
        floor.Node.Position = new Vector3(0, -0.5f, 0);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(400, 1, 20);
        var camera = Scene.CreateObject("Camera");
        camera.Node.Position = new Vector3(0, 2, -20);
        camera.AddComponent<Quorvath.Platform.Rendering.CameraView>();
    }

    /// <summary>The shipped content as it stands: the real fighters, profiles, hubs, drops and effects.</summary>
    public static EnemyBed Shipped(ulong seed = 1) => new(ContentLibrary.Open(Repo.Content, typeof(EnemyAI).Assembly), seed);

    private static ContentLibrary Fixture(IReadOnlyDictionary<string, string>? extra)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        var shipped = new FolderContentSource(Repo.Content);
        foreach (var p in shipped.Paths)
            if (ShippedFolders.Any(f => p.StartsWith(f, StringComparison.Ordinal))) files[p] = shipped.ReadText(p);
        foreach (var (k, v) in FighterBed.Templates) files[k] = v;
        foreach (var (k, v) in Fixtures) files[k] = v;
        foreach (var (k, v) in extra ?? new Dictionary<string, string>()) files[k] = v;
        return new ContentLibrary(new MemoryContentSource(files), [typeof(EnemyAI).Assembly]);
    }

    public ContentLibrary Library { get; }
    public LogCapture Log { get; }
    public TestHost Test { get; }
    public SceneHost Scene => Test.Scene;

    public void Frames(int n) => Test.RunFrames(n);

    public void Seconds(double s) => Test.RunSeconds(s);

    /// <summary>A profile of its own in the scene; by default one that never ticks and never notices anyone.</summary>
    public AIProfile Profile(Action<AIProfile>? adjust = null)
    {
        var p = Scene.CreateObject("Profile").AddComponent<AIProfile>();
        p.actionTime = 1000f;
        p.awareDistance = -1f;
        p.chaseDistance = -1f;
        p.attackDistance = -1f;
        p.retreatDistance = 1000f;
        adjust?.Invoke(p);
        return p;
    }

    /// <summary>Spawns a fighter template as the stage spawns a wave's enemy: generated stats, fresh current stats, the profile.</summary>
    public EnemyAI Enemy(Vector3 at, AIProfile? profile = null, long level = 1, long upgrades = 0, EnemyType type = EnemyType.Common,
        string template = Brawler)
    {
        var copy = Spawn(template, CharacterDeploy.CharacterType.Enemy, at, type);
        var deploy = copy.GetComponent<CharacterDeploy>()!;
        deploy.GenerateCharacterStats(level, upgrades);
        copy.GetComponent<CharacterStats>()!.InitCurrentStats();
        var ai = copy.GetComponent<EnemyAI>()!;
        ai.profile = profile ?? Profile();
        ai.HandleTransformations();
        return ai;
    }

    /// <summary>A fighter with no controller, tagged "Player", facing +X.</summary>
    public CharacterCore Player(Vector3 at, long level = 1, string template = Brawler)
    {
        var copy = Spawn(template, CharacterDeploy.CharacterType.NPC, at, EnemyType.Common);
        var stats = copy.GetComponent<CharacterStats>()!;
        stats.levelUpStats!.level = level;
        stats.CalculateFullStats();
        stats.InitCurrentStats();
        return copy.GetComponent<CharacterCore>()!;
    }

    private SceneObject Spawn(string template, CharacterDeploy.CharacterType type, Vector3 at, EnemyType enemyType)
    {
        var t = Library.LoadObject(template)!;
        var deploy = t.GetComponent<CharacterDeploy>()!;
        deploy.characterType = type;
        deploy.enemyType = enemyType;
        return Scene.Spawn(t, at, Rotations.LookRotation(Vector3.UnitX));
    }

    /// <summary>Links the two as each other's opponent (as the stage does) and lets targeting pick them up.</summary>
    public void Oppose(Component enemy, Component player)
    {
        enemy.GetComponent<CharacterTargeting>()!.AddTarget(player.Node);
        player.GetComponent<CharacterTargeting>()!.AddTarget(enemy.Node);
        Frames(1);
    }

    /// <summary>Freezes a fighter's core in one of its states (its machine keeps the state while the core sleeps).</summary>
    public static void Freeze(CharacterCore core, CharacterStates state)
    {
        core.TargetState(state);
        core.Enabled = false;
    }

    /// <summary>The texts of the floating texts on screen made from <paramref name="template"/>'s name.</summary>
    public List<string> FloatingTexts(string name = "ExpText") =>
        Live(name).Select(o => o.GetComponent<GUIFloatingText>()!.status!.Text).ToList();

    /// <summary>The messages of the banners on screen with <paramref name="name"/>.</summary>
    public List<string> Banners(string name) =>
        Live(name).Select(o => o.GetComponent<GUIOnScreenCanvas>()!.text_Info!.Text).ToList();

    public List<SceneObject> Live(string name) => Scene.Objects.Where(o => o.Name == name && !o.IsDestroyed).ToList();

    public void Dispose()
    {
        try { Test.Dispose(); }
        finally
        {
            Log.Dispose();
            RunState.Reset();
        }
    }
}

/// <summary>Rolls handed out in order (the last one repeats), counting how many were drawn.</summary>
internal sealed class FixedRolls(params int[] rolls)
{
    private readonly Queue<int> _queue = new(rolls);
    private int _last = rolls.Length > 0 ? rolls[^1] : 99;

    public int Drawn { get; private set; }

    public int Next()
    {
        Drawn++;
        if (_queue.Count > 0) _last = _queue.Dequeue();
        return _last;
    }

    public void Then(params int[] more)
    {
        foreach (var r in more) _queue.Enqueue(r);
    }
}
