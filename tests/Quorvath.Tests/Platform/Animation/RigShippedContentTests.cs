/*
 * Checks the shipped rigs and clips by loading the real content folder instead of controllers
 * built in the test. One test asks the library for load problems, one runs the development rig
 * through a full round, and two use the humanoid rig with FormHandlers as the receiver of its
 * events. The last of these sets parameters as a fighter would, runs frames and reads the state
 * tags and noted calls. Its steps share one rig, so each one relies on the state that the step
 * before left behind.
 */
using Quorvath.Platform;
using Quorvath.Platform.Animation;
using Quorvath.Platform.Content;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform.Animation;

/// <summary>The rigs and clips the game ships: they load clean and behave as the fighters rely on.</summary>
public class RigShippedContentTests
{
    private static ContentLibrary Shipped() => ContentLibrary.Open(Repo.Content, typeof(RigShippedContentTests).Assembly);

    [Fact]
    public void Shipped_rigs_and_clips_load_without_problems()
    {
        var lib = Shipped();
        // Only problems marked in the two animation folders count, so a mistake elsewhere in the
        // content does not fail this test.
        var problems = lib.CheckAll().Where(e => e.Mark.File.Contains("content/Rigs/") || e.Mark.File.Contains("content/Clips/")).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // An empty or misplaced folder would also report no problems, so the test asks for a
        // minimum number of clips and for the humanoid rig itself.
        Assert.True(lib.LoadAll<AnimationClip>("Clips/Humanoid").Count >= 15);
        Assert.NotNull(lib.Load<RigController>("Rigs/Humanoid"));
    }

    [Fact]
    public void The_development_rig_plays_every_state_in_turn_and_starts_over()
    {
        var lib = Shipped();
        var controller = lib.Load<RigController>("Rigs/Dev-Rig")!;
        using var t = new TestHost(content: lib);
        var o = t.Scene.CreateObject("Figure");
        var rig = o.AddComponent<AnimationRig>();
        rig.Controller = controller;
        var seen = new List<string>();
        // Stops once one more name than there are states has been seen, which is a full round plus
        // the first step of the next. The cap of 3600 frames, one minute at 60 frames a second,
        // ends the loop if the rig gets stuck; the list is then too short and the comparison
        // fails.
        for (var i = 0; i < 60 * 60 && seen.Count <= controller.States.Count; i++)
        {
            t.RunFrames(1);
            var name = rig.CurrentState.Name;
            // A name is added only when it differs from the last one, so a state that lasts many
            // frames counts once.
            if (seen.Count == 0 || seen[^1] != name) seen.Add(name);
        }
        // The states must be listed in the controller in the order they play, and the last must
        // lead to "Showcase".
        Assert.Equal(controller.States.Select(s => s.Name).Append("Showcase"), seen);
    }

    /// <summary>The handlers a form forwards to its fighter, by their names and argument kinds.</summary>
    private sealed class FormHandlers : Component
    {
        public readonly List<string> Calls = new();
        private void Note(string s) => Calls.Add(s);
        /// <summary>
        /// Events find these methods by name and argument kind, so a renamed method or changed
        /// parameter no longer matches the shipped rig. The notes leave the arguments out, as the
        /// tests only ask which handler ran and how often.
        /// </summary>
        public void _animationSync() => Note("sync");
        public void _animationAdjustKnockbackTime(float timer) => Note("knockbackTime");
        public void _animationAdjustKnockbackSpeed(float speed) => Note("knockbackSpeed");
        public void _animationLookToTarget() => Note("look");
        public void _animationTriggerBlast() => Note("blast");
        public void _animationAttackHitEnable() => Note("hitOn");
        public void _animationAttackHitDisable() => Note("hitOff");
        public void _animationPowerDashTrigger() => Note("dash");
        public void _animationPowerUpTrigger() => Note("powerUp");
        public void _animationStepInTrigger(float speed) => Note("stepIn");
        public void _animationTriggerSfx(Component sfx) => Note("sfx");
        public void _animationTriggerGfx(Component gfx) => Note("gfx");
        public void _animationTriggerGfxCustom(Component gfx) => Note("gfxCustom");
        public void _animationTriggerPunchSwing() => Note("swing");
        public void _animationTriggerFootstep() => Note("footstep");
        public void _animationTriggerTransformation() => Note("transform");
        public void _animationTriggerTransformationEnd() => Note("transformEnd");
        public void _animationTriggerTeleport(float distance) => Note("teleport");
    }

    [Fact]
    public void The_fighter_rig_calls_only_the_forms_handlers()
    {
        var lib = Shipped();
        var template = new SceneObject("Form");
        template.AddComponent<AnimationRig>().Controller = lib.Load<RigController>("Rigs/Humanoid");
        template.AddComponent<FormHandlers>();
        // The check runs on the template, with no scene or frames. It needs FormHandlers on the
        // same object, since that is where the event names are looked up.
        Assert.Empty(template.GetComponent<AnimationRig>()!.ValidateContent());
    }

    [Fact]
    public void The_fighter_rig_follows_the_fighters_parameters_and_tags()
    {
        var lib = Shipped();
        using var t = new TestHost(content: lib);
        var template = new SceneObject("Form");
        template.AddComponent<AnimationRig>().Controller = lib.Load<RigController>("Rigs/Humanoid");
        template.AddComponent<FormHandlers>();
        var form = t.Scene.Spawn(template);
        var rig = form.GetComponent<AnimationRig>()!;
        var calls = form.GetComponent<FormHandlers>()!.Calls;
        // During a blend the attack may be the current or the next state, so both are asked.
        bool Tagged(string tag) => rig.CurrentState.IsTag(tag) || rig.NextState.IsTag(tag);

        rig.SetBool("IsMoving", true);
        t.RunFrames(20);
        Assert.True(rig.CurrentState.IsTag("Move"));
        Assert.Contains("footstep", calls);
        rig.SetBool("IsMoving", false);

        // A three-strike combo: the counter runs ahead of the strikes, the hit window opens in each.
        calls.Clear();
        // All three parameters are set before a frame runs, so comboLevel is already 3 when the
        // first strike starts.
        rig.SetBool("ComboAttack", true);
        rig.SetTrigger("TriggerAttack");
        rig.SetInteger("comboLevel", 3);
        var strikes = new HashSet<string>();
        // The empty-set test keeps the loop going until the first strike appears; after that it
        // ends when neither state is tagged Attack. At most 120 frames, or two seconds, are run.
        for (var i = 0; i < 120 && (strikes.Count == 0 || Tagged("Attack")); i++)
        {
            t.RunFrames(1);
            if (rig.CurrentState.IsTag("Attack")) strikes.Add(rig.CurrentState.Name);
        }
        // A set has no promised order, so the names are sorted first. This proves which strikes
        // were played, not their sequence.
        Assert.Equal(["Combo-1", "Combo-2", "Combo-3"], strikes.Order());
        // One opening and one closing for each of the three strikes; a skipped or repeated event
        // would change the count.
        Assert.Equal(3, calls.Count(c => c == "hitOn"));
        Assert.Equal(3, calls.Count(c => c == "hitOff"));
        t.RunFrames(20);
        Assert.True(rig.CurrentState.IsTag("Idle"));

        rig.SetTrigger("TriggerHit");
        t.RunFrames(3);
        Assert.True(rig.CurrentState.IsTag("Hit"));
        t.RunFrames(40);
        Assert.True(rig.CurrentState.IsTag("Idle"));

        // The hold states: in while the fighter keeps them, out when it lets go.
        foreach (var (trigger, hold, tag) in new[] { ("TriggerBlock", "IsBlocking", "Block"), ("TriggerPowerUp", "IsPowerUp", "PowerUp"), ("TriggerPowerDash", "IsPowerDashing", "PowerDash") })
        {
            // The trigger enters the state and the bool keeps it there. Both are set before the
            // next frame, so the state does not find its hold flag false on entry.
            rig.SetTrigger(trigger);
            rig.SetBool(hold, true);
            t.RunFrames(60);
            Assert.True(rig.CurrentState.IsTag(tag), tag);
            rig.SetBool(hold, false);
            t.RunFrames(30);
            Assert.True(rig.CurrentState.IsTag("Idle"), tag);
        }
        // The list was last cleared before the combo, so these calls were gathered while the hold
        // states ran.
        Assert.Contains("powerUp", calls);
        Assert.Contains("dash", calls);

        rig.SetTrigger("TriggerTransformationStart");
        t.RunFrames(120);
        Assert.Contains("transform", calls);
        Assert.True(rig.CurrentState.IsTag("Idle"));

        rig.SetTrigger("TriggerDeath");
        t.RunFrames(60);
        Assert.True(rig.CurrentState.IsTag("Dead"));
        // A second death trigger must neither revive the fighter nor move it out of the Dead
        // state.
        rig.SetTrigger("TriggerDeath");
        t.RunFrames(60);
        Assert.True(rig.CurrentState.IsTag("Dead"));
    }
}
