using Quorvath.Game;
using Quorvath.Platform;

namespace Quorvath.Tests.Game.Fighters;

// The test folder Game/Stats is also a namespace; the game's stat block wins here.
using Stats = Quorvath.Game.Stats;

/// <summary>The ability-point price of a form, from its boost against the fighter's base stats.</summary>
public class UnlockCostTests
{
    private static Transformation Form(Stats boost, Stats baseStats, int extraCost = 0)
    {
        var fighter = new SceneObject("Fighter");
        var core = fighter.AddComponent<CharacterCore>();
        core.characterStats = fighter.AddComponent<CharacterStats>();
        core.characterStats.characterBaseSettings = baseStats;
        var form = new SceneObject("Form-2").AddComponent<Transformation>();
        form.characterCore = core;
        form.statBoost = boost;
        form.extraCost = extraCost;
        return form;
    }

    public static TheoryData<string, Stats, Stats, int, int> Cases => new()
    {
        // e 30 + p 50 + f 20 + s 2 = 102: one step down (91) adds 7.
        { "just over 100", new Stats { energy = 20, fetigue = 10, moveSpeed = 1, speedBoost = 1, basePowerLevel = 100 }, new Stats { basePowerLevel = 100, maxPowerLevel = 500 }, 0, 107 },
        { "extra cost on top", new Stats { energy = 20, fetigue = 10, moveSpeed = 1, speedBoost = 1, basePowerLevel = 100 }, new Stats { basePowerLevel = 100 }, 15, 122 },
        // 150 → 135, 121, 108, 97: four steps.
        { "four steps", new Stats { energy = 100, fetigue = 0 }, new Stats(), 0, 128 },
        { "under 100 as it is", new Stats { energy = 10, fetigue = 5, moveSpeed = 2 }, new Stats(), 0, 27 },
        { "capped at 250", new Stats { basePowerLevel = 1_000_000, fetigue = 0 }, new Stats { basePowerLevel = 1_000_000 }, 3, 253 },
        // A negative speed sum counts as nothing, a negative energy boost lowers the price.
        { "negative speed", new Stats { energy = 10, fetigue = 0, moveSpeed = -5, speedBoost = 1 }, new Stats(), 0, 15 },
        { "negative energy", new Stats { energy = -10, fetigue = 10 }, new Stats(), 0, 5 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Unlock_cost(string because, Stats boost, Stats baseStats, int extraCost, int expected)
    {
        Assert.True(expected == Form(boost, baseStats, extraCost).transformationUnlockCost, because);
    }
}
