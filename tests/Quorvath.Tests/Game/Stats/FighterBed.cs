/*
 * Sets up the world the stats, damage and deployment tests run in, and takes it down again. The
 * constructor resets the statics, builds a content library from the in-memory templates, starts
 * log capture and a test host, and then opens the data. Fighter assembles a template in code,
 * spawns a copy and links its components; Initialised goes on to run the targeting and stats
 * set-up, while Deploy spawns the complete fighter from the templates instead. Frames advances the
 * shared scene, so whatever a test has spawned moves on together. Dispose must run, because the
 * reset statics outlive the bed.
 */
using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Tests.Game.Core;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Game.Stats;

using StatBlock = global::Quorvath.Game.Stats;

/// <summary>
/// A headless scene with the game's statics reset, an open save, the log captured, and small stand-ins for
/// the templates the stats and HUD load by path (hubs, floating text and its canvas, banners, sounds).
/// Fighters are built in code with their core switched off, so only the pieces under test run.
/// </summary>
internal sealed class FighterBed : IDisposable
{
    /// <summary>Seconds of one play of the stand-in animations.</summary>
    public const float TextSeconds = 0.5f, CriticalTextSeconds = 1f, BannerSeconds = 1f;

    /// <summary>
    /// Maps a content path to the text of the asset or template stored there. Paths under UI and
    /// Sfx are the ones game code asks for, so they must keep their spelling, while those under
    /// Test are mostly referred to by other entries, such as the bar that the hubs inherit. The
    /// clip lengths of 0.5, 1 and 1 repeat the three constants above and have to change with them.
    /// The player hub fills all five bars and the enemy hub just health, which gives tests a
    /// complete and a partial hub.
    /// </summary>
    public static readonly Dictionary<string, string> Templates = new()
    {
        ["Test/Clip-Text"] = "asset: AnimationClip\nlength: 0.5\nalpha: [ { t: 0, v: 1 }, { t: 1, v: 0 } ]\n",
        ["Test/Clip-TextCritical"] = "asset: AnimationClip\nlength: 1\nscale: [ { t: 0, v: 2 }, { t: 1, v: 1 } ]\n",
        ["Test/Clip-Banner"] = "asset: AnimationClip\nlength: 1\nalpha: [ { t: 0, v: 0 }, { t: 0.1, v: 1 } ]\n",
        ["Test/Rig-Text"] = """
            asset: RigController
            entry: Rise
            parameters: [ { name: critTrigger, kind: Bool } ]
            states:
              - { name: Rise, tag: Text, clip: Test/Clip-Text }
              - { name: RiseCritical, tag: Text, clip: Test/Clip-TextCritical }
            transitions:
              - { from: Rise, to: RiseCritical, conditions: [ { parameter: critTrigger } ] }
            """,
        ["Test/Rig-Banner"] = "asset: RigController\nstates: [ { name: Show, tag: Banner, clip: Test/Clip-Banner } ]\n",
        ["Test/Beep"] = """
            asset: SynthClip
            sampleRate: 8000
            layers: [ { wave: Sine, frequency: 440, length: 0.1, envelope: { attack: 0, decay: 0.05, sustain: 0, release: 0.05 } } ]
            """,
        ["UI/UI-Floating-Canvas"] = "name: UI-Floating-Canvas\ntag: GUI\ncomponents: { UiCanvas: { navigation: false } }\n",
        ["UI/UI-Element-DamageText"] = """
            name: DamageText
            components:
              UiRect: { size: [160, 40] }
              UiText: { text: "0" }
              AnimationRig: { controller: Test/Rig-Text }
              GUIFloatingText: { status: . }
            """,
        ["Test/^Banner"] = """
            name: Banner
            components:
              UiCanvas: { navigation: false }
              GUIOnScreenCanvas: { text_Info: ./Panel/Info }
            children:
              - name: Panel
                components:
                  UiRect: { size: [400, 100] }
                  AnimationRig: { controller: Test/Rig-Banner }
                children:
                  - { name: Info, components: { UiRect: {}, UiText: {} } }
            """,
        ["UI/UI-OnScreen-LevelUp"] = "inherits: Test/^Banner\nname: UI-OnScreen-LevelUp\n",
        ["UI/UI-OnScreen-NewDiscovery"] = "inherits: Test/^Banner\nname: UI-OnScreen-NewDiscovery\n",
        ["Sfx/sfx-level-up"] = "name: sfx-level-up\ncomponents: { Sfx: {}, AudioChannel: { clip: Test/Beep } }\n",
        ["Test/^Bar"] = """
            name: Bar
            components:
              UiRect: { size: [200, 20] }
              GUIStatusBar: { fillMaskImage: ./Fill, fillMaskImageLerp: ./Lag, statusText: ./Text }
            children:
              - { name: Lag, components: { UiRect: {}, UiImage: { fill: Horizontal } } }
              - { name: Fill, components: { UiRect: {}, UiImage: { fill: Horizontal } } }
              - { name: Text, components: { UiRect: {}, UiText: {} } }
            """,
        ["UI/UI-Player-Hub"] = """
            name: UI-Player-Hub
            scale: 0.01
            components:
              UiCanvas: { mode: World, referenceSize: [200, 120] }
              GUICharacterHub:
                billboard: true
                text_CharacterName: ./Name
                expBar: ./Exp
                powerLevelStatus: ./Power
                healtBar: ./Health
                energyBar: ./Energy
                fetigueBar: ./Fatigue
            children:
              - { name: Name, components: { UiRect: {}, UiText: {} } }
              - { name: Exp, inherits: Test/^Bar }
              - { name: Power, inherits: Test/^Bar }
              - { name: Health, inherits: Test/^Bar }
              - { name: Energy, inherits: Test/^Bar }
              - { name: Fatigue, inherits: Test/^Bar }
            """,
        ["Test/Rig-Fighter"] = """
            asset: RigController
            entry: Idle
            parameters:
              - { name: inputX, kind: Float }
              - { name: inputY, kind: Float }
              - { name: moveSpeed, kind: Float }
              - { name: IsGrounded, kind: Bool, default: true }
              - { name: IsMoving, kind: Bool }
              - { name: IsBlocking, kind: Bool }
              - { name: IsPowerDashing, kind: Bool }
              - { name: IsKnockback, kind: Bool }
              - { name: IsPowerUp, kind: Bool }
              - { name: IsHit, kind: Bool }
              - { name: IsFatigue, kind: Bool }
              - { name: comboLevel, kind: Int }
              - { name: TriggerShowcase, kind: Trigger }
              - { name: TriggerDeath, kind: Trigger }
              - { name: TriggerHit, kind: Trigger }
              - { name: TriggerReset, kind: Trigger }
            states:
              - { name: Idle, tag: Idle, clip: Test/Clip-Text, loop: true }
              - { name: Showcase, tag: Showcase, clip: Test/Clip-Text, loop: true }
              - { name: Dead, tag: Dead, clip: Test/Clip-Text, loop: true }
            transitions:
              - { from: Any, to: Showcase, conditions: [ { parameter: TriggerShowcase } ] }
              - { from: Any, to: Dead, conditions: [ { parameter: TriggerDeath } ] }
            """,
        // A whole fighter as deployment takes it: mover, sound, the five components, a base form and one set of one form.
        ["Test/Fighter"] = """
            name: Tester
            components:
              CharacterMover: {}
              AudioChannel: { clip: Test/Beep, loop: true, volume: 0.8 }
              CharacterCore: { characterAwakeningSetList: [ ./Awakening ] }
              CharacterStats:
                characterName: Tester
                characterBaseSettings: { basePowerLevel: 100, maxPowerLevel: 400, energy: 100, fetigue: 10, moveSpeed: 6, speedBoost: 4 }
              CharacterTargeting: {}
              CharacterDeploy: { characterType: NPC }
            children:
              - name: Base
                components:
                  Transformation: { transformationName: Tester, statBoost: { fetigue: 0 } }
                  AnimationRig: { controller: Test/Rig-Fighter }
              - name: Bright
                active: false
                components:
                  Transformation: { transformationName: Tester Bright, awakeningSet: ../Awakening, transformationLevelToUnlockReq: 2, statBoost: { basePowerLevel: 1, fetigue: 0 } }
                  AnimationRig: { controller: Test/Rig-Fighter }
              - name: Awakening
                components: { AwakeningSet: { transformations: [ ../Bright ] } }
            """,
        ["UI/UI-Enemy-Hub"] = """
            name: UI-Enemy-Hub
            scale: 0.01
            components:
              UiCanvas: { mode: World, referenceSize: [200, 60] }
              GUICharacterHub: { billboard: true, text_CharacterName: ./Name, healtBar: ./Health }
            children:
              - { name: Name, components: { UiRect: {}, UiText: {} } }
              - { name: Health, inherits: Test/^Bar }
            """,
    };

    /// <summary>
    /// Extra entries are laid over the standard ones, so a test can add a template or replace one
    /// by giving the same path. The seed fixes the host's random source, which makes runs
    /// repeatable unless a test reseeds it.
    /// </summary>
    public FighterBed(IReadOnlyDictionary<string, string>? extra = null, ulong seed = 1)
    {
        // Comes first so that nothing left in the statics by an earlier test reaches the library,
        // the host or the data opened below.
        RunState.Reset();
        // A copy is needed because Templates is static and shared. Writing the extras into it
        // would carry one test's replacements over to the next.
        var files = new Dictionary<string, string>(Templates);
        foreach (var (k, v) in extra ?? new Dictionary<string, string>()) files[k] = v;
        Library = ContentLibrary.FromFiles(files, typeof(CharacterStats).Assembly, typeof(FighterBed).Assembly);
        // Capture starts before the host is created, so lines logged during its start-up are kept
        // too. The full name is needed because the Log property hides the class here.
        Log = Quorvath.Platform.Log.Capture();
        Test = new TestHost(content: Library, seed: seed);
        // Opens the data after the reset, so tests may write progress as soon as the constructor
        // returns, before they create a fighter.
        DataSystem.Initialize();
    }

    public ContentLibrary Library { get; }
    public LogCapture Log { get; }
    public TestHost Test { get; }
    /// <summary>
    /// The host owns the scene, so it is gone once Test has been disposed of.
    /// </summary>
    public SceneHost Scene => Test.Scene;

    /// <summary>
    /// Reads the capture at the time of the call. A test can count the lines, act, and then skip
    /// that many to see just the new ones.
    /// </summary>
    public IEnumerable<string> Lines => Log.Texts;

    /// <summary>
    /// Sixty frames correspond to one second, as the fatigue refill test relies on.
    /// </summary>
    public void Frames(int n) => Test.RunFrames(n);

    /// <summary>Live objects whose name is <paramref name="name"/> (copies keep their template's name).</summary>
    public List<SceneObject> Live(string name) => Scene.Objects.Where(o => o.Name == name && !o.IsDestroyed).ToList();

    /// <summary>
    /// A fighter with core, stats and targeting wired to each other and a base form named after it. The core and
    /// form are switched off: tests set the fields the stats read, and the fighter's own behaviour stays out.
    /// </summary>
    public CharacterStats Fighter(string name, string tag = "Player", Vector3 position = default, StatBlock? baseStats = null,
        Action<SceneObject>? adjust = null)
    {
        // This object serves as the template. The fighter handed back is a spawned copy of it, so
        // changes made to this one after the spawn would not be seen by the test.
        var t = new SceneObject(name) { Tag = tag };
        t.Node.LocalPosition = position;
        var core = t.AddComponent<CharacterCore>();
        // The stats still read fields of the core, so it has to be present. Switching it off stops
        // its own updates while leaving those fields usable.
        core.Enabled = false;
        var stats = t.AddComponent<CharacterStats>();
        t.AddComponent<CharacterTargeting>();
        stats.characterName = name;
        // With these defaults a level 1 fighter has 125 maximum health, 100 energy and 10 fatigue,
        // numbers that many tests state outright.
        stats.characterBaseSettings = baseStats ?? new StatBlock { basePowerLevel = 100, maxPowerLevel = 400, energy = 100, fetigue = 10, moveSpeed = 6, speedBoost = 4 };
        var form = new SceneObject("Base");
        var formComponent = form.AddComponent<Transformation>();
        formComponent.Enabled = false;
        formComponent.transformationName = name;
        // The boost leaves fatigue at the base value. A different amount here would move the
        // capacity of 10 that the fatigue tests expect.
        formComponent.statBoost = new StatBlock { fetigue = 0 };
        form.Node.SetParent(t.Node);
        // Runs after the standard pieces are in place and before the spawn, so a caller can alter
        // any of them and have the change carried into the copy.
        adjust?.Invoke(t);
        // Run-time links start empty in a copy: they are wired on the copy, as deployment would.
        var copy = Scene.Spawn(stats);
        var copyCore = copy.GetComponent<CharacterCore>()!;
        var copyTargeting = copy.GetComponent<CharacterTargeting>()!;
        // The form is looked up again under the copy, because the form variable above still points
        // at the template's child.
        var copyForm = copy.Object.FindChild("Base")!.GetComponent<Transformation>()!;
        // The active form must be set before CharacterStatsInit, since the final stats include its
        // boost. Active and base form are the same object, so the fighter starts untransformed.
        copyCore.activeTransformation = copyForm;
        copyCore.baseForm = copyForm;
        // Core, stats and targeting refer to each other in both directions, so each link is set
        // from both sides. A link left pointing at the template would make the copy read another
        // object's values.
        copyCore.characterStats = copy;
        copyCore.characterTargeting = copyTargeting;
        copy.characterCore = copyCore;
        copyTargeting.characterCore = copyCore;
        copyTargeting.characterStats = copy;
        return copy;
    }

    /// <summary>A fighter initialised as deployment would leave its stats (without running deployment).</summary>
    public CharacterStats Initialised(string name, string tag = "Player", Vector3 position = default, StatBlock? baseStats = null)
    {
        var s = Fighter(name, tag, position, baseStats);
        // Targeting is set up before the stats, and both need the links made in Fighter. A test
        // that must change something before this step calls Fighter and runs the set-up itself.
        s.GetComponent<CharacterTargeting>()!.CharacterTargetingInit();
        s.CharacterStatsInit();
        return s;
    }

    /// <summary>A copy of the whole test fighter deployed as <paramref name="type"/> (set on the template first, as callers do).</summary>
    public CharacterDeploy Deploy(CharacterDeploy.CharacterType type, Vector3 position = default, Action<SceneObject>? adjust = null)
    {
        // Unlike Fighter, this takes the complete template with mover, sound, an awakening set and
        // a second form, and leaves its components switched on.
        var template = Library.LoadObject("Test/Fighter")!;
        template.GetComponent<CharacterDeploy>()!.characterType = type;
        // Runs after the type is set, so a caller may adjust anything on the template, the type
        // included, before the copy is made.
        adjust?.Invoke(template);
        var copy = Scene.Spawn(template, position, Quaternion.Identity);
        return copy.GetComponent<CharacterDeploy>()!;
    }

    /// <summary>Makes two fighters each other's only opponent and lets targeting pick them up.</summary>
    public void Oppose(CharacterStats a, CharacterStats b)
    {
        // Each side gets the other, because a target held by one fighter does not make it a target
        // of the other.
        a.GetComponent<CharacterTargeting>()!.AddTarget(b.Node);
        b.GetComponent<CharacterTargeting>()!.AddTarget(a.Node);
        // The frame advances the entire scene, not just targeting, so timed values such as the
        // fatigue refill move by a sixtieth of a second as well.
        Frames(1);
    }

    public void Dispose()
    {
        // The host goes first, while the log is still capturing, so lines written during its
        // shutdown do not escape. The statics are reset last, after the objects that may use them
        // are gone.
        Test.Dispose();
        Log.Dispose();
        RunState.Reset();
    }
}
