/*
 * Drives a fighter's ability requests through a simulated bed and reads back energy, state, combo
 * count and on-screen text. Each test builds its own FightBed, sets the fighter's energy by hand
 * and calls TriggerAbility. Checks made straight after that call cover what the request itself
 * decides; checks after bed.Frames or bed.Until cover what the state machine and the rig's clips
 * do next. A combo is paid for at the request, a blast only as its projectiles leave.
 */
using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;

namespace Quorvath.Tests.Game.Fighters;

/// <summary>Starting and paying for abilities: where they are refused, combo presses, free abilities, blasts paid at release.</summary>
public class AbilitiesTests
{
    /// <summary>A blast ability template whose projectiles leave from a muzzle in front of the fighter.</summary>
    internal static Ability Blast(string name, string rigBool, int cost, int count, EnergyProjectile projectile, float speed = 8, float lifetime = 2)
    {
        var a = FightBed.Ability(name, Ability.AbilityType.Blast, rigBool, cost);
        var muzzle = new SceneObject("Muzzle");
        muzzle.Node.SetParent(a.Node);
        muzzle.Node.LocalPosition = new Vector3(0, 0.3f, 0.8f);
        a.blast = new Blast { projectile = projectile, spawnPoint = muzzle.Node, numberOfProjectiles = count, projectileSpeed = speed, projectileLifetime = lifetime };
        return a;
    }

    /// <summary>
    /// Three frames run before the fighter is handed over, so a test's first request meets one that
    /// has already started and settled. Without a form it gets an empty recipe.
    /// </summary>
    private static CharacterCore Fighter(FightBed bed, FormRecipe? form = null, string tag = "Player")
    {
        var f = bed.Spawn(FightBed.Fighter("Deru", new FighterRecipe { Base = form ?? new FormRecipe() }), new Vector3(0, 1, 0), tag);
        bed.Frames(3);
        return f;
    }

    [Fact]
    public void A_blast_needs_energy_for_every_projectile_and_pays_for_each_as_it_leaves()
    {
        using var bed = new FightBed();
        var f = Fighter(bed, new FormRecipe { PrimaryBlast = Blast("Orb Volley", "PrimaryBlast", cost: 10, count: 4, FightBed.Projectile("Orb")) });
        var blast = f.activeTransformation!.primaryBlast!;
        // Four projectiles at 10 each need 40, so 39 is one short even though it would pay for
        // three.
        f.characterStats!.energy = 39;
        f.TriggerAbility(blast);
        bed.Frames(2);
        Assert.True(f.IsState(CharacterStates.Idle));
        Assert.Null(f.activeAbility);

        f.characterStats.energy = 50;
        f.TriggerAbility(blast);
        // The blast takes its power from the fighter's damage as soon as the request is accepted,
        // before any projectile exists.
        Assert.Equal(f.characterStats.damage, blast.blast.stat);
        bed.Frames(2);
        Assert.True(f.IsState(CharacterStates.Attack));
        Assert.Equal(50f, f.characterStats.energy);

        Assert.True(bed.Until(() => bed.Count("Orb") > 0, 1), "the clip reaches its release");
        Assert.Equal(4, bed.Count("Orb"));
        Assert.Equal(10f, f.characterStats.energy, 1);
        // The copies leave from the muzzle of this fighter's own copy of the ability.
        var muzzle = blast.blast.spawnPoint!;
        Assert.True(muzzle.IsChildOf(f.Node));
        Assert.All(bed.Scene.Objects.Where(o => o.Name == "Orb"), o => Assert.True(Vector3.Distance(o.Node.Position, muzzle.Position) < 0.5f));
    }

    [Fact]
    public void A_free_ability_costs_nothing_and_any_request_clears_the_favour()
    {
        using var bed = new FightBed();
        var f = Fighter(bed, new FormRecipe { Combo = FightBed.Ability("Jab", Ability.AbilityType.Combo, "ComboAttack", cost: 10) });
        f.characterStats!.energy = 20;
        f.FreeAbilityEnable();
        f.TriggerAbility(f.activeTransformation!.comboAttack);
        Assert.Equal(20f, f.characterStats.energy);
        Assert.False(f.freeAbility);

        f.FreeAbilityEnable();
        // A request with no ability fails with an error, yet it still uses up the favour, so the
        // favour cannot carry over to a later press.
        f.TriggerAbility(null);
        Assert.False(f.freeAbility);
        Assert.Contains("Ability not set!", bed.Log.Errors);
    }

    [Fact]
    public void Presses_during_an_attack_only_count_the_combo_and_need_the_energy_for_it()
    {
        using var bed = new FightBed();
        var f = Fighter(bed, new FormRecipe { Combo = FightBed.Ability("Jab", Ability.AbilityType.Combo, "ComboAttack", cost: 10) });
        var combo = f.activeTransformation!.comboAttack;
        f.characterStats!.energy = 25;
        f.TriggerAbility(combo);
        Assert.Equal(15f, f.characterStats.energy);
        bed.Frames(2);
        Assert.True(f.IsState(CharacterStates.Attack));

        // This press comes while the first attack runs: it raises the count to 2 and leaves the
        // energy and the active ability alone.
        f.TriggerAbility(combo);
        Assert.Equal(2, f.comboLevel);
        Assert.Equal(15f, f.characterStats.energy);
        // With 9 against a cost of 10 the press is dropped: the count stays at 2 and the running
        // attack is not cut off.
        f.characterStats.energy = 9;
        f.TriggerAbility(combo);
        Assert.Equal(2, f.comboLevel);
        Assert.Same(combo, f.activeAbility);
    }

    // The first floating text of a scene creates its canvas, or says there is none to create.
    private static bool FloatingTextShown(FightBed bed) =>
        bed.Log.Texts.Any(t => t == "Creating the GUI canvas." || t.Contains("UI/UI-Floating-Canvas"));

    [Fact]
    public void Only_a_refused_request_tells_the_player_the_energy_it_needs()
    {
        using var bed = new FightBed();
        var f = Fighter(bed, new FormRecipe { Combo = FightBed.Ability("Jab", Ability.AbilityType.Combo, "ComboAttack", cost: 10) });
        var combo = f.activeTransformation!.comboAttack;
        f.characterStats!.energy = 15;
        f.TriggerAbility(combo);
        // 15 pays for one jab and leaves 5, too little for the next. That shortfall must stay
        // silent until a request is really refused.
        Assert.Equal(5f, f.characterStats.energy);
        Assert.False(FloatingTextShown(bed), "an accepted request that leaves less than its cost says nothing");

        // Both have to be over: the fighter can be in Idle while its rig still plays an
        // Attack-tagged clip, and a request in that gap only resets the combo count instead of
        // being refused for energy.
        Assert.True(bed.Until(() => f.IsState(CharacterStates.Idle) && !f.characterAnimator!.CurrentState.IsTag("Attack"), 2));
        f.TriggerAbility(combo);
        Assert.True(FloatingTextShown(bed));
        Assert.Null(f.activeAbility);
    }

    // The check and the message both count every projectile of a blast; only the player is told.
    [Theory]
    [InlineData("Player", true)]
    [InlineData("Enemy", false)]
    public void A_blast_refused_for_energy_names_the_price_of_all_its_projectiles_to_the_player_only(string tag, bool told)
    {
        using var bed = new FightBed();
        var recipe = new FighterRecipe { Base = new FormRecipe { PrimaryBlast = Blast("Orb Volley", "PrimaryBlast", cost: 250, count: 4, FightBed.Projectile("Orb")) } };
        recipe.BaseStats.energy = 2000;
        var f = bed.Spawn(FightBed.Fighter("Deru", recipe), new Vector3(0, 1, 0), tag);
        bed.Frames(3);
        // The price is 4 × 250 = 1000, so 999 is one short; a check against the cost of a single
        // projectile would let this through.
        f.characterStats!.energy = 999;
        f.TriggerAbility(f.activeTransformation!.primaryBlast);
        bed.Frames(1);

        var texts = bed.Scene.Objects.Select(o => o.GetComponent<GUIFloatingText>()).Where(t => t is { IsDestroyed: false }).Select(t => t!.status!.Text).ToList();
        // The message gives the total with a dot between the thousands. For the enemy the list
        // must be empty, though the refusal itself is the same.
        Assert.Equal(told ? ["Need 1.000 Energy"] : [], texts);
        Assert.Null(f.activeAbility);
        Assert.Equal(999f, f.characterStats.energy);
    }

    [Theory]
    [InlineData(CharacterStates.Block)]
    [InlineData(CharacterStates.PowerUp)]
    [InlineData(CharacterStates.Hit)]
    [InlineData(CharacterStates.Dead)]
    public void Abilities_are_refused_while_blocking_powering_up_struck_or_dead(CharacterStates state)
    {
        using var bed = new FightBed();
        var f = Fighter(bed, new FormRecipe { Combo = FightBed.Ability("Jab", Ability.AbilityType.Combo, "ComboAttack", cost: 10) });
        f.characterStats!.energy = 50;
        // The state is forced and the request follows with no frame between, so the refusal has to
        // come from the request's own check.
        f.TargetState(state);
        f.TriggerAbility(f.activeTransformation!.comboAttack);
        Assert.Null(f.activeAbility);
        Assert.False(f.inputAttack);
        Assert.Equal(50f, f.characterStats.energy);
    }

    [Fact]
    public void A_request_while_the_rig_still_plays_an_attack_after_the_fighter_left_it_only_resets_the_count()
    {
        using var bed = new FightBed();
        var f = Fighter(bed, new FormRecipe { Combo = FightBed.Ability("Jab", Ability.AbilityType.Combo, "ComboAttack", cost: 10) });
        f.characterStats!.energy = 50;
        var combo = f.activeTransformation!.comboAttack;
        f.TriggerAbility(combo);
        Assert.True(bed.Until(() => f.characterAnimator!.CurrentState.IsTag("Attack"), 1));
        // Forcing Idle without running a frame leaves the rig in its attack clip, which sets up
        // the mismatch this test is about.
        f.TargetState(CharacterStates.Idle);
        var energy = f.characterStats.energy;

        f.TriggerAbility(combo);
        Assert.Equal(1, f.comboLevel);
        Assert.Null(f.activeAbility);
        Assert.False(f.inputAttack);
        Assert.Equal(energy, f.characterStats.energy);
    }

    [Fact]
    public void A_release_event_with_no_ability_playing_sends_the_rig_back()
    {
        using var bed = new FightBed();
        var f = Fighter(bed);
        // Called directly, as the clip's event would call it, while no ability has been started;
        // the rig must be told to reset.
        f._animationTriggerBlast();
        Assert.True(f.characterAnimator!.GetBool("TriggerReset"));
    }
}
