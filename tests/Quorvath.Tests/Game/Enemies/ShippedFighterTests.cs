/*
 * Checks the shipped fighters in two ways. The first tests open the content library alone and
 * inspect templates for ranks, unlocking, awakening sets, looks and blasts, without a scene. The
 * others deploy fighters in EnemyBed.Shipped and run frames to see how they transform and fight.
 * There, profiles taken from the library are spawned first, so the capability flags an enemy
 * writes land on a copy and not on the shared template. Fixed seeds are passed where the outcome
 * depends on what the AI chooses over many frames.
 */
using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Animation;
using Quorvath.Platform.Content;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Game.Enemies;

/// <summary>The shipped fighters as the enemies of a fight: who they are, how they look, and how they fight under the AI.</summary>
public class ShippedFighterTests
{
    /// <summary>
    /// Playable fighters that do not have to be beaten first; they must be the playable ones that
    /// are not discoverable.
    /// </summary>
    private static readonly string[] Starters = ["Deru", "Ruzed"];

    private static ContentLibrary Shipped() => ContentLibrary.Open(Repo.Content, typeof(EnemyAI).Assembly);

    private static List<CharacterStats> Fighters(ContentLibrary lib, string folder) => lib.LoadAll<CharacterStats>("Characters/" + folder);

    /// <summary>
    /// Yields the base form first, which callers taking First() rely on; it must be on the
    /// fighter's first child. OfType skips empty entries in the set list and in each set's forms.
    /// </summary>
    private static IEnumerable<Transformation> Forms(CharacterCore fighter)
    {
        yield return fighter.Node.GetChild(0).Object.GetComponent<Transformation>()!;
        foreach (var set in fighter.characterAwakeningSetList.OfType<AwakeningSet>())
            foreach (var form in set.transformations.OfType<Transformation>()) yield return form;
    }

    [Fact]
    public void Beyond_the_starters_eight_or_more_fighters_rank_from_1_and_those_beaten_to_unlock_are_playable()
    {
        var lib = Shipped();
        var playable = Fighters(lib, "Playable");
        var others = Fighters(lib, "NonPlayable");
        var all = playable.Concat(others).ToList();
        Assert.True(all.Count - Starters.Length >= 8, $"{all.Count} fighters in all");
        // Names must be unique because the roster and starter checks below match fighters by name.
        Assert.Equal(all.Count, all.Select(f => f.characterName).Distinct().Count());
        Assert.Contains(others, f => f.characterRank == 1);
        Assert.True(all.Select(f => f.characterRank).Distinct().Count() >= 8, "ranks spread the fighters over the ladder");

        // Every playable fighter but the two starters is won by beating it, and the selection offers it.
        var roster = lib.Load<CharacterList>(GameSystem.playableCharacterListPath)!.characterList.Select(c => c!.GetComponent<CharacterStats>()!.characterName).ToList();
        foreach (var f in playable)
        {
            Assert.Contains(f.characterName, roster);
            // Holds in both directions: a starter marked discoverable fails just as a non-starter
            // left unmarked does.
            Assert.Equal(!Starters.Contains(f.characterName), f.isDiscoverable);
        }
        Assert.All(others, f => Assert.False(f.isDiscoverable, f.characterName));
    }

    [Fact]
    public void Bosses_hold_every_form_they_take_and_one_has_two_sets()
    {
        var lib = Shipped();
        // A boss is recognised by its data: at least one awakening set with AIRevertDisable. Using
        // Any here lets a fighter with mixed sets through, so that the check on every set further
        // down can catch it.
        var bosses = Fighters(lib, "Playable").Concat(Fighters(lib, "NonPlayable"))
            .Select(f => f.GetComponent<CharacterCore>()!)
            .Where(c => c.characterAwakeningSetList.Any(s => s is { AIRevertDisable: true }))
            .ToList();
        Assert.True(bosses.Count >= 3, $"{bosses.Count} bosses");
        Assert.Contains(bosses, b => b.characterAwakeningSetList.Count(s => s is not null) == 2);
        foreach (var boss in bosses)
            Assert.All(boss.characterAwakeningSetList.OfType<AwakeningSet>(), s => Assert.True(s.AIRevertDisable, boss.Object.Name + "/" + s.Object.Name));
        // One boss is enough here; the energy drain may stay on for others.
        Assert.Contains(bosses, b => b.characterAwakeningSetList.OfType<AwakeningSet>().All(s => s.AIEnergyDrainDisable));
    }

    [Fact]
    public void Every_form_of_every_fighter_looks_its_own_and_every_fighter_throws_its_own_blasts()
    {
        var lib = Shipped();
        var cores = Fighters(lib, "Playable").Concat(Fighters(lib, "NonPlayable")).Select(f => f.GetComponent<CharacterCore>()!).ToList();
        // Maps a look to the form that first used it. A failed TryAdd means a duplicate, and the
        // stored value names the earlier owner in the message.
        var looks = new Dictionary<string, string>();
        var blasts = new Dictionary<string, string>();
        foreach (var core in cores)
        {
            foreach (var form in Forms(core))
            {
                var figure = form.GetComponent<FigureRenderer>()!;
                // Seven parts make up the key, so two forms may share some of them but not all.
                // Forms of one fighter are compared with each other too.
                var look = string.Join(",", figure.Skin, figure.Hair, figure.Torso, figure.Arms, figure.Hands, figure.Legs, figure.Feet);
                Assert.True(looks.TryAdd(look, core.Object.Name + "/" + form.transformationName),
                    $"{core.Object.Name}/{form.transformationName} looks like {looks.GetValueOrDefault(look)}");
                Assert.All(new[] { form.primaryBlast, form.secondaryBlast }, b => Assert.NotNull(b?.blast.projectile));
            }
            var baseForm = Forms(core).First();
            // Only the pair must be unique: two fighters may share one projectile if the other
            // differs. Later forms are not compared, so they can reuse the base form's blasts.
            var pair = baseForm.primaryBlast!.blast.projectile!.Object.Name + "+" + baseForm.secondaryBlast!.blast.projectile!.Object.Name;
            Assert.True(blasts.TryAdd(pair, core.Object.Name), $"{core.Object.Name} throws what {blasts.GetValueOrDefault(pair)} throws");
        }
    }

    [Fact]
    public void Every_fighter_deploys_as_an_enemy_and_fights_a_while_without_a_fault()
    {
        // One bed serves the whole roster, so each pair has to be removed before the next one is
        // spawned.
        using var bed = EnemyBed.Shipped();
        var profile = bed.Library.Load<AIProfile>("Characters/AIProfiles/AIProfile-12")!;
        // Enemy loads its template by path, so the source paths are collected rather than the
        // fighters themselves.
        var names = Fighters(bed.Library, "Playable").Concat(Fighters(bed.Library, "NonPlayable")).Select(f => f.Object.SourcePath!).ToList();
        foreach (var path in names)
        {
            // The floor's centre is at -0.5 and it is 1 high, so its top lies at 0 and a height of
            // 1 spawns the fighter above it. The spawned profile gives every fighter its own
            // flags.
            var ai = bed.Enemy(new Vector3(0, 1, 0), bed.Scene.Spawn(profile), level: 30, upgrades: 30, type: EnemyType.Boss, template: path);
            var player = bed.Player(new Vector3(4, 1, 0), 30, "Characters/Playable/Deru");
            bed.Oppose(ai, player);
            bed.Seconds(3);
            Assert.True(ai.transformationCount >= 0, path);
            bed.Scene.Destroy(ai.Object);
            bed.Scene.Destroy(player.Object);
            bed.Frames(1);
        }
    }

    /// <summary>
    /// Brings health to a fraction of the maximum whatever it was before, by adjusting it by the
    /// difference. With 1000 of 1000 health and 0.3 the change is 300 - 1000 = -700. A fighter
    /// already below the target would be healed up to it.
    /// </summary>
    private static void Wound(CharacterStats s, float fraction) => s.AdjustHealth((long)(s.maxHealth * fraction) - s.curHealth);

    [Fact]
    public void A_transformed_boss_keeps_its_form_with_no_drain_while_an_ordinary_fighter_burns_out_and_falls_back()
    {
        using var bed = EnemyBed.Shipped();
        // With no profile passed, both enemies get the bed's quiet one, which never notices
        // anyone. No attack therefore muddles the energy readings below.
        var boss = bed.Enemy(new Vector3(-3, 1, 0), level: 35, type: EnemyType.Boss, template: "Characters/NonPlayable/Vhorrax");
        var plain = bed.Enemy(new Vector3(3, 1, 0), level: 12, template: "Characters/Playable/Orsa");
        var player = bed.Player(new Vector3(30, 1, 0), 1, "Characters/Playable/Deru");
        bed.Oppose(boss, player);
        bed.Oppose(plain, player);
        Assert.Equal("Ruin Awakening", boss.characterCore!.activeAwakening!.Object.Name);
        Assert.Equal("Undertow Awakening", plain.characterCore!.activeAwakening!.Object.Name);
        Assert.Equal((1, 1), (boss.transformationCount, plain.transformationCount));

        // Handled one after the other: the camera's event target is static and so shared by both,
        // and the loop waits for it to clear before wounding the next fighter.
        foreach (var ai in new[] { boss, plain })
        {
            Wound(ai.characterStats!, 0.3f);
            Assert.True(bed.Test.Host.RunUntil(() => ai.characterCore!.transformationLevel == 1, 6), ai.Object.Name + " did not transform");
            Assert.True(bed.Test.Host.RunUntil(() => CameraController.eventTargetTransform is null, 4));
        }
        Assert.Equal("Ruinbringer", boss.characterCore.activeTransformation!.transformationName);
        Assert.Equal("Riptide", plain.characterCore.activeTransformation!.transformationName);

        // Past the drain's grace the ordinary form pays for itself; the boss's does not.
        bed.Seconds(4);
        // Nothing else spends the boss's energy here, so a full bar shows that its form costs
        // nothing to hold.
        Assert.Equal(boss.characterStats!.characterFinalStats.energy, boss.characterStats.energy);
        Assert.True(plain.characterStats!.energy < plain.characterStats.characterFinalStats.energy);

        // Emptying both bars puts the two under the same condition, so the different outcome comes
        // from their awakening sets.
        boss.characterStats.energy = 0;
        plain.characterStats.energy = 0;
        bed.Seconds(1);
        Assert.Equal(1, boss.characterCore.transformationLevel);
        Assert.Equal(0, plain.characterCore.transformationLevel);
    }

    [Fact]
    public void Under_the_lowest_profile_a_weak_enemy_walks_up_to_a_standing_player_and_wears_it_down()
    {
        using var bed = EnemyBed.Shipped(seed: 3);
        var profile = bed.Scene.Spawn(bed.Library.Load<AIProfile>(EnemyAI.defaultProfilePath)!);
        var ai = bed.Enemy(new Vector3(0, 1, 0), profile, level: 3, template: "Characters/NonPlayable/Skiv");
        var player = bed.Player(new Vector3(7, 1, 0), 1, "Characters/Playable/Deru");
        bed.Oppose(ai, player);
        var seen = new HashSet<string>();
        // Steps 1200 frames one at a time, because a single long run would show only the last
        // state.
        for (var i = 0; i < 60 * 20; i++)
        {
            bed.Frames(1);
            seen.Add(ai.stateMachine!.activeState!);
        }
        // The first argument is the required subset, so other states may turn up as well; Defend
        // is ruled out separately.
        Assert.Superset(new HashSet<string> { EnemyAI.Keys.Chase, EnemyAI.Keys.Attack }, seen);
        Assert.DoesNotContain(EnemyAI.Keys.Defend, seen);
        Assert.True(player.characterStats!.curHealth < player.characterStats.maxHealth, "the player was never hurt");
    }

    /// <summary>A player that walks at its target and keeps swinging (and fires a blast now and then).</summary>
    public sealed class Presser : Component
    {
        private int _frame;

        protected override void OnFrame()
        {
            var core = GetComponent<CharacterCore>()!;
            var targeting = core.characterTargeting!;
            // Returns before the frame counter moves, so time without a target does not bring the
            // next blast closer.
            if (targeting.target is null) return;
            var d = targeting.TargetDistance();
            var toward = targeting.TargetDirection(null, true);
            // Walking stops at 1.2 but swinging starts below 2, so at a distance of 1.5 the player
            // does both and keeps closing in while it attacks.
            core.moveInput = d > 1.2f ? new Vector3(MathF.Sign(toward.X), 0, 0) : Vector3.Zero;
            if (d < 2f) core.TriggerAbility(core.activeTransformation!.comboAttack);
            if (++_frame % 150 == 0) core.TriggerAbility(core.activeTransformation!.primaryBlast);
            // Refilled every frame it has a target, so the enemy's hits do not end the fight
            // early.
            core.characterStats!.curHealth = core.characterStats.maxHealth;
        }
    }

    [Fact]
    public void Under_the_highest_profile_a_strong_enemy_guards_teleports_and_blasts_against_a_pressing_player()
    {
        using var bed = EnemyBed.Shipped(seed: 5);
        var profile = bed.Scene.Spawn(GameSystem.GetEnemyAIProfiles()[^1]);
        // Guards the assumption that the last profile in the list is the highest one.
        Assert.Equal(1000, profile.rank);
        var ai = bed.Enemy(new Vector3(0, 1, 0), profile, level: 25, upgrades: 20, template: "Characters/NonPlayable/Garrow");
        var player = bed.Player(new Vector3(8, 1, 0), 25, "Characters/Playable/Deru");
        // The bed's player has no controller, so this component is what drives it. It stays idle
        // until Oppose gives it a target.
        player.Object.AddComponent<Presser>();
        bed.Oppose(ai, player);
        var states = new HashSet<string>();

        for (var i = 0; i < 60 * 40; i++)
        {
            bed.Frames(1);
            states.Add(ai.stateMachine!.activeState!);

            // Kept fresh and charged: this is about what it chooses to do, not about running dry.
            ai.characterStats!.curHealth = ai.characterStats.maxHealth;
            // Sets a floor and not a fixed value: 45 becomes 60, while 80 stays 80.
            ai.characterStats.energy = MathF.Max(ai.characterStats.energy, 60f);
        }
        Assert.Contains(EnemyAI.Keys.Defend, states);
        Assert.Contains(EnemyAI.Keys.Blast, states);
        // Only the enemy ever arms a teleport here; the state lasts less than a frame, so its log line tells.
        Assert.Contains(ai.characterCore!.logName + ": Teleport State Entered", bed.Log.Texts);
    }
}
