/*
 * Tests LevelUpStats on its own, without a fighter: the experience curve, rising and falling
 * levels, the cap, and what reaches the save. AdjustExp changes the amount, and LevelUp then
 * settles it against the threshold, calling back once per level changed. Most tests use an adjust
 * value of 5, so the first thresholds are 5, 12 and 21. InitLevelUpStats has to come first, and
 * its type decides whether the save is used.
 */
using Quorvath.Game;
using Quorvath.Tests.Game.Core;
using static Quorvath.Game.CharacterDeploy;

namespace Quorvath.Tests.Game.Stats;

public class LevelUpStatsTests : IDisposable
{
    private readonly GameFrameBed _bed = new();

    /// <summary>
    /// The bed is a field and so exists before this body runs, which means the data is opened
    /// inside the environment it has prepared.
    /// </summary>
    public LevelUpStatsTests() => DataSystem.Initialize();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Loads whatever is saved under the name, so a test that needs a starting level writes it
    /// before calling this.
    /// </summary>
    private static LevelUpStats Player(string name = "Deru", long adjust = 5)
    {
        var l = new LevelUpStats(adjust);
        l.InitLevelUpStats(name, CharacterType.Player);
        return l;
    }

    private static (long Level, long Points, long Exp) Saved(string name) =>
        (DataSystem.GetLong(name + "Level"), DataSystem.GetLong(name + "Ability Points"), DataSystem.GetLong(name + "Exp"));

    /// <summary>
    /// With a the adjust value and n the level, the result is a + (n + a) × (n - 1). For 12 and 10
    /// that is 12 + 22 × 9 = 210.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 5)]
    [InlineData(5, 2, 12)]   // 2a + 2
    [InlineData(5, 3, 21)]   // 3a + 6
    [InlineData(12, 10, 210)]
    [InlineData(0, 1, 0)]
    public void The_curve_is_a_plus_n_plus_a_times_n_minus_one(long adjust, long level, long expected)
    {
        var l = new LevelUpStats(adjust) { level = level };
        Assert.Equal(expected, l.GetExpToLevelUp());
    }

    [Fact]
    public void Exactly_the_threshold_raises_one_level_and_saves_it_with_three_points()
    {
        var l = Player();
        // Starting from 4 shows that the 3 points of a level are added to those held, giving 7.
        l.abilityPoints = 4;
        var calls = 0;
        l.AdjustExp(5);
        l.LevelUp(() => calls++);

        Assert.Equal((2L, 7L, 0L), (l.level, l.abilityPoints, l.exp));
        Assert.Equal(12, l.expToLevelUp);
        Assert.Equal(1, calls);
        Assert.Equal((2L, 7L, 0L), Saved("Deru"));
    }

    [Fact]
    public void Several_thresholds_at_once_raise_several_levels_calling_back_for_each()
    {
        var l = Player();
        var calls = 0;
        // The sum covers the thresholds of levels 1, 2 and 3 with 4 left over, so the fighter ends
        // at level 4 with 4 experience.
        l.AdjustExp(5 + 12 + 21 + 4);
        l.LevelUp(() => calls++);

        Assert.Equal(4, l.level);
        Assert.Equal(4, l.exp);
        Assert.Equal(3, calls);
        Assert.Equal(9, l.abilityPoints);
        Assert.Equal((4L, 9L, 4L), Saved("Deru"));
    }

    [Fact]
    public void The_level_cap_pins_the_level_and_clears_experience()
    {
        DataSystem.SetLong("DeruLevel", DataSystem.levelCap - 1);
        var l = Player();
        l.AdjustExp(l.expToLevelUp + 500);
        l.LevelUp(null);

        Assert.Equal(DataSystem.levelCap, l.level);
        Assert.Equal(0, l.exp);
        // The second call checks that a capped level stays put when LevelUp runs again.
        l.LevelUp(null);
        Assert.Equal(DataSystem.levelCap, l.level);
    }

    [Fact]
    public void Negative_experience_walks_levels_down_and_stops_at_a_non_negative_amount()
    {
        DataSystem.SetLong("DeruLevel", 3);
        var l = Player();
        var calls = 0;
        // Leaving level 3 gives back its own threshold (21), then level 2's (12).
        l.AdjustExp(-25);
        l.LevelUp(() => calls++);

        Assert.Equal(1, l.level);
        Assert.Equal(8, l.exp);
        Assert.Equal(2, calls);
        Assert.Equal(5, l.expToLevelUp);
        Assert.Equal(1, Saved("Deru").Level);
    }

    [Fact]
    public void Walking_down_to_level_zero_resets_to_level_one_without_a_free_level_afterwards()
    {
        var l = Player();
        // Level 1 gives back 5, which leaves -995 and would mean level 0, so the state is reset to
        // level 1 with nothing.
        l.AdjustExp(-1000);
        l.LevelUp(null);
        Assert.Equal((1L, 0L), (l.level, l.exp));

        // The curve yields 0 at level 0. A threshold left over from there would be met by 0
        // experience and grant a level, so a second call must do nothing.
        var calls = 0;
        l.LevelUp(() => calls++);
        Assert.Equal(0, calls);
        Assert.Equal(1, l.level);
        Assert.Equal(5, l.expToLevelUp);
        Assert.Equal((1L, 0L), (Saved("Deru").Level, Saved("Deru").Exp));
    }

    [Fact]
    public void A_level_set_from_outside_rescales_experience_to_the_new_threshold()
    {
        var l = new LevelUpStats(5);
        l.InitLevelUpStats("Goon", CharacterType.Enemy);
        l.exp = 3;
        l.level = 3;
        // The old share is 3 / 5, and 0.6 × 21 = 12.6 truncates to 12.
        l.LevelUp(null);

        Assert.Equal(3, l.level);
        Assert.Equal(21, l.expToLevelUp);
        Assert.Equal(12, l.exp);   // 3 / 5 of the way, kept
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_saved_level_of_zero_or_less_loads_as_one(long saved)
    {
        DataSystem.SetLong("DeruLevel", saved);
        DataSystem.SetLong("DeruExp", 2);
        var l = Player();
        Assert.Equal(1, l.level);
        Assert.Equal(2, l.exp);
        Assert.Equal(5, l.expToLevelUp);
    }

    [Fact]
    public void Experience_below_the_threshold_is_banked_at_once_and_a_level_change_waits_for_LevelUp()
    {
        var l = Player();
        l.AdjustExp(3);
        Assert.Equal(3, Saved("Deru").Exp);

        l.AdjustExp(4);                       // 7 ≥ 5: not banked, LevelUp settles it
        Assert.Equal(3, Saved("Deru").Exp);
        Assert.Equal(1, l.level);
        // Settling takes the threshold of 5 from the 7 held and saves level 2 with the remaining
        // 2.
        l.LevelUp(null);
        Assert.Equal((2L, 2L), (Saved("Deru").Level, Saved("Deru").Exp));
    }

    [Theory]
    [InlineData(CharacterType.Enemy)]
    [InlineData(CharacterType.NPC)]
    [InlineData(CharacterType.Showcase)]
    public void Only_the_player_loads_saves_and_caps(CharacterType type)
    {
        DataSystem.SetLong("GoonLevel", 40);
        var l = new LevelUpStats(5);
        l.InitLevelUpStats("Goon", type);
        Assert.Equal(1, l.level);

        l.level = DataSystem.levelCap - 1;
        // Brings the threshold in line with the level just set, so that the next line multiplies
        // the right one.
        l.LevelUp(null);
        // Three times the threshold pays for two levels, since each later one costs a little more.
        // That carries the level from one below the cap to one above it.
        l.exp = l.expToLevelUp * 3;
        l.LevelUp(null);

        Assert.True(l.level > DataSystem.levelCap);
        Assert.Equal(40, DataSystem.GetLong("GoonLevel"));
        Assert.Equal(0, DataSystem.GetLong("GoonAbility Points"));
    }

    [Fact]
    public void Nothing_happens_before_initialisation()
    {
        // The 100 experience would pay for several levels, so an unchanged state shows that
        // LevelUp does nothing until a name and type are given.
        var l = new LevelUpStats(5) { exp = 100 };
        var calls = 0;
        l.LevelUp(() => calls++);
        Assert.Equal((1L, 100L, 0), (l.level, l.exp, calls));
    }
}
