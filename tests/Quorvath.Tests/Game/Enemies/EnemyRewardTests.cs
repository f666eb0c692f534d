/*
 * Checks the reward an enemy gives when it is beaten, using small fixture fighters on a headless
 * floor. Defeated stages the fight and deals the lethal blow but runs no frame after it, so a test
 * must advance the bed before it looks for experience, drops, texts or banners. CrystalValues then
 * reads the drops lying in the scene. xUnit builds a new instance for each test case and disposes
 * it afterwards, so no case inherits another's run state.
 */
using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;

namespace Quorvath.Tests.Game.Enemies;

/// <summary>What a defeated enemy pays: experience, the drops' amount, the stage's count, a discovery.</summary>
public class EnemyRewardTests : IDisposable
{
    private readonly EnemyBed _bed = new(new Dictionary<string, string>
    {
        ["Test/Hermit"] = "inherits: Test/Brawler\nname: Hermit\ncomponents: { CharacterStats: { characterName: Hermit, isDiscoverable: true } }\n",
    });

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Marks the enemy's forms as used before taking its full health, because an enemy with a form
    /// left transforms instead of dying. The one frame that Oppose runs comes before the blow, so
    /// callers still see the state from before the payment.
    /// </summary>
    private (EnemyAI Ai, CharacterStats Player) Defeated(long level, EnemyType type, long playerLevel, string template = EnemyBed.Brawler)
    {
        var ai = _bed.Enemy(Vector3.Zero, level: level, type: type, template: template);
        var player = _bed.Player(new Vector3(6, 0, 0), playerLevel);
        _bed.Oppose(ai, player);
        ai.transformationsUsed = ai.transformationCount;
        ai.characterStats!.AdjustHealth(-ai.characterStats.maxHealth);
        return (ai, player.characterStats!);
    }

    /// <summary>
    /// The fixture crystal is worth 1 and has a drop chance of 100, so a larger value is the scaled
    /// amount, and the list length tells how many dropped.
    /// </summary>
    private List<int> CrystalValues() => _bed.Live("Test-Crystal").Select(o => o.GetComponent<Drop>()!.value).ToList();

    // Experience: the enemy's own worth (its next level's threshold, 12 + (n + 12)(n − 1) for this fighter) by the
    // tier's factor, then by its power over the player's, held to 1.25 for an enemy far stronger.
    [Theory]
    [InlineData(60, EnemyType.Boss, 1, 60, 6656)]        // 4260 × 1.25 = 5325, × 1.25
    [InlineData(100, EnemyType.Common, 1, 50, 1387)]     // 11100 × 0.1 = 1110, × 1.25
    [InlineData(20, EnemyType.Elite, 1, 25, 387)]        // 12 + 32 × 19 = 620, × 0.5 = 310, × 1.25 = 387.5
    [InlineData(1, EnemyType.Common, 50, 10, 10)]        // 12 × 0.1 = 1, × 0.75: never below 10
    public void A_defeated_enemy_pays_experience_and_drops_its_amount_once(long level, EnemyType type, long playerLevel, int dropAmount, long exp)
    {
        var (ai, player) = Defeated(level, type, playerLevel);
        var expBefore = player.levelUpStats!.exp;

        _bed.Frames(20);

        Assert.True(ai.triggerDrop);
        Assert.Equal(exp, ai.expValue);
        Assert.Equal([dropAmount], CrystalValues());
        Assert.Equal([GameSystem.StatFormatLong(exp) + " Exp"], _bed.FloatingTexts());
        // A level 1 player needs 12 experience for its next level, so even the 387 row levels it
        // up and its exp no longer equals the plain sum. At level 50 the threshold is 12 + 62 × 49
        // = 3050, which a gain of 10 leaves out of reach.
        if (playerLevel > 1) Assert.Equal(expBefore + exp, player.levelUpStats.exp);
        else Assert.True(player.levelUpStats.level > 1, "that much experience levels a fresh fighter up");
        Assert.True(ai.characterCore!.IsState(CharacterStates.Dead));
        Assert.Contains("interstitial:" + EnemyAI.deathAdPlacement, Engine.Ads.Requests);
    }

    [Fact]
    public void A_player_at_the_level_cap_gains_nothing_sees_maxed_out_and_the_drop_ignores_the_tier()
    {
        var (ai, _) = Defeated(60, EnemyType.Boss, DataSystem.levelCap);
        _bed.Frames(20);
        Assert.Equal(0, ai.expValue);
        // The same level 60 boss drops 60 for a level 1 player.
        Assert.Equal([40], CrystalValues());
        Assert.Equal(["Maxed Out"], _bed.FloatingTexts());
    }

    [Fact]
    public void An_enemy_with_a_form_left_is_not_paid_for_until_it_has_used_it()
    {
        // Built without Defeated, which would mark the fixture's single Surge form as used.
        var ai = _bed.Enemy(Vector3.Zero);
        _bed.Oppose(ai, _bed.Player(new Vector3(6, 0, 0)));
        Assert.Equal(1, ai.transformationCount);
        ai.characterStats!.AdjustHealth(-ai.characterStats.maxHealth);
        _bed.Frames(10);
        Assert.False(ai.triggerDrop);
        Assert.Empty(CrystalValues());
        Assert.Equal(EnemyAI.Keys.Transform, ai.stateMachine!.activeState);
        Assert.False(ai.characterCore!.IsState(CharacterStates.Dead));
        Assert.DoesNotContain("interstitial:" + EnemyAI.deathAdPlacement, Engine.Ads.Requests);
    }

    [Fact]
    public void Beating_a_discoverable_fighter_unlocks_it_with_a_banner_once()
    {
        var (first, _) = Defeated(5, EnemyType.Common, 1, "Test/Hermit");
        Assert.False(first.characterStats!.isDiscovered);
        _bed.Frames(5);
        Assert.True(first.characterStats.isDiscovered);
        Assert.Equal(["Hermit"], _bed.Banners("UI-OnScreen-NewDiscovery-Character"));

        _bed.Seconds(2);   // the banner has played
        // A newly spawned Hermit in the same bed, so the discovery has to outlast the fighter that
        // was beaten first.
        Defeated(5, EnemyType.Common, 1, "Test/Hermit");
        _bed.Frames(5);
        Assert.Empty(_bed.Banners("UI-OnScreen-NewDiscovery-Character"));
    }
}
