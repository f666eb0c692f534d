/*
 * Tables of worked numbers for EnemyAI.Rules, the arithmetic behind an enemy's choices and the
 * rewards for defeating it. The threshold methods turn strength, health and energy into a whole
 * number for a roll to be compared with, and the reward methods turn level, tier and form into
 * amounts. No dice are thrown, so the rows are exact. The last test covers TryAction, which picks
 * among candidates whose rolls have already been decided.
 */
using Quorvath.Game;
using Rules = Quorvath.Game.EnemyAI.Rules;

namespace Quorvath.Tests.Game.Enemies;

/// <summary>The numbers behind the enemy's decisions and its death reward; a roll passes when it is at most the threshold.</summary>
public class DecisionTests
{
    /// <summary>
    /// The weight is scaled by target over own strength and doubled while the target charges: 30 ×
    /// 2000 / 1000 = 60, then 120.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 30, false, 30)]
    [InlineData(1000, 2000, 30, false, 60)]      // a stronger target
    [InlineData(1000, 2000, 30, true, 120)]      // … that is powering up doubles the weight
    [InlineData(3000, 1000, 40, false, 13)]      // 13.33 truncates
    [InlineData(1000, 1000, 0, true, 0)]         // weight 0: only a roll of 0 passes
    public void Power_up_grows_with_the_targets_strength_and_its_charging(long own, long target, int chance, bool charging, int threshold)
    {
        Assert.Equal(threshold, Rules.PowerUpThreshold(own, target, chance, charging));
    }

    /// <summary>
    /// The weight is scaled by the average of target over own strength and the missing share of
    /// energy, held to at most 1. The last row gives (0.5 + 0.2) / 2 = 0.35, and 50 × 0.35 = 17.5
    /// truncates to 17.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 1f, 40, 20)]
    [InlineData(1000, 1000, 0f, 40, 40)]         // an empty enemy dashes at the full weight
    [InlineData(1000, 3000, 0.5f, 40, 40)]       // held to the weight
    [InlineData(2000, 1000, 0.8f, 50, 17)]
    public void Power_dash_grows_with_the_targets_strength_and_the_enemys_lack_of_energy(long own, long target, float energyRatio, int chance, int threshold)
    {
        Assert.Equal(threshold, Rules.PowerDashThreshold(own, target, energyRatio, chance));
    }

    /// <summary>
    /// Averages two target-over-own ratios, strength and health, and holds the result to 1. The
    /// second row gives 60 × 0.375 = 22.5, truncated to 22. With zero own health the ratio has no
    /// finite value, and the cap still yields the weight.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 500, 500, 60, 60)]
    [InlineData(1000, 500, 1000, 250, 60, 22)]   // a weaker, wounded target: (0.5 + 0.25) / 2
    [InlineData(1000, 1000, 0, 500, 60, 60)]     // an enemy at no health at all is held to the weight
    [InlineData(1000, 1000, 500, 500, 0, 0)]
    public void Retreat_grows_with_the_targets_strength_and_health(long own, long target, long ownHealth, long targetHealth, int chance, int threshold)
    {
        Assert.Equal(threshold, Rules.RetreatThreshold(own, target, ownHealth, targetHealth, chance));
    }

    /// <summary>
    /// Energy times weight, so an empty enemy gets 0 even under fire. There is no cap at the weight
    /// here: full energy with projectiles incoming gives 60 from 30.
    /// </summary>
    [Theory]
    [InlineData(1f, 30, false, 30)]
    [InlineData(1f, 30, true, 60)]               // projectiles in flight double the weight
    [InlineData(0.5f, 30, true, 30)]
    [InlineData(0.25f, 30, false, 7)]
    [InlineData(0f, 100, true, 0)]
    public void Teleport_is_scaled_by_energy_and_doubled_under_fire(float energyRatio, int chance, bool incoming, int threshold)
    {
        Assert.Equal(threshold, Rules.TeleportThreshold(energyRatio, chance, incoming));
    }

    /// <summary>
    /// The threshold is 50 times the energy share, so even at full energy it stays at 50.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.1f, 5)]
    [InlineData(0.5f, 25)]
    [InlineData(1f, 50)]
    public void A_charging_enemy_short_of_its_power_stops_likelier_with_more_energy(float energyRatio, int threshold)
    {
        Assert.Equal(threshold, Rules.LeavePowerUpThreshold(energyRatio));
    }

    /// <summary>
    /// Own over target strength, so 500 against 1000 gives 0.5 and is raised to 0.75. A target of
    /// zero strength yields the upper bound instead of failing.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 1f)]
    [InlineData(900, 1000, 0.9f)]
    [InlineData(2000, 1000, 1.25f)]
    [InlineData(500, 1000, 0.75f)]
    [InlineData(1000, 0, 1.25f)]
    public void The_power_level_comparison_is_held_between_three_quarters_and_five_quarters(long own, long target, float ratio)
    {
        Assert.Equal(ratio, Rules.PowerLevelRatio(own, target));
    }

    /// <summary>
    /// The base is half the level in whole numbers plus 10, at most 50. The tier then multiplies it
    /// by 1 for Common, 1.25 for Elite or 1.5 for Boss. Level 3 gives 1 + 10 = 11.
    /// </summary>
    [Theory]
    [InlineData(60, EnemyType.Boss, 60)]         // min(30 + 10, 50) × 1.5
    [InlineData(100, EnemyType.Common, 50)]      // capped at 50
    [InlineData(100, EnemyType.Elite, 62)]       // 62.5 truncates
    [InlineData(79, EnemyType.Boss, 73)]         // 39 + 10 = 49, × 1.5 = 73.5
    [InlineData(20, EnemyType.Elite, 25)]
    [InlineData(3, EnemyType.Common, 11)]
    [InlineData(1, EnemyType.Common, 10)]
    public void The_drop_amount_follows_level_and_tier(long level, EnemyType type, long amount)
    {
        Assert.Equal(amount, Rules.DropAmount(Rules.BaseDropAmount(level), type));
    }

    /// <summary>
    /// The tier pays 0.1, 0.5 or 1.25 of the value, each form level adds a quarter, and the power
    /// ratio is applied on top. The floor comes last: 50 × 0.1 × 0.75 = 3.75 is raised to 10.
    /// </summary>
    [Theory]
    [InlineData(EnemyType.Common, 1000, 0, 1f, 100)]
    [InlineData(EnemyType.Elite, 1000, 0, 1f, 500)]
    [InlineData(EnemyType.Boss, 1000, 0, 1f, 1250)]
    [InlineData(EnemyType.Boss, 1000, 2, 1f, 1875)]       // two forms up: × 1.5
    [InlineData(EnemyType.Elite, 1000, 1, 1.25f, 781)]    // 500 × 1.25 = 625, × 1.25 = 781.25
    [InlineData(EnemyType.Common, 1000, 0, 0.75f, 75)]    // a weaker enemy pays less
    [InlineData(EnemyType.Common, 50, 0, 0.75f, 10)]      // never below 10
    [InlineData(EnemyType.Common, 0, 0, 1f, 10)]
    public void Experience_follows_tier_form_and_relative_power_and_is_at_least_ten(EnemyType type, int expValue, int formLevel, float ratio, long exp)
    {
        Assert.Equal(exp, Rules.ExpReward(type, expValue, formLevel, ratio));
    }

    [Fact]
    public void Try_action_runs_only_the_first_passing_candidate_and_nothing_when_none_passes()
    {
        var ran = new List<string>();
        // The conditions are plain bools, settled before the call, so order alone decides: "c"
        // would pass too but comes after "b".
        EnemyAI.TryAction([new(() => ran.Add("a"), false), new(() => ran.Add("b"), true), new(() => ran.Add("c"), true)]);
        Assert.Equal(["b"], ran);
        ran.Clear();
        EnemyAI.TryAction([new(() => ran.Add("a"), false), new(() => ran.Add("b"), false)]);
        Assert.Empty(ran);
        EnemyAI.TryAction([]);
        Assert.Empty(ran);
    }
}
