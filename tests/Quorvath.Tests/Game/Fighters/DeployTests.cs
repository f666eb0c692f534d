/*
 * Deploys a fighter from test content as a player, enemy, NPC or showcase, and checks what
 * CharacterDeploy wires together for each. FighterBed's Deploy makes the copy and hands back its
 * CharacterDeploy, whose fields and components the tests compare. Deployment and stat generation
 * read static state: saved values and upgrade points in DataSystem, the volume in
 * Engine.Preferences and the draws of Engine.Random, so a test sets these first. The last tests go
 * on to run the stats of a deployed fighter through level-ups, discoveries and death.
 */
using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Audio;
using Quorvath.Platform.Physics;
using Quorvath.Tests.Game.Stats;
using static Quorvath.Game.CharacterDeploy;

namespace Quorvath.Tests.Game.Fighters;

/// <summary>
/// xUnit creates a new instance of the class for each test case and disposes it afterwards, so one
/// test's bed, with its scene and content library, is not carried over to the next.
/// </summary>
public class DeployTests : IDisposable
{
    /// <summary>
    /// Adds a fighter that inherits from Test/Fighter but loses CharacterTargeting: the entry with
    /// a minus sign takes an inherited component away. Only the test of an incomplete fighter loads
    /// it.
    /// </summary>
    private readonly FighterBed _bed = new(new Dictionary<string, string>
    {
        ["Test/Fighter-NoTargeting"] = "inherits: Test/Fighter\nname: Broken\ncomponents: { -CharacterTargeting: ~ }\n",
    });

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(CharacterType.NPC, "Idle")]
    [InlineData(CharacterType.Showcase, "Showcase")]
    public void NPC_and_showcase_copies_are_wired_fighters_on_the_players_side_without_hub_or_controller(CharacterType type, string state)
    {
        // Written before the copy is made, because deployment applies it: 0.5 comes out as a
        // channel volume of 0.4, a factor of 0.8.
        Engine.Preferences.SetFloat("Sfx Volume", 0.5f);
        var d = _bed.Deploy(type, new Vector3(3, 0, 0));
        var (core, stats, targeting) = (d.characterCore!, d.characterStats!, d.characterTargeting!);

        Assert.Equal("Player", d.Object.Tag);
        Assert.True(core.stateMachine!.IsState(state));
        Assert.Null(stats.characterHub);
        Assert.Null(d.GetComponent<PlayerCharacterInput>());
        Assert.Null(d.GetComponent<EnemyAI>());

        Assert.Same(stats, core.characterStats);
        Assert.Same(targeting, core.characterTargeting);
        Assert.Same(core, stats.characterCore);
        Assert.Same(core, targeting.characterCore);
        Assert.Same(stats, targeting.characterStats);
        Assert.Same(d.GetComponent<CharacterMover>(), core.characterController);
        var audio = d.GetComponent<AudioChannel>()!;
        Assert.Same(audio, core.characterAudio);
        Assert.Equal(0.4f, audio.Volume, 5);
        Assert.False(audio.IsPlaying);

        Assert.Equal("Base", core.activeTransformation!.Object.Name);
        Assert.Same(core.activeTransformation.GetComponent<Quorvath.Platform.Animation.AnimationRig>(), core.characterAnimator);
        Assert.Equal(125, stats.maxHealth);
        Assert.Equal(125, stats.curHealth);
        Assert.NotNull(targeting.targetArray);
        Assert.Contains(type + "Character Core Loaded", _bed.Lines);
        Assert.Contains(type + "Character Stat Loaded", _bed.Lines);

        _bed.Frames(3);
        Assert.True(core.stateMachine.IsState(state));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_enemy_copy_gets_its_AI_its_hub_and_an_authored_profile_only_when_it_has_one(bool authoredProfile)
    {
        var profile = new SceneObject("Stubborn").AddComponent<AIProfile>();
        var d = _bed.Deploy(CharacterType.Enemy, new Vector3(0, 0, 0), t =>
        {
            var deploy = t.GetComponent<CharacterDeploy>()!;
            deploy.enemyType = EnemyType.Elite;
            if (authoredProfile) deploy.characterSpecificAIProfile = profile;
        });

        Assert.Equal("Enemy", d.Object.Tag);
        var ai = d.GetComponent<EnemyAI>();
        Assert.Same(ai, d.enemyAI);
        Assert.Equal(EnemyType.Elite, ai!.enemyType);
        // With no profile given, the AI's own must be null rather than some default, while the
        // enemy type is passed on either way.
        if (authoredProfile) Assert.Same(profile, ai.profile);
        else Assert.Null(ai.profile);
        Assert.Same(d.characterCore, ai.characterCore);

        var hub = d.characterStats!.characterHub!;
        // The hub is a live copy hung under this fighter; sharing the template would make several
        // enemies write to the same display.
        Assert.False(hub.Object.IsTemplate);
        Assert.Equal("UI-Enemy-Hub", hub.Object.Name);
        Assert.Equal(d.Node, hub.Node.Parent);
        Assert.Null(d.GetComponent<PlayerCharacterInput>());
        Assert.Contains("EnemyCharacter Stat Loaded", _bed.Lines);
    }

    [Fact]
    public void A_player_copy_takes_its_level_and_upgrades_from_the_save_and_shows_the_player_hub()
    {
        DataSystem.selectedCharacter = "Tester";
        // The saved level is kept under the fighter's name followed by Level. Name, level and
        // upgrade points have to be in place before Deploy, which takes them into the stats.
        DataSystem.SetLong("TesterLevel", 3);
        DataSystem.upgradeMaxPowerLevel = 2;
        var d = _bed.Deploy(CharacterType.Player, new Vector3(-2, 0, 0));
        var stats = d.characterStats!;

        Assert.Equal("Player", d.Object.Tag);
        Assert.True(d.playerInput!.isInitialized);
        Assert.Same(d.characterCore, d.playerInput.playerCharacterCore);
        Assert.Equal((CharacterType.Player, 3L), (stats.levelUpStats!.characterType, stats.levelUpStats.level));
        Assert.Equal(2, stats.upgradePoints.maxPowerLevel);
        // Bought points count like levels: level 3 with 2 points gives four steps, each adding 120
        // to the base of 400, for 880 in all.
        Assert.Equal(400 + 4 * 120, stats.characterFinalStats.maxPowerLevel);   // n = 3 + 2 - 1, step = trunc(4 × 400 × 0.075)
        var hub = stats.characterHub!;
        Assert.Equal("UI-Player-Hub", hub.Object.Name);
        Assert.Equal(d.Node, hub.Node.Parent);
        Assert.Contains("PlayerCharacter Stat Loaded", _bed.Lines);

        stats.levelUpStats.AdjustExp(stats.levelUpStats.expToLevelUp);
        _bed.Frames(1);
        Assert.Equal(4, DataSystem.GetLong("TesterLevel"));
    }

    [Fact]
    public void Preparing_a_template_as_the_player_adds_one_input_and_points_at_the_player_hub_template()
    {
        var template = _bed.Library.LoadObject("Test/Fighter")!;
        var d = template.GetComponent<CharacterDeploy>()!;
        d.characterType = CharacterType.Player;
        // Run twice on the template itself: the second call has to find the input added by the
        // first, or the fighter would carry two of them.
        d.InitCharacterComponents();
        d.InitCharacterComponents();

        Assert.Equal("Player", template.Tag);
        Assert.Single(template.GetComponents<PlayerCharacterInput>());
        Assert.Same(template.GetComponent<PlayerCharacterInput>(), d.playerInput);
        Assert.Same(_bed.Library.Load<GUICharacterHub>("UI/UI-Player-Hub"), d.characterStats!.characterHub);
        Assert.Null(template.GetComponent<EnemyAI>());
    }

    [Fact]
    public void A_template_keeps_its_kind_so_each_caller_sets_it_before_each_copy()
    {
        var enemy = _bed.Deploy(CharacterType.Enemy);
        var template = _bed.Library.LoadObject("Test/Fighter")!;
        // The library hands out one shared object, so the kind set for the enemy is still on it.
        // The next Deploy overwrites that, and the enemy already made keeps its tag.
        Assert.Equal(CharacterType.Enemy, template.GetComponent<CharacterDeploy>()!.characterType);
        var npc = _bed.Deploy(CharacterType.NPC);
        Assert.Equal(("Enemy", "Player"), (enemy.Object.Tag, npc.Object.Tag));
    }

    [Fact]
    public void Each_form_reads_which_of_its_abilities_were_bought_under_the_fighters_and_its_own_name()
    {
        // The key is fighter name, form name and ability name run together, and the base form here
        // is also called Tester. Keys are matched as spelled, Teleprt Attack included, so a
        // different spelling would leave its flag false.
        DataSystem.SetBool("Tester" + "Tester" + "Rush Attack", true);
        DataSystem.SetBool("Tester" + "Tester Bright" + "Teleprt Attack", true);
        DataSystem.SetBool("Tester" + "Tester Bright" + "Secondary Blast", true);
        DataSystem.SetBool("Tester Bright" + "Primary Blast", true);    // no fighter name: not this fighter's
        var core = _bed.Deploy(CharacterType.NPC).characterCore!;
        var (baseForm, bright) = (core.baseForm!, core.characterAwakeningSetList[0]!.transformations[0]!);

        static (bool, bool, bool, bool) Flags(Transformation f) => (f.isRushUnlocked, f.isTeleportAttackUnlocked, f.isPrimaryBlastUnlocked, f.isSecondaryBlastUnlocked);
        Assert.Equal((true, false, false, false), Flags(baseForm));
        Assert.Equal((false, true, false, true), Flags(bright));

        // A purchase on the upgrade screen is picked up by a refresh.
        DataSystem.SetBool("Tester" + "Tester" + "Primary Blast", true);
        // The flags are read into the form when the fighter is deployed; writing the save changes
        // nothing until the form reads it again.
        baseForm.RefreshTransformationAbilities();
        Assert.Equal((true, false, true, false), Flags(baseForm));
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void Generated_enemy_stats_draw_upgrades_around_the_given_points(ulong seed)
    {
        Engine.Random.Reseed(seed);
        var d = _bed.Deploy(CharacterType.Enemy);
        var stats = d.characterStats!;

        d.GenerateCharacterStats(4, 0);
        Assert.Equal(4, stats.levelUpStats!.level);
        Assert.Equal((0L, 0L, 0f), (stats.upgradePoints.basePowerLevel, stats.upgradePoints.maxPowerLevel, stats.upgradePoints.energy));
        // 3 × 100 × 0.075 is 22.5, and the step is cut to 22 before it is multiplied, giving 166;
        // cutting only the total would give 167.
        Assert.Equal(100 + 3 * 22, stats.characterFinalStats.basePowerLevel);   // n = 3, step = trunc(3 × 100 × 0.075)

        d.GenerateCharacterStats(6, 100);
        Assert.Equal(6, stats.levelUpStats.level);
        // For 100 points the base draw lies between 0.9 and 1.5 times that, energy between half
        // and all of it in whole points, and the maximum takes it unchanged.
        Assert.InRange(stats.upgradePoints.basePowerLevel, 90, 150);
        Assert.Equal(100, stats.upgradePoints.maxPowerLevel);
        Assert.InRange(stats.upgradePoints.energy, 50, 100);
        Assert.Equal(MathF.Truncate(stats.upgradePoints.energy), stats.upgradePoints.energy);
        Assert.Equal(100 + stats.upgradePoints.energy, stats.characterFinalStats.energy);

        d.GenerateCharacterStats(6, 5000);
        Assert.Equal(DataSystem.upgradeEnergyCap, (long)stats.upgradePoints.energy);
    }

    [Fact]
    public void A_fighter_missing_a_piece_is_left_undeployed_with_a_line_that_names_it()
    {
        var copy = _bed.Scene.Spawn(_bed.Library.LoadObject("Test/Fighter-NoTargeting")!);
        var d = copy.GetComponent<CharacterDeploy>()!;
        Assert.Null(d.characterTargeting);
        // The missing part stops deployment before the state machine is created, and the log says
        // which part it was.
        Assert.Null(d.characterCore!.stateMachine);
        Assert.Contains(_bed.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("CharacterTargeting"));
        // Frames are still run on the half-wired copy: they have to pass without an exception
        // reaching the test.
        _bed.Frames(2);
    }

    [Fact]
    public void The_content_check_names_a_fighter_without_a_core_or_a_sound_channel()
    {
        var t = new SceneObject("Hollow");
        var d = t.AddComponent<CharacterDeploy>();
        Assert.Equal(2, d.ValidateContent().Count());
        Assert.Empty(_bed.Library.LoadObject("Test/Fighter")!.GetComponent<CharacterDeploy>()!.ValidateContent());
    }

    // ---- the stats of a deployed fighter ----

    [Fact]
    public void A_level_up_discovers_the_sets_whose_forms_it_makes_available()
    {
        DataSystem.selectedCharacter = "Tester";
        var d = _bed.Deploy(CharacterType.NPC);
        var stats = d.characterStats!;
        stats.levelUpStats!.InitLevelUpStats("Tester", CharacterType.Player);
        var set = d.Object.FindChild("Awakening")!.GetComponent<AwakeningSet>()!;
        Assert.False(set.isDiscovered("Tester"));

        stats.levelUpStats.AdjustExp(stats.levelUpStats.expToLevelUp);
        _bed.Frames(1);

        Assert.True(set.isDiscovered("Tester"));
        var banner = Assert.Single(_bed.Live("UI-OnScreen-NewDiscovery"));
        Assert.Equal("Tester", banner.GetComponent<GUIOnScreenCanvas>()!.text_Info!.Text);

        stats.levelUpStats.AdjustExp(stats.levelUpStats.expToLevelUp);
        _bed.Frames(1);
        // The first banner is still live at the second level-up, so a count of one means that no
        // second was made.
        Assert.Single(_bed.Live("UI-OnScreen-NewDiscovery"));     // found once
    }

    [Fact]
    public void The_players_side_falls_when_its_health_runs_out_and_asks_for_an_advert_each_frame_it_stays_down()
    {
        var d = _bed.Deploy(CharacterType.NPC);
        d.characterStats!.AdjustHealth(-10_000);
        _bed.Frames(3);

        Assert.True(d.characterCore!.stateMachine!.IsState(CharacterCore.Keys.Dead));
        // The loss is far beyond the 125 health, so the fighter falls in the first frame, and each
        // of the three frames, that one included, adds a request.
        Assert.Equal(3, Engine.Ads.Requests.Count(r => r == "interstitial:" + CharacterStats.deathInterstitialPlacement));
    }
}
