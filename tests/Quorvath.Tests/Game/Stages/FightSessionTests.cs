/*
 * Checks a fight from request to result: FightSession.Prepare turns a FightRequest into a session
 * or refuses it with a message, Begin starts it in a scene, and frames are run until the session
 * is over and has a Result. Tests on small made-up content use a StageBed, while the last two play
 * shipped fighters on shipped stages and reset the static run state themselves. FightSimulation is
 * tested on top of this, both by running seeded fights and by summing up hand-made results. The
 * Brawling content is also what the replay tests fight with.
 */
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Platform.Input;
using Quorvath.Tests.Game.Core;
using Quorvath.Tests.Support;
using static Quorvath.Tests.Game.Stages.StageBed;

namespace Quorvath.Tests.Game.Stages;

public class FightSessionTests
{
    /// <summary>Notices, chases and swings from across the stage, never guards: two of these meet and fight.</summary>
    public static readonly Dictionary<string, string> Brawling = new()
    {
        ["Characters/AIProfiles/AIProfile-01"] =
            "components:\n  AIProfile: { rank: 5, actionTime: 1, awareDistance: 60, chaseDistance: 60, attackDistance: 2.5, retreatDistance: 5, canAttack: true }\n",
        ["Scenes/Practice Hall"] = """
            children:
              - name: Stage Manager
                components:
                  StageManager: { bordersOnly: true, leftBorder: /Left, rightBorder: /Right, topBorder: /Right, bottomBorder: /Left }
              - { name: Left, position: [-10, 0, 0] }
              - { name: Right, position: [10, 10, 0] }
            """,
    };

    /// <summary>
    /// Null enemies mean a lone Rival, while an empty array is kept as it is, which lets a test ask
    /// for no enemies at all.
    /// </summary>
    private static FightRequest Request(string player = Player, string[]? enemies = null) =>
        new() { Player = player, Enemies = enemies ?? ["Rival"], Stage = "Stage" };

    /// <summary>
    /// Each row changes one field of a good request, written as key=value, and gives the whole
    /// refusal message. "Practice Hall" is in the content with a StageManager of its own, yet it is
    /// refused just as an unknown name is.
    /// </summary>
    public static TheoryData<string, string> BadRequests => new()
    {
        { "player=Nobody", "There is no playable fighter 'Nobody' (playable: Brawler)." },
        { "player=Rival", "There is no playable fighter 'Rival' (playable: Brawler)." },
        { "enemies=Rival,Ghost", "There is no fighter 'Ghost' (fighters: Rival, Seeker)." },
        { "enemies=", "Name at least one enemy." },
        { "profile=AIProfile-77", "There is no AI profile 'AIProfile-77' (profiles: AIProfile-00, AIProfile-01, or a rank)." },
        { "profile=-2", "An AI profile rank cannot be negative (-2)." },
        { "stage=Nowhere", "There is no fight stage 'Nowhere' (stages: none)." },
        { "stage=Practice Hall", "There is no fight stage 'Practice Hall' (stages: none)." },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public void A_request_naming_what_the_content_lacks_is_refused_with_one_line_saying_what(string change, string problem)
    {
        using var bed = new StageBed(Brawling);
        // Splits at the first '='. For "enemies=" the value is empty and RemoveEmptyEntries leaves
        // an empty array, not one blank name, so that row reaches the "at least one enemy"
        // refusal.
        var (key, value) = (change[..change.IndexOf('=')], change[(change.IndexOf('=') + 1)..]);
        var request = key switch
        {
            "player" => Request(player: value),
            "enemies" => Request(enemies: value.Split(',', StringSplitOptions.RemoveEmptyEntries)),
            "profile" => Request() with { Profile = value },
            _ => Request() with { Stage = value },
        };
        Assert.Null(FightSession.Prepare(request, bed.Library, out var said));
        Assert.Equal(problem, said);
    }

    [Fact]
    public void Names_are_matched_whatever_their_case_and_a_named_profile_is_the_one_the_enemies_get()
    {
        using var bed = new StageBed(Brawling);
        var session = FightSession.Prepare(Request("brawler", ["RIVAL", "seeker"]) with { Profile = "AIProfile-01", Stage = "stage" }, bed.Library, out var problem);
        Assert.True(session is not null, problem);
        Assert.Equal(["Rival", "Seeker"], session.EnemyTemplates.Select(t => t.GetComponent<CharacterStats>()!.characterName));
        Assert.Equal("Stage", session.StageName);
        Assert.True(session.Begin(bed.Scene));
        bed.FramesUntil(() => bed.Enemies().Count == 2);
        Assert.Equal(5, bed.Enemies()[0].GetComponent<EnemyAI>()!.profile!.rank);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fight_sets_up_the_players_progress_and_the_challenge_and_reports_the_outcome_time_and_damage(bool win)
    {
        using var bed = new StageBed(Brawling);
        // Profile "3" is a rank, not a profile name, and without a PlayerProfile the AI does not
        // play the player.
        var session = FightSession.Prepare(Request() with { Level = 4, Upgrade = 2, Profile = "3" }, bed.Library, out _)!;
        Assert.True(session.Begin(bed.Scene));
        bed.Frames(1);
        var player = bed.PlayerCore.characterStats!;
        // Upgrade 2 puts two points in each of the three stats read here. Level 4 goes to the
        // player and, as checked below, to the enemy too.
        Assert.Equal((4L, 2L, 2L, 2f), (player.levelUpStats!.level, player.upgradePoints.basePowerLevel, player.upgradePoints.maxPowerLevel, player.upgradePoints.energy));
        Assert.Null(bed.Scene.Find("UI-MovesList"));
        var challenge = bed.Manager.challenge!;
        Assert.Equal((4L, 2L, 1), (challenge.enemyLevel, challenge.enemyUpgradeLevel, challenge.waves.Count));

        bed.FramesUntil(() => bed.Enemies().Count == 1);
        var enemy = bed.Enemies()[0];
        Assert.Equal(4, enemy.levelUpStats!.level);
        // These 1.5 seconds are nearly the whole fight length checked below; the range up to 1.6
        // leaves room for the few frames around the kill.
        bed.Seconds(1.5);
        var (health, playerHealth) = (enemy.curHealth, player.curHealth);
        // Half of it, then the rest: each loss is counted once.
        enemy.AdjustHealth(-health / 2);
        bed.Frames(3);
        Kill(win ? enemy : player);
        bed.FramesUntil(() => session.IsOver, 4);

        var result = session.Result!;
        Assert.Equal((true, win), (result.Finished, result.Won));
        // With 100 health, a win counts 50 + 50 = 100 dealt. A loss stops at the 50 already dealt
        // and counts the player's whole health as taken.
        Assert.Equal(win ? health : health / 2, result.DamageDealt);
        Assert.Equal(win ? 0 : playerHealth, result.DamageTaken);
        Assert.InRange(result.Seconds, 1.5, 1.6);
        Assert.StartsWith(win ? "won in 1.5" : "lost in 1.5", result.Summary);
        Assert.EndsWith($"damage dealt {result.DamageDealt}, taken {result.DamageTaken}", result.Summary);
    }

    [Fact]
    public void A_player_played_by_the_ai_fights_on_its_own_and_its_fall_counts_no_kill()
    {
        using var bed = new StageBed(Brawling);
        var session = FightSession.Prepare(Request() with { Profile = "AIProfile-00", PlayerProfile = "AIProfile-01" }, bed.Library, out _)!;
        Assert.True(session.Begin(bed.Scene));
        bed.FramesUntil(() => bed.Enemies().Count == 1);
        var player = bed.PlayerCore;
        Assert.Null(player.GetComponent<PlayerCharacterInput>());
        var ai = player.GetComponent<EnemyAI>()!;
        Assert.Equal(5, ai.profile!.rank);
        // The fighter plays with a profile object of its own, so setting a field on it does not
        // alter the one the library hands out.
        Assert.NotSame(bed.Library.Load<AIProfile>("Characters/AIProfiles/AIProfile-01"), ai.profile);

        // It walks over to the passive enemy and lands blows.
        var enemy = bed.Enemies()[0];
        var start = enemy.curHealth;
        bed.FramesUntil(() => enemy.curHealth < start, 20);

        Kill(player.characterStats!);
        bed.FramesUntil(() => session.IsOver, 4);
        Assert.False(session.Result!.Won);
        // The player carries an EnemyAI here, but its death must not lower the count of enemies
        // left: the one Rival still stands.
        Assert.Equal(1, bed.Manager.enemyCount);
    }

    [Fact]
    public void An_endless_fight_tops_up_both_sides_so_nobody_falls_while_the_blows_still_count()
    {
        using var bed = new StageBed(Brawling);
        var session = FightSession.Prepare(Request() with { Profile = "AIProfile-01", PlayerProfile = "AIProfile-01", Endless = true }, bed.Library, out _)!;
        Assert.True(session.Begin(bed.Scene));
        bed.FramesUntil(() => bed.Enemies().Count == 1);
        var player = bed.PlayerCore.characterStats!;
        var enemy = bed.Enemies()[0];
        // Far longer than this matched pair takes to decide a fight that is not endless.
        bed.Seconds(40);

        Assert.False(session.IsOver);
        Assert.Equal((player.maxHealth, enemy.maxHealth), (player.curHealth, enemy.curHealth));
        var outcome = session.Outcome;
        // Both sides were struck, and one of them took more than a whole life.
        Assert.True(outcome.DamageDealt > 0 && outcome.DamageTaken > 0, outcome.Summary);
        // A side that lost more than a full life would have fallen without the top-ups: 130 damage
        // against 100 health, say.
        Assert.True(outcome.DamageDealt > enemy.maxHealth || outcome.DamageTaken > player.maxHealth, outcome.Summary);
    }

    [Fact]
    public void A_simulation_replays_exactly_seed_for_seed_from_both_sides_and_sums_up_its_fights()
    {
        // Each call builds its own bed, so the second simulation shares no scene with the first.
        // Two runs from seed 4 mean seeds 4 and 5, each played from both starts: four fights.
        SimulationReport Simulate(List<SimulatedFight> each)
        {
            using var bed = new StageBed(Brawling);
            return FightSimulation.Run(Request() with { Profile = "AIProfile-01" }, bed.Library, runs: 2, maxSeconds: 40, firstSeed: 4,
                eachFight: each.Add);
        }
        var first = new List<SimulatedFight>();
        var report = Simulate(first);
        var again = new List<SimulatedFight>();
        Assert.Equal(report, Simulate(again));
        Assert.Equal(first, again);

        // The enemy is no playable fighter, so it cannot take the player's seat: each seed from both starts only.
        Assert.Equal([(4ul, false), (4ul, true), (5ul, false), (5ul, true)], first.Select(f => (f.Seed, f.StartsSwapped)));
        Assert.All(first, f => Assert.False(f.Swapped));
        Assert.Equal("from both starts", report.Plays);
        Assert.Contains(first, f => f.Result.DamageDealt > 0 && f.Result.DamageTaken > 0);
        Assert.Equal(FightSimulation.Summarize("Stage", "Brawler", "Rival", false, true, first), report);
        // No seats were swapped, so a fight won from the player's seat is a win for the player's
        // side.
        Assert.Equal(first.Count(f => f.Result.Won), report.PlayerSide.Wins);
        Assert.Equal(first.Count(f => !f.Result.Finished), report.Unfinished);
    }

    [Fact]
    public void With_starts_swapped_the_player_begins_where_the_first_enemy_came_in_and_that_enemy_at_the_players_start()
    {
        using var bed = new StageBed(Brawling);
        var session = FightSession.Prepare(Request() with { SwapStarts = true }, bed.Library, out _)!;
        Assert.True(session.Begin(bed.Scene));
        bed.FramesUntil(() => bed.Enemies().Count == 1);
        // The enemy has to stand within 0.1 of the player's usual start, while the player's own
        // place has only a lower bound, four units short of the first spawn point.
        Assert.Equal(PlayerSpawn.X, bed.Enemies()[0].Node.Position.X, 0.1f);
        Assert.True(bed.PlayerCore.Node.Position.X > SpawnPoints[0].X - 4, $"the player starts at {bed.PlayerCore.Node.Position}");
    }

    /// <summary>
    /// The seat and the start are read apart from the fighters: a fight the player's seat wins is the enemy
    /// fighter's when the two swapped seats, and the player's start's unless the starts were swapped.
    /// </summary>
    [Fact]
    public void The_summary_credits_each_win_to_the_fighter_the_seat_and_the_start_and_gives_intervals()
    {
        // The arguments are finished, won, seconds, damage dealt and damage taken, as seen from
        // the player's seat. In the rows below, the seed, seats swapped and starts swapped come
        // before the result.
        FightResult Won(double s) => new(true, true, s, 100, 40);
        FightResult Lost(double s) => new(true, false, s, 60, 80);
        var report = FightSimulation.Summarize("Stage", "Deru", "Ruzed", true, true,
        [
            new(1, false, false, Won(10)),
            new(1, false, true, Won(20)),
            new(1, true, false, Won(30)),
            new(1, true, true, Lost(40)),
            new(2, false, false, new(false, false, 300, 20, 0)),
        ]);
        Assert.Equal((5, 1), (report.Fights, report.Unfinished));
        Assert.Equal(new WinShare(3, 5), report.PlayerSide);     // two from the player's seat, one from the enemy's
        Assert.Equal(new WinShare(1, 5), report.EnemySide);      // in the player's seat
        // The seat wins the first three rows whoever sits in it. The unfinished fifth row is a win
        // for nobody but still counts among the five.
        Assert.Equal(new WinShare(3, 5), report.PlayerSeat);
        Assert.Equal(new WinShare(3, 5), report.PlayerStart);    // 1 and 3 from the player's start, and 4 lost from the enemy's
        // The unfinished 300 seconds are left out: (10 + 20 + 30 + 40) / 4 = 25.
        Assert.Equal(25, report.MeanSeconds, 6);
        // The squared deviations 225 + 25 + 25 + 225 = 500 are divided by 4 - 1 finished fights, a
        // sample deviation of about 12.91.
        Assert.Equal(Math.Sqrt(500.0 / 3), report.SpreadSeconds, 6);
        // Damage, unlike length, takes in the unfinished fight. In the two rows with swapped seats
        // the sides trade dealt and taken, so the sums are 340 / 5 = 68 and 240 / 5 = 48.
        Assert.Equal(((100 + 100 + 40 + 80 + 20) / 5.0, (40 + 40 + 100 + 60 + 0) / 5.0), (report.MeanPlayerSideDealt, report.MeanEnemySideDealt));
        Assert.Equal([
            "Deru: won 3 of 5 (60%, 95% interval 23–88%)",
            "Ruzed: won 1 of 5 (20%, 95% interval 4–62%)",
            "the player's seat won 3 of 5 (60%, 95% interval 23–88%); the player's start won 3 of 5 (60%, 95% interval 23–88%)",
            "unfinished: 1",
            "fight length: mean 25.00 s, spread 12.91 s",
            "damage per fight: Deru dealt 68, Ruzed 48",
        ], report.Lines());
    }

    /// <summary>
    /// The bounds agree with the Wilson score interval at z = 1.96: for 0 of 20 the top is 3.84 /
    /// (20 + 3.84) = 0.161. They stay within 0 and 1 even when no fight or every fight is won, and
    /// with no fights at all the whole range is given.
    /// </summary>
    [Theory]
    [InlineData(0, 20, 0.0, 0.161)]
    [InlineData(10, 20, 0.299, 0.701)]
    [InlineData(20, 20, 0.839, 1.0)]
    [InlineData(0, 0, 0.0, 1.0)]
    public void A_win_share_has_a_95_percent_interval_inside_nought_to_one(int wins, int of, double low, double high)
    {
        var (l, h) = new WinShare(wins, of).Interval;
        Assert.Equal(low, l, 3);
        Assert.Equal(high, h, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Unlock_all_lets_the_player_power_up_into_the_next_form_with_its_blasts_open_and_a_plain_fight_does_not(bool unlock)
    {
        using var bed = new StageBed(Brawling);
        var session = FightSession.Prepare(Request() with { Level = 3, UnlockAll = unlock }, bed.Library, out _)!;
        Assert.True(session.Begin(bed.Scene));
        bed.FramesUntil(() => bed.Enemies().Count == 1);
        var core = bed.PlayerCore;
        // Script times count from the host's start, so the current frame is turned into seconds to
        // make the hold begin now. No length is given and no release follows, so the button stays
        // down.
        bed.Test.Host.Script = new InputScript().Hold(bed.Scene.Clock.FrameCount * GameClock.TickSeconds, "Power");
        // Held well past the power-up's climb to full energy and the second more that awakens the form.
        if (unlock) bed.FramesUntil(() => core.transformationLevel > 0, 20);
        else bed.Seconds(12);

        // The plain fight has to show that nothing happens, so it ran a fixed 12 seconds instead
        // of waiting on a condition.
        Assert.Equal(unlock, core.transformationLevel > 0);
        Assert.Equal(unlock, core.activeTransformation != core.baseForm);
        // In the plain fight the active form is still the base form, and this asks only that its
        // primary blast and rush are not both open.
        Assert.Equal(unlock, core.activeTransformation!.isPrimaryBlastUnlocked && core.activeTransformation.isRushUnlocked);
        Assert.Equal(unlock, DataSystem.GetBool(Player + DataSystem.DataKeys.powerDash));
        // The base form's abilities open too, though the template had not yet found its base form.
        Assert.Equal(unlock, core.baseForm!.isPrimaryBlastUnlocked && core.baseForm.isRushUnlocked);
    }

    [Fact]
    public void A_shipped_stage_plays_a_fight_of_the_shipped_fighters_to_its_result()
    {
        var content = ContentLibrary.Open(Repo.Content, typeof(StageManager).Assembly);
        // PlayerProfile hands the player to the AI as well, so the fight needs no input script.
        // The 300 is a rank given as text.
        var request = new FightRequest { Player = "Deru", Enemies = ["Ruzed"], Level = 20, Profile = "300", PlayerProfile = "300", Stage = "Desert Night" };
        var session = FightSession.Prepare(request, content, out var problem);
        Assert.True(session is not null, problem);
        try
        {
            // The host is scoped to the try block, so it is disposed before the finally block
            // resets the statics.
            using var test = new TestHost(content: content, seed: 6);
            Assert.True(session.Begin(test.Scene));
            Assert.True(test.Host.RunUntil(() => session.IsOver, 300), "The fight did not end in five minutes: " + session.Outcome.Summary);

            var (result, stage) = (session.Result!, StageManager.instance!);
            Assert.True(result.DamageDealt > 0 && result.DamageTaken > 0, result.Summary);
            // Either result is accepted and the checks follow it: a win needs the enemies below 1
            // health, a loss needs the player in the Dead state and the lone enemy still counted.
            if (result.Won) Assert.All(test.Scene.FindAllWithTag("Enemy"), e => Assert.True(e.GetComponent<CharacterStats>()!.curHealth < 1));
            else Assert.True(stage.player!.IsState(CharacterStates.Dead));
            Assert.Equal(result.Won ? 0 : 1, stage.enemyCount);
            // The end plays out as in any fight: the fighter frozen, then the rewards step three seconds on.
            Assert.True(test.Host.RunUntil(() => stage.finishTrigger, 3.5));
        }
        finally
        {
            RunState.Reset();
        }
    }

    /// <summary>
    /// Two-enemy waves that used to freeze for good with a player who does nothing (the two drawn onto one
    /// spawn point, risen to the ceiling as one figure, waiting out of chase range): each now ends.
    /// </summary>
    [Theory]
    [InlineData("Deru", "Orsa,Brannoc", "Training Room", 3ul)]
    [InlineData("Deru", "Orsa,Brannoc", "Training Room", 5ul)]
    [InlineData("Ruzed", "Ossmund,Skiv", "Velmor", 3ul)]
    [InlineData("Ruzed", "Ossmund,Skiv", "Beach Day", 3ul)]
    public void Waves_that_froze_with_a_passive_player_now_end(string player, string enemies, string stage, ulong seed)
    {
        var content = ContentLibrary.Open(Repo.Content, typeof(StageManager).Assembly);
        var session = FightSession.Prepare(new FightRequest { Player = player, Enemies = enemies.Split(','), Stage = stage }, content, out var problem);
        Assert.True(session is not null, problem);
        try
        {
            // The fixed seed makes the draws the same on each run. Finished then tells a fight
            // that reached a result from one cut off at the limit of 90.
            var result = FightSession.PlayHeadless(session, content, seed, 90);
            Assert.True(result.Finished, result.Summary);
            // Damage taken shows that the enemies did reach the idle player, so the fight ended
            // through their blows.
            Assert.True(result.DamageTaken > 0, result.Summary);
        }
        finally
        {
            RunState.Reset();
        }
    }
}
