/*
 * Drives boss battles at two levels: directly through the static BossBattleManager, and through
 * the rank menu with simulated clicks, keys and pad buttons. Store seeds the saved list and
 * StoredRanks loads it again, so assertions see what was saved. The menu tests seed the list
 * before the scene loads, then open the panel and follow focus, cancelling and the fight that an
 * entry starts.
 */
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Input;
using Quorvath.Tests.Game.Ui;
using static Quorvath.Tests.Game.Stages.ModeMenus;

namespace Quorvath.Tests.Game.Stages;

/// <summary>The stored boss battles, what awards and ends them, and their panel over the rank menu.</summary>
public class BossBattleTests
{
    /// <summary>
    /// Level is twice the rank and ability points three times, so a mixed-up field shows: rank 3
    /// must come back with 6 and 9. The order given is the slot order; nothing is sorted here.
    /// </summary>
    private static void Store(params long[] ranks) =>
        BossBattleManager.SaveBossBattleList([.. ranks.Select(r => new BossBattle(r, r * 2, r * 3))]);

    private static long[] StoredRanks() => [.. BossBattleManager.LoadBossBattleList().Select(b => b.rank)];

    [Fact]
    public void The_list_is_saved_slot_by_slot_and_removing_or_clearing_keeps_the_slots_in_order()
    {
        using var bed = new GameContentBed(new Dictionary<string, string>());
        Store(12, 3, 7);
        Assert.Equal(3, DataSystem.bossBattleCount);
        var loaded = BossBattleManager.LoadBossBattleList();
        // The index is the slot, given in saving order: rank 12 has index 0 although it is the
        // highest.
        Assert.Equal([0L, 1, 2], loaded.Select(b => b.index));
        Assert.Equal((3L, 6L, 9L), (loaded[1].rank, loaded[1].level, loaded[1].abilityPoints));
        // This lookup matches the rank, not the slot: 3 finds the battle of rank 3, which sits in
        // slot 1, and 4 finds nothing because no battle has that rank.
        Assert.Null(BossBattleManager.GetBossBattleAtIndex(4));
        Assert.Equal(3, BossBattleManager.GetBossBattleAtIndex(3)!.rank);

        // Removal does go by slot. Three battles fill slots 0 to 2, so 3 is out of range: an error
        // is logged and the list stays as it was.
        BossBattleManager.RemoveBossBattleAtIndex(3);
        Assert.Equal(["BossBattle Remove Index Out of range!"], bed.Log.Errors);
        Assert.Equal([12L, 3, 7], StoredRanks());

        // The later battles move down one slot and are renumbered, so rank 3 goes to slot 0 and
        // rank 7 to slot 1.
        BossBattleManager.RemoveBossBattleAtIndex(0);
        Assert.Equal([3L, 7], StoredRanks());
        Assert.Equal((0L, 3L), (DataSystem.GetLong("Boss Index0"), DataSystem.GetLong("Boss Rank0")));
        Assert.Equal((1L, 7L), (DataSystem.GetLong("Boss Index1"), DataSystem.GetLong("Boss Rank1")));

        BossBattleManager.ClearBossList();
        Assert.Empty(BossBattleManager.LoadBossBattleList());
        // The new battle is written to slot 0 only. Old values in higher slots survive, so a
        // stored key alone doesn't prove that a battle is listed.
        BossBattleManager.AddBossBattle(new BossBattle(40, 1, 2));
        Assert.Equal([40L], StoredRanks());
        Assert.Equal(7L, DataSystem.GetLong("Boss Rank1"));                  // no longer listed, still stored
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(20, true)]
    [InlineData(25, false)]
    public void Every_tenth_rank_first_reached_calls_out_the_boss_of_that_rank(long best, bool awarded)
    {
        using var bed = new GameContentBed(new Dictionary<string, string>());
        Assert.Equal(awarded, BossBattleManager.AwardForRank(best));
        var list = BossBattleManager.LoadBossBattleList();
        Assert.Equal(awarded ? 1 : 0, list.Count);
        if (!awarded) return;
        Assert.Equal(best, list[0].rank);
        // The awarded battle takes its strength from the elite formulas of the challenge buttons,
        // so the two must stay in step.
        Assert.Equal(GUIButtonChallenge.EnemyLevel(best, elite: true), list[0].level);
        Assert.Equal(GUIButtonChallenge.EnemyUpgradeLevel(best, GUIButtonChallenge.firstEliteLevel, elite: true), list[0].abilityPoints);
    }

    /// <summary>
    /// The extra set-up runs as part of the save, before the menu scene loads, so the menu's first
    /// count already includes it.
    /// </summary>
    private static MenuBed RankMenu(Action more) =>
        new(MenuScenes.gameModeRank, beforeScene: Save("Deru", GameModes.Rank, more));

    [Fact]
    public void The_panel_lists_the_battles_lowest_rank_first_focuses_the_first_and_one_cancel_closes_only_the_panel()
    {
        using var bed = RankMenu(() => Store(12, 3, 7));
        Assert.Equal("3", GUIChallengeSelection.instance!._textBossBattleCount!.Text);
        bed.Click(bed.Button("Boss Battles"));
        var panel = bed.Scene.FindComponent<GUIBossBattle>()!;
        // Hidden entries are left out, as the panel may hold entry objects that show no battle.
        var entries = bed.All<GUIBossBattleButton>().Where(e => e.Object.ActiveSelf).ToList();
        Assert.Equal([3L, 7, 12], entries.Select(e => e.boss!.rank));
        Assert.Equal(["Rank: 3", "Rank: 7", "Rank: 12"], entries.Select(e => e.bossIndex!.Text));
        var bosses = CharacterList.GetBossList()!;
        // Expected names are looked up by rank in the boss roster, so a change to the roster
        // doesn't break the test.
        Assert.Equal(entries.Select(e => bosses.GetBoss(e.boss!.rank)!.GetComponent<CharacterStats>()!.characterName), entries.Select(e => e.bossName!.Text));
        Assert.Same(entries[0].thisButton, bed.Ui.Focused);
        Assert.False(panel.emptyNotice!.ActiveSelf);
        // The menu's own back action is off while the panel is open; otherwise the same Escape
        // could leave the menu as well.
        Assert.True(GUIChallengeSelection.instance.disableButtonBack);
        Assert.False(GUIChallengeSelection.instance.challengeButtons[0]!.Object.ActiveSelf);

        bed.Key(Key.Escape);
        bed.Frames(30);
        Assert.Null(bed.Scene.FindComponent<GUIBossBattle>());
        Assert.Equal(MenuScenes.gameModeRank, bed.SceneName);
        Assert.False(GUIChallengeSelection.instance.disableButtonBack);
        Assert.True(GUIChallengeSelection.instance.challengeButtons[0]!.Object.ActiveSelf);
        Assert.Equal("Boss Battles", bed.FocusedName);                      // back where it was opened from
        bed.Key(Key.Escape);
        bed.Reach(MenuScenes.mainMenu);
    }

    [Fact]
    public void With_no_battle_the_panel_says_how_one_is_won_and_its_close_button_has_the_focus()
    {
        using var bed = RankMenu(() => { });
        bed.Click(bed.Button("Boss Battles"));
        var panel = bed.Scene.FindComponent<GUIBossBattle>()!;
        Assert.True(panel.emptyNotice!.ActiveSelf);
        Assert.DoesNotContain(bed.All<GUIBossBattleButton>(), e => e.Object.ActiveSelf);
        Assert.Equal("Close", bed.FocusedName);
        bed.Pad(PadButton.South);
        bed.Frames(30);
        Assert.Null(bed.Scene.FindComponent<GUIBossBattle>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_won_boss_battle_leaves_the_list_and_opens_no_rank_challenge_a_lost_one_stays(bool won)
    {
        // The last rank challenge played was lost: its stored selection is at the progress.
        using var bed = RankMenu(() => { Store(20, 10); DataSystem.selectedChallenge = 2; DataSystem.challengeProgress = 2; });
        bed.Click(bed.Button("Boss Battles"));
        bed.Key(Key.Down);                                                   // the second entry: rank 20
        bed.Key(Key.Enter);
        var c = ChallengeManager.challenge!;
        Assert.Equal(20, c.bossBattle!.rank);
        Assert.Equal(EnemyType.Common, Assert.Single(c.waves).waveEnemyType);
        Assert.Same(CharacterList.GetBossList()!.GetBoss(20), c.waves[0].characters[0]);
        Assert.Equal((40L, 60L), (c.enemyLevel, c.enemyUpgradeLevel));
        EndTheFight(bed, won);
        bed.Reach(MenuScenes.gameModeRank);
        // Rank 20 was stored first, in slot 0, though it was listed second. Losing therefore
        // leaves 20 before 10, and winning leaves 10 alone.
        Assert.Equal(won ? [10L] : [20L, 10], StoredRanks());
        Assert.Equal(2, DataSystem.challengeProgress);
        Assert.Equal(won ? "1" : "2", GUIChallengeSelection.instance!._textBossBattleCount!.Text);
    }
}
