/*
 * Runs whole stages frame by frame and checks how StageManager carries a fight from its first wave
 * to the menu scene, along with its records, enemy placement, pausing and content errors. A test
 * creates a StageBed, then sets the static DataSystem fields and the challenge, and only then
 * calls Start, since the stage works from those values. From there it advances with Frames,
 * Seconds or FramesUntil and reads the manager's state, the banners and the active scene. Expected
 * times are frame counts at sixty to the second, with a few frames of slack for where a step
 * lands.
 */
using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Platform.Physics;
using Quorvath.Platform.UI;
using static Quorvath.Tests.Game.Stages.StageBed;

namespace Quorvath.Tests.Game.Stages;

public class StageManagerTests
{
    /// <summary>
    /// Wave numbers and the end-of-fight message both appear under this name, so once a fight is
    /// under way the tests look for a text with Contains rather than compare the whole list.
    /// </summary>
    private const string WaveBanner = "UI-OnScreen-WaveInfo";

    // ---- the course of a fight ------------------------------------------------------------------------------

    [Fact]
    public void One_wave_of_one_enemy_spawns_at_two_seconds_is_won_two_seconds_after_the_kill_and_returns_to_the_menu_three_seconds_later()
    {
        using var bed = new StageBed();
        bed.Challenge([Rival]);
        bed.Start();

        // Two seconds at sixty frames each is frame 120; the range allows one frame either side.
        var spawnFrame = bed.FramesUntil(() => bed.Enemies().Count > 0);
        Assert.InRange(spawnFrame, 119, 121);
        var stage = bed.Manager;
        Assert.Equal((1, 1), (stage.currentWave, stage.enemyCount));
        Assert.Equal("Wave: 1/1", stage.textWaveInfo!.Text);
        Assert.Equal("Enemy Count: 1", stage.textEnemyCountInfo!.Text);
        Assert.Equal(["Wave\n1"], bed.Banners(WaveBanner));

        var player = bed.PlayerCore;
        // Read before the kill, so that the reward shows as a rise here. The later comparison with
        // expAfter then shows that the end sequence does not pay it again.
        var expBefore = player.characterStats!.levelUpStats!.exp;
        Kill(bed.Enemies()[0]);
        var winFrames = bed.FramesUntil(() => stage.challengeState == StageManager.ChallengeStates.Finish);
        Assert.InRange(winFrames, 120, 123);
        Assert.True(stage.success);
        // The enemy's reward is paid once, and the count it lowers stays at zero.
        Assert.Equal(0, stage.enemyCount);
        Assert.Equal("Enemy Count: 0", stage.textEnemyCountInfo.Text);
        var expAfter = player.characterStats.levelUpStats.exp;
        Assert.True(expAfter > expBefore, $"No experience was paid ({expBefore} → {expAfter}).");

        // The state is already Finish here, but the banner and the stilled fighter are looked for
        // one frame later. That frame also counts towards the three-second wait measured below.
        bed.Frames(1);
        Assert.Contains("Challenge Completed", bed.Banners(WaveBanner));
        // The fighter stands still for the end: no controller, no hub, no move or power inputs.
        Assert.False(player.GetComponent<PlayerCharacterInput>()!.Enabled);
        Assert.False(player.characterStats.characterHub!.Object.ActiveSelf);
        Assert.Equal((Vector3.Zero, false, false), (player.moveInput, player.inputPowerUp, player.inputPowerDash));

        // Three seconds is 180 frames, and one has already run above, hence a range that starts at
        // 178. When finishTrigger is set the stage scene is still active; the menu is there only
        // after one more frame.
        var stepAFrames = bed.FramesUntil(() => stage.finishTrigger);
        Assert.InRange(stepAFrames, 178, 181);
        Assert.Equal("Stage", bed.Scene.ActiveSceneName);
        Assert.Equal(expAfter, player.characterStats.levelUpStats.exp);
        Assert.Equal(0, stage.enemyCount);
        bed.Frames(1);
        Assert.Equal(StageManager.sagasMenuScene, bed.Scene.ActiveSceneName);
    }

    [Fact]
    public void The_next_wave_comes_two_seconds_after_a_clear_with_the_player_back_at_the_start()
    {
        using var bed = new StageBed();
        // Each array is one wave, so this challenge has a wave of one enemy and then a wave of
        // two.
        bed.Challenge([Rival], [Rival, Rival]);
        bed.Start();
        bed.FramesUntil(() => bed.Enemies().Count == 1);
        var stage = bed.Manager;
        Assert.Equal("Wave: 1/2", stage.textWaveInfo!.Text);

        // Put away from the start on purpose: without this, the position check after the second
        // wave could pass with no move back having happened.
        bed.PlayerCore.Node.Position = new Vector3(5, 3, 0);
        Kill(bed.Enemies()[0]);
        // Waiting for the count to reach zero first makes the next measurement run from the clear
        // and not from the killing blow.
        bed.FramesUntil(() => stage.enemyCount == 0);
        var next = bed.FramesUntil(() => stage.currentWave == 2);
        Assert.InRange(next, 119, 122);
        Assert.Equal(2, stage.enemyCount);
        Assert.Equal(("Wave: 2/2", "Enemy Count: 2"), (stage.textWaveInfo.Text, stage.textEnemyCountInfo!.Text));
        Assert.Contains("Wave\n2", bed.Banners(WaveBanner));
        // Moved back to the start in the frame the wave came (standing on the floor there; the first wave's
        // fallen enemy still lies on that spot, so the player's next move steps it aside by about a body's width).
        var at = bed.PlayerCore.Node.Position;
        Assert.InRange(at.X, PlayerSpawn.X - 1, PlayerSpawn.X + 1);
        Assert.InRange(at.Y, 0.5f, PlayerSpawn.Y + 1);

        // One of two down is not a clear.
        Kill(bed.Enemies()[0]);
        // Longer than the two-second win delay, so a win counted too early would have shown by
        // now.
        bed.Seconds(3);
        Assert.Equal(StageManager.ChallengeStates.Play, stage.challengeState);
        // The health filter passes over fighters that have already fallen, so only the living are
        // killed.
        foreach (var e in bed.Enemies().Where(e => e.curHealth > 0)) Kill(e);
        // The second argument is the longest wait in seconds, not frames.
        bed.FramesUntil(() => stage.challengeState == StageManager.ChallengeStates.Finish, 3);
        Assert.True(stage.success);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stage_without_waves_is_won_two_seconds_after_the_start(bool pendingChallenge)
    {
        using var bed = new StageBed();
        // With true the ChallengeManager is reset before the start; with false it stays as the new
        // bed left it. Neither case sets any waves, so there is nothing to clear and the
        // two-second win delay runs from the start, about 120 frames.
        if (pendingChallenge) ChallengeManager.Reset();
        bed.Start();
        var frames = bed.FramesUntil(() => bed.Manager.challengeState == StageManager.ChallengeStates.Finish);
        Assert.InRange(frames, 119, 122);
        Assert.True(bed.Manager.success);
        Assert.Empty(bed.Enemies());
    }

    [Fact]
    public void A_player_who_dies_while_enemies_remain_loses_about_two_seconds_later()
    {
        using var bed = new StageBed();
        bed.Challenge([Rival]);
        bed.Start();
        bed.FramesUntil(() => bed.Enemies().Count == 1);
        var stage = bed.Manager;

        Kill(bed.PlayerCore.characterStats!);
        // The loss delay is measured from the Dead state, not from the moment health is taken, so
        // the test waits for that state before it starts to count.
        bed.FramesUntil(() => bed.PlayerCore.IsState(CharacterStates.Dead), 1);
        var frames = bed.FramesUntil(() => stage.challengeState == StageManager.ChallengeStates.Finish);
        Assert.InRange(frames, 118, 122);
        Assert.False(stage.success);
        bed.Frames(1);
        Assert.Contains("Challenge Failed", bed.Banners(WaveBanner));
    }

    [Fact]
    public void When_the_last_enemy_and_the_player_fall_in_one_frame_both_waits_share_the_timer_and_the_win_fires_first()
    {
        using var bed = new StageBed();
        bed.Challenge([Rival]);
        bed.Start();
        bed.FramesUntil(() => bed.Enemies().Count == 1);
        var stage = bed.Manager;

        // No frame runs between the two kills, so the win wait and the loss wait begin together.
        // Each takes a sixtieth of a second off the same two seconds in every frame, which uses
        // them up after about 60 frames instead of 120.
        Kill(bed.Enemies()[0]);
        Kill(bed.PlayerCore.characterStats!);
        var frames = bed.FramesUntil(() => stage.challengeState == StageManager.ChallengeStates.Finish);
        // Two waits on one timer run it down twice as fast.
        Assert.InRange(frames, 59, 63);
        Assert.True(stage.success);
    }

    // ---- what a fight records --------------------------------------------------------------------------------

    public static TheoryData<GameModes, ChallengeType, bool, int, int, int, bool, string> Records => new()
    {
        // mode, challenge kind, won, stored selected (episode or rank challenge), stored progress,
        // progress afterwards, side flag afterwards, the scene the stage ends in
        { GameModes.Sagas, ChallengeType.Main, true, 3, 3, 4, false, StageManager.sagasMenuScene },
        { GameModes.Sagas, ChallengeType.Main, true, 2, 4, 4, false, StageManager.sagasMenuScene },
        { GameModes.Sagas, ChallengeType.Main, false, 3, 3, 3, false, StageManager.sagasMenuScene },
        { GameModes.Sagas, ChallengeType.Side, true, 3, 3, 3, true, StageManager.sagasMenuScene },
        { GameModes.Sagas, ChallengeType.Side, false, 3, 3, 3, false, StageManager.sagasMenuScene },
        { GameModes.Rank, ChallengeType.Rank, true, 2, 3, 3, false, StageManager.rankMenuScene },
        { GameModes.Rank, ChallengeType.Rank, true, 2, 2, 3, false, StageManager.rankMenuScene },
        { GameModes.Rank, ChallengeType.Rank, false, 2, 2, 2, false, StageManager.rankMenuScene },
        { GameModes.Training, ChallengeType.Training, true, 2, 2, 2, false, StageManager.characterSelectionScene },
        { GameModes.CharacterSelect, ChallengeType.Main, true, 2, 2, 2, false, "Stage" },
    };

    /// <summary>
    /// In these rows a win raises the progress by one only where the selected number equals the
    /// stored progress: selected 3 with progress 3 gives 4, while selected 2 with progress 4 stays
    /// at 4. A side win sets its flag and leaves the progress alone, and a loss changes nothing.
    /// The CharacterSelect row has no menu to return to, so it ends in the stage scene it began in.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void A_fight_records_its_result_for_the_mode_being_played_and_returns_to_that_modes_menu(
        GameModes mode, ChallengeType kind, bool win, int selected, int progress, int progressAfter, bool sideAfter, string endScene)
    {
        const string side = "BrawlerFirstSaga0-1Is Complete";
        using var bed = new StageBed();
        // The saga and the rank fields get the same pair of numbers whatever the mode is, so a
        // result written to the wrong mode's progress shows up in the checks at the end.
        DataSystem.selectedGameMode = mode;
        DataSystem.selectedSaga = "FirstSaga";
        DataSystem.currentSagaChallenge = selected;
        DataSystem.sagaProgress = progress;
        DataSystem.selectedChallenge = selected;
        DataSystem.challengeProgress = progress;
        var c = bed.Challenge([Rival]);
        c.challengeType = kind;
        c.sideChallengeID = side;
        bed.Start();
        bed.FramesUntil(() => bed.Enemies().Count == 1);
        Kill(win ? bed.Enemies()[0] : bed.PlayerCore.characterStats!);
        var stage = bed.Manager;
        // The end comes about five seconds after the kill, two for the result and three for the
        // closing wait, so eight seconds is a roomy limit. The two frames after it let the record
        // be written and the scene change.
        bed.FramesUntil(() => stage.exitTrigger, 8);
        bed.Frames(2);

        Assert.Equal(win, stage.success);
        var saga = mode == GameModes.Sagas;
        var rank = mode == GameModes.Rank;
        // The mode being played must show the new progress, and the other mode's counter must
        // still hold the old one.
        Assert.Equal(saga ? progressAfter : progress, DataSystem.sagaProgress);
        Assert.Equal(rank ? progressAfter : progress, DataSystem.challengeProgress);
        Assert.Equal(sideAfter, DataSystem.GetBool(side));
        Assert.Equal((selected, selected), (DataSystem.currentSagaChallenge, (int)DataSystem.selectedChallenge));
        Assert.Equal(endScene, bed.Scene.ActiveSceneName);
    }

    [Fact]
    public void The_record_is_written_once_even_when_the_menu_scene_is_missing()
    {
        const string side = "BrawlerFirstSaga0-2Is Complete";
        // Without menu scenes the return cannot succeed, so the manager lives on in the stage
        // after its exit step. That is the situation in which a record could be written again in
        // every frame.
        using var bed = new StageBed(menus: false);
        DataSystem.selectedSaga = "FirstSaga";
        var c = bed.Challenge();
        c.challengeType = ChallengeType.Side;
        c.sideChallengeID = side;
        bed.Start();
        bed.FramesUntil(() => bed.Manager.exitTrigger, 8);
        var save = DataSystemCore.saveDataPath;
        bed.Frames(1);
        Assert.True(DataSystem.GetBool(side));
        var written = File.GetLastWriteTimeUtc(save);
        // Moving the file's time back five minutes makes a later write visible even if it happens
        // within the same tick of the file clock. After another second of frames the old time must
        // still stand.
        File.SetLastWriteTimeUtc(save, written.AddMinutes(-5));
        bed.Seconds(1);
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(save));
        Assert.Equal("Stage", bed.Scene.ActiveSceneName);
    }

    /// <summary>
    /// Only the first row shows the message: the challenge unlocks, the set is new and the fight is
    /// won, so the return waits two seconds, or 120 frames. If any one of these fails, the menu
    /// follows about a frame after the rewards step.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, int> Discoveries => new()
    {
        // the challenge unlocks awakenings, the set was discovered before, won, discovered after, frames from the rewards step to the menu
        { true, false, true, true, 120 },
        { true, true, true, true, 1 },
        { false, false, true, false, 1 },
        { true, false, false, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Discoveries))]
    public void A_won_challenge_discovers_the_players_awakening_and_the_message_delays_the_return_by_two_seconds(
        bool unlocks, bool discoveredBefore, bool win, bool discoveredAfter, int framesToMenu)
    {
        const string setKey = Player + "Awakening";
        using var bed = new StageBed();
        // Training ends in the character selection scene, which is the scene the last wait of this
        // test looks for.
        DataSystem.selectedGameMode = GameModes.Training;
        if (discoveredBefore) DataSystem.SetBool(setKey, true);
        // A win needs no enemy, because a stage without waves is won by itself. A loss needs one
        // that stays alive, since the player's death counts as a loss while enemies remain.
        var c = bed.Challenge(win ? [] : [Rival]);
        c.triggerAwakeningToUnlock = unlocks;
        c.awakeningLevel = 1;
        bed.Start();
        if (!win)
        {
            bed.FramesUntil(() => bed.Enemies().Count == 1);
            Kill(bed.PlayerCore.characterStats!);
        }
        var stage = bed.Manager;
        // By the time finishTrigger is set, the discovery is stored and its banner is up. The
        // frames counted below therefore hold only the delay that the message adds.
        bed.FramesUntil(() => stage.finishTrigger, 10);

        Assert.Equal(discoveredAfter, DataSystem.GetBool(setKey));
        var banners = bed.Banners("UI-OnScreen-NewDiscovery");
        Assert.Equal(discoveredAfter && !discoveredBefore ? [Player] : [], banners);
        var frames = bed.FramesUntil(() => bed.Scene.ActiveSceneName == StageManager.characterSelectionScene, 3);
        Assert.InRange(frames, framesToMenu, framesToMenu + 2);
    }

    [Fact]
    public void Every_fight_started_counts_towards_the_cloud_save_reminder_which_is_raised_at_the_fifth()
    {
        using var bed = new StageBed();
        for (var fight = 1; fight <= 5; fight++)
        {
            // Checked before each start, so the flag is proved to be still down after one, two,
            // three and four fights, and up only after the fifth. Starting again in the same bed
            // keeps the running count.
            Assert.False(DataSystem.cloudSaveNotification);
            bed.Start();
            bed.Frames(1);
            Assert.Equal(fight, DataSystem.cloudSaveTurnCurrent);
        }
        Assert.True(DataSystem.cloudSaveNotification);
    }

    // ---- enemies of a wave ------------------------------------------------------------------------------------

    [Theory]
    [InlineData("Stage One Point", new[] { 0 })]
    [InlineData("Stage", new[] { 0, 1 })]
    public void Enemies_start_at_any_spawn_point_but_the_last_plus_a_whole_offset_of_minus_three_to_two(string scene, int[] used)
    {
        using var bed = new StageBed();
        bed.Start(scene);
        bed.Frames(1);
        var points = new HashSet<int>();
        var offsets = new HashSet<float>();
        // Four hundred positions give eight hundred single offsets over six possible values, so an
        // allowed value or point that never turns up points to a changed range and not to bad
        // luck.
        for (var i = 0; i < 400; i++)
        {
            var p = bed.Manager.EnemySpawnPosition();
            // Finds the first spawn point within three units on both axes, or -1 when there is
            // none, which the next check reports with the position.
            var point = Array.FindIndex(SpawnPoints, s => MathF.Abs(p.X - s.X) <= 3 && MathF.Abs(p.Y - s.Y) <= 3);
            Assert.True(point >= 0, $"{p} is near no spawn point.");
            points.Add(point);
            var d = p - SpawnPoints[point];
            // A value equal to its own rounding is whole, so this proves whole offsets on X and Y
            // and none on Z.
            Assert.Equal((MathF.Round(d.X), MathF.Round(d.Y), 0f), (d.X, d.Y, d.Z));
            offsets.Add(d.X);
            offsets.Add(d.Y);
        }
        Assert.Equal(used, points.Order());
        // The range is lopsided: -3 can be drawn but 3 cannot, as with an integer range whose
        // upper end is left out. X and Y offsets are pooled, so this checks their joint range.
        Assert.Equal([-3f, -2f, -1f, 0f, 1f, 2f], offsets.Order());
    }

    /// <summary>
    /// A crowded wave on a stage with one spawn point: across seeds, no two enemies (nor an enemy and the
    /// player's start) are drawn into each other, since two movers started inside each other rise as one figure.
    /// </summary>
    [Fact]
    public void Enemies_of_a_wave_never_start_inside_each_other_or_the_player()
    {
        // Placement is random, so one seed proves little; each of the twelve gets a fresh bed and
        // a full wave of five.
        for (var seed = 1ul; seed <= 12; seed++)
        {
            using var bed = new StageBed(seed: seed);
            bed.Challenge([Rival, Rival, Rival, Rival, Rival]);
            bed.Start("Stage One Point");
            bed.FramesUntil(() => bed.Enemies().Count == 5);
            var spots = bed.Enemies().Select(e => e.Node.Position).Append(PlayerSpawn).ToList();
            // The enemies are all the same fighter, so the size of one mover serves for every
            // pair.
            var mover = bed.Enemies()[0].GetComponent<CharacterMover>()!;
            // Compares each pair once: five enemies and the player's start make six spots and
            // fifteen pairs. Two bodies are clear of each other if they are two radii apart
            // sideways or one height apart vertically; either is enough.
            for (var i = 0; i < spots.Count; i++)
                for (var j = i + 1; j < spots.Count; j++)
                    Assert.True(MathF.Abs(spots[i].X - spots[j].X) >= 2 * mover.Radius || MathF.Abs(spots[i].Y - spots[j].Y) >= mover.Height,
                        $"seed {seed}: {spots[i]} and {spots[j]} overlap");
        }
    }

    [Theory]
    [InlineData(GameModes.Training, 7L)]
    [InlineData(GameModes.Sagas, 5L)]
    [InlineData(GameModes.Rank, 5L)]
    public void Training_opponents_take_the_players_own_progress_and_others_are_made_at_the_challenges_level(GameModes mode, long level)
    {
        using var bed = new StageBed();
        DataSystem.selectedGameMode = mode;
        // The player's stored level is 7 and the challenge's is 5, so the enemy's level tells
        // which of the two it came from. The upgrade numbers 3, 4 and 6 also differ, so a mix-up
        // between them would show.
        DataSystem.SetLong(Player + DataSystem.DataKeys.level, 7);
        DataSystem.upgradeBasePowerLevel = 3;
        DataSystem.upgradeMaxPowerLevel = 4;
        DataSystem.upgradeEnergy = 6;
        var c = bed.Challenge([Rival]);
        c.enemyLevel = 5;
        bed.Start();
        bed.FramesUntil(() => bed.Enemies().Count == 1);

        var enemy = bed.Enemies()[0];
        Assert.Equal(level, enemy.levelUpStats!.level);
        var u = enemy.upgradePoints;
        var training = mode == GameModes.Training;
        Assert.Equal(training ? (3L, 4L, 6f) : (0L, 0L, 0f), (u.basePowerLevel, u.maxPowerLevel, u.energy));
        // Fresh current stats, the fight's one profile copy, and each side targeting the other.
        Assert.Equal(enemy.maxHealth, enemy.curHealth);
        var ai = enemy.GetComponent<EnemyAI>()!;
        Assert.Same(bed.Manager.challenge!.AIProfile, ai.profile);
        Assert.NotSame(bed.Library.Load<AIProfile>("Characters/AIProfiles/AIProfile-00"), ai.profile);
        Assert.Contains(bed.PlayerCore.Node, enemy.GetComponent<CharacterTargeting>()!.targetArray);
        Assert.Contains(enemy.Node, bed.PlayerCore.characterTargeting!.targetArray);
    }

    // ---- the flash, the tutorial, pausing ---------------------------------------------------------------------

    /// <summary>
    /// The record follows every new best, but the flash cheers only one the player makes by powering up: not the
    /// fighter's first sight on a fresh save (a best of 0), nor energy gained any other way.
    /// </summary>
    [Fact]
    public void The_flash_shows_while_the_player_powers_up_past_its_best_and_a_second_after_and_the_best_is_stored_at_the_end()
    {
        using var bed = new StageBed();
        bed.Challenge([Rival]);
        bed.Start();
        bed.Frames(2);
        var stage = bed.Manager;
        var flash = stage.UINewHighscore!;
        var core = bed.PlayerCore;
        var stats = core.characterStats!;
        Assert.False(flash.ActiveSelf);
        Assert.Equal(stats.curPowerLevel, stage.powerLevelHighscore);

        // Energy given back (a blow taken, a pick-up): a better best, quietly.
        stats.AdjustEnergy(stats.characterFinalStats.energy * 0.25f);
        bed.Frames(2);
        Assert.False(flash.ActiveSelf);
        Assert.Equal(stats.curPowerLevel, stage.powerLevelHighscore);

        // Charging past it: cheered while it climbs and a second after.
        core.isPowerUp = true;
        stats.AdjustEnergy(stats.characterFinalStats.energy);
        bed.Frames(2);
        Assert.True(flash.ActiveSelf);
        // Taken at the peak, before the energy is drained below, so the stored record can be
        // compared with the highest value and not the last one.
        var best = stats.curPowerLevel;
        core.isPowerUp = false;
        Assert.InRange(bed.FramesUntil(() => !flash.ActiveSelf, 2), 57, 61);

        stats.AdjustEnergy(-stats.characterFinalStats.energy);
        bed.Frames(5);
        Assert.False(flash.ActiveSelf);
        bed.FramesUntil(() => bed.Enemies().Count == 1);
        // The fight is ended by a loss on purpose: the best power level is stored whatever the
        // result.
        Kill(bed.PlayerCore.characterStats!);
        bed.FramesUntil(() => stage.challengeState == StageManager.ChallengeStates.Finish);
        bed.Frames(1);
        Assert.Equal(best, DataSystem.highscorePowerLevel);
    }

    [Fact]
    public void A_better_stored_record_is_neither_flashed_nor_overwritten()
    {
        using var bed = new StageBed();
        // Set far above what the fighter reaches, so nothing in this fight is a new best. The
        // stage has no waves and ends by itself, which brings it to the point where the record
        // would be stored.
        DataSystem.highscorePowerLevel = 1_000_000;
        bed.Start();
        bed.Frames(30);
        Assert.False(bed.Manager.UINewHighscore!.ActiveSelf);
        bed.FramesUntil(() => bed.Manager.challengeState == StageManager.ChallengeStates.Finish);
        bed.Frames(1);
        Assert.Equal(1_000_000, DataSystem.highscorePowerLevel);
    }

    [Fact]
    public void The_first_fight_opens_the_moves_list_paused_until_its_button_resumes_the_match_and_later_fights_skip_it()
    {
        using var bed = new StageBed(movesListSeen: false);
        bed.Challenge([Rival]);
        bed.Start();
        bed.Frames(1);
        var stage = bed.Manager;
        var window = bed.Scene.Find("UI-MovesList");
        Assert.NotNull(window);
        Assert.Equal(GUIFunctions.pausedTimeScale, bed.Scene.Clock.TimeScale);
        // The key is already stored while the window is open, so the moves list counts as seen
        // from the moment it is shown, not when it is closed.
        Assert.Equal("True", Engine.Preferences.GetString(StageManager.movesListTutorialKey));
        var input = bed.PlayerCore.GetComponent<PlayerCharacterInput>()!;
        var hub = bed.PlayerCore.characterStats!.characterHub!;
        Assert.False(input.Enabled);
        Assert.False(hub.Object.ActiveSelf);

        // Paused, two seconds of frames bring no wave.
        bed.Seconds(3);
        Assert.Empty(bed.Enemies());

        window!.Node.Find("Window/Resume")!.Object.GetComponent<UiButton>()!.Press();
        bed.Frames(1);
        Assert.Equal(1f, bed.Scene.Clock.TimeScale);
        Assert.True(input.Enabled);
        Assert.True(hub.Object.ActiveSelf);
        Assert.True(window.IsDestroyed);
        // The delay hardly moved during the pause, so nearly all of its two seconds are still to
        // run after resuming.
        bed.Seconds(2.1);
        Assert.Single(bed.Enemies());

        // Loading the stage again stands for a later fight; with the key now stored, no window
        // opens and time stays at full speed.
        Assert.True(bed.Scene.LoadSceneNow("Stage"));
        bed.Frames(2);
        Assert.Null(bed.Scene.Find("UI-MovesList"));
        Assert.Equal(1f, bed.Scene.Clock.TimeScale);
    }

    [Fact]
    public void Pausing_outside_a_stage_still_slows_time_and_resuming_the_match_restores_it()
    {
        // No stage is started here, so PauseGame and ResumeMatch must work without a StageManager
        // or a player to switch off and on.
        using var bed = new StageBed();
        var menu = bed.Scene.CreateObject("Menu").AddComponent<GUIFunctions>();
        menu.PauseGame();
        Assert.Equal(0.01f, bed.Scene.Clock.TimeScale);
        menu.ResumeMatch();
        Assert.Equal(1f, bed.Scene.Clock.TimeScale);
    }

    // ---- bad input ---------------------------------------------------------------------------------------------

    [Fact]
    public void Without_a_playable_fighter_the_stage_says_so_once_and_starts_nothing()
    {
        using var bed = new StageBed();
        DataSystem.selectedCharacter = "Null";
        bed.Challenge([Rival]);
        bed.Start();
        // Long enough for a wave to spawn and for an error raised in every frame to pile up, so
        // exactly one entry shows that the stage reports it once.
        bed.Seconds(5);
        Assert.Null(bed.Manager.player);
        Assert.Empty(bed.Enemies());
        Assert.Single(bed.Log.Errors, e => e.Contains("no playable fighter named 'Null'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_wave_slot_that_cannot_be_deployed_is_skipped_and_a_challenge_without_a_profile_lets_enemies_play_their_own()
    {
        // Adds a fighter with a CharacterCore but no CharacterDeploy, which loads as content yet
        // cannot be put into a wave. The wave then counts one enemy instead of two, so the empty
        // slot does not block a clear.
        using var bed = new StageBed(new Dictionary<string, string>
        {
            ["Characters/NonPlayable/Statue"] = "name: Statue\ncomponents:\n  CharacterCore: ~\n",
        });
        var c = bed.Challenge([Rival, "Characters/NonPlayable/Statue"]);
        c.AIProfile = null;
        bed.Start();
        bed.FramesUntil(() => bed.Manager.currentWave == 1);
        Assert.Equal(1, bed.Manager.enemyCount);
        Assert.Contains(bed.Log.Errors, e => e.Contains("has no CharacterDeploy", StringComparison.Ordinal));
        Assert.Contains(bed.Log.Errors, e => e.Contains("the challenge has no AI profile", StringComparison.Ordinal));
        bed.Seconds(1);
        Assert.NotNull(bed.Enemies()[0].GetComponent<EnemyAI>()!.profile);
    }

    /// <summary>
    /// Each row replaces one field of a valid stage and gives a part of the error expected for it.
    /// In the last row, for example, the top border points at Low, whose y of 0 lies under the
    /// bottom border's 0.5.
    /// </summary>
    public static TheoryData<string, string> BrokenStages => new()
    {
        { "enemySpawnPoints: []", "stage 'Broken' has no enemySpawnPoints" },
        { "enemySpawnPoints: [/Spawn, ~]", "stage 'Broken': enemySpawnPoints[1] is empty" },
        { "leftBorder: ~", "stage 'Broken' lacks leftBorder" },
        { "playerSpawnPoint: ~", "stage 'Broken' has no playerSpawnPoint" },
        { "rightBorder: /Borders/Far Left", "the left border (x = -28) must be left of the right border (x = -40)" },
        { "topBorder: /Borders/Low", "the bottom border (y = 0.5) must be below the top border (y = 0)" },
    };

    [Theory]
    [MemberData(nameof(BrokenStages))]
    public void The_content_check_names_a_stage_without_spawn_points_or_with_missing_or_crossed_borders(string change, string problem)
    {
        var good = new Dictionary<string, string>
        {
            ["leftBorder"] = "/Borders/Left", ["rightBorder"] = "/Borders/Right", ["topBorder"] = "/Borders/Top",
            ["bottomBorder"] = "/Borders/Bottom", ["playerSpawnPoint"] = "/Spawn", ["enemySpawnPoints"] = "[/Spawn]",
        };
        // Splits the change at its first colon and skips the space after it, so exactly one space
        // must follow. For "leftBorder: ~" the colon is at index 10, the key is "leftBorder" and
        // the value starts at 12. Setting an existing key replaces the good value.
        var broken = new Dictionary<string, string>(good) { [change[..change.IndexOf(':')]] = change[(change.IndexOf(':') + 2)..] };
        // The indentation carries meaning: eight spaces place the fields under StageManager, and
        // the raw string keeps two spaces before Borders and Spawn, which makes them siblings of
        // Stage Manager.
        static string Scene(Dictionary<string, string> fields) =>
            "children:\n  - name: Stage Manager\n    components:\n      StageManager:\n"
            + string.Concat(fields.Select(f => $"        {f.Key}: {f.Value}\n"))
            + """
              - name: Borders
                children:
                  - { name: Left, position: [-28, 9, 0] }
                  - { name: Right, position: [28, 9, 0] }
                  - { name: Top, position: [0, 18, 0] }
                  - { name: Bottom, position: [0, 0.5, 0] }
                  - { name: Far Left, position: [-40, 9, 0] }
                  - { name: Low, position: [0, 0, 0] }
              - { name: Spawn, position: [0, 2, 0] }
            """;
        var library = ContentLibrary.FromFiles(new Dictionary<string, string> { ["Scenes/Broken"] = Scene(broken), ["Scenes/Fine"] = Scene(good) },
            typeof(StageManager).Assembly);
        var errors = library.CheckAll().Select(e => e.ToString()).ToList();
        // Both scenes are checked together, so a single error also proves that the valid one
        // raises none. The prefix check below ties that error to the broken scene.
        var error = Assert.Single(errors);
        Assert.Contains(problem, error);
        Assert.StartsWith("Scenes/Broken", error);
    }
}
