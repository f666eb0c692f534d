/*
 * Checks the enemy AI profiles that ship with the game and the validation that guards them. The
 * shipped tests open the real content folder, hand it to the test bed's services and read the
 * profiles through GameSystem, as one ladder ordered by rank. The last test feeds a faulty profile
 * from memory to the same content check and expects its errors.
 */
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Tests.Game.Core;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Game.Enemies;

public class AIProfileContentTests : IDisposable
{
    private readonly GameFrameBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The assembly that holds EnemyAI is passed along so that component names in the content files
    /// can be resolved to types.
    /// </summary>
    private static ContentLibrary Shipped() => ContentLibrary.Open(Repo.Content, typeof(EnemyAI).Assembly);

    [Fact]
    public void The_shipped_profiles_load_cleanly_in_ascending_rank_from_1_to_1000()
    {
        var lib = Shipped();
        // Faults in other content are filtered out, so this test fails only for the profiles.
        var ours = lib.CheckAll().Where(e => e.Mark.File.Contains("AIProfiles", StringComparison.Ordinal)).Select(e => e.ToString()).ToList();
        Assert.True(ours.Count == 0, string.Join("\n", ours));

        // Must be set before the call below, since GameSystem reads the profiles through these
        // services.
        _bed.Services.Content = lib;
        var profiles = GameSystem.GetEnemyAIProfiles();
        Assert.True(profiles.Length >= 8, "a ladder of profiles is expected");
        Assert.Equal("AIProfile-00", profiles[0].Object.Name);
        Assert.Equal(1, profiles[0].rank);
        Assert.Equal(1000, profiles[^1].rank);
        // Sorted order alone would allow equal ranks; together with the distinct count on the next
        // line, ranks must strictly rise.
        Assert.Equal(profiles.Select(p => p.rank).Order(), profiles.Select(p => p.rank));
        Assert.Equal(profiles.Length, profiles.Select(p => p.rank).Distinct().Count());
        // The default path must lead to the very same object as the lowest rank, not to an equal
        // copy.
        Assert.Same(profiles[0], lib.Load<AIProfile>(EnemyAI.defaultProfilePath));
    }

    [Fact]
    public void Low_ranks_are_gentle_and_high_ranks_defend_teleport_and_blast()
    {
        _bed.Services.Content = Shipped();
        var profiles = GameSystem.GetEnemyAIProfiles();
        var lowest = profiles[0];
        var highest = profiles[^1];
        Assert.True(lowest.canAttack);
        Assert.False(lowest.canDefend);
        Assert.Equal(0, lowest.blastChance);
        Assert.Equal(0, lowest.teleportChance);
        Assert.True(highest.canDefend && highest.canRetreat);
        Assert.True(highest.defendChance >= 50 && highest.teleportChance >= 50 && highest.blastChance >= 50);
        Assert.True(highest.actionTime < lowest.actionTime);
        // Each rank up is at least as quick and as willing as the one below it.
        foreach (var (lower, higher) in profiles.Zip(profiles.Skip(1)))
        {
            // Pairs are neighbours in rank order, so a single step in the wrong direction fails
            // and names the higher profile. Equal values are allowed.
            Assert.True(higher.actionTime <= lower.actionTime, higher.Object.Name);
            Assert.True(higher.defendChance >= lower.defendChance && higher.teleportChance >= lower.teleportChance
                && higher.blastChance >= lower.blastChance, higher.Object.Name);
        }
    }

    [Fact]
    public void A_profile_that_would_tick_every_frame_or_has_negative_settings_is_reported()
    {
        // The file exists only in memory. It holds three faults: an action time of zero, and a
        // negative distance and chance.
        var lib = ContentLibrary.FromFiles(new Dictionary<string, string>
        {
            ["Characters/AIProfiles/Broken"] = "name: Broken\ncomponents:\n  AIProfile: { actionTime: 0, chaseDistance: -1, defendChance: -5 }\n",
        }, typeof(EnemyAI).Assembly);
        var errors = lib.CheckAll().Select(e => e.ToString()).ToList();
        Assert.Contains(errors, e => e.Contains("actionTime", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("chaseDistance", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("defendChance", StringComparison.Ordinal));
        // The exact count means one error per faulty setting and none for the settings left at
        // their defaults.
        Assert.Equal(3, errors.Count);
    }
}
