/*
 * Covers how a challenge is put together: random waves, the AI profile for a rank, the pending
 * challenge that the static ChallengeManager holds, and the rosters that fighters are drawn from.
 * The shared bed serves a small set of fighters, rosters and profiles whose ranks and order the
 * expected values rest on. Random tests reseed the bed's generator before each Create, so that
 * their results repeat. Tests that need other content open a second bed, which the static lookups
 * then use, and the last test reads the real content from the repository.
 */
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Tests.Support;
using static Quorvath.Tests.Game.Stages.GameContentBed;

namespace Quorvath.Tests.Game.Stages;

/// <summary>
/// xUnit makes a new instance for each test case, so each one gets its own bed, log and pending
/// content, and Dispose ends it.
/// </summary>
public class ChallengeTests : IDisposable
{
    /// <summary>
    /// The number given to Fighter and Profile is a rank. The order of the boss roster (Warden,
    /// Brute, Ruzed) decides which boss a rank gets. Several fighters stand in more than one
    /// roster, which lets a test see that the list of all fighters names each of them once.
    /// </summary>
    private readonly GameContentBed _bed = new(new Dictionary<string, string>
    {
        ["Characters/Playable/00-CharacterList"] = Roster("Playable", "Characters/Playable/Deru", "Characters/Playable/Ruzed"),
        ["Characters/Playable/Deru"] = Fighter("Deru"),
        ["Characters/Playable/Ruzed"] = Fighter("Ruzed", 2),
        ["Characters/NonPlayable/Brute"] = Fighter("Brute", 3),
        ["Characters/NonPlayable/Warden"] = Fighter("Warden", 8),
        ["Characters/BossList"] = Roster("Bosses", "Characters/NonPlayable/Warden", "Characters/NonPlayable/Brute", "Characters/Playable/Ruzed"),
        ["Characters/EliteListGood"] = Roster("Good", "Characters/Playable/Deru"),
        ["Characters/EliteListBad"] = Roster("Bad", "Characters/NonPlayable/Brute"),
        ["Characters/NormalList"] = Roster("Normal", "Characters/Playable/Deru", "Characters/NonPlayable/Brute"),
        ["Characters/AIProfiles/AIProfile-00"] = Profile(1),
        ["Characters/AIProfiles/AIProfile-05"] = Profile(5),
        ["Characters/AIProfiles/AIProfile-20"] = Profile(20),
    });

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Loading gives the same template object that the rosters refer to, so tests may compare
    /// fighters by identity.
    /// </summary>
    private CharacterCore Template(string path) => _bed.Content.Load<CharacterCore>(path)!;

    /// <summary>
    /// The order matters to the test that picks from this list by position: 0 is Deru, 1 is Ruzed
    /// and 2 is Brute.
    /// </summary>
    private List<CharacterCore?> Three() =>
        [Template("Characters/Playable/Deru"), Template("Characters/Playable/Ruzed"), Template("Characters/NonPlayable/Brute")];

    private static string NameOf(CharacterCore? t) => t!.Object.Name;

    // ---- generation -------------------------------------------------------------------------------------

    public static TheoryData<int, int, int[]> WaveTables => new()
    {
        // requested, enemies made, the sizes the first wave can have
        { -3, 0, [] },
        { 0, 0, [] },
        { 1, 1, [1] },
        { 2, 2, [1] },
        { 3, 3, [1, 2] },
        { 4, 4, [1, 2, 3] },
        { 5, 5, [1, 2, 3, 4] },
        { 9, 5, [1, 2, 3, 4] },
    };

    [Theory]
    [MemberData(nameof(WaveTables))]
    public void Generated_waves_hold_the_capped_count_at_most_four_to_a_wave_and_spread_over_two_waves_or_more(
        int requested, int made, int[] firstWaveSizes)
    {
        // Gathers each size the first wave takes over 300 seeds. The final comparison then works
        // both ways: no unexpected size may occur, and each expected one must turn up at least
        // once.
        var firstSizes = new HashSet<int>();
        for (ulong seed = 1; seed <= 300; seed++)
        {
            _bed.Random.Reseed(seed);
            var c = new Challenge();
            c.Create(requested, Three(), EnemyType.Elite);

            // The count is capped at five, so a request for 9 makes 5. Requests of zero or less
            // make no wave, and the per-wave checks below then have nothing to test.
            Assert.Equal(made, c.challengeEnemyCount);
            Assert.Equal(made, c.waves.Sum(w => w.characters.Count));
            Assert.Equal(c.waves.Count, c.numberOfWaves);
            Assert.All(c.waves, w => Assert.InRange(w.characters.Count, 1, 4));
            Assert.All(c.waves, w => Assert.Equal(EnemyType.Elite, w.waveEnemyType));
            // Two enemies can only split as 1 and 1. Five can't fit in one wave of four, so the
            // first wave holds 1 to 4 and the rest follow.
            if (made >= 2) Assert.True(c.waves.Count >= 2, $"seed {seed}: {made} enemies in one wave");
            if (c.waves.Count > 0) firstSizes.Add(c.waves[0].characters.Count);
        }
        // A hash set has no order, so the sizes are sorted to match the ascending table.
        Assert.Equal(firstWaveSizes, firstSizes.Order());
    }

    [Fact]
    public void Enemies_are_drawn_uniformly_with_replacement_and_the_same_seed_makes_the_same_challenge()
    {
        var counts = new Dictionary<string, int>();
        var duplicates = 0;
        for (ulong seed = 1; seed <= 400; seed++)
        {
            _bed.Random.Reseed(seed);
            var c = new Challenge();
            c.Create(5, Three(), EnemyType.Common);
            var names = c.waves.SelectMany(w => w.characters).Select(NameOf).ToList();
            foreach (var n in names) counts[n] = counts.GetValueOrDefault(n) + 1;
            // Five draws from three names must repeat at least one, so drawing with replacement
            // shows up here in each full challenge.
            if (names.Distinct().Count() < names.Count) duplicates++;
        }
        Assert.Equal(["Brute", "Deru", "Ruzed"], counts.Keys.Order());
        // 2000 draws over three templates: each near 667.
        Assert.All(counts.Values, n => Assert.InRange(n, 560, 780));
        Assert.True(duplicates > 300);

        // Waves and names get different separators, so equal strings mean the same split into
        // waves as well as the same fighters.
        string Replay()
        {
            _bed.Random.Reseed(42);
            var c = new Challenge();
            c.Create(5, Three(), EnemyType.Common);
            return string.Join(" | ", c.waves.Select(w => string.Join(",", w.characters.Select(NameOf))));
        }
        Assert.Equal(Replay(), Replay());
    }

    [Fact]
    public void Create_appends_to_the_waves_already_there_and_counts_them_all()
    {
        var c = new Challenge();
        c.Create(1, Three(), EnemyType.Common);
        c.Create(2, Three(), EnemyType.Boss);

        // One wave from the first call and two from the second, since two enemies always split as
        // 1 and 1.
        Assert.Equal(3, c.numberOfWaves);
        Assert.Equal([EnemyType.Common, EnemyType.Boss, EnemyType.Boss], c.waves.Select(w => w.waveEnemyType));
        // Unlike the number of waves, the enemy count is not a running total: it holds what the
        // last call made, 2 and not 3.
        Assert.Equal(2, c.challengeEnemyCount);
    }

    [Fact]
    public void Empty_roster_slots_are_never_drawn_and_a_roster_with_nothing_to_draw_makes_no_wave()
    {
        var deru = Template("Characters/Playable/Deru");
        for (ulong seed = 1; seed <= 50; seed++)
        {
            _bed.Random.Reseed(seed);
            var c = new Challenge();
            c.Create(5, [null, deru, null], EnemyType.Common);
            Assert.All(c.waves.SelectMany(w => w.characters), t => Assert.Same(deru, t));
            // Empty slots are passed over without costing a draw, so all five enemies are still
            // made.
            Assert.Equal(5, c.waves.Sum(w => w.characters.Count));
        }

        // An empty list, a list with nothing but empty slots and no list at all must end the same
        // way, with one error and no wave.
        foreach (var empty in new List<CharacterCore?>?[] { [], [null], null })
        {
            // Cleared on each pass, so the exact comparison below sees only the error of this
            // list.
            _bed.Log.Clear();
            var c = new Challenge();
            c.Create(3, empty, EnemyType.Common);
            Assert.Empty(c.waves);
            Assert.Equal(0, c.numberOfWaves);
            Assert.Equal(["Create Challenge: Can't create waves from an empty enemy list"], _bed.Log.Errors);
        }
    }

    // ---- AI profiles ------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 5)]
    [InlineData(19, 5)]
    [InlineData(20, 20)]
    [InlineData(1000, 20)]
    public void The_profile_is_the_highest_ranked_one_the_rank_allows_and_AIProfile_00_below_them_all(int rank, int profileRank)
    {
        // The profiles have ranks 1, 5 and 20, so rank 19 still gets 5. Rank 0 is below them all
        // and falls back to AIProfile-00, whose own rank is 1.
        var c = new Challenge();
        c.InitAIProfile(rank);
        Assert.Equal(profileRank, c.AIProfile!.rank);
        Assert.Empty(_bed.Log.Errors);
    }

    [Fact]
    public void The_last_qualifying_profile_in_resource_order_wins_and_a_missing_fallback_is_reported()
    {
        // Opening this bed makes it the one that challenges load from; the missing fallback is
        // logged in its log, not in the shared one.
        using var other = new GameContentBed(new Dictionary<string, string>
        {
            ["Characters/AIProfiles/A-Keen"] = Profile(10),
            ["Characters/AIProfiles/B-Lazy"] = Profile(2),
        });
        var c = new Challenge();
        c.InitAIProfile(10);
        // Both profiles qualify at rank 10, and the later name wins although its rank is only 2.
        // Profile names must therefore sort in rank order if the strongest one is to be chosen.
        Assert.Equal("B-Lazy", c.AIProfile!.Object.Name);

        // The profile found before is dropped, not kept: with no match and no fallback the
        // challenge ends up with none.
        c.InitAIProfile(1);
        Assert.Null(c.AIProfile);
        Assert.Contains("Init AI Profile: there is no AI profile for rank 1 and no Characters/AIProfiles/AIProfile-00", other.Log.Errors);
    }

    [Fact]
    public void The_fight_gets_its_own_copy_of_the_profile_and_the_template_stays_as_authored()
    {
        var c = new Challenge();
        c.InitAIProfile(5);
        var template = c.AIProfile!;

        // Replaces the challenge's profile with a copy that is no longer a template. The template
        // is kept in a local first, because the challenge doesn't refer to it afterwards.
        c.InstantiateAIProfile();
        Assert.NotSame(template, c.AIProfile);
        Assert.False(c.AIProfile!.Object.IsTemplate);
        // Changes made during a fight must stay on the copy, as the template serves later
        // challenges of the same rank.
        c.AIProfile.canTeleport = true;
        c.AIProfile.rank = 99;
        Assert.False(template.canTeleport);
        Assert.Equal(5, template.rank);

        var none = new Challenge();
        // Without a profile the call logs one error and leaves it null; it does not throw.
        none.InstantiateAIProfile();
        Assert.Null(none.AIProfile);
        Assert.Equal(["Instantiate AI Profile: the challenge has no AI profile"], _bed.Log.Errors);
    }

    // ---- the pending challenge --------------------------------------------------------------------------

    [Fact]
    public void Builders_replace_the_pending_challenge_with_a_new_one()
    {
        // Reset leaves a pending challenge with no waves, not a null one.
        ChallengeManager.Reset();
        var first = ChallengeManager.challenge!;
        Assert.Empty(first.waves);

        ChallengeManager.CreateNormalChallenge(Three());
        Assert.NotSame(first, ChallengeManager.challenge);
        // A normal challenge takes no count and makes five enemies, while a custom one makes the
        // number it is given.
        Assert.Equal(5, ChallengeManager.challenge!.waves.Sum(w => w.characters.Count));

        ChallengeManager.CreateCustomChallenge(3, Three());
        Assert.Equal(3, ChallengeManager.challenge!.waves.Sum(w => w.characters.Count));
        Assert.All(ChallengeManager.challenge.waves, w => Assert.Equal(EnemyType.Common, w.waveEnemyType));
        Assert.Empty(_bed.Log.Errors);
    }

    /// <summary>
    /// The builders are stored as actions so that they run inside the test, after its Reset, and
    /// not while the table is being built.
    /// </summary>
    public static TheoryData<string, Action> BuilderErrors => new()
    {
        { "Create Normal Challenge: Can't create challenge without an enemy list", () => ChallengeManager.CreateNormalChallenge(null) },
        { "Create Custom Challenge: Can't create challenge without a character list", () => ChallengeManager.CreateCustomChallenge(2, null) },
        { "Create Single Enemy Challenge: There is no character with the same name in the boss list", () => ChallengeManager.CreateSingleEnemyChallenge(null) },
    };

    [Theory]
    [MemberData(nameof(BuilderErrors))]
    public void A_builder_without_its_list_logs_why_and_leaves_the_pending_challenge_alone(string error, Action build)
    {
        // Puts a known challenge in place, so that the comparison by identity shows whether the
        // failed builder replaced it.
        ChallengeManager.Reset();
        var pending = ChallengeManager.challenge;
        build();
        Assert.Same(pending, ChallengeManager.challenge);
        Assert.Equal([error], _bed.Log.Errors);
    }

    [Fact]
    public void A_boss_battle_is_one_common_wave_with_the_boss_of_its_rank_its_levels_a_profile_and_the_record()
    {
        var warden = Template("Characters/NonPlayable/Warden");
        // Set to common first, so that the boss mark found at the end must come from the builder
        // and not from the content.
        warden.GetComponent<CharacterDeploy>()!.enemyType = EnemyType.Common;

        // Rank 4 wraps around the roster of three, back to its first boss, Warden.
        var record = new BossBattle(4, 30, 12);
        ChallengeManager.CreateSingleEnemyChallenge(record);

        var c = ChallengeManager.challenge!;
        var wave = Assert.Single(c.waves);
        Assert.Same(warden, Assert.Single(wave.characters));
        Assert.Same(record, c.bossBattle);
        // The wave's own tier stays common; only the template is marked a boss (the stage deploys by the wave's).
        Assert.Equal(EnemyType.Common, wave.waveEnemyType);
        Assert.Equal(EnemyType.Boss, warden.GetComponent<CharacterDeploy>()!.enemyType);
        Assert.Equal(ChallengeType.Main, c.challengeType);
        // The levels come straight from the record, but the profile follows its rank: 4 gives the
        // profile of rank 1, whereas 30 or 12 would have given 20 or 5.
        Assert.Equal((30L, 12L), (c.enemyLevel, c.enemyUpgradeLevel));
        Assert.Equal(1, c.AIProfile!.rank);
    }

    [Fact]
    public void A_boss_battle_with_no_boss_roster_or_an_empty_one_is_reported_not_thrown()
    {
        // This content has no boss roster at all, so the lookup by rank has nothing to ask.
        using var other = new GameContentBed(new Dictionary<string, string>
        {
            ["Characters/Empty"] = Roster("Empty"),
        });
        ChallengeManager.Reset();
        var pending = ChallengeManager.challenge;
        ChallengeManager.CreateSingleEnemyChallenge(new BossBattle(1, 1, 0));
        Assert.Same(pending, ChallengeManager.challenge);
        Assert.Contains("Create Single Enemy Challenge: There is no character with the same name in the boss list", other.Log.Errors);

        // Dropping the earlier errors lets the exact comparison below see only what GetBoss logs.
        other.Log.Clear();
        var empty = other.Content.Load<CharacterList>("Characters/Empty")!;
        Assert.Null(empty.GetBoss(1));
        Assert.Equal(["Get Boss: the roster \"Empty\" is empty"], other.Log.Errors);
    }

    [Fact]
    public void An_extra_wave_holds_the_listed_templates_in_order_and_an_empty_list_adds_nothing()
    {
        ChallengeManager.Reset();
        var c = ChallengeManager.challenge!;
        // An empty list, one with only empty slots and a null list each add nothing, so the stage
        // never meets a wave without fighters from here.
        ChallengeManager.CreateWave([], EnemyType.Elite);
        ChallengeManager.CreateWave([null], EnemyType.Elite);
        ChallengeManager.CreateWave(null, EnemyType.Elite);
        Assert.Empty(c.waves);

        var three = Three();
        // CreateWave adds to the pending challenge, which c refers to. Empty slots are skipped,
        // while order and repeats are kept, so Brute appears twice.
        ChallengeManager.CreateWave([three[2], null, three[0], three[2]], EnemyType.Elite);
        var wave = Assert.Single(c.waves);
        Assert.Equal(["Brute", "Deru", "Brute"], wave.characters.Select(NameOf));
        Assert.Equal(EnemyType.Elite, wave.waveEnemyType);
    }

    // ---- rosters ----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(1, "Warden")]
    [InlineData(2, "Brute")]
    [InlineData(3, "Ruzed")]
    [InlineData(4, "Warden")]
    [InlineData(8, "Brute")]
    [InlineData(0, "Warden")]
    [InlineData(-7, "Warden")]
    [InlineData(long.MaxValue, "Warden")]
    public void Bosses_wrap_around_the_roster_by_rank(long rank, string boss)
    {
        // For ranks from 1 up the position is (rank - 1) modulo 3: rank 8 gives 7 modulo 3, which
        // is 1, so Brute. Ranks of 0 or less give the first boss and don't wrap backwards, which
        // would have made rank 0 Ruzed. The largest long shows that the sum doesn't overflow.
        Assert.Equal(boss, NameOf(CharacterList.GetBossList()!.GetBoss(rank)));
    }

    [Fact]
    public void Rosters_come_from_their_paths_and_all_fighters_list_the_playable_ones_first()
    {
        Assert.Equal("Normal", CharacterList.GetNormalList()!.listName);
        // False asks for the good elite roster and true for the bad one.
        Assert.Equal("Good", CharacterList.GetEliteList(false)!.listName);
        Assert.Equal("Bad", CharacterList.GetEliteList(true)!.listName);
        Assert.Equal("Bosses", CharacterList.GetBossList()!.listName);

        var all = CharacterList.GetallCharacters();
        Assert.Equal(["Deru", "Ruzed", "Brute", "Warden"], all.Select(NameOf));
        // Each call builds a new list, so a caller that sorts or trims its list doesn't disturb
        // another's. The templates in it are still shared.
        Assert.NotSame(all, CharacterList.GetallCharacters());
        Assert.Empty(_bed.Log.Errors);
    }

    /// <summary>
    /// Each row gives the roster's path, its entries and the expected problems. Strong has rank 4,
    /// which is a problem in the normal roster, where someone of rank 1 is needed, but not in the
    /// boss roster. The tilde is YAML for null and makes an empty slot.
    /// </summary>
    public static TheoryData<string, string, string[]> RosterChecks => new()
    {
        { "Characters/NormalList", "Characters/Ok", [] },
        { "Characters/NormalList", "", ["the roster is empty"] },
        { "Characters/NormalList", "Characters/Strong", ["no fighter of rank 1"] },
        { "Characters/BossList", "Characters/Strong", [] },
        { "Characters/BossList", "~, Characters/Strong", ["characterList[0] is empty"] },
        { "Characters/EliteListBad", "Characters/NoStats", ["characterList[0] ('NoStats') has no CharacterStats"] },
    };

    [Theory]
    [MemberData(nameof(RosterChecks))]
    public void The_content_check_reports_rosters_a_fight_could_not_draw_from(string path, string entries, string[] problems)
    {
        // The entries go into the YAML list as they are, so an empty text makes an empty roster.
        using var other = new GameContentBed(new Dictionary<string, string>
        {
            [path] = $"components:\n  CharacterList: {{ listName: Test, characterList: [{entries}] }}\n",
            ["Characters/Ok"] = Fighter("Ok", 1),
            ["Characters/Strong"] = Fighter("Strong", 4),
            ["Characters/NoStats"] = "components:\n  CharacterCore: ~\n",
        });
        var found = other.Content.CheckAll().Where(e => e.Message.Contains("CharacterList:", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        // The equal count rules out extra problems; the loop after it needs only part of each
        // message to match, whatever the order.
        Assert.Equal(problems.Length, found.Count);
        foreach (var p in problems) Assert.Contains(found, f => f.Contains(p, StringComparison.Ordinal));
    }

    [Fact]
    public void Authored_waves_with_an_empty_wave_or_slot_are_reported()
    {
        var deru = Template("Characters/Playable/Deru");
        List<ChallengeWave?> waves =
        [
            new() { characters = { deru } },
            new(),
            null,
            new() { characters = { deru, null } },
        ];
        // A null wave is reported just like one with no fighters, while a wave with one empty slot
        // is reported by slot. Positions count from 0 and include the null wave.
        Assert.Equal(["waves[1] has no fighters", "waves[2] has no fighters", "waves[3].characters[1] is empty"], ChallengeWave.ContentProblems(waves));
    }

    // ---- the shipped rosters ------------------------------------------------------------------------------

    [Fact]
    public void The_shipped_rosters_load_clean_and_a_rank_1_player_always_has_an_ordinary_enemy_to_meet()
    {
        // Opens the repository's content directly, without a bed, so an edit to a real roster can
        // fail this test.
        var lib = ContentLibrary.Open(Repo.Content, typeof(Challenge).Assembly);
        var problems = lib.CheckAll().Where(e => e.Message.Contains("CharacterList", StringComparison.Ordinal)).ToList();
        // Joins the messages into the failure text, so that all the broken rosters show in one
        // run.
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        foreach (var path in new[] { CharacterList.normalListPath, CharacterList.bossListPath, CharacterList.eliteListGoodPath, CharacterList.eliteListBadPath })
        {
            var roster = lib.Load<CharacterList>(path);
            Assert.True(roster is { characterList.Count: > 0 }, path + " is missing or empty");
            Assert.All(roster!.characterList, t => Assert.NotNull(t!.GetComponent<CharacterStats>()));
        }
        var normal = lib.Load<CharacterList>(CharacterList.normalListPath)!.characterList;
        // One fighter of rank 1 or below is enough here; stronger ones may stand beside it in the
        // roster.
        Assert.Contains(normal, t => t!.GetComponent<CharacterStats>()!.characterRank <= 1);
    }
}
