/*
 * Tests the saga menu on the shipped content: which sagas and episodes are open for a stored
 * progress, what each start button builds, and what a win or a loss writes back. Sagas opens a bed
 * on a save whose progress the test has set, and the tests then read the menu through
 * SagaSelectionManager and the Episode, Play, Playable and Cleared helpers. A played episode goes
 * from its Play button to the stage, through EndTheFight, and back by Reach to a freshly loaded
 * menu. Progress is kept per fighter and saga, so the keys written beforehand must match the
 * fighter the bed selects.
 */
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Input;
using Quorvath.Platform.UI;
using Quorvath.Tests.Game.Ui;
using Quorvath.Tests.Platform.UI;
using static Quorvath.Tests.Game.Stages.ModeMenus;

namespace Quorvath.Tests.Game.Stages;

/// <summary>The saga menu on the shipped sagas: what it shows from the stored progress, and what a won or lost episode changes.</summary>
public class SagaMenuTests
{
    /// <summary>
    /// The stored id, which is the title without its spaces; texts and VisibleSagas use the title
    /// "The Ember Road" instead.
    /// </summary>
    private const string EmberRoad = "TheEmberRoad";

    private static MenuBed Sagas(string fighter = "Deru", Action? save = null, ulong seed = 1) =>
        new(MenuScenes.gameModeSagas, seed: seed, beforeScene: Save(fighter, GameModes.Sagas, save));

    /// <summary>
    /// Progress k means main episodes 1 to k − 1 are won and k is the one to play, so 7 completes a
    /// saga of six. The fighter's name leads the key, which keeps the fighters apart.
    /// </summary>
    private static void Progress(string saga, int progress, string fighter = "Deru") =>
        DataSystem.SetInt(fighter + saga + DataSystem.DataKeys.sagaProgress, progress);

    /// <summary>
    /// Returns titles, not stored ids, and skips sagas whose objects are hidden.
    /// </summary>
    private static List<string> VisibleSagas(MenuBed bed) =>
        SagaSelectionManager.instance!.sagas.Where(s => s!.Object.ActiveSelf).Select(s => s!.sagaName).ToList();

    [Fact]
    public void A_first_visit_selects_the_first_saga_shows_only_its_first_episode_open_and_names_every_fight()
    {
        // A purse filled to the cap makes the crystal text add its "(Max carry)" ending.
        using var bed = Sagas(save: () => DataSystem.currency = DataSystem.currencyCap);
        var menu = SagaSelectionManager.instance!;
        Assert.Equal(["The Ember Road"], VisibleSagas(bed));
        Assert.Equal(EmberRoad, DataSystem.selectedSaga);
        Assert.Equal("The Ember Road", menu.textSagaTitle!.Text);
        Assert.Equal("1 of 4 sagas open\nComplete a saga to open the next.", menu.textSagasOpen!.Text);
        Assert.Equal("x 50.000(Max carry)", menu._textCrystals!.Text);

        Assert.Equal(["Episode 1"], Playable(bed));
        Assert.Equal("Play", bed.FocusedName);
        // The focused name is only "Play", so the button itself is compared to make sure it
        // belongs to Episode 1.
        Assert.Same(Play(Episode(bed, "Episode 1")), bed.Ui.Focused);
        var second = Episode(bed, "Episode 2");
        Assert.True(second.lockedIcon!.ActiveSelf);
        Assert.False(Cleared(second));
        Assert.Equal("2 - 1", Episode(bed, "Side 2-1").challengeNumber!.GetComponentInChildren<UiText>()!.Text);

        // Every episode says whom it fights, how strong, where; the awakening reward shows its star.
        Assert.Equal("Skiv  ·  Level 1  ·  Rocky Fields Day", Episode(bed, "Episode 1").textDetails!.Text);
        // In these texts "then" separates waves and "×2" repeats a fighter within one: Side 3-2 is
        // two waves of two.
        Assert.Equal("Skiv, then Skiv  ·  Level 1  ·  a random stage", second.textDetails!.Text);
        Assert.Equal("Skiv, then Brannoc, then Skiv  ·  Level 1  ·  Desert Night", Episode(bed, "Episode 4").textDetails!.Text);
        Assert.Equal("Brannoc and Skiv  ·  Level 1  ·  a random stage", Episode(bed, "Side 3-1").textDetails!.Text);
        Assert.Equal("Elite Yavi  ·  Level 3  ·  a random stage", Episode(bed, "Episode 5").textDetails!.Text);
        Assert.Equal("A boss: Vhorrax, Selmara or Ossmund  ·  Level 3  ·  a random stage", Episode(bed, "Side 5-1").textDetails!.Text);
        Assert.Equal("Skiv, then Sesk (boss)  ·  Level 3  ·  Velmor", Episode(bed, "Episode 6").textDetails!.Text);
        Assert.Equal("Skiv ×2, then Brannoc ×2  ·  Level 2  ·  a random stage", Episode(bed, "Side 3-2").textDetails!.Text);
        Assert.True(Episode(bed, "Episode 4").rewardIcon!.ActiveSelf);
        Assert.False(Episode(bed, "Episode 3").rewardIcon!.ActiveSelf);
    }

    [Theory]
    [InlineData(MenuScenes.gameModeSagas)]
    [InlineData(MenuScenes.gameModeRank)]
    public void A_mode_menu_opens_the_cloud_save_reminder_when_five_fights_have_made_it_due(string scene)
    {
        // Both rows save the sagas mode, so the rank row shows that the reminder does not need the
        // rank mode to be selected.
        using var bed = new MenuBed(scene, beforeScene: Save("Deru", GameModes.Sagas, () =>
        {
            DataSystem.cloudSaveTurnCurrent = DataSystem.cloudSaveTurnTarget;
            DataSystem.cloudSaveNotification = true;
        }));
        Assert.NotNull(bed.Scene.Find("UI-CloudSave"));
        // Opening the window uses the reminder up: the counter returns to 0 and the flag is
        // cleared.
        Assert.Equal((0, false), (DataSystem.cloudSaveTurnCurrent, DataSystem.cloudSaveNotification));
        Assert.Equal("Close", bed.FocusedName);                              // the window is on top and has the keys
    }

    [Fact]
    public void Winning_episode_k_at_progress_k_clears_it_and_opens_the_next_while_a_replay_or_a_loss_changes_nothing()
    {
        using var bed = Sagas(save: () => Progress(EmberRoad, 3));
        // Side 2-1 is open because episode 2 is already won; the sides of episode 3 are missing
        // because 3 is still the one to play.
        Assert.Equal(["Episode 1", "Episode 2", "Side 2-1", "Episode 3"], Playable(bed));
        Assert.Same(Play(Episode(bed, "Episode 3")), bed.Ui.Focused);        // the episode to play next

        // Enter starts Episode 3 because the menu has put the focus on its Play button, as just
        // checked.
        bed.Key(Key.Enter);
        EndTheFight(bed, won: true);
        bed.Reach(MenuScenes.gameModeSagas);
        Assert.Equal(4, DataSystem.sagaProgress);
        Assert.True(Cleared(Episode(bed, "Episode 3")));
        Assert.Equal(GUIButtonSagaChallenge.clearedOutline, Episode(bed, "Episode 3").outlineIcon!.GetComponent<UiImage>()!.Color);
        Assert.True(Episode(bed, "Episode 4").IsPlayable);
        Assert.False(Cleared(Episode(bed, "Episode 4")));
        Assert.False(Episode(bed, "Episode 5").IsPlayable);
        Assert.Same(Play(Episode(bed, "Episode 4")), bed.Ui.Focused);

        // A replay of a cleared episode, won, and a loss of the open one leave the progress where it is.
        Play(Episode(bed, "Episode 2")).Focus();
        bed.Key(Key.Enter);
        EndTheFight(bed, won: true);
        bed.Reach(MenuScenes.gameModeSagas);
        // Only a win of the episode that equals the progress moves it: episode 2 won at progress 4
        // leaves 4.
        Assert.Equal(4, DataSystem.sagaProgress);
        Play(Episode(bed, "Episode 4")).Focus();
        bed.Key(Key.Enter);
        EndTheFight(bed, won: false);
        bed.Reach(MenuScenes.gameModeSagas);
        Assert.Equal(4, DataSystem.sagaProgress);
        // Compared with the first list, winning episode 3 has added Episode 4 and Side 3-1; Side
        // 3-2 still waits for Side 3-1.
        Assert.Equal(["Episode 1", "Episode 2", "Side 2-1", "Episode 3", "Side 3-1", "Episode 4"], Playable(bed));
        Assert.False(Episode(bed, "Side 3-2").IsPlayable);
    }

    [Fact]
    public void A_side_challenge_opens_after_its_main_episode_and_the_one_before_it_and_is_remembered_by_its_own_id()
    {
        // Progress 4 means episode 3 is won, which is the first condition for both of its sides.
        using var bed = Sagas(save: () => Progress(EmberRoad, 4));
        Assert.True(Episode(bed, "Side 3-1").IsPlayable);
        Assert.False(Episode(bed, "Side 3-2").IsPlayable);                 // its predecessor is not won
        // The id joins fighter, saga id, main and side number, and a fixed ending, so the same
        // side has a separate flag for each fighter.
        Assert.Equal("DeruTheEmberRoad3-2Is Complete", Episode(bed, "Side 3-2").GetSideChallengeID());

        Play(Episode(bed, "Side 3-1")).Focus();
        bed.Pad(PadButton.South);
        Assert.Equal(ChallengeType.Side, ChallengeManager.challenge!.challengeType);
        // The challenge carries the id into the stage, and the win is later found stored under
        // that same key.
        Assert.Equal("DeruTheEmberRoad3-1Is Complete", ChallengeManager.challenge.sideChallengeID);
        EndTheFight(bed, won: true);
        bed.Reach(MenuScenes.gameModeSagas);

        Assert.True(DataSystem.GetBool("DeruTheEmberRoad3-1Is Complete"));
        Assert.Equal(4, DataSystem.sagaProgress);                            // a side win opens no main episode
        Assert.True(Cleared(Episode(bed, "Side 3-1")));
        Assert.True(Episode(bed, "Side 3-2").IsPlayable);
        Assert.False(Cleared(Episode(bed, "Side 3-2")));
        // Sides of an episode not won yet stay closed whatever their chain says.
        Assert.False(Episode(bed, "Side 5-1").IsPlayable);
    }

    [Fact]
    public void Winning_a_sagas_last_episode_completes_it_and_shows_the_next_saga_each_fighter_with_its_own_progress()
    {
        // Progress 6 leaves just the last episode, so one win brings it to 7 and completes the
        // saga. The block closes this bed before the other fighter's is opened.
        using (var bed = Sagas(save: () => Progress(EmberRoad, 6)))
        {
            Assert.Equal(["The Ember Road"], VisibleSagas(bed));
            bed.Click(Play(Episode(bed, "Episode 6")));
            EndTheFight(bed, won: true);
            bed.Reach(MenuScenes.gameModeSagas);
            Assert.Equal(["The Ember Road", "Tides of Velmor"], VisibleSagas(bed));
            var ember = SagaSelectionManager.instance!.sagas[0]!;
            Assert.True(ember.isComplete);
            Assert.Equal("Complete", ember.textProgress!.Text);
            Assert.True(ember.completeIcon!.ActiveSelf);
            // The text counts episodes won, not the one to play, so an untouched saga reads 0.
            Assert.Equal("0 / 6", SagaSelectionManager.instance.sagas[1]!.textProgress!.Text);

            // Choosing the next saga shows its own episodes and makes it the fighter's saga.
            bed.Click(SagaSelectionManager.instance.sagas[1]!.GetComponent<UiButton>()!);
            Assert.Equal("TidesofVelmor", DataSystem.selectedSaga);
            Assert.Equal("Tides of Velmor Episodes", SagaSelectionManager.instance.episodeList!.Object.Name);
            Assert.Equal(["Episode 1"], Playable(bed));
        }

        // Another fighter starts every saga from the beginning.
        using var other = Sagas("Ruzed", save: () => Progress(EmberRoad, 7, "Deru"));
        // Deru's finished saga is in the same save, yet Ruzed sees one saga only, because the
        // progress is looked up under the fighter's own name.
        Assert.Equal(["The Ember Road"], VisibleSagas(other));
        Assert.Equal(["Episode 1"], Playable(other));
    }

    [Fact]
    public void Each_fighter_finds_each_saga_list_scrolled_where_it_left_it()
    {
        // The three beds share this folder, so what one stores the next can read; the random name
        // keeps other runs out of it.
        var folder = Path.Combine(Path.GetTempPath(), "quorvath-sagascroll-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared outside the first bed because the second one compares its own position with
            // it.
            float left;
            using (var bed = new MenuBed(MenuScenes.gameModeSagas, dataFolder: folder, beforeScene: Save("Deru", GameModes.Sagas, () => Progress(EmberRoad, 2))))
            {
                // One notch of the wheel over the episodes: the episode to play next stays in view.
                var content = SagaSelectionManager.instance!.episodeContent!;
                // The wheel scrolls the list under the pointer, so the pointer is put over the
                // viewport and given two frames before the wheel turns.
                bed.Devices.Pointer = UiRig.Centre(content.ViewportRect!);
                bed.Frames(2);
                bed.Devices.Wheel = -1;
                bed.Frames(1);
                // The wheel is set back after one frame; left at −1 it would go on scrolling and
                // the distance would no longer be one notch.
                bed.Devices.Wheel = 0;
                bed.Frames(2);
                left = content.Content!.Position.Y;
                Assert.InRange(left, 30, 90);
                // The key is made of the fighter, the list's object name and "ScrollY", so each
                // fighter and each saga has its own position.
                Assert.Equal(left, Engine.Preferences.GetFloat("DeruThe Ember Road EpisodesScrollY"));
            }
            // No save is prepared here: the fighter, the saga and the scroll position must all
            // come from the folder.
            using (var again = new MenuBed(MenuScenes.gameModeSagas, dataFolder: folder))
            {
                again.Frames(2);
                Assert.Equal(left, SagaSelectionManager.instance!.episodeContent!.Content!.Position.Y, 1f);
            }
            // Initialize comes first so that the stored save is loaded before the fighter is
            // changed; Ruzed has no stored position and starts at the top.
            using var ruzed = new MenuBed(MenuScenes.gameModeSagas, dataFolder: folder, beforeScene: _ => { DataSystem.Initialize(); DataSystem.selectedCharacter = "Ruzed"; });
            Assert.Equal(0f, SagaSelectionManager.instance!.episodeContent!.Content!.Position.Y, 1f);
        }
        finally
        {
            // A file still in use must not fail the test or hide the failure that led here, so an
            // IOException is swallowed and the folder may stay behind.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_awakening_reward_is_won_once_its_star_goes_and_a_stored_saga_that_is_gone_falls_back_to_the_first()
    {
        using (var bed = Sagas(save: () => Progress(EmberRoad, 4)))
        {
            Assert.True(Episode(bed, "Episode 4").rewardIcon!.ActiveSelf);
            // Progress 4 puts the focus on Episode 4, the one with the reward, so Enter starts it.
            bed.Key(Key.Enter);
            Assert.True(ChallengeManager.challenge!.triggerAwakeningToUnlock);
            Assert.Equal(1, ChallengeManager.challenge.awakeningLevel);
            Assert.Equal("Desert Night", ChallengeManager.challenge.stageName);
            var stage = EndTheFight(bed, won: true);
            // Checked before Reach, while the stage is still the loaded scene.
            Assert.Equal("Desert Night", bed.SceneName);                     // the stage the episode names
            bed.Reach(MenuScenes.gameModeSagas, maxSeconds: 12);
            // The unlock is stored under the fighter's name followed by the awakening's, and the
            // missing star below shows that the menu reads it.
            Assert.True(DataSystem.GetBool("Deru" + "Cinder Awakening"));
            Assert.False(Episode(bed, "Episode 4").rewardIcon!.ActiveSelf);
            Assert.NotNull(stage);
        }

        // The menu replaces an id it cannot find with the first saga's and stores that, so the
        // next visit starts from a valid one.
        using var renamed = Sagas(save: () => DataSystem.selectedSaga = "ASagaNoLongerThere");
        Assert.Equal(EmberRoad, DataSystem.selectedSaga);
        Assert.Equal(["Episode 1"], Playable(renamed));
    }

    [Theory]
    [InlineData("Episode 1", 1, EnemyType.Common, 1)]      // normal: one Skiv
    [InlineData("Episode 2", 2, EnemyType.Common, 1)]      // custom: the two authored waves
    [InlineData("Episode 5", 1, EnemyType.Elite, 5)]       // elite: Yavi alone (a list of one gives one)
    [InlineData("Side 5-1", 1, EnemyType.Boss, 5)]         // random boss: one of the boss roster
    public void Each_start_builds_the_fight_its_episode_names(string name, int waves, EnemyType lastTier, int profileAtMost)
    {
        // Progress 7 opens all six main episodes, and with episode 5 won also Side 5-1, so each
        // row's button can be pressed.
        using var bed = Sagas(save: () => Progress(EmberRoad, 7));
        var episode = Episode(bed, name);
        Play(episode).Focus();
        bed.Key(Key.Enter);
        var c = ChallengeManager.challenge!;
        Assert.Equal(waves, c.waves.Count);
        // The tier is read from the last wave.
        Assert.Equal(lastTier, c.waves[^1].waveEnemyType);
        Assert.Equal(episode.enemyLevel, c.enemyLevel);
        Assert.Equal(episode.enemyStatPoints, c.enemyUpgradeLevel);
        // The profile's rank is only bounded, from 1 to the row's limit, not fixed.
        Assert.InRange(c.AIProfile!.rank, 1, profileAtMost);
        Assert.Equal(episode.challengeType, c.challengeType);
        Assert.Equal((int)episode.challengeIndex, DataSystem.currentSagaChallenge);
        // A random boss differs from draw to draw, so only its place in the boss roster can be
        // checked.
        if (episode.Kind == GUIButtonSagaChallenge.StartKind.RandomBoss)
            Assert.Contains(c.waves[0].characters[0], CharacterList.GetBossList()!.characterList);
        // The start only requests the stage; the frames let the scene change before its name is
        // compared.
        bed.Frames(2);
        Assert.Equal(c.stageName, bed.SceneName);
    }

    [Fact]
    public void An_elite_episode_draws_one_to_three_different_fighters_and_no_more_than_its_list_holds()
    {
        // The saga is selected in the save, before the menu opens, so that Episode 3 is looked up
        // in the list of Tides of Velmor.
        using var bed = Sagas(save: () => { Progress(EmberRoad, 7); DataSystem.selectedSaga = "TidesofVelmor"; Progress("TidesofVelmor", 4); });
        var episode = Episode(bed, "Episode 3");                              // Yavi and Sesk
        var sizes = new HashSet<int>();
        for (var i = 0; i < 30; i++)
        {
            // Called directly instead of through the button, so thirty fights are drawn without
            // loading a stage for each.
            episode.StartChallengeElite();
            var wave = Assert.Single(ChallengeManager.challenge!.waves);
            Assert.Equal(EnemyType.Elite, wave.waveEnemyType);
            Assert.Equal(wave.characters.Count, wave.characters.Distinct().Count());
            sizes.Add(wave.characters.Count);
        }
        // Up to three may be drawn, but the list holds two, so sizes 1 and 2 must both turn up and
        // 3 must not.
        Assert.Equal([1, 2], sizes.Order());
        // Drawing without repeats must work on a copy; if it took fighters out of this list, later
        // draws would run short.
        Assert.Equal(2, episode.eliteList.Count);                            // the authored list is not used up
    }
}
