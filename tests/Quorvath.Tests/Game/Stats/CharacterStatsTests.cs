/*
 * Works out by hand what CharacterStats should derive from base settings, level, upgrade points
 * and form boost, and compares it with the live object, the save and the hub texts. Tests get a
 * fighter from FighterBed: Initialised returns one ready for use, while Fighter leaves
 * CharacterStatsInit to the test so that a hub or setting can go in first. A test then changes an
 * input and either calls CalculateFullStats and the refresh methods itself or runs frames and
 * reads the result. Saved progress lives in the static DataSystem, so tests that depend on it
 * write it before the fighter is initialised.
 */
using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using static Quorvath.Game.CharacterDeploy;

namespace Quorvath.Tests.Game.Stats;

using StatBlock = global::Quorvath.Game.Stats;

public class CharacterStatsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case starts with its
    /// own scene and reset statics, and Dispose tears them down again.
    /// </summary>
    private readonly FighterBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Many expected numbers below rest on the fixed fatigue, move speed and speed boost here. With
    /// default arguments the block equals the one FighterBed.Fighter uses when given none.
    /// </summary>
    private static StatBlock Base(long basePl = 100, long maxPl = 400, float energy = 100) =>
        new() { basePowerLevel = basePl, maxPowerLevel = maxPl, energy = energy, fetigue = 10, moveSpeed = 6, speedBoost = 4 };

    [Fact]
    public void Final_stats_combine_level_upgrades_and_the_form_boost_as_worked_out_by_hand()
    {
        // The Enemy tag keeps the save's upgrade points out of the sum, so the points assigned
        // below are the ones that count.
        var s = _bed.Initialised("Ruzed", tag: "Enemy", baseStats: Base());
        s.levelUpStats!.level = 3;
        s.upgradePoints = new StatBlock { basePowerLevel = 2, maxPowerLevel = 1, energy = 20, fetigue = 0, moveSpeed = 5 };
        // Power level boosts act as extra levels in the growth formula, energy and fatigue boosts
        // are added as they are, and each speed point is worth 0.2.
        s.characterCore!.activeTransformation!.statBoost = new StatBlock { basePowerLevel = 1, energy = 10, fetigue = 2, speedBoost = 5 };

        // The finals must be worked out first: InitCurrentStats fills the current values from
        // them, for example health from the new maximum of 238.
        s.CalculateFullStats();
        s.InitCurrentStats();

        var f = s.characterFinalStats;
        // base: n = 3 + 2 + 1 - 1 = 5, step = trunc(5 × 100 × 0.075) = 37, 5 × 37 + 100 = 285
        Assert.Equal(285, f.basePowerLevel);
        // max: n = 3 + 1 + 0 - 1 = 3, step = trunc(3 × 400 × 0.075) = 90, 3 × 90 + 400 = 670
        Assert.Equal(670, f.maxPowerLevel);
        // At this point the current power levels equal the final ones. Other tests overwrite the
        // current pair on its own.
        Assert.Equal((285L, 670L), (s.curBasePowerLevel, s.curMaxPowerLevel));
        Assert.Equal(7f, f.moveSpeed, 4);          // 6 + 5 × 0.2
        Assert.Equal(5f, f.speedBoost, 4);         // 4 + 5 × 0.2
        Assert.Equal(130f, f.energy);              // 100 + 10 + 20
        Assert.Equal(12f, f.fetigue);              // 10 + 2; upgrades add no fatigue
        Assert.Equal(238, s.maxHealth);            // trunc(0.25 × 955)
        // The speed scales the energy capacity by base over maximum power level: 130 × 285 / 670
        // is about 55.3.
        Assert.Equal(130f * 285f / 670f, s.powerUpSpeed, 3);
        // The 500 is the unscaled 100 + 400 from the base settings, not the levelled 955. With a =
        // 12 and level 3 the second factor is a + 3 = 15, taken level - 1 = 2 times.
        Assert.Equal(42, s.characterExpValue);     // a = trunc(500 × 0.025) = 12; 12 + 15 × 2
        // Health and fatigue start full, at 238 and 12, but energy starts at 32 of 130, which is
        // why the power level below lies between its two ends.
        Assert.Equal((238L, 1f, 32f, 12f), (s.curHealth, s.hpRatio, s.energy, s.fatigue));
        // 285 + 385 × 32 / 130
        Assert.Equal(379, s.powerLevel);
        Assert.Equal(14, s.damage);                // trunc(379 × 0.25 × 0.15)
    }

    /// <summary>
    /// The value is base + (maximum - base) × energy share, so half energy gives 100 + 300 × 0.5 =
    /// 250.
    /// </summary>
    [Theory]
    [InlineData(100, 400, 0f, 100)]
    [InlineData(100, 400, 1f, 400)]
    [InlineData(100, 400, 0.5f, 250)]
    // A base above the maximum is pulled down to it: the power level no longer moves with energy.
    [InlineData(500, 400, 0f, 400)]
    [InlineData(500, 400, 1f, 400)]
    public void Power_level_slides_from_the_base_to_the_maximum_with_energy(long basePl, long maxPl, float energyShare, long expected)
    {
        // At level 1 without upgrades or boosts the growth count n is 0, so the final power levels
        // are exactly the ones passed in.
        var s = _bed.Initialised("Deru", baseStats: Base(basePl, maxPl));
        s.energy = s.characterFinalStats.energy * energyShare;
        Assert.Equal(expected, s.powerLevel);
        // The pull-down applies to the power level as it is read. The final base stat still holds
        // the 500 it was given.
        Assert.Equal(basePl, s.characterFinalStats.basePowerLevel);
    }

    /// <summary>
    /// The multiplier is 1 plus the four saved numbers: 1 + 99 + 100 + 100 + 0 = 300 in the second
    /// row. The third row reaches 30,998, which would cost over 19,000, so it shows the upper
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 1)]           // trunc(125 × 1 × 0.005) + 1
    [InlineData(99, 100, 100, 0, 188)]    // trunc(125 × 300 × 0.005) + 1
    [InlineData(9999, 9999, 9999, 1000, 5000)]
    public void The_price_grows_with_the_selected_fighters_progress_and_stays_within_1_to_5000(long level, long u1, long u2, long u3, long expected)
    {
        // The keys join the fighter's name to the name of the value, so a changed key text here
        // would leave the price at its lowest.
        DataSystem.selectedCharacter = "Deru";
        DataSystem.SetLong("DeruLevel", level);
        DataSystem.SetLong("DeruBase Power Level", u1);
        DataSystem.SetLong("DeruMax Power Level", u2);
        DataSystem.SetLong("DeruEnergy", u3);
        // Ruzed's own progress does not count.
        DataSystem.SetLong("RuzedLevel", 500);

        // The fighter being priced is Ruzed while the progress belongs to the selected Deru. If
        // Ruzed's level of 500 were read instead, the expected prices would not come out.
        var s = _bed.Initialised("Ruzed", tag: "Enemy", baseStats: Base(100, 400));   // (100 + 400) × 100 / 400 = 125
        Assert.Equal(expected, s.characterCost);
    }

    [Fact]
    public void Adjustments_clamp_health_and_energy_but_let_fatigue_go_below_zero()
    {
        var s = _bed.Initialised("Deru");
        // Maximum health is trunc(0.25 × 500) = 125. The loss of 175 would leave -50 and stops at
        // 0, and the later gain of 375 stops at 125.
        s.AdjustHealth(-(s.maxHealth + 50));
        Assert.Equal((0L, 0f), (s.curHealth, s.hpRatio));
        s.AdjustHealth(s.maxHealth * 3);
        Assert.Equal((s.maxHealth, 1f), (s.curHealth, s.hpRatio));
        // Integer division makes this -31, leaving 94 of 125. It checks that the ratio follows a
        // change that hits neither limit.
        s.AdjustHealth(-s.maxHealth / 4);
        Assert.Equal((float)s.curHealth / s.maxHealth, s.hpRatio);

        s.AdjustEnergy(-1000);
        Assert.Equal(0f, s.energy);
        s.AdjustEnergy(1000);
        Assert.Equal(s.characterFinalStats.energy, s.energy);

        // Fatigue has an upper limit but no lower one in AdjustFatigue: -1 is stored as it is, and
        // the ratio read from it stops at 0.
        s.fatigue = 0;
        s.AdjustFatigue(-1);
        Assert.Equal(-1f, s.fatigue);
        Assert.Equal(0f, s.fatigueRatio);
        s.AdjustFatigue(100);
        Assert.Equal(s.characterFinalStats.fetigue, s.fatigue);
    }

    [Fact]
    public void A_change_of_form_keeps_the_fractions_through_the_refresh_operations()
    {
        var s = _bed.Initialised("Deru");
        // The division truncates to -62, so 63 of 125 health remain and the fraction to keep is
        // 0.504, not exactly one half.
        s.AdjustHealth(-s.maxHealth / 2);
        s.energy = 40;           // of 100
        s.fatigue = 5;           // of 10
        var hp = s.hpRatio;

        // Both power levels get n = 2: base 2 × 15 + 100 = 130 and maximum 2 × 60 + 400 = 520.
        // Maximum health becomes trunc(0.25 × 650) = 162, and 0.504 of that truncates to 81.
        s.characterCore!.activeTransformation!.statBoost = new StatBlock { basePowerLevel = 2, maxPowerLevel = 2, energy = 100, fetigue = 10 };
        s.CalculateFullStats();
        // The refreshes come after the recalculation because they scale the current values to the
        // new capacities. Before it they would have nothing new to scale to.
        s.RefreshHealth();
        s.RefreshEnergy();
        s.RefreshFatigue();

        Assert.Equal((long)(s.maxHealth * hp), s.curHealth);
        Assert.Equal(80f, s.energy);           // 0.4 of 200
        Assert.Equal(10f, s.fatigue);          // 0.5 of 20
        Assert.True(s.maxHealth > 125);
    }

    [Fact]
    public void Fatigue_refills_a_quarter_point_per_second_and_is_clamped_the_frame_after_it_passes_the_top()
    {
        var s = _bed.Initialised("Deru");
        s.fatigue = 8;
        // Sixty frames make one second of scene time, which yields the 0.25 of the refill rate.
        _bed.Frames(60);
        Assert.Equal(8.25f, s.fatigue, 3);

        // One frame adds 0.25 / 60, about 0.0042, giving 10.003. The overshoot stays visible for a
        // frame, and the next one brings it to exactly 10.
        s.fatigue = 9.999f;
        _bed.Frames(1);
        Assert.True(s.fatigue > 10f);
        _bed.Frames(1);
        Assert.Equal(10f, s.fatigue);
    }

    [Fact]
    public void Enemies_recompute_their_threshold_from_the_level_they_were_given()
    {
        var s = _bed.Initialised("Goon", tag: "Enemy");   // a = 12
        // Setting the level directly skips the experience path. CalculateFullStats has to bring
        // the threshold in line without moving the level: 12 + (12 + 5) × 4 = 80.
        s.levelUpStats!.level = 5;
        s.CalculateFullStats();
        Assert.Equal(12 + 17 * 4, s.levelUpStats.expToLevelUp);
        Assert.Equal(12 + 17 * 4, s.characterExpValue);
        Assert.Equal(5, s.levelUpStats.level);
    }

    [Theory]
    [InlineData("Player", 7L, 3L, 90f)]
    [InlineData("Enemy", 0L, 0L, 0f)]
    public void Only_the_player_takes_its_upgrade_points_from_the_selected_fighters_save(string tag, long basePts, long maxPts, float energyPts)
    {
        // The three upgrade values are set straight on DataSystem before the fighter exists, since
        // initialisation is what copies them into upgradePoints.
        DataSystem.selectedCharacter = "Deru";
        DataSystem.upgradeBasePowerLevel = 7;
        DataSystem.upgradeMaxPowerLevel = 3;
        DataSystem.upgradeEnergy = 90;
        var s = _bed.Initialised("Deru", tag: tag);
        Assert.Equal((basePts, maxPts, energyPts), (s.upgradePoints.basePowerLevel, s.upgradePoints.maxPowerLevel, s.upgradePoints.energy));
    }

    /// <summary>The player's fighter, its levelling switched to the saved kind as deployment would make it.</summary>
    private CharacterStats PlayerFighter()
    {
        DataSystem.selectedCharacter = "Deru";
        var s = _bed.Initialised("Deru");
        // Initialised alone does not give the levelling object the Player type. With it, levels
        // are written under Deru's keys, which the last assertion of the level-up test reads.
        s.levelUpStats!.InitLevelUpStats("Deru", CharacterType.Player);
        return s;
    }

    /// <summary>
    /// The reward is 2 points per level when none are held, and nothing when 1500 are held already.
    /// </summary>
    [Theory]
    [InlineData(0L, 1, 2L)]
    [InlineData(1500L, 1, 0L)]
    // Two levels in one frame: the reward for each, but one recomputation, one banner and one line.
    [InlineData(0L, 2, 4L)]
    public void A_level_up_in_a_fight_keeps_the_health_and_energy_fractions_and_shows_itself(long pointsHeld, int levels, long rewardGained)
    {
        var s = PlayerFighter();
        DataSystem.abilityPoints = pointsHeld;
        s.AdjustHealth(-s.maxHealth / 2);
        s.energy = 60;
        s.fatigue = 7;
        // Both fractions are taken before the experience is added, because the recomputation
        // changes the capacities they are measured against.
        var (hp, en) = (s.hpRatio, s.energyRatio);
        var oldMax = s.maxHealth;

        var l = s.levelUpStats!;
        var gained = 0L;
        // The threshold grows with each level, so the amounts are summed: 12 for the first level
        // and 2 × 12 + 2 = 26 for the second, 38 in all.
        for (var n = 1; n <= levels; n++) gained += l.Curve(n);
        l.AdjustExp(gained);
        // AdjustExp just adds the experience. The frame raises the levels, recomputes the stats
        // and shows the banner.
        _bed.Frames(1);

        Assert.Equal(1 + levels, l.level);
        Assert.True(s.maxHealth > oldMax);
        Assert.Equal((long)(s.maxHealth * hp), s.curHealth);
        Assert.Equal((long)(s.characterFinalStats.energy * en), s.energy);
        // Fatigue is not rescaled like health and energy. It gains one frame of the ordinary
        // refill.
        Assert.Equal(7f + 0.25f / 60f, s.fatigue, 4);
        Assert.Equal(rewardGained, DataSystem.rewardAbilityPoints);
        Assert.Single(_bed.Lines, line => line == "Deru Level Up");
        Assert.False(s.triggerLevelUp);

        var banner = Assert.Single(_bed.Live("UI-OnScreen-LevelUp"));
        Assert.Equal((1 + levels).ToString(System.Globalization.CultureInfo.InvariantCulture), banner.GetComponent<GUIOnScreenCanvas>()!.text_Info!.Text);
        Assert.Single(_bed.Live("sfx-level-up"));
        Assert.Equal(1 + levels, DataSystem.GetLong("DeruLevel"));
    }

    [Fact]
    public void The_hub_is_spawned_above_the_fighter_as_its_child_and_shows_the_live_numbers()
    {
        var t = _bed.Library.LoadObject("UI/UI-Player-Hub")!;
        var s = _bed.Fighter("Deru", position: new Vector3(2, 0, 0));
        s.Node.LocalScale = new Vector3(1, 1.5f, 1);
        // The hub has to be assigned before CharacterStatsInit, which swaps the template for a
        // spawned copy. The height scale of 1.5 above becomes the hub's height over the fighter.
        s.characterHub = t.GetComponent<GUICharacterHub>();
        s.CharacterStatsInit();

        var hub = s.characterHub!;
        Assert.False(hub.Object.IsTemplate);
        Assert.Equal(s.Node, hub.Node.Parent);
        Assert.Equal(new Vector3(2, 1.5f, 0), hub.Node.Position);

        s.energy = 25;
        s.fatigue = 7.9f;
        _bed.Frames(1);
        Assert.Equal("(Lvl: 1)  (Exp: 0/12)", hub.expBar!.statusText!.Text);
        Assert.Equal("175", hub.powerLevelStatus!.statusText!.Text);       // 100 + 300 × 0.25
        Assert.Equal("125", hub.healtBar!.statusText!.Text);
        Assert.Equal("25", hub.energyBar!.statusText!.Text);
        Assert.Equal(0.25f, hub.energyBar.fillMaskImage!.FillAmount);
        Assert.Equal("7", hub.fetigueBar!.statusText!.Text);
        Assert.Equal("Deru (Deru)", hub.text_CharacterName!.Text);

        s.levelUpStats!.level = DataSystem.levelCap;
        // With equal ends the power level no longer depends on energy, so the shown number is
        // known exactly.
        s.curBasePowerLevel = s.curMaxPowerLevel = 1_234_567;
        s.fatigue = 1234;
        _bed.Frames(1);
        Assert.Equal("(Lvl: 9.999)  (Maxed Out)", hub.expBar.statusText.Text);
        Assert.Equal(1f, hub.expBar.fillMaskImage!.FillAmount);
        Assert.Equal("1.234.567", hub.powerLevelStatus.statusText.Text);
        Assert.Equal("10", hub.fetigueBar.statusText.Text);                 // clamped to the capacity, no grouping
    }

    [Fact]
    public void Every_hub_number_is_grouped_in_threes_except_the_fatigue_count()
    {
        var s = _bed.Fighter("Deru", baseStats: Base(100_000, 4_000_000, energy: 20_000));
        // Base fixes fatigue at 10, too small to tell grouping from no grouping, so the capacity
        // is raised before initialisation reads it.
        s.characterBaseSettings.fetigue = 5000;
        s.characterHub = _bed.Library.Load<GUICharacterHub>("UI/UI-Player-Hub");
        s.CharacterStatsInit();
        var hub = s.characterHub!;

        // The amount stays below the threshold, so the frame shows it without a level-up.
        s.levelUpStats!.exp = 12_345;          // of trunc(4,100,000 × 0.025) = 102,500
        s.AdjustHealth(-1);                    // of trunc(0.25 × 4,100,000)
        s.energy = 20_000;
        s.fatigue = 1234.5f;
        _bed.Frames(1);

        Assert.Equal("(Lvl: 1)  (Exp: 12.345/102.500)", hub.expBar!.statusText!.Text);
        Assert.Equal("4.000.000", hub.powerLevelStatus!.statusText!.Text);
        Assert.Equal("1.024.999", hub.healtBar!.statusText!.Text);
        Assert.Equal("20.000", hub.energyBar!.statusText!.Text);
        Assert.Equal("1234", hub.fetigueBar!.statusText!.Text);
    }

    [Fact]
    public void A_fighter_without_a_hub_or_with_a_partial_one_goes_on()
    {
        var plain = _bed.Initialised("Deru");
        var enemy = _bed.Fighter("Goon", tag: "Enemy");
        // This hub has a name and a health bar and no others, so the frames below also run the
        // update with the remaining bars missing.
        enemy.characterHub = _bed.Library.Load<GUICharacterHub>("UI/UI-Enemy-Hub");
        enemy.CharacterStatsInit();
        _bed.Frames(2);
        Assert.Null(plain.characterHub);
        Assert.Equal("125", enemy.characterHub!.healtBar!.statusText!.Text);
    }
}
