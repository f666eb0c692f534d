/*
 * Loads the fighter content that ships with the game and checks that it obeys the rules the game
 * relies on. Most tests start from Shipped and walk the fighters through Roster and, where needed,
 * Forms; one reads the humanoid rig alone, and the unlock test spawns copies in a PracticeBed. The
 * last two tests build small content sets in memory instead, so that broken content can be checked
 * without touching the files on disk. Failure messages carry the fighter, form or problem text,
 * because one test covers many pieces of content.
 */
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Animation;
using Quorvath.Platform.Content;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Game.Fights;

/// <summary>The shipped fighters as content: complete, each form stronger and dearer than the one before, each its own look.</summary>
public class FighterContentTests
{
    /// <summary>
    /// Opens the content folder anew on each call, so a test that changes a loaded object, as the
    /// unlock test does with characterType, does not pass that change to another test through a
    /// shared library.
    /// </summary>
    private static ContentLibrary Shipped() => ContentLibrary.Open(Repo.Content, typeof(GameInit).Assembly);

    /// <summary>
    /// OfType drops null entries and anything that is not a CharacterCore, so the tests see only
    /// real fighters, in list order.
    /// </summary>
    private static List<CharacterCore> Roster(ContentLibrary lib) =>
        lib.Load<CharacterList>(GameSystem.playableCharacterListPath)!.characterList.OfType<CharacterCore>().ToList();

    [Fact]
    public void All_shipped_content_passes_the_content_check()
    {
        // The problems are turned into text first, so that a failure lists them all at once and
        // not just the first.
        var problems = Shipped().CheckAll().Select(e => e.ToString()).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_roster_offers_Deru_and_Ruzed_and_the_practice_stage_exists()
    {
        var lib = Shipped();
        var names = Roster(lib).Select(c => c.GetComponent<CharacterStats>()!.characterName).ToList();
        // The two starters come first; the fighters won by beating them follow.
        Assert.Equal(["Deru", "Ruzed"], names.Take(2));
        Assert.Contains("Practice", lib.SceneNames);
    }

    [Fact]
    public void Every_form_carries_five_abilities_its_rig_can_play()
    {
        var lib = Shipped();
        foreach (var fighter in Roster(lib))
        {
            var name = fighter.Object.Name;
            // Forms takes child 0 as the base form, so the child order in the content matters;
            // this catches a fighter whose first child is something else.
            Assert.Equal("Base", fighter.Node.GetChild(0).Object.Name);
            foreach (var form in Forms(fighter))
            {
                var rig = form.GetComponent<AnimationRig>()!.Controller!;
                // Only Bool parameters count: a parameter of another kind with the right name
                // would still fail the check below.
                var bools = rig.Parameters.Where(p => p.Kind == RigParameterKind.Bool).Select(p => p.Name).ToHashSet();
                Ability?[] abilities = [form.comboAttack, form.rushAttack, form.teleportAttack, form.primaryBlast, form.secondaryBlast];
                Assert.All(abilities, a => Assert.NotNull(a));
                // Two abilities sharing a trigger name would drive the same rig parameter, so five
                // different names are required within a form.
                Assert.Equal(5, abilities.Select(a => a!.animationTriggerName).Distinct().Count());
                foreach (var a in abilities)
                {
                    Assert.True(bools.Contains(a!.animationTriggerName), $"{name}/{form.transformationName}: '{a.abilityName}' plays '{a.animationTriggerName}', which the rig lacks");
                    Assert.False(string.IsNullOrEmpty(a.abilityName));
                    // The ability lives inside the fighter, so each copy of the fighter gets its own.
                    Assert.True(a.Node.IsChildOf(fighter.Node), $"{a.abilityName} is outside {name}");
                    if (a.abilityType != Ability.AbilityType.Blast) continue;
                    Assert.NotNull(a.blast.projectile);
                    // This is stricter than the check on the ability itself: the spawn point must
                    // sit under this very form, not merely somewhere in the fighter.
                    Assert.True(a.blast.spawnPoint is { } at && at.IsChildOf(form.Node), $"{a.abilityName} leaves from outside its form");
                }
                Assert.Equal(Ability.AbilityType.Blast, form.primaryBlast!.abilityType);
                Assert.Equal(Ability.AbilityType.Blast, form.secondaryBlast!.abilityType);
            }
        }
    }

    /// <summary>
    /// The teleport combo follows a blow only while the target still reels when the striker is free again: each
    /// strike's knockback must outlast the rest of its clip after the hit plus the blend back to Idle.
    /// </summary>
    [Fact]
    public void Every_strikes_reel_outlasts_the_strikers_recovery()
    {
        var rig = Shipped().Load<RigController>("Rigs/Humanoid")!;
        var strikes = 0;
        foreach (var state in rig.States.Where(s => s.Tag == "Attack"))
        {
            var reel = state.Events.FirstOrDefault(e => e.Call == "_animationAdjustKnockbackTime")?.Number;
            var hit = state.Events.FirstOrDefault(e => e.Call == "_animationAttackHitEnable")?.At;
            // A state tagged Attack that lacks either event has no hit or no reel to compare and
            // is passed over. The count at the end keeps the test from passing because too many
            // were skipped.
            if (reel is null || hit is null) continue;
            strikes++;
            // A length set on the state wins over the clip's own, and speed shortens it: 1.2 s at
            // speed 1.5 plays in 0.8 s.
            var length = (state.Length > 0 ? state.Length : state.Clip!.Length) / state.Speed;
            // Single also demands that there is exactly one transition to Idle; none or two would
            // throw.
            var blend = rig.Transitions.Single(t => t.From == state.Name && t.To == "Idle").Duration;
            // The hit is a fraction of the clip, not a time. With a hit at 0.4, a length of 0.8 s
            // and a blend of 0.1 s, recovery is 0.6 * 0.8 + 0.1 = 0.58 s, so the reel must last at
            // least 0.68 s.
            var recovery = (1 - hit.Value) * length + blend;
            Assert.True(reel.Value >= recovery + 0.1f, $"{state.Name}: reel {reel} s, recovery {recovery:0.00} s");
        }
        // Adding or removing a strike that has both events changes this number, which must then be
        // updated with it.
        Assert.Equal(6, strikes);
    }

    [Fact]
    public void Each_awakened_form_is_stronger_dearer_and_looks_its_own()
    {
        var lib = Shipped();
        using var bed = new PracticeBed();
        foreach (var template in Roster(lib))
        {
            // Unlock costs read the fighter's own stats, so they are measured on a deployed copy.
            template.GetComponent<CharacterDeploy>()!.characterType = CharacterDeploy.CharacterType.NPC;
            var fighter = bed.Scene.Spawn(template.Object).GetComponent<CharacterCore>()!;
            var sets = fighter.characterAwakeningSetList.OfType<AwakeningSet>().ToList();
            Assert.NotEmpty(sets);
            foreach (var set in sets)
            {
                // The base form stands at index 0, so the first awakened form is compared with it
                // and each later one with its predecessor. Every set starts again from the same
                // base.
                var chain = new List<Transformation> { fighter.baseForm! };
                chain.AddRange(set.transformations.OfType<Transformation>());
                // Three entries mean the base form plus at least two awakened ones.
                Assert.True(chain.Count >= 3, $"{set.Object.Name} has fewer than two forms");
                for (var i = 1; i < chain.Count; i++)
                {
                    var (before, form) = (chain[i - 1], chain[i]);
                    var label = $"{fighter.Object.Name}: {form.transformationName} after {before.transformationName}";
                    Assert.True(form.statBoost.basePowerLevel > before.statBoost.basePowerLevel && form.statBoost.maxPowerLevel > before.statBoost.maxPowerLevel
                        && form.statBoost.energy > before.statBoost.energy, label + ": not stronger");
                    Assert.True(form.energyCost > before.energyCost, label + ": not dearer to hold");
                    Assert.True(form.transformationLevelToUnlockReq > before.transformationLevelToUnlockReq, label + ": not later");
                    // At i = 1 the predecessor is the base form, so buying prices are compared
                    // only between awakened forms.
                    if (i > 1) Assert.True(form.transformationUnlockCostStatus > before.transformationUnlockCostStatus, label + ": not dearer to buy");
                    // The whole volley is priced, not one projectile: 3 at 10 cost 30, which may
                    // follow 1 at 25. An equal total is allowed here, unlike the strict rises
                    // above.
                    Assert.True(form.secondaryBlast!.cost * form.secondaryBlast.blast.numberOfProjectiles >= before.secondaryBlast!.cost * before.secondaryBlast.blast.numberOfProjectiles, label + ": big blast cheaper");
                    Assert.NotNull(form.normalAura);
                    Assert.NotNull(form.gfxTransformation);
                }
                // Each look is compared across the whole chain, base included: one repeat makes
                // the distinct count smaller than the chain.
                var looks = chain.Select(f => f.transformationModel!).ToList();
                Assert.Equal(chain.Count, looks.Select(l => l.Torso).Distinct().Count());
                Assert.Equal(chain.Count, looks.Select(l => l.Hands).Distinct().Count());
                // Kind, size and order all enter the key, so the same accessory in another size
                // counts as a different look. Two forms without accessories would count as the
                // same.
                Assert.Equal(chain.Count, looks.Select(l => string.Join(",", l.Accessories.Select(a => $"{a.Kind}{a.Size}"))).Distinct().Count());
                Assert.Equal(chain.Count, chain.Select(f => f.powerUpAura!.Object.Name).Distinct().Count());
            }
            bed.Scene.Destroy(fighter.Object);
        }
    }

    /// <summary>
    /// Yields the base form first, then the forms of each set in order, skipping null entries. It
    /// relies on the base form being child 0.
    /// </summary>
    private static IEnumerable<Transformation> Forms(CharacterCore fighter)
    {
        yield return fighter.Node.GetChild(0).Object.GetComponent<Transformation>()!;
        foreach (var set in fighter.characterAwakeningSetList.OfType<AwakeningSet>())
            foreach (var form in set.transformations.OfType<Transformation>()) yield return form;
    }

    /// <summary>
    /// The first value only labels a failure, the second is the YAML put into the broken fighter,
    /// and the third is a piece of text that the reported problem must contain.
    /// </summary>
    [Theory]
    [InlineData("no base form", "children: []", "first child")]
    [InlineData("a form without its rig", "children: [ { name: Base, components: { Transformation: ~ } } ]", "AnimationRig")]
    [InlineData("a blast without its projectile", "children: [ { name: Base, components: { Transformation: { primaryBlast: ./Blast }, AnimationRig: { controller: Rigs/Humanoid } }, children: [ { name: Blast, components: { Ability: { abilityType: Blast } } } ] } ]", "projectile")]
    public void A_fighter_missing_a_part_fails_the_content_check_with_a_line_naming_it(string what, string children, string named)
    {
        // The rig is the shipped one, so the fighter's own gap is what gets tested. In the
        // interpolated text below, {"{"} and {"}"} produce literal braces, since a bare brace
        // would open an interpolation.
        var files = new Dictionary<string, string>
        {
            ["Rigs/Humanoid"] = File.ReadAllText(Path.Combine(Repo.Content, "Rigs", "Humanoid.yaml")),
            ["Characters/Broken"] = $"""
                name: Broken
                components:
                  CharacterCore: ~
                  CharacterStats: {"{"} characterName: Broken, characterBaseSettings: {"{"} basePowerLevel: 1, maxPowerLevel: 2, energy: 10 {"}"} {"}"}
                  CharacterTargeting: ~
                  CharacterDeploy: ~
                  CharacterMover: ~
                  AudioChannel: ~
                {children}
                """,
        };
        // Keys are content paths without the extension, in the same form as the rig's key above.
        foreach (var clip in Directory.GetFiles(Path.Combine(Repo.Content, "Clips", "Humanoid")))
            files["Clips/Humanoid/" + Path.GetFileNameWithoutExtension(clip)] = File.ReadAllText(clip);
        // Only problems located in the broken fighter count, so one from the rig or a clip cannot
        // satisfy the check.
        var problems = ContentLibrary.FromFiles(files, typeof(GameInit).Assembly).CheckAll()
            .Where(e => e.Mark.File.Contains("Broken", StringComparison.Ordinal)).Select(e => e.ToString()).ToList();
        Assert.True(problems.Any(p => p.Contains(named, StringComparison.Ordinal)), what + ":\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Run_time_state_is_neither_written_in_content_nor_carried_into_copies()
    {
        var lib = ContentLibrary.FromFiles(new Dictionary<string, string>
        {
            ["Characters/Cheat"] = "name: Cheat\ncomponents:\n  CharacterCore: { isDead: true, hitCountdown: 99, teleportCost: 20 }\n  CharacterStats: { characterName: Cheat, curHealth: 5 }\n",
        }, typeof(GameInit).Assembly);
        var problems = lib.CheckAll().Select(e => e.Message).ToList();
        // Exactly three: teleportCost and characterName stand in the same content and must raise
        // no problem.
        Assert.Equal(3, problems.Count);
        Assert.All(["isDead", "hitCountdown", "curHealth"], field =>
            Assert.Contains(problems, p => p.EndsWith($": {field}: {(field == "curHealth" ? "CharacterStats" : "CharacterCore")} has '{field}' but content cannot set it (run-time state, or a type content cannot hold)", StringComparison.Ordinal)));

        using var host = new TestHost();
        var template = new SceneObject("Fighter");
        var core = template.AddComponent<CharacterCore>();
        core.Enabled = false;
        core.isDead = true;
        core.hitCountdown = 99;
        core.comboLevel = 3;
        core.teleportCost = 20;                                   // authored tuning still travels
        // The template holds run-time values and one tuning value at once, so this single copy
        // shows both that the former fall back to their defaults and that the latter is kept.
        var copy = host.Scene.Spawn(core);
        Assert.False(copy.isDead);
        Assert.Equal(0, copy.hitCountdown);
        Assert.Equal(0, copy.comboLevel);
        Assert.Equal(20, copy.teleportCost);
    }
}
