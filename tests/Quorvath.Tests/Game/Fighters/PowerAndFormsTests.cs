/*
 * Tests how a fighter's energy, guard and life drive its changes of form and state. Most tests
 * spawn a lone fighter through Transformer, set a stat or hold an input, advance the bed and check
 * the form level, the energy or the active state. Form level 0 is the base form and level 1 the
 * first form of the active set. TransformNow jumps to level 1 where the way there is not under
 * test, while other tests hold power-up and let the clips do it. The discovery test also goes
 * through DataSystem, whose static selections and saved flags lie outside the fighter.
 */
using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Effects;

namespace Quorvath.Tests.Game.Fighters;

using Stats = Quorvath.Game.Stats;

/// <summary>Powering up, the automatic transformation, a form's drain and revert, guard break and death.</summary>
public class PowerAndFormsTests
{
    /// <summary>
    /// EnergyCost is paid per second once the form starts to drain. LevelReq is the level at which
    /// the form is available without the save's permission.
    /// </summary>
    private static FormRecipe Surge(float energyCost = 10, int levelReq = 0) =>
        new() { Name = "Surge", EnergyCost = energyCost, LevelReq = levelReq, Boost = new Stats { basePowerLevel = 2, maxPowerLevel = 2, fetigue = 0 } };

    /// <summary>
    /// Without a recipe the fighter has two forms, its base and Surge, so level 1 is also the last.
    /// It stands alone, so no opponent interrupts it, and three frames pass before a test touches
    /// it.
    /// </summary>
    private static CharacterCore Transformer(FightBed bed, FighterRecipe? recipe = null, string tag = "Player", string name = "Deru")
    {
        var f = bed.Spawn(FightBed.Fighter(name, recipe ?? FighterRecipe.WithForms(Surge())), new Vector3(0, 1, 0), tag);
        bed.Frames(3);
        return f;
    }

    /// <summary>
    /// Takes the limit from the final stats at the moment of the call, which include the boost of
    /// the form worn then.
    /// </summary>
    private static void Full(CharacterCore f) => f.characterStats!.energy = f.characterStats.characterFinalStats.energy;

    /// <summary>The next form at once, as the transformation clip's event asks for it.</summary>
    private static void TransformNow(FightBed bed, CharacterCore f)
    {
        // The request is carried out within the next frame and does not pass through PowerUp. The
        // check for level 1 means this helper suits only a fighter still in its base form.
        f.TriggerTransformation(0);
        bed.Frames(1);
        Assert.Equal(1, f.transformationLevel);
    }

    [Fact]
    public void The_transformation_event_twice_in_one_frame_at_the_next_to_last_form_lands_on_the_last()
    {
        using var bed = new FightBed();
        var f = Transformer(bed);
        // With levels 0 and 1 alone, counting both requests would aim at level 2, past the end of
        // the list. The target is checked as well as the level, because a wrong target would still
        // be waiting to be carried out.
        f._animationTriggerTransformation();
        f._animationTriggerTransformation();
        bed.Frames(1);
        Assert.Equal(1, f.transformationLevel);
        Assert.Equal(1, f.targetTransformationLevel);
    }

    [Fact]
    public void Powering_up_at_full_energy_for_a_second_transforms_and_letting_go_sooner_starts_the_count_again()
    {
        using var bed = new FightBed();
        var f = Transformer(bed);
        Full(f);
        f.inputPowerUp = true;
        bed.Seconds(0.6);
        Assert.True(f.IsState(CharacterStates.PowerUp));
        f.inputPowerUp = false;
        bed.Frames(2);
        Assert.True(f.IsState(CharacterStates.Idle));
        // The timer counts down from one second and is full again after letting go. Had the first
        // 0.6 s been kept, only 0.4 s would remain and the 0.9 s hold below would already have
        // transformed the fighter.
        Assert.Equal(1f, f.timeToTransform);

        Full(f);
        f.inputPowerUp = true;
        bed.Seconds(0.9);
        Assert.True(f.IsState(CharacterStates.PowerUp));
        // The 0.9 s already held plus at most 0.2 s brackets the full second.
        Assert.True(bed.Until(() => f.IsState(CharacterStates.Transformation), 0.2));
    }

    [Fact]
    public void Holding_power_up_charges_energy_at_the_power_up_speed_with_the_loop_playing_until_let_go()
    {
        using var bed = new FightBed();
        var f = Transformer(bed);
        var stats = f.characterStats!;
        stats.energy = 20;
        f.inputPowerUp = true;
        bed.Frames(1);
        Assert.True(f.IsState(CharacterStates.PowerUp));
        Assert.True(f.isPowerUp);
        // Thirty frames are half a second, so the gain is half of powerUpSpeed. The frame before
        // them serves to enter the state.
        bed.Frames(30);
        Assert.Equal(20f + stats.powerUpSpeed * 0.5f, stats.energy, 1);
        Assert.True(f.characterAudio!.IsPlaying);

        f.inputPowerUp = false;
        bed.Frames(1);
        Assert.True(f.IsState(CharacterStates.Idle));
        Assert.False(f.isPowerUp);
        var energy = stats.energy;
        // The charge clip fades out over a few frames and may pass its event once more on the way.
        f._animationPowerUpTrigger();
        bed.Seconds(0.5);
        Assert.False(f.isPowerUp);
        // Compared exactly, since neither the late clip event nor half a second in Idle may add
        // energy.
        Assert.Equal(energy, stats.energy);
        Assert.False(f.characterAudio.IsPlaying);

        // Nor does a full bar transform a fighter that is no longer powering up.
        Full(f);
        // Half a second longer than the count to a transformation, so a count still running would
        // show.
        bed.Seconds(1.5);
        Assert.True(f.IsState(CharacterStates.Idle), $"in {f.stateMachine!.activeState}");
    }

    [Fact]
    public void A_transformation_swaps_the_form_and_its_rig_applies_the_boost_and_ends_in_idle()
    {
        using var bed = new FightBed();
        var f = Transformer(bed);
        var baseForm = f.activeTransformation!;
        var basePower = f.characterStats!.characterFinalStats.basePowerLevel;
        Full(f);
        f.inputPowerUp = true;
        Assert.True(bed.Until(() => f.IsState(CharacterStates.Transformation), 1.5));
        // Let go as soon as the transformation has begun. From here the clips carry it through,
        // and the input no longer matters.
        f.inputPowerUp = false;

        // The form changes in the middle of the state, when the clip passes its event, so entering
        // Transformation does not yet mean level 1.
        Assert.True(bed.Until(() => f.transformationLevel == 1, 2), "the start clip asks for the next form");
        var surge = f.activeTransformation!;
        Assert.Equal("Surge", surge.transformationName);
        Assert.False(baseForm.Object.ActiveSelf);
        Assert.True(surge.Object.ActiveSelf);
        // Each form has its own rig, so the fighter's animator must be replaced along with the
        // form. One kept from the base form would drive an object that is now inactive.
        Assert.Same(surge.GetComponent<Quorvath.Platform.Animation.AnimationRig>(), f.characterAnimator);
        Assert.True(f.characterStats.characterFinalStats.basePowerLevel > basePower, "the boost applies at once");
        Assert.Equal(100f, f.characterStats.energy, 1);

        Assert.True(bed.Until(() => f.IsState(CharacterStates.Idle), 2), "the end clip hands back to Idle");
    }

    [Fact]
    public void A_form_drains_after_a_grace_period_and_reverts_at_no_energy_but_not_in_the_middle_of_an_attack()
    {
        using var bed = new FightBed();
        var recipe = FighterRecipe.WithForms(Surge(energyCost: 10));
        // An ability without a rig bool keeps the fighter in Attack until the half-second limit
        // ends it, which gives the revert something to wait for.
        recipe.Base.Combo = FightBed.Ability("Feint", Ability.AbilityType.Combo, "");
        var f = Transformer(bed, recipe);
        var baseName = f.activeTransformation!.transformationName;
        Full(f);
        TransformNow(bed, f);
        // The log says who changed form, from which into which, both ways.
        Assert.Contains($"Deru transforms from {baseName} into Surge", bed.Log.Texts);

        // The drain begins after three seconds. At 2.9 s the bar is untouched, and at 4.0 s one
        // second at 10 has brought it to about 90, with the range leaving room for a few frames.
        bed.Seconds(2.9);
        Assert.Equal(100f, f.characterStats!.energy, 1);
        bed.Seconds(1.1);
        Assert.InRange(f.characterStats.energy, 88f, 91f);

        // Out of energy while attacking: the revert waits until the attack is over.
        f.TriggerAbility(f.activeTransformation!.comboAttack);
        bed.Frames(1);
        Assert.True(f.IsState(CharacterStates.Attack));
        f.characterStats.energy = 0;
        // Ten frames at zero energy are well inside the attack's half second. Even the target
        // level must stay at 1, so the revert is not requested early and merely delayed.
        bed.Frames(10);
        Assert.True(f.IsState(CharacterStates.Attack));
        Assert.Equal(1, f.targetTransformationLevel);
        Assert.True(bed.Until(() => f.transformationLevel == 0, 1));
        Assert.False(f.IsState(CharacterStates.Attack));
        Assert.Equal("Base", f.activeTransformation!.Object.Name);
        Assert.Contains($"Deru reverts from Surge to {baseName}", bed.Log.Texts);
    }

    [Fact]
    public void Powering_up_in_the_last_form_at_full_energy_changes_nothing()
    {
        using var bed = new FightBed();
        var f = Transformer(bed);
        TransformNow(bed, f);
        Full(f);
        f.inputPowerUp = true;
        // Five seconds pass both the one-second count and the three-second grace period, so
        // neither a further transformation nor the form's drain shows while the charge is held.
        bed.Seconds(5);
        Assert.True(f.IsState(CharacterStates.PowerUp));
        Assert.Equal(1, f.transformationLevel);
        Assert.Equal(100f, f.characterStats!.energy, 1);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void An_enemy_set_can_spare_its_forms_the_drain_or_the_revert(bool noDrain, bool noRevert)
    {
        using var bed = new FightBed();
        var recipe = FighterRecipe.WithForms(Surge(energyCost: 30));
        recipe.Sets[0].AIEnergyDrainDisable = noDrain;
        recipe.Sets[0].AIRevertDisable = noRevert;
        var f = Transformer(bed, recipe, tag: "Enemy");
        Full(f);
        TransformNow(bed, f);

        // After three seconds of grace, 100 energy at 30 a second lasts about 3.3 s, so an
        // unspared form is empty after some 6.3 s. The remaining time would let a revert happen,
        // and the form must be kept in both cases.
        bed.Seconds(8);
        Assert.Equal(noDrain ? 100f : 0f, f.characterStats!.energy, 1);
        Assert.Equal(1, f.transformationLevel);
        if (noRevert)
        {
            // A broken guard is the second way to lose a form, and the set's flag must hold that
            // back too.
            f.characterStats.fatigue = 1;
            f.isFatigue = true;
            bed.Seconds(1);
            Assert.Equal(1, f.transformationLevel);
        }
    }

    [Fact]
    public void A_player_form_without_those_flags_reverts_when_its_guard_breaks()
    {
        using var bed = new FightBed();
        var recipe = FighterRecipe.WithForms(Surge());
        recipe.Sets[0].AIRevertDisable = true;   // only enemies read it
        var f = Transformer(bed, recipe);
        TransformNow(bed, f);
        // A guard below zero breaks. The half second allowed lies inside the grace period, so the
        // form's own drain has no part in the revert.
        f.characterStats!.fatigue = -1;
        Assert.True(bed.Until(() => f.transformationLevel == 0, 0.5));
    }

    [Fact]
    public void The_players_first_transformation_into_a_set_discovers_it_and_every_earlier_set_except_in_the_rank_ladder()
    {
        // A function rather than a shared value, so each of the three beds gets a fresh recipe.
        FighterRecipe TwoSets() => new()
        {
            Sets = { new SetRecipe { Name = "Awakening-1", Forms = { Surge() } }, new SetRecipe { Name = "Awakening-2", Forms = { new FormRecipe { Name = "Tempest", Boost = new Stats { fetigue = 0 } } } } },
        };

        using (var bed = new FightBed())
        {
            DataSystem.selectedCharacter = "Deru";
            var f = Transformer(bed, TwoSets());
            // The index counts from zero, so this picks the second set. The form list is then the
            // base followed by that set's forms, and a step to level 1 gives Tempest, not Surge.
            f.SetActiveAwakeningSet(1);
            Assert.Equal(["Base", "Tempest"], f.characterTransformationList.Select(t => t.transformationName));
            TransformNow(bed, f);
            // The save key is the fighter's name followed by the set's name. Entering the second
            // set marks the first as well, though none of its forms was worn.
            Assert.True(DataSystem.GetBool("DeruAwakening-1"));
            Assert.True(DataSystem.GetBool("DeruAwakening-2"));
            Assert.True(Announced(bed, "Deru"), "the new-discovery banner names the fighter");
        }
        // The block above has just set DeruAwakening-1, and this one expects it unset, so the test
        // relies on a new bed starting without earlier discoveries.
        using (var bed = new FightBed())
        {
            DataSystem.selectedCharacter = "Deru";
            DataSystem.selectedGameMode = GameModes.Rank;
            var f = Transformer(bed, TwoSets());
            TransformNow(bed, f);
            Assert.False(DataSystem.GetBool("DeruAwakening-1"));
        }
        using (var bed = new FightBed())
        {
            // Someone else's fighter transforming tells the player whom to pick, and discovers nothing.
            DataSystem.selectedCharacter = "Deru";
            var f = Transformer(bed, TwoSets(), tag: "Enemy", name: "Ruzed");
            TransformNow(bed, f);
            Assert.False(DataSystem.GetBool("RuzedAwakening-1"));
            Assert.True(Announced(bed, "Use Ruzed to learn these abilities!"));
        }
    }

    // A banner shows the text, or says it had no template to show it with.
    private static bool Announced(FightBed bed, string text) =>
        bed.Scene.Objects.Any(o => o.GetComponent<GUIOnScreenCanvas>()?.text_Info?.Text == text) || bed.Log.Errors.Any(e => e.Contains('"' + text + '"'));

    [Fact]
    public void A_broken_guard_refills_by_itself_and_meanwhile_the_fighter_can_neither_attack_block_nor_teleport()
    {
        using var bed = new FightBed();
        var f = Transformer(bed);
        f.characterStats!.energy = 100;
        f.characterStats.fatigue = -1;
        bed.Frames(2);
        Assert.True(f.isFatigue);
        Assert.True(f.IsState(CharacterStates.Fatigue));
        var start = f.characterStats.fatigue;
        // The guard was set to −1 but refills from zero: two frames at 1.75 a second give about
        // 0.06. A debt carried over would leave it negative here.
        Assert.InRange(start, 0f, 0.1f);

        // The requests are made while the guard is broken and must be dropped, not kept for later,
        // or they would fire once the guard is whole.
        f.inputBlock = true;
        f.TriggerTeleport();
        f.TriggerAbility(f.activeTransformation!.comboAttack);
        bed.Seconds(1);
        Assert.False(f.inputBlock);
        Assert.False(f.triggerTeleport);
        Assert.True(f.IsState(CharacterStates.Fatigue));
        // 15 % of the capacity of 10 each second, plus the stats' own 0.25.
        Assert.Equal(start + 1.75f, f.characterStats.fatigue, 1);

        // From about 1.8, the missing 8.2 points at 1.75 a second take some 4.7 s, within the six
        // allowed.
        Assert.True(bed.Until(() => !f.isFatigue, 6));
        Assert.Equal(10f, f.characterStats.fatigue, 1);
        bed.Frames(1);
        Assert.True(f.IsState(CharacterStates.Idle));
    }

    [Fact]
    public void A_defeated_enemy_hands_back_its_opponents_and_is_removed_a_second_after_its_throw_slows()
    {
        using var bed = new FightBed();
        var (player, enemy) = bed.Duel(gap: 3);
        enemy.TriggerDeath();
        bed.Frames(1);
        Assert.True(enemy.isDead);

        // The log line marks the moment the throw has slowed to 0.5 or less. Both sides let go of
        // each other then, while the body still exists, so the player is not left aiming at a
        // destroyed node.
        Assert.True(bed.Until(() => bed.Log.Contains("Deru removed from player targeting!"), 3));
        Assert.True(enemy.knockbackSpeed <= 0.5f);
        Assert.DoesNotContain(enemy.Node, player.characterTargeting!.targetArray);
        Assert.Empty(enemy.characterTargeting!.targetArray);
        Assert.True(enemy.Node.Position.X > 3.5f, "thrown away from its target");

        // The second counts from the hand-back and not from the death: the enemy is there after
        // 0.9 s and gone after 1.1 s.
        bed.Seconds(0.9);
        Assert.False(enemy.IsDestroyed);
        bed.Seconds(0.2);
        Assert.True(enemy.IsDestroyed);
    }

    [Fact]
    public void A_dead_player_stays_and_a_dead_transformed_fighter_goes_back_to_its_base_form()
    {
        using var bed = new FightBed();
        var f = Transformer(bed);
        TransformNow(bed, f);
        // Whoever decides a fighter is dead keeps saying so every frame.
        for (var i = 0; i < 60 * 5; i++)
        {
            f.TriggerDeath();
            bed.Frames(1);
        }
        // Five seconds exceed the roughly 4.1 s in which the enemy test expects its body to be
        // gone, so a player removed on that schedule would be caught.
        Assert.False(f.IsDestroyed);
        Assert.Equal(0, f.transformationLevel);
        Assert.True(f.IsState(CharacterStates.Dead));
        Assert.Contains("Dead does not have exit state.", bed.Log.Texts);
    }

    [Fact]
    public void Forms_get_their_own_ability_and_aura_copies_and_a_set_keeps_its_first_forms_requirement()
    {
        using var bed = new FightBed();
        // The aura has two children, one without an emitter and one with, so that the switch
        // during power-up can be told apart on them.
        var aura = new Quorvath.Platform.SceneObject("Glow").AddComponent<EffectEmitter>();
        var sparks = new Quorvath.Platform.SceneObject("Sparks");
        sparks.Node.SetParent(aura.Node);
        var halo = new Quorvath.Platform.SceneObject("Halo");
        halo.AddComponent<EffectEmitter>();
        halo.Node.SetParent(aura.Node);
        var first = Surge(levelReq: 12);
        var recipe = FighterRecipe.WithForms(first, new FormRecipe { Name = "Tempest", LevelReq = 30, Boost = new Stats { fetigue = 0 } });
        recipe.Base.NormalAura = aura;
        var template = FightBed.Fighter("Deru", recipe);
        var f = bed.Spawn(template, new Vector3(0, 1, 0));
        bed.Frames(2);

        var set = f.characterAwakeningSetList[0]!;
        // The set takes 12 from its first form. The 30 of the second does not raise it.
        Assert.Equal(12, set.unlockRequirement);
        Assert.Contains("particle4", bed.Log.Texts);
        var baseForm = f.baseForm!;
        // Forms must own copies hung under their own node. Sharing the template would let one
        // fighter's switching of the aura change it for others.
        Assert.NotSame(aura, baseForm.normalAura);
        Assert.Same(baseForm.Node, baseForm.normalAura!.Node.Parent);
        Assert.Same(baseForm.Node, baseForm.comboAttack!.Node.Parent);
        Assert.False(baseForm.comboAttack.Object.ActiveSelf);
        Assert.Equal(15, f.abilityList.Count);   // five slots for each of the three forms, set or not

        // The normal aura shows outside power-up; only its children without an emitter switch.
        var copy = baseForm.normalAura!.Node;
        Assert.True(copy.Find("Sparks")!.Object.ActiveSelf);
        // Well below a full bar, so holding power-up only charges and no transformation swaps the
        // form during the check.
        f.characterStats!.energy = 10;
        f.inputPowerUp = true;
        bed.Frames(2);
        Assert.False(copy.Find("Sparks")!.Object.ActiveSelf);
        Assert.True(copy.Find("Halo")!.Object.ActiveSelf);

        // A form above the fighter's level is available only once the save says so.
        var surge = f.characterAwakeningSetList[0]!.transformations[0]!;
        Assert.False(surge.isAvailable("Deru"));
        surge.setAvailable("Deru");
        Assert.True(surge.isAvailable("Deru"));
    }
}
