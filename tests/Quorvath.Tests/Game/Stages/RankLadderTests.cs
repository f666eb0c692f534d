/*
 * Tests the rank ladder at three levels: the strength formulas called directly, the ladder menu
 * opened on a prepared save, and the fights its buttons build. The menu tests open a bed through
 * Rank, which stores rank, best rank and progress before the scene loads, and then compare the
 * buttons and texts with DataSystem. Where a fight is played, a key or pad press starts the stage,
 * EndTheFight sets its outcome, and Reach waits for the ladder to return before the new state is
 * read.
 */
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Input;
using Quorvath.Tests.Game.Ui;
using static Quorvath.Tests.Game.Stages.ModeMenus;

namespace Quorvath.Tests.Game.Stages;

/// <summary>The rank ladder: its strength formulas, its fights, and the menu on the shipped content.</summary>
public class RankLadderTests
{
    /// <summary>
    /// Each truncated step multiplies the level by 1.25, and the upgrade points by 1.5 for a normal
    /// fight or 1.75 for an elite one. At rank 10, level 2 turns 13 into 16.25 → 16 and 14 into 21,
    /// while level 5 turns 26 into 45.5 → 45.
    /// </summary>
    [Theory]
    // rank, challenge level, enemy level, enemy upgrade points
    [InlineData(1, 1, 1, 1)]
    [InlineData(2, 3, 2, 4)]
    [InlineData(2, 5, 2, 6)]
    [InlineData(3, 1, 4, 4)]
    [InlineData(3, 5, 5, 11)]
    [InlineData(9, 1, 15, 18)]        // q = 2: 12 → 15, 12 → 18
    [InlineData(10, 2, 16, 21)]       // the worked values: 13 → 16, 14 → 21
    [InlineData(10, 5, 20, 45)]       // 16 → 20, 26 → 45 (45.5 truncated)
    [InlineData(18, 3, 37, 58)]       // q = 5: 24 → 30 → 37, 26 → 39 → 58
    [InlineData(27, 6, 87, 364)]      // q = 8, three steps: 45 → 56 → 70 → 87, 68 → 119 → 208 → 364
    public void Enemy_strength_follows_the_formulas_with_each_step_truncated_in_single_precision(long rank, int level, long enemyLevel, long upgrade)
    {
        var elite = level >= GUIButtonChallenge.firstEliteLevel;
        Assert.Equal(enemyLevel, GUIButtonChallenge.EnemyLevel(rank, elite));
        Assert.Equal(upgrade, GUIButtonChallenge.EnemyUpgradeLevel(rank, level, elite));
    }

    /// <summary>
    /// Progress is the number of the open challenge, 1 to 6; a stored 7 means the sixth was just
    /// won, and the menu turns it into a rank up as it opens.
    /// </summary>
    private static MenuBed Rank(long rank = 1, long best = 0, long progress = 1, Action? more = null) =>
        new(MenuScenes.gameModeRank, beforeScene: Save("Deru", GameModes.Rank, () =>
        {
            // The three values are written before more runs, so a test's own settings win over
            // these defaults.
            DataSystem.rank = rank;
            DataSystem.highscoreRank = best;
            DataSystem.challengeProgress = progress;
            more?.Invoke();
        }));

    /// <summary>
    /// Read afresh on each use, because returning from a stage loads the menu scene again.
    /// </summary>
    private static GUIChallengeSelection Menu => GUIChallengeSelection.instance!;

    /// <summary>
    /// Gives challenge levels, not array positions: challengeButtons[0] is level 1. Hidden buttons
    /// stay in the array and are filtered out here.
    /// </summary>
    private static List<int> ShownChallenges() =>
        Menu.challengeButtons.Where(b => b!.Object.ActiveSelf).Select(b => b!.challengeLevel).ToList();

    [Fact]
    public void A_fresh_save_shows_rank_1_with_only_the_first_challenge_open_selected_and_focused()
    {
        using var bed = Rank();
        Assert.Equal("Rank: 1", Menu._textRank!.Text);
        Assert.Equal([1], ShownChallenges());
        var first = Menu.challengeButtons[0]!;
        Assert.True(first.borderShine!.ActiveSelf);
        Assert.Same(first.button, bed.Ui.Focused);
        // Neither step is offered: rank 1 is the bottom, and the stored best of 0 leaves nothing
        // above to return to.
        Assert.False(Menu._buttonRankUp!.Object.ActiveSelf);
        Assert.False(Menu._buttonRankDown!.Object.ActiveSelf);
        Assert.False(Menu._buttonUpgradesIndicator!.ActiveSelf);
        Assert.Equal("0", Menu._textBossBattleCount!.Text);
        Assert.Equal("Level 1\n1 foe", first.textDetails!.Text);
        Assert.Equal("Foes at this rank: Skiv, Deru, Ruzed  ·  a random stage", Menu.textCandidates!.Text);
        // The row holds six buttons even while five of them are hidden.
        Assert.Equal(6, Menu.challengeButtons.Length);
    }

    [Fact]
    public void Upgrades_opens_the_upgrade_screen_by_its_button_or_its_key_and_the_screen_comes_back_to_the_ladder()
    {
        using var bed = Rank(more: () => DataSystem.abilityPoints = 4);
        Assert.True(Menu._buttonUpgradesIndicator!.ActiveSelf);               // points to spend
        bed.Click(bed.Button("Upgrades"));
        bed.Reach(GUICharacterUpgrades.sceneName);
        // Escape leads back to the ladder, so the Tab press that follows is tried on a menu that
        // has been loaded a second time.
        bed.Key(Key.Escape);
        bed.Reach(MenuScenes.gameModeRank);
        bed.Key(Key.Tab);
        bed.Reach(GUICharacterUpgrades.sceneName);
    }

    /// <summary>
    /// The second row separates the two banners: 4 → 5 is a rank up, but 5 is below the best of 9,
    /// so no record is announced. The last row is the ceiling, where 1000 stays 1000 and neither
    /// banner shows.
    /// </summary>
    public static TheoryData<long, long, long, string, bool, bool> RankUps => new()
    {
        // rank, best, rank afterwards, text, "Rank Up" shown, "New Rank Highscore!" shown
        { 4, 4, 5, "Rank: 5", true, true },
        { 4, 9, 5, "Rank: 5", true, false },
        { 999, 999, 1000, "Rank: Final", true, true },
        { 1000, 1000, 1000, "Rank: Final", false, false },
    };

    [Theory]
    [MemberData(nameof(RankUps))]
    public void Winning_the_last_challenge_raises_the_rank_up_to_final_with_its_messages_and_sound(long rank, long best, long after, string text, bool rankUp, bool record)
    {
        // No fight is needed: progress 7 is already past the sixth challenge, so opening the menu
        // settles the rank up.
        using var bed = Rank(rank, best, progress: 7);
        Assert.Equal(after, DataSystem.rank);
        Assert.Equal(1, DataSystem.challengeProgress);
        Assert.Equal(Math.Max(best, after), DataSystem.highscoreRank);
        Assert.Equal(text, Menu._textRank!.Text);
        Assert.Equal([1], ShownChallenges());
        var banners = Banners(bed);
        Assert.Equal(rankUp, banners.Contains("Rank Up"));
        Assert.Equal(record, banners.Contains("New Rank Highscore!"));
        // Expected in each row, so the sound is heard at the final rank too, where no banner
        // appears.
        Assert.Contains(bed.Scene.Objects, o => o.Name == "sfx-level-up");
        // True only for the row that ends at 5 with a best of 9; in the others the rank has caught
        // up with the best.
        Assert.Equal(after < best, Menu._buttonRankUp!.Object.ActiveSelf);
    }

    [Fact]
    public void The_rank_steps_down_and_back_up_to_the_best_for_free_and_the_pressed_button_keeps_the_focus()
    {
        // Progress 3 shows that a step down restarts the row, and the 120 crystals show later that
        // stepping costs nothing.
        using var bed = Rank(rank: 5, best: 5, progress: 3, more: () => DataSystem.currency = 120);
        Assert.False(Menu._buttonRankUp!.Object.ActiveSelf);
        Menu._buttonRankDown!.Focus();
        bed.Key(Key.Enter);
        Assert.Equal((4L, 1L), (DataSystem.rank, DataSystem.challengeProgress));
        Assert.Equal("Rank: 4", Menu._textRank!.Text);
        Assert.Equal([1], ShownChallenges());
        Assert.False(Menu.challengeButtons[2]!.borderShine!.ActiveSelf);      // the old current one lost its look
        Assert.Same(Menu._buttonRankDown, bed.Ui.Focused);
        Assert.True(Menu._buttonRankUp.Object.ActiveSelf);

        bed.FocusWithKeys("Up", Key.Right);
        bed.Key(Key.Enter);
        Assert.Equal(5, DataSystem.rank);
        Assert.Equal(120, DataSystem.currency);
        Assert.False(Menu._buttonRankUp.Object.ActiveSelf);                   // back at the best: nowhere higher to go
        Assert.Same(Menu.challengeButtons[0]!.button, bed.Ui.Focused);       // so the focus goes to the challenge
    }

    [Fact]
    public void Winning_challenge_n_of_the_row_opens_the_next_and_winning_the_last_raises_the_rank()
    {
        using var bed = Rank(rank: 3, best: 3, progress: 2);
        Assert.Equal([1, 2], ShownChallenges());
        bed.Key(Key.Enter);                                                  // challenge 2, the one focused
        Assert.Equal(2, DataSystem.selectedChallenge);
        EndTheFight(bed, won: true);
        bed.Reach(MenuScenes.gameModeRank);
        Assert.Equal([1, 2, 3], ShownChallenges());
        Assert.True(Menu.challengeButtons[1]!.clearedIcon!.ActiveSelf);
        Assert.Same(Menu.challengeButtons[2]!.button, bed.Ui.Focused);

        // Jumps straight to the sixth challenge instead of winning 3 to 5; RefreshGUI is needed
        // because the open menu has already drawn the older progress.
        DataSystem.challengeProgress = 6;
        Menu.RefreshGUI();
        Assert.Same(Menu.challengeButtons[5]!.button, bed.Ui.Focused);
        bed.Pad(PadButton.South);
        EndTheFight(bed, won: false);
        bed.Reach(MenuScenes.gameModeRank);
        Assert.Equal((3L, 6L), (DataSystem.rank, DataSystem.challengeProgress));   // a loss costs nothing
        // The press works without moving the focus, since after the loss the sixth challenge is
        // still the current one.
        bed.Pad(PadButton.South);
        EndTheFight(bed, won: true);
        bed.Reach(MenuScenes.gameModeRank);
        // The win takes progress from 6 to 7, which becomes rank 4 with progress 1, and the best
        // follows from 3 to 4.
        Assert.Equal((4L, 1L, 4L), (DataSystem.rank, DataSystem.challengeProgress, DataSystem.highscoreRank));
        Assert.Equal("Rank: 4", Menu._textRank!.Text);
    }

    public static TheoryData<long, int> Fights => new()
    {
        { 1, 1 }, { 1, 3 }, { 1, 4 }, { 1, 5 }, { 12, 2 }, { 12, 4 }, { 12, 6 }, { 40, 5 },
    };

    [Theory]
    [MemberData(nameof(Fights))]
    public void Each_challenge_level_builds_its_fight_from_the_fighters_of_the_rank(long rank, int level)
    {
        // Progress 6 opens the whole row, so any level can be started; 7 would raise the rank and
        // spoil the expected values.
        using var bed = Rank(rank, rank, progress: 7 - 1);
        var elite = level >= GUIButtonChallenge.firstEliteLevel;
        // The fighters are drawn at random, so the rules are checked on eight draws, not on one
        // lucky result.
        for (var draw = 0; draw < 8; draw++)
        {
            Menu.challengeButtons[level - 1]!.ButtonStartChallenge(level);
            var c = ChallengeManager.challenge!;
            Assert.Equal(ChallengeType.Rank, c.challengeType);
            Assert.False(c.triggerAwakeningToUnlock);
            Assert.Equal(GUIButtonChallenge.EnemyLevel(rank, elite), c.enemyLevel);
            Assert.Equal(GUIButtonChallenge.EnemyUpgradeLevel(rank, level, elite), c.enemyUpgradeLevel);
            // The expected profile is the last one whose rank is within reach, which relies on the
            // profiles being listed in rising order. An elite fight reaches two ranks further: at
            // rank 12 it accepts profiles up to 14.
            var wanted = GameSystem.GetEnemyAIProfiles().Last(p => p.rank <= rank + (elite ? 2 : 0)).rank;
            Assert.Equal(wanted, c.AIProfile!.rank);
            Assert.All(c.waves.SelectMany(w => w.characters), t => Assert.InRange(t!.GetComponent<CharacterStats>()!.characterRank, 1, rank));
            if (elite)
            {
                var wave = Assert.Single(c.waves);
                Assert.Equal(EnemyType.Elite, wave.waveEnemyType);
                // An elite wave has up to five fighters, fewer when the rank allows fewer; with
                // the next check, none appears twice.
                Assert.Equal(Math.Min(5, GUIButtonChallenge.ByRank(CharacterList.GetallCharacters(), rank).Count), wave.characters.Distinct().Count());
                Assert.Equal(wave.characters.Count, wave.characters.Distinct().Count());
                continue;
            }
            // The extra wave comes last and is drawn by other rules, so it is set aside before the
            // normal waves are counted.
            var normal = level == GUIButtonChallenge.extraWaveLevel ? c.waves.Take(c.waves.Count - 1).ToList() : c.waves;
            var count = normal.Sum(w => w.characters.Count);
            // The total over all normal waves is at most level − 1, but at least one: level 3
            // gives 1 or 2 foes, level 1 exactly 1.
            Assert.InRange(count, 1, Math.Max(1, Math.Min(level, 5) - 1));
            Assert.All(normal, w => Assert.Equal(EnemyType.Common, w.waveEnemyType));
            Assert.All(normal.SelectMany(w => w.characters), t => Assert.Contains(t, CharacterList.GetNormalList()!.characterList));
            if (level == GUIButtonChallenge.extraWaveLevel)
            {
                var extra = c.waves[^1];
                Assert.Equal(EnemyType.Common, extra.waveEnemyType);
                // Counts different fighters only, up to three; unlike the elite check, this one
                // does not rule out repeats.
                Assert.Equal(Math.Min(3, GUIButtonChallenge.ByRank(CharacterList.GetallCharacters(), rank).Count), extra.characters.Distinct().Count());
            }
        }
    }
}
