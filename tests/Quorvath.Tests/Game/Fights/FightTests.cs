/*
 * Plays whole fights through a PracticeBed and checks how strikes, guards, teleports, blasts,
 * forms, defeats and level-ups work together. A test typically places the fighters with FaceOff,
 * sends keys or scripted actions, and steps frames until an event shows, then compares the result
 * with values noted beforehand. Waits have a time limit, so an event that never comes ends the
 * wait instead of hanging the run. Many expected numbers are read from the fighters' own abilities
 * and stats, so they follow the content when it is tuned.
 */
using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Input;

namespace Quorvath.Tests.Game.Fights;

/// <summary>
/// Headless fights in the practice stage with the real fighters, their rig and their abilities: the player
/// (Deru) against the dummy (Ruzed), played from the keyboard with a fixed seed.
/// </summary>
public class FightTests
{
    private static bool Attacking(PracticeBed bed) => bed.State(bed.Player) == "Attack";

    /// <summary>One jab from up close; the health the dummy lost.</summary>
    private static long Jab(PracticeBed bed)
    {
        // Facing off before each jab undoes the push of the one before, so repeated calls start
        // from the same distance.
        bed.FaceOff();
        var before = bed.Dummy.characterStats!.curHealth;
        bed.Tap(Key.J);
        // Any change of health ends the wait. The loss is read at once, before anything else can
        // alter it.
        Assert.True(bed.Until(() => bed.Dummy.characterStats.curHealth != before, 1), "the jab did not land");
        var lost = before - bed.Dummy.characterStats.curHealth;
        // Both fighters must be at rest before returning, or the caller's next jab could continue
        // the string or meet a target that is still stunned.
        Assert.True(bed.Until(() => !Attacking(bed) && bed.State(bed.Dummy) == "Idle", 2), $"{bed.State(bed.Player)} / {bed.State(bed.Dummy)}");
        return lost;
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 0f)]
    public void Every_blow_deals_the_normal_or_the_critical_share_of_the_strikers_damage(float playerEnergy, float dummyEnergy)
    {
        // The fixed seed makes the draw of normal and critical blows repeatable, which the counts
        // at the end depend on.
        using var bed = new PracticeBed(seed: 11);
        var p = bed.Player.characterStats!;
        var d = bed.Dummy.characterStats!;
        var multiplier = bed.Player.activeTransformation!.comboAttack!.attack.damageMultiplier;
        int normal = 0, critical = 0;
        for (var i = 0; i < 10; i++)
        {
            // Both energies are set again for each blow, because the critical chance depends on
            // how they compare and the fight itself changes them.
            p.energy = p.characterFinalStats.energy * playerEnergy;
            d.energy = d.characterFinalStats.energy * dummyEnergy;
            // Refilled each round so that ten blows cannot defeat the dummy.
            d.AdjustHealth(d.maxHealth);
            var raw = (long)(p.damage * multiplier);
            var lost = Jab(bed);
            // The two bands do not touch. For a raw damage of 100, a normal blow takes 80 to 100
            // and a critical one 115 to 125, so a loss of 101 to 114 fails the test.
            if (lost >= (long)(raw * 0.8f) && lost <= raw) normal++;
            else if (lost >= (long)(raw * 1.15f) && lost <= (long)(raw * 1.25f)) critical++;
            else Assert.Fail($"blow {i} took {lost} for a raw damage of {raw}");
        }
        // The striker with more energy in hand crits far more often (a chance of 70 against 10).
        if (playerEnergy > dummyEnergy) Assert.True(critical >= 4, $"{critical} criticals in 10");
        else Assert.True(critical <= 4, $"{critical} criticals in 10");
        Assert.Equal(10, normal + critical);
    }

    [Fact]
    public void Four_presses_chain_the_four_strikes_then_the_string_ends_and_the_counter_resets()
    {
        using var bed = new PracticeBed();
        var p = bed.Player;
        var d = bed.Dummy;
        d.characterStats!.AdjustHealth(d.characterStats.maxHealth);
        bed.FaceOff();
        var strikes = new List<string>();
        var hits = 0;
        var health = d.characterStats.curHealth;
        var maxCombo = 0;
        // Steps one frame at a time, because strikes, hits and the combo counter have to be caught
        // as they pass; by the end the counter is back at 0.
        void Watch(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                bed.Frames(1);
                var s = p.characterAnimator!.CurrentState.Name;
                // A name is noted only when it differs from the last one, so a strike lasting many
                // frames counts once. A string that started over would add a second "Combo-1" and
                // break the comparison below.
                if (s.StartsWith("Combo-", StringComparison.Ordinal) && (strikes.Count == 0 || strikes[^1] != s)) strikes.Add(s);
                // Each drop becomes the new reference, so one blow is counted once and the next
                // needs a further drop.
                if (d.characterStats.curHealth < health) { hits++; health = d.characterStats.curHealth; }
                maxCombo = Math.Max(maxCombo, p.comboLevel);
            }
        }
        // Five presses for four strikes: the last one shows that the string stops at four and does
        // not wrap round to the first.
        for (var press = 0; press < 5; press++)
        {
            bed.Tap(Key.J);
            Watch(9);
        }
        // The last blows need time to play out before the fighter can be idle with its counter
        // reset.
        Watch(90);

        Assert.Equal(["Combo-1", "Combo-2", "Combo-3", "Combo-4"], strikes);
        Assert.Equal(4, hits);
        Assert.True(maxCombo >= 4, $"comboLevel reached {maxCombo}");
        Assert.Equal("Idle", bed.State(p));
        Assert.Equal(0, p.comboLevel);
        // The last strike vanishes and comes down from behind the target.
        Assert.True(p.Node.Position.X > d.Node.Position.X, "the hammer did not land from behind");
    }

    /// <summary>
    /// Teleport Combo tapped as the string's last blow lands (the striker still in its strike), held through the
    /// whole string, or tapped once the striker stands again: each time the fighter vanishes once the strike is
    /// over and reappears behind the target, which is still reeling.
    /// </summary>
    [Theory]
    [InlineData(1, "tap as it lands")]
    [InlineData(2, "tap as it lands")]
    [InlineData(4, "tap as it lands")]
    [InlineData(3, "hold throughout")]
    [InlineData(1, "tap once free")]
    public void The_teleport_combo_follows_a_string_behind_the_reeling_target(int strikes, string press)
    {
        using var bed = new PracticeBed();
        var p = bed.Player;
        var d = bed.Dummy;
        d.characterStats!.AdjustHealth(d.characterStats.maxHealth);
        p.characterStats!.energy = 80;
        bed.FaceOff();
        var script = bed.Input();
        // The presses are scheduled 0.15 seconds apart, so four strikes are asked for at 0, 0.15,
        // 0.3 and 0.45.
        for (var i = 0; i < strikes; i++) script.Tap(i * 0.15, "Attack");
        if (press == "hold throughout") script.Hold(0, "Teleport Combo");

        var health = d.characterStats.curHealth;
        var hits = 0;
        // The condition also does the counting, so it has to run on every step. It holds on the
        // very frame of the last blow, which is what "tap as it lands" needs.
        Assert.True(bed.Until(() =>
        {
            if (d.characterStats.curHealth < health) { hits++; health = d.characterStats.curHealth; }
            return hits == strikes;
        }, 4), $"{hits} of {strikes} blows landed");
        // The striker is still busy here, so a teleport input given now has to be remembered until
        // the strike is over.
        Assert.Equal("Attack", bed.State(p));
        if (press == "tap once free") Assert.True(bed.Until(() => bed.State(p) != "Attack", 1));
        // The side is taken just before the jump and not assumed, since the string's last strike
        // can itself come down behind the target. From −1 the fighter must end up at +1, and the
        // other way round.
        var side = MathF.Sign(p.Node.Position.X - d.Node.Position.X);
        // Read after the string, so that only the teleport's price lies between this value and the
        // final one.
        var energy = p.characterStats.energy;
        if (press != "hold throughout") bed.Input().Tap(0, "Teleport Combo");

        Assert.True(bed.Until(() => p.hasTeleportedCombo, 1), $"no combo teleport (player {bed.State(p)}, target reeling: {d.isKnockback})");
        Assert.Contains(p.logName + ": Teleport State Entered", bed.Log.Texts);
        Assert.Equal(-side, MathF.Sign(p.Node.Position.X - d.Node.Position.X));
        Assert.Equal("Block", bed.State(p));
        // Only the standard teleport price is paid, and the guard follows: this is the plain
        // teleport, not the teleport attack.
        Assert.Equal(energy - p.teleportCost, p.characterStats.energy, 1);
    }

    [Fact]
    public void A_blocked_blow_costs_the_blocker_fatigue_and_pays_it_half_the_energy_but_still_pushes_it_back()
    {
        using var bed = new PracticeBed();
        // Guard mode makes the dummy hold its block. It needs a few frames before the state shows
        // it.
        bed.Session.SetDummyMode(PracticeSession.DummyMode.Guard);
        var d = bed.Dummy;
        var stats = d.characterStats!;
        bed.Frames(3);
        Assert.Equal("Block", bed.State(d));
        var (health, energy, fatigue) = (stats.curHealth, stats.energy, stats.fatigue);
        // This is the energy the jab gives its target. The guard pays out half of it, so a value
        // of 4 would add 2.
        var restore = bed.Player.activeTransformation!.comboAttack!.attack.targetEnergyRestore;

        bed.FaceOff();
        bed.Tap(Key.J);
        // Asking for a drop of more than 0.5 tells the blocked blow apart from small changes in
        // fatigue.
        Assert.True(bed.Until(() => stats.fatigue < fatigue - 0.5f, 1), "the blow never reached the guard");

        Assert.Equal(health, stats.curHealth);
        Assert.Equal(energy + restore * 0.5f, stats.energy, 2);
        // Either sign of impact will do, as the blow may show as a stun or as a push on the frame
        // that is looked at.
        Assert.True(d.hitCountdown > 0 || d.isKnockback, "no hit stun or push");
        // Being stunned or pushed does not take the blocker out of its guard state.
        Assert.Equal("Block", bed.State(d));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_armed_fighter_struck_vanishes_behind_its_attacker_instead_of_taking_the_blow(bool stillBlocking)
    {
        using var bed = new PracticeBed();
        var p = bed.Player;
        var d = bed.Dummy;
        var stats = p.characterStats!;
        stats.energy = 60;
        bed.FaceOff();
        // Arming from the keyboard takes a second press of K shortly after the first: two frames
        // held, two released, then a tap. The first press alone only raises the guard.
        bed.Hold(Key.K);
        bed.Frames(2);
        bed.Release(Key.K);
        bed.Frames(2);
        bed.Tap(Key.K);
        Assert.True(p.triggerTeleport);
        // The arming tap can leave the guard up for a moment. One case holds it on purpose, while
        // the other waits for Idle, because the state at the moment of impact decides which
        // teleport is used.
        if (stillBlocking) bed.Hold(Key.K);
        else Assert.True(bed.Until(() => bed.State(p) == "Idle", 0.5));
        var health = stats.curHealth;
        var strike = p.activeTransformation!.teleportAttack!;

        d.TriggerAbility(d.activeTransformation!.comboAttack);
        // The jump consumes the armed flag, so its clearing marks the moment the blow arrived.
        Assert.True(bed.Until(() => !p.triggerTeleport, 1.5), "the dummy's blow never came");
        // One more frame lets the state that follows the jump take over.
        bed.Frames(1);

        Assert.Equal(health, stats.curHealth);
        // The player starts on the dummy's −X side, so a positive value means it has passed to the
        // far side.
        var behind = p.Node.Position.X - d.Node.Position.X;
        if (stillBlocking)
        {
            // A plain teleport from the guard: the standard distance, paid at the teleport price, guard up.
            Assert.Equal("Block", bed.State(p));
            Assert.Equal(60 - p.teleportCost, stats.energy, 1);
            // The standard distance of 4 less one unit gives 3, with half a unit to spare either
            // way.
            Assert.InRange(behind, 2.5f, 3.5f);
        }
        else
        {
            // Struck out of the guard: the teleport attack, at its own distance and price.
            Assert.Equal("Attack", bed.State(p));
            Assert.Same(strike, p.activeAbility);
            Assert.Equal(60 - strike.cost, stats.energy, 1);
            // The same one-unit offset applied to the ability's own distance: 6 would have to land
            // between 4.5 and 5.5.
            Assert.InRange(behind, strike.attack.teleportDistance - 1.5f, strike.attack.teleportDistance - 0.5f);
        }
    }

    [Fact]
    public void A_blast_hurts_every_opponent_in_its_radius()
    {
        using var bed = new PracticeBed();
        var p = bed.Player;
        var first = bed.Dummy;
        // A second opponent just behind the first.
        var template = bed.Session.roster?.characterList[1] ?? bed.Content.Load<CharacterList>(GameSystem.playableCharacterListPath)!.characterList[1]!;
        // The type is set on the template before the spawn, so the copy already has it when it
        // starts.
        template.GetComponent<CharacterDeploy>()!.characterType = CharacterDeploy.CharacterType.NPC;
        var second = bed.Scene.Spawn(template.Object, first.Node.Position + new Vector3(0.9f, 0, 0), Quaternion.Identity).GetComponent<CharacterCore>()!;
        second.Object.Tag = "Enemy";
        // The extra fighter is entered by hand into the player's targeting, next to the dummy.
        p.characterTargeting!.AddTarget(second.Node);
        bed.FaceOff(4f);
        // Placed again after FaceOff, which arranges the dummy, so that the two opponents stand
        // 0.9 apart when the blast arrives.
        second.Node.Position = first.Node.Position + new Vector3(0.9f, 0, 0);
        var (h1, h2) = (first.characterStats!.curHealth, second.characterStats!.curHealth);
        p.characterStats!.energy = 60;

        // Moving, the blast button fires the heavy seeker with its wide radius.
        bed.Hold(Key.D);
        // The direction must be down for a frame before the blast button, or the fighter would not
        // yet count as moving and another blast could be chosen.
        bed.Frames(1);
        bed.Tap(Key.U);
        bed.Release(Key.D);
        Assert.Same(p.activeTransformation!.secondaryBlast, p.activeAbility);
        // Both losses are awaited together, as the two need not fall on the same frame.
        Assert.True(bed.Until(() => first.characterStats.curHealth < h1 && second.characterStats.curHealth < h2, 3), "both should be caught");
        Assert.Equal("Hit", bed.State(first));
        Assert.Equal("Hit", bed.State(second));
    }

    [Fact]
    public void Blasts_of_two_fighters_that_meet_cancel_out_and_only_the_players_goes_off()
    {
        using var bed = new PracticeBed();
        var p = bed.Player;
        var d = bed.Dummy;
        bed.FaceOff(8f);
        p.characterStats!.energy = 60;
        d.characterStats!.energy = 60;
        var (hp, hd) = (p.characterStats.curHealth, d.characterStats.curHealth);
        // Explosions are told apart by object name, so the two fighters' names must differ;
        // otherwise one explosion would land in both sets.
        var ours = p.activeTransformation!.primaryBlast!.blast.projectile!.explosionGfx!.Object.Name;
        var theirs = d.activeTransformation!.primaryBlast!.blast.projectile!.explosionGfx!.Object.Name;
        // Sets of objects, so an explosion that stays in the scene for many frames counts once,
        // and one that has gone by the end is still remembered.
        var booms = new HashSet<SceneObject>();
        var theirBooms = new HashSet<SceneObject>();

        bed.Tap(Key.U);
        d.TriggerAbility(d.activeTransformation.primaryBlast);
        // The scene is searched on every frame because an explosion may be short-lived.
        for (var i = 0; i < 120; i++)
        {
            bed.Frames(1);
            foreach (var o in bed.Scene.Objects)
            {
                if (o.Name == ours) booms.Add(o);
                if (o.Name == theirs) theirBooms.Add(o);
            }
        }

        Assert.Equal(hp, p.characterStats.curHealth);
        Assert.Equal(hd, d.characterStats.curHealth);
        Assert.Single(booms);
        Assert.Empty(theirBooms);
        // No projectile may fly on after the clash. Templates carry the tag too but are not in
        // flight, so they are left out.
        Assert.DoesNotContain(bed.Scene.Objects, o => o.CompareTag("Projectile") && !o.IsTemplate);
    }

    [Fact]
    public void Powering_up_at_full_energy_awakens_the_next_form_which_then_drains_and_falls_back_at_zero()
    {
        using var bed = new PracticeBed();
        var p = bed.Player;
        var stats = p.characterStats!;
        // Half health makes the later comparison of shares meaningful: a full bar would read 1
        // before and after whatever the form did.
        stats.AdjustHealth(-stats.maxHealth / 2);
        var healthShare = stats.healthRatio;
        var maxHealth = stats.maxHealth;
        var states = new HashSet<string>();

        bed.Hold(Key.Space);
        // The states are collected inside the condition, because both PowerUp and Transformation
        // may be over by the time the level changes back to a resting state.
        Assert.True(bed.Until(() => { states.Add(bed.State(p)); return p.transformationLevel == 1; }, 8), $"still at level {p.transformationLevel}");
        bed.Release(Key.Space);
        Assert.Contains("PowerUp", states);
        Assert.Contains("Transformation", states);
        var form = p.activeTransformation!;
        Assert.Equal("Emberheart", form.transformationName);
        Assert.True(form.Object.ActiveSelf);
        Assert.False(p.baseForm!.Object.ActiveSelf);
        Assert.True(stats.maxHealth > maxHealth, "the form's boost should raise the health capacity");
        // The share is kept and not the amount: 500 of 1000 would become 600 of 1200.
        Assert.Equal(healthShare, stats.healthRatio, 2);
        Assert.True(bed.Until(() => bed.State(p) == "Idle", 3));

        // No drain for the first seconds of a form, then its cost every second.
        var full = stats.energy;
        bed.Seconds(1);
        Assert.Equal(full, stats.energy, 1);
        bed.Seconds(3);
        // The test asks for only half a second's cost after four seconds, so it does not depend on
        // exactly when the drain sets in.
        Assert.True(stats.energy < full - form.energyCost * 0.5f, $"{stats.energy} of {full}");

        // So little is left that the drain empties it almost at once, and reaching zero is what
        // ends the form.
        stats.energy = 0.5f;
        Assert.True(bed.Until(() => p.transformationLevel == 0, 1));
        bed.Frames(2);
        Assert.Same(p.baseForm, p.activeTransformation);
        Assert.True(p.baseForm.Object.ActiveSelf);
        Assert.False(form.Object.ActiveSelf);
    }

    [Fact]
    public void A_broken_guard_leaves_the_fighter_open_until_its_fatigue_has_refilled()
    {
        using var bed = new PracticeBed();
        bed.Session.SetDummyMode(PracticeSession.DummyMode.Guard);
        var d = bed.Dummy;
        var stats = d.characterStats!;
        bed.Frames(3);
        // The blocked blow costs more than 0.5 fatigue, so a single jab is enough to break the
        // guard.
        stats.fatigue = 0.5f;
        bed.FaceOff();
        bed.Tap(Key.J);
        Assert.True(bed.Until(() => d.isFatigue, 1), "the guard never broke");
        Assert.Equal(0, stats.fatigue, 1);
        // The break takes the block input away even though the dummy is still in guard mode.
        Assert.False(d.inputBlock);
        Assert.True(bed.Until(() => bed.State(d) == "Fatigue", 1), bed.State(d));

        // Open: the next blow lands.
        bed.Until(() => !Attacking(bed), 2);
        var health = stats.curHealth;
        Jab(bed);
        Assert.True(stats.curHealth < health);

        // About six seconds to refill 14 fatigue at 15 % a second plus the slow regeneration; then the guard is back.
        Assert.True(bed.Until(() => !d.isFatigue, 9), $"fatigue {stats.fatigue}");
        // The guard stays broken until the fatigue is full again, not merely above zero. The 0.01
        // allows for rounding.
        Assert.True(stats.fatigue >= stats.characterFinalStats.fetigue - 0.01f);
        // No new order is given here: guard mode still applies, so the dummy raises its guard
        // again once the break is over.
        Assert.True(bed.Until(() => bed.State(d) == "Block", 1), bed.State(d));
    }

    [Fact]
    public void A_defeated_dummy_hands_back_its_targets_leaves_and_is_replaced()
    {
        using var bed = new PracticeBed();
        var p = bed.Player;
        var d = bed.Dummy;
        // Leaves exactly 1 health: from 800 the change is 1 − 800 = −799. Any blow that lands is
        // then the last.
        d.characterStats!.AdjustHealth(1 - d.characterStats.curHealth);

        bed.FaceOff();
        bed.Tap(Key.J);
        Assert.True(bed.Until(() => d.isDead, 1), "the last blow did not finish it");
        // The order matters: the fighter dies, leaves the player's targets, is destroyed, and only
        // then is replaced. Each wait below picks up where the one before ended.
        Assert.True(bed.Until(() => bed.Log.Contains(p.Object.Name + " removed from player targeting!"), 3), "no removal line");
        Assert.DoesNotContain(d.Node, p.characterTargeting!.targetArray);
        Assert.True(bed.Until(() => d.IsDestroyed, 3), "the dummy was not removed");

        // There may be no dummy for a while, so the check asks for one that is alive and is not
        // the old one.
        Assert.True(bed.Until(() => bed.Session.dummy.IsAlive() && bed.Session.dummy != d, 3), "no new dummy");
        bed.Frames(2);
        Assert.Contains(bed.Session.dummy!.Node, p.characterTargeting.targetArray);
        Assert.Same(bed.Session.dummy.Node, p.characterTargeting.target);
    }

    [Fact]
    public void A_fallen_player_is_brought_back_after_a_pause()
    {
        using var bed = new PracticeBed();
        var p = bed.Player;
        p.characterStats!.AdjustHealth(-p.characterStats.maxHealth);
        Assert.True(bed.Until(() => p.isDead, 0.5));
        // The session puts a new fighter in place, so p still refers to the fallen one and the
        // checks below go through bed.Session.player.
        Assert.True(bed.Until(() => bed.Session.player != p && bed.Session.player.IsAlive(), 6), "no new player");
        Assert.False(bed.Session.player!.isDead);
        // The dummy outlived the player, so it has to be entered among the new fighter's targets.
        Assert.Contains(bed.Dummy.Node, bed.Session.player.characterTargeting!.targetArray);
    }

    [Fact]
    public void A_level_up_in_a_fight_keeps_the_health_and_energy_shares_while_the_capacity_grows()
    {
        using var bed = new PracticeBed();
        var stats = bed.Player.characterStats!;
        // Health at two thirds and energy at 0.6 keep the shares away from full, where a plain
        // refill would look the same as a kept share.
        stats.AdjustHealth(-stats.maxHealth / 3);
        stats.energy = stats.characterFinalStats.energy * 0.6f;
        var (health, energy, maxHealth) = (stats.healthRatio, stats.energyRatio, stats.maxHealth);
        var level = stats.levelUpStats!.level;

        // Grants the amount asked for by the current level, which must raise it by exactly one.
        stats.levelUpStats.AdjustExp(stats.levelUpStats.expToLevelUp);
        bed.Frames(2);

        Assert.Equal(level + 1, stats.levelUpStats.level);
        Assert.True(stats.maxHealth > maxHealth);
        // Health is a whole number, so the share can be off by one point: 0.001 at a capacity of
        // 1000.
        Assert.InRange(stats.healthRatio, health - 1f / stats.maxHealth, health + 1f / stats.maxHealth);
        // Energy has a fixed margin instead: a share of 0.6 may come out between 0.589 and 0.611.
        Assert.InRange(stats.energyRatio, energy - 0.011f, energy + 0.011f);
        Assert.True(bed.Log.Contains(stats.characterName + " Level Up"));
    }
}
