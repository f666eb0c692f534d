/*
 * Tests the short-lived effect and sound copies that fights spawn, the form events that spawn
 * them, and the decorations that follow a fighter's state: trails, accessory rigs, sword, particle
 * settings and cloth. Templates are built in code, spawned or triggered into the scene behind
 * `_bed`, and time moves when a test asks the bed for frames. A test therefore sets up templates
 * and preferences first, triggers, and then counts live copies by object name. Assertions read the
 * spawned object, found again by name, because locals captured while building belong to the
 * template.
 */
using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Animation;
using Quorvath.Platform.Audio;
using Quorvath.Platform.Effects;
using Quorvath.Platform.Physics;
using Quorvath.Tests.Game.Stats;
using Quorvath.Tests.Platform.Physics;

namespace Quorvath.Tests.Game.Fighters;

public class EffectsTests : IDisposable
{
    /// <summary>
    /// The small rig behind RigObject. TriggerAttack moves Idle to Slash, and Slash returns to Idle
    /// once its clip has played through (exitTime 1). The comboLevel default of 1 is the value the
    /// reset test expects to get back.
    /// </summary>
    private static readonly Dictionary<string, string> Rigs = new()
    {
        ["Test/Rig-Accessory"] = """
            asset: RigController
            entry: Idle
            parameters:
              - { name: IsMoving, kind: Bool }
              - { name: TriggerAttack, kind: Trigger }
              - { name: comboLevel, kind: Int, default: 1 }
            states:
              - { name: Idle, tag: Idle, clip: Test/Clip-Text, loop: true }
              - { name: Slash, tag: Attack, clip: Test/Clip-Text }
            transitions:
              - { from: Idle, to: Slash, conditions: [ { parameter: TriggerAttack } ] }
              - { from: Slash, to: Idle, exitTime: 1 }
            """,
    };

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own bed,
    /// and Dispose tears it down afterwards.
    /// </summary>
    private readonly FighterBed _bed = new(Rigs);

    public void Dispose() => _bed.Dispose();

    private SceneHost Scene => _bed.Scene;

    /// <summary>Records what its object looked like when it woke: the lifetime and place a Gfx copy had by then.</summary>
    private sealed class WakeProbe : Component
    {
        /// <summary>
        /// Starts at -1 so that a probe that never woke can't be mistaken for one that woke with a
        /// lifetime of 0, which is one of the tested cases.
        /// </summary>
        public float timerAtWake = -1;
        public Vector3 positionAtWake;
        protected override void OnActivate()
        {
            timerAtWake = GetComponent<Gfx>()!.timer;
            positionAtWake = Node.Position;
        }
    }

    /// <summary>
    /// The Gfx goes on before the emitter exists and before its duration is set, so a
    /// particleDuration captured at the moment the Gfx is added would miss the emitter's value.
    /// </summary>
    private static Gfx GfxTemplate(float duration = 0.8f)
    {
        var o = new SceneObject("gfx-spark");
        o.AddComponent<Gfx>();
        o.AddComponent<EffectEmitter>().Duration = duration;
        o.AddComponent<WakeProbe>();
        return o.GetComponent<Gfx>()!;
    }

    [Fact]
    public void The_content_check_wants_the_effects_emitter_on_its_own_object_whose_duration_is_its_lifetime()
    {
        Assert.Empty(GfxTemplate().ValidateContent());

        var o = new SceneObject("gfx-nested");
        var gfx = o.AddComponent<Gfx>();
        // The emitter sits on a child here. It must not count as the Gfx's own, so the duration
        // reads 0 although the child's is 1, and the check reports exactly one problem.
        var child = new SceneObject("Sparks");
        child.AddComponent<EffectEmitter>().Duration = 1f;
        child.Node.SetParent(o.Node);
        Assert.Equal(0f, gfx.particleDuration);
        Assert.Single(gfx.ValidateContent());
    }

    /// <summary>
    /// framesAlive includes the frame on which the copy goes. A lifetime of 0 still leaves a copy
    /// right after the trigger and loses it on the first frame; 0.49 survives 30 frames and goes on
    /// the 31st.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.49f, 31)]
    public void A_gfx_copy_lives_for_its_lifetime_and_is_configured_before_it_wakes(float lifetime, int framesAlive)
    {
        var template = GfxTemplate();
        Assert.Equal(0.8f, template.particleDuration);
        var parent = Scene.CreateObject("Hand");
        // The parent is moved and scaled so that a world position and a local one give different
        // results. Taken as local, (2, 1, 0) would land at (1 + 3·2, 1 + 3·1, 0) = (7, 4, 0)
        // instead of where it was asked.
        parent.Node.Position = new Vector3(1, 1, 0);
        parent.Node.LocalScale = new Vector3(3);

        Gfx.TriggerGfx(template, new Vector3(2, 1, 0), lifetime, Vector3.UnitX, parent.Node);

        var copy = Assert.Single(_bed.Live("gfx-spark"));
        // The template must stay switched off while its copy is active, otherwise the shared
        // template would itself show up and run down.
        Assert.False(template.Object.ActiveSelf);
        Assert.True(copy.ActiveInHierarchy);
        var probe = copy.GetComponent<WakeProbe>()!;
        // No frame has run yet, so the timer can be compared exactly. A timer or position assigned
        // after activation would fail here, because the probe reads both while waking.
        Assert.Equal(lifetime, probe.timerAtWake);
        Assert.Equal(new Vector3(2, 1, 0), probe.positionAtWake);
        Assert.Equal(parent.Node, copy.Node.Parent);
        // The copy keeps a local scale of 1 under a parent scaled by 3; it is not shrunk to a
        // third to cancel the parent out.
        Assert.Equal(Vector3.One, copy.Node.LocalScale);
        Assert.True(Vector3.Distance(Vector3.UnitX, copy.Node.Forward) < 1e-4f);

        _bed.Frames(framesAlive - 1);
        Assert.Single(_bed.Live("gfx-spark"));
        _bed.Frames(1);
        Assert.Empty(_bed.Live("gfx-spark"));
    }

    [Fact]
    public void A_missing_gfx_is_ignored()
    {
        // Passing means no exception and no line at Error level; a milder log line would still be
        // accepted.
        Gfx.TriggerGfx(null, Vector3.Zero, 1, Vector3.UnitY, null);
        _bed.Frames(1);
        Assert.DoesNotContain(_bed.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Silence of a chosen length gives the copy a known end without any audio asset.
    /// </summary>
    private static Sfx SfxTemplate(float seconds, bool loop = false, float volume = 0.8f)
    {
        var o = new SceneObject("sfx-test");
        o.AddComponent<Sfx>();
        var ch = o.AddComponent<AudioChannel>();
        ch.Clip = PcmClip.Silence(seconds);
        ch.Loop = loop;
        ch.Volume = volume;
        return o.GetComponent<Sfx>()!;
    }

    [Fact]
    public void A_sound_copy_plays_at_the_effects_volume_where_it_was_asked_and_goes_when_the_clip_ends()
    {
        // Set before the trigger. The expected channel volume is the template's 0.8 times this
        // 0.5, which is 0.4.
        Engine.Preferences.SetFloat("Sfx Volume", 0.5f);
        Sfx.TriggerSfx(SfxTemplate(0.25f), new Vector3(0, 2, 0));
        var copy = Assert.Single(_bed.Live("sfx-test"));
        Assert.Equal(new Vector3(0, 2, 0), copy.Node.Position);

        _bed.Frames(1);
        var channel = copy.GetComponent<AudioChannel>()!;
        Assert.True(channel.IsPlaying);
        Assert.Equal(0.4f, channel.Volume, 5);

        // Brackets the end of the 0.25 s clip instead of pinning one frame: the copy is still
        // there after 15 frames in total and gone by the 18th.
        _bed.Frames(14);
        Assert.Single(_bed.Live("sfx-test"));
        _bed.Frames(3);
        Assert.Empty(_bed.Live("sfx-test"));
    }

    [Fact]
    public void A_looping_sound_is_never_removed_and_a_silent_template_is_removed_at_once()
    {
        Sfx.TriggerSfx(SfxTemplate(0.1f, loop: true), Vector3.Zero);
        var empty = SfxTemplate(0.1f);
        // Without a clip there is no length to wait for, so the copy must go within two frames
        // rather than stay forever. The new name lets it be counted apart from the looping one.
        empty.GetComponent<AudioChannel>()!.Clip = null;
        empty.Object.Name = "sfx-empty";
        Sfx.TriggerSfx(empty, Vector3.Zero);

        _bed.Frames(2);
        Assert.Empty(_bed.Live("sfx-empty"));
        // Far longer than the 0.1 s clip, so a copy timed by clip length alone would be gone by
        // now.
        _bed.Frames(300);
        Assert.Single(_bed.Live("sfx-test"));
    }

    // ---- the fighter's hooks ----

    [Fact]
    public void A_forms_effect_events_anchor_at_its_model_or_itself_and_missing_templates_only_leave_a_line()
    {
        // The model is added to the template before deployment. The positions checked below
        // include the deployed fighter's own offset, so transformationModel has to lead to the
        // copy's model and not the template's.
        var d = _bed.Deploy(CharacterDeploy.CharacterType.NPC, new Vector3(3, 0, 0), t =>
        {
            var form = t.FindChild("Base")!;
            var model = new SceneObject("Model");
            model.AddComponent<FigureRenderer>();
            model.Node.SetParent(form.Node);
            model.Node.LocalPosition = new Vector3(0, 1.5f, 0);
            form.GetComponent<Transformation>()!.transformationModel = model.GetComponent<FigureRenderer>();
        });
        var core = d.characterCore!;
        core.Node.Rotation = Rotations.LookRotation(-Vector3.UnitX);
        var form = core.activeTransformation!;
        // Lifting the form makes the possible anchors tell apart by height: fighter 0, form 0.5,
        // model 0.5 + 1.5 = 2.
        form.Node.LocalPosition = new Vector3(0, 0.5f, 0);

        // Anchored at the model, for the emitter's own duration, facing the way the fighter faces.
        form._animationTriggerGfx(GfxTemplate(0.8f));
        var hook = Assert.Single(_bed.Live("gfx-spark"));
        Assert.Equal((0.8f, new Vector3(3, 2f, 0)), (hook.GetComponent<WakeProbe>()!.timerAtWake, hook.GetComponent<WakeProbe>()!.positionAtWake));
        Assert.True(Vector3.Distance(-Vector3.UnitX, hook.Node.Forward) < 1e-4f);
        Assert.Null(hook.Node.Parent);

        // The custom event keeps the template's own timer and sits at the form.
        var custom = GfxTemplate(0.8f);
        custom.Object.Name = "gfx-custom";
        // Differs from the emitter's 0.8, so the assertion shows which of the two the custom event
        // used.
        custom.timer = 0.3f;
        form._animationTriggerGfxCustom(custom);
        var copy = Assert.Single(_bed.Live("gfx-custom"));
        Assert.Equal((0.3f, new Vector3(3, 0.5f, 0)), (copy.GetComponent<WakeProbe>()!.timerAtWake, copy.GetComponent<WakeProbe>()!.positionAtWake));

        form._animationTriggerGfx(null);
        form._animationTriggerSfx(null);
        Assert.Contains("Missing gfx!", _bed.Lines);
        Assert.Contains("Missing sfx!", _bed.Lines);
        Assert.DoesNotContain(_bed.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Footsteps_draw_from_the_pool_at_the_fighter_and_an_empty_pool_plays_nothing()
    {
        var d = _bed.Deploy(CharacterDeploy.CharacterType.NPC, new Vector3(-2, 0, 0));
        var core = d.characterCore!;
        var form = core.activeTransformation!;
        // Nothing here has filled sfxFootsteps yet, so the event must get through without a sound
        // to choose.
        form._animationTriggerFootstep();
        _bed.Frames(1);
        Assert.Empty(_bed.Live("sfx-step-a"));

        // One-second clips, with no frames run after the steps, so none of the twelve copies can
        // expire before they are counted.
        var a = SfxTemplate(1f);
        a.Object.Name = "sfx-step-a";
        var b = SfxTemplate(1f);
        b.Object.Name = "sfx-step-b";
        core.sfxFootsteps = [a, b];
        // Twelve draws make it unlikely that one sound is missed by chance: with even, independent
        // picks that is 2 in 4096. Fewer steps would make the two NotEmpty checks below less
        // dependable.
        for (var i = 0; i < 12; i++) form._animationTriggerFootstep();

        var steps = _bed.Live("sfx-step-a").Concat(_bed.Live("sfx-step-b")).ToList();
        Assert.Equal(12, steps.Count);
        Assert.NotEmpty(_bed.Live("sfx-step-a"));
        Assert.NotEmpty(_bed.Live("sfx-step-b"));
        Assert.All(steps, s => Assert.Equal(new Vector3(-2, 0, 0), s.Node.Position));
    }

    // ---- decorations ----

    private static StateMachine Machine(CharacterCore core)
    {
        // Registers a state under each CharacterStates name with an empty callback, so a test can
        // switch states by name without any fighter logic running. It starts in Idle and replaces
        // the core's machine, which is where the decorations look for the current state.
        var m = new StateMachine();
        foreach (var name in Enum.GetNames<CharacterStates>()) m.AddState(name, () => { }, null, null);
        m.TargetState(CharacterCore.Keys.Idle);
        core.stateMachine = m;
        return m;
    }

    /// <summary>
    /// Builds a fighter with one real trail and one plain object under the effect's control. The
    /// effect is wired up on the template, so the returned objects are looked up again on the
    /// spawned fighter. Passing no states gives an empty activation list.
    /// </summary>
    private (CharacterCore Core, StateMachine Machine, SceneObject Trail, SceneObject Plain, CharacterTrailEffect Effect) TrailFighter(params CharacterStates[] states)
    {
        var s = _bed.Fighter("Deru", adjust: t =>
        {
            var trail = new SceneObject("Trail");
            // Well below the 0.1 units the fighter moves per frame in the trail test, so each step
            // is long enough to leave a point.
            trail.AddComponent<TrailEmitter>().MinVertexDistance = 0.01f;
            trail.Node.SetParent(t.Node);
            // Has no TrailEmitter: the effect must switch listed objects whatever they carry.
            var plain = new SceneObject("Streak");
            plain.Node.SetParent(t.Node);
            var effect = t.AddComponent<CharacterTrailEffect>();
            effect.master = t.GetComponent<CharacterCore>();
            effect.trailEffects = [trail, plain];
            effect.activationStates = states;
        });
        s.CharacterStatsInit();
        var core = s.characterCore!;
        return (core, Machine(core), s.Object.FindChild("Trail")!, s.Object.FindChild("Streak")!, s.GetComponent<CharacterTrailEffect>()!);
    }

    [Fact]
    public void Trails_show_exactly_in_the_listed_states_and_keep_their_points_while_they_do()
    {
        var (_, machine, trail, plain, _) = TrailFighter(CharacterStates.Move, CharacterStates.PowerDash);
        _bed.Frames(1);
        Assert.False(trail.ActiveSelf || plain.ActiveSelf);

        machine.TargetState(CharacterCore.Keys.Move);
        var fighter = trail.Parent!;
        var emitter = trail.GetComponent<TrailEmitter>()!;
        // Ten steps should leave about ten points. Switching the trail off and on again each frame
        // would keep clearing it, so at least five points shows it was left alone while visible.
        for (var i = 0; i < 10; i++)
        {
            fighter.Node.Position += new Vector3(0.1f, 0, 0);
            _bed.Frames(1);
        }
        Assert.True(trail.ActiveSelf && plain.ActiveSelf);
        Assert.True(emitter.PointCount >= 5, $"the trail was wiped: {emitter.PointCount} points");

        // The order covers a move between two listed states, hiding, staying hidden from one
        // unlisted state to another, and showing again.
        foreach (var (state, shown) in new[] { ("PowerDash", true), ("Attack", false), ("Idle", false), ("Move", true) })
        {
            machine.TargetState(state);
            _bed.Frames(1);
            Assert.True(shown == trail.ActiveSelf, state);
            Assert.Equal(shown, plain.ActiveSelf);
        }
    }

    [Fact]
    public void A_trail_with_no_states_is_switched_off_once_and_never_touched_again()
    {
        var (_, machine, trail, _, _) = TrailFighter();
        _bed.Frames(1);
        Assert.False(trail.ActiveSelf);

        // Switched on by hand after the effect turned it off. If the effect still wrote to it, the
        // state change and the three frames below would turn it off again.
        trail.SetActive(true);
        machine.TargetState(CharacterCore.Keys.Move);
        _bed.Frames(3);
        Assert.True(trail.ActiveSelf);
    }

    /// <summary>
    /// Sets the controller and runs `add` before spawning, so the components are configured by the
    /// time the object wakes.
    /// </summary>
    private SceneObject RigObject(string name, Action<SceneObject> add)
    {
        var o = new SceneObject(name);
        o.AddComponent<AnimationRig>().Controller = _bed.Library.Load<RigController>("Test/Rig-Accessory");
        add(o);
        return Scene.Spawn(o);
    }

    [Fact]
    public void The_accessory_rig_mirrors_whether_the_fighter_moves()
    {
        var s = _bed.Initialised("Deru");
        var machine = Machine(s.characterCore!);
        var cape = RigObject("Cape", o => o.AddComponent<CharacterAccessoryArt>().characterCore = s.characterCore);
        var rig = cape.GetComponent<AnimationRig>()!;
        // The test never assigns animator, so the accessory must have found the rig on its own
        // object.
        Assert.Same(rig, cape.GetComponent<CharacterAccessoryArt>()!.animator);

        _bed.Frames(1);
        Assert.False(rig.GetBool("IsMoving"));
        machine.TargetState(CharacterCore.Keys.Move);
        _bed.Frames(1);
        Assert.True(rig.GetBool("IsMoving"));
        // A dash moves the fighter too, but it is a different state from Move, so the flag must
        // drop.
        machine.TargetState(CharacterCore.Keys.PowerDash);
        _bed.Frames(1);
        Assert.False(rig.GetBool("IsMoving"));
    }

    [Fact]
    public void The_sword_is_drawn_only_while_the_rig_plays_an_attack()
    {
        var model = RigObject("Model", o =>
        {
            var drawn = new SceneObject("Drawn");
            drawn.Node.SetParent(o.Node);
            var sheathed = new SceneObject("Sheathed");
            sheathed.Node.SetParent(o.Node);
            var c = o.AddComponent<CharacterSwordItemController>();
            c.characterAnimator = o.GetComponent<AnimationRig>();
            c.drawnSwordItem = drawn;
            c.sheddedSwordItem = sheathed;
        });
        var drawn = model.FindChild("Drawn")!;
        var sheathed = model.FindChild("Sheathed")!;

        _bed.Frames(1);
        Assert.Equal((false, true), (drawn.ActiveSelf, sheathed.ActiveSelf));
        model.GetComponent<AnimationRig>()!.SetTrigger("TriggerAttack");
        // Two frames give the rig time to take the trigger and the controller time to see the new
        // state, whichever of them updates first.
        _bed.Frames(2);
        Assert.Equal((true, false), (drawn.ActiveSelf, sheathed.ActiveSelf));
        _bed.Frames(40);                   // the half-second strike is over
        Assert.Equal((false, true), (drawn.ActiveSelf, sheathed.ActiveSelf));
    }

    [Fact]
    public void Reactivating_a_model_resets_its_rig()
    {
        var model = RigObject("Model", o => o.AddComponent<AnimatorReset>());
        var rig = model.GetComponent<AnimationRig>()!;
        // Any value other than the default of 1 would do; it shows the parameter is really
        // restored and not just untouched.
        rig.SetInteger("comboLevel", 4);
        rig.SetTrigger("TriggerAttack");
        _bed.Frames(2);
        Assert.Equal("Slash", rig.CurrentState.Name);

        // No frame runs between reactivation and the checks, so the reset has to happen during
        // SetActive(true) itself.
        model.SetActive(false);
        model.SetActive(true);
        Assert.Equal(1, rig.GetInteger("comboLevel"));
        Assert.Equal("Idle", rig.CurrentState.Name);
    }

    [Fact]
    public void Added_particle_settings_touch_own_and_child_emitters_simulated_locally()
    {
        var root = new SceneObject("Aura");
        var own = root.AddComponent<EffectEmitter>();
        root.AddComponent<ParticleSystemAddedSettings>();
        // Adds an emitter with the given simulation space under `parent`, which lets the cases
        // vary space and depth separately.
        EffectEmitter Child(string name, SimulationSpace space, SceneObject parent)
        {
            var c = new SceneObject(name);
            var e = c.AddComponent<EffectEmitter>();
            e.SimulationSpace = space;
            c.Node.SetParent(parent.Node);
            return e;
        }
        Child("Sparks", SimulationSpace.Local, root);
        Child("Smoke", SimulationSpace.World, root);
        // Deep is simulated locally like Sparks, but sits one level further down, so its depth is
        // what keeps it out.
        var holder = new SceneObject("Holder");
        holder.Node.SetParent(root.Node);
        Child("Deep", SimulationSpace.Local, holder);

        var copy = Scene.Spawn(root);
        _bed.Frames(1);

        var settings = copy.GetComponent<ParticleSystemAddedSettings>()!;
        // Own emitter first, then those of direct children in the order they were added. Smoke is
        // collected despite its World space; the space matters when the settings are applied.
        Assert.Equal(["Aura", "Sparks", "Smoke"], settings.emitters.Select(e => e.Object.Name));
        // An empty path stands for the root. "Changed" requires all three velocity settings to
        // hold, so an emitter with just some of them counts as unchanged.
        foreach (var (path, changed) in new[] { ("", true), ("Sparks", true), ("Smoke", false), ("Holder/Deep", false) })
        {
            var e = (path == "" ? copy : copy.FindChild(path)!).GetComponent<EffectEmitter>()!;
            var v = e.InheritVelocity;
            Assert.True(changed == (v.Enabled && v.Mode == InheritVelocityMode.Current && v.Multiplier == 1000f), path);
        }
    }

    [Fact]
    public void The_cloth_restarts_when_its_model_is_shown_again()
    {
        SceneObject Cape(string name, bool withFix)
        {
            var o = new SceneObject(name);
            o.AddComponent<ClothSimulation>();
            if (withFix) o.AddComponent<ClothFixScript>();
            return Scene.Spawn(o);
        }
        var fixedCape = Cape("Fixed", true);
        var plainCape = Cape("Plain", false);
        // Taken after spawning, because waking the first time may already have counted as a
        // restart; the checks below compare differences from here.
        var before = (fixedCape.GetComponent<ClothSimulation>()!.Restarts, plainCape.GetComponent<ClothSimulation>()!.Restarts);

        foreach (var c in new[] { fixedCape, plainCape }) { c.SetActive(false); c.SetActive(true); }

        var cloth = fixedCape.GetComponent<ClothSimulation>()!;
        Assert.True(cloth.Enabled);
        Assert.Same(cloth, fixedCape.GetComponent<ClothFixScript>()!.clothComponent);
        Assert.Equal(before.Item1 + 2, cloth.Restarts);      // woken with the object, then switched off and on
        // The cape without ClothFixScript is the control: reactivation alone gives one restart, so
        // the second one on the other cape comes from the script.
        Assert.Equal(before.Item2 + 1, plainCape.GetComponent<ClothSimulation>()!.Restarts);
    }

    [Fact]
    public void A_mover_stops_colliding_with_cloth_colliders_it_touches_but_not_with_the_floor()
    {
        var floor = Scene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // Spans x from 1.0 to 1.4, right across the mover's path from x = 0. The tag is what sets
        // it apart from the untagged floor.
        var sash = Scene.Box("Sash", new Vector3(1.2f, 1, 0), new Vector3(0.4f, 2, 2), tag: "ClothCollider");
        var driver = Scene.Mover("Deru", new Vector3(0, 1.05f, 0));
        driver.Object.AddComponent<IgnoreClothCollider>();
        // Keeps the mover pressed towards the floor, so it touches both colliders during the run
        // and the floor gets its chance to be ignored by mistake.
        driver.gravity = -2f;
        driver.velocity = new Vector3(2, 0, 0);

        _bed.Frames(90);

        var world = Scene.GetSystem<PhysicsWorld>();
        Assert.True(world.GetIgnoreCollision(driver.Mover, sash));
        Assert.False(world.GetIgnoreCollision(driver.Mover, floor));
        // x above 2 is well past the sash's far face at 1.4, so the mover went through it. Staying
        // above 0.9 after starting at 1.05 shows the floor still carries it.
        Assert.True(driver.Node.Position.X > 2f, $"held by the sash at {driver.Node.Position}");
        Assert.True(driver.Node.Position.Y > 0.9f, $"fell through the floor to {driver.Node.Position}");
    }
}
