/*
 * Tests saga fights prepared from a FightRequest, with no menu and no stored progress.
 * FightSession.Prepare turns saga and episode names into a session or a one-line refusal,
 * PlayHeadless runs one session, and SagaSimulation.Playthroughs plays a saga's main episodes in
 * order with a fighter who keeps the levels earned.
 */
using Quorvath.Game;
using Quorvath.Platform.Content;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Game.Stages;

/// <summary>Saga episodes played without the menu, one at a time or a whole saga on, as the balance runs play them.</summary>
public class SagaSimulationTests
{
    /// <summary>
    /// Opened on first use and then shared, so the shipped content is loaded once for all the tests
    /// here.
    /// </summary>
    private static readonly Lazy<ContentLibrary> Shipped = new(() => ContentLibrary.Open(Repo.Content, typeof(GameInit).Assembly));

    private static FightRequest Episode(string saga, string episode) => new() { Player = "Deru", Saga = saga, Episode = episode, PlayerProfile = "5" };

    [Theory]
    [InlineData("The Ember Road", "9", "'The Ember Road' has no episode '9' (episodes: 1, 2, 2-1, 3, 3-1, 3-2, 4, 5, 5-1, 6).")]
    [InlineData("The Ember Road", "2-2", "'The Ember Road' has no episode '2-2' (episodes: 1, 2, 2-1, 3, 3-1, 3-2, 4, 5, 5-1, 6).")]
    [InlineData("Nowhere Saga", "1", "There is no saga 'Nowhere Saga' (sagas: The Ember Road, Tides of Velmor, The Hollow Crown, Eclipse over the Spires).")]
    public void An_episode_the_sagas_lack_is_refused_with_one_line_naming_what_there_is(string saga, string episode, string problem)
    {
        // A refusal is a null session with the reason in the out value, not an exception. The
        // message lists the shipped names, so adding an episode or saga changes the expected text.
        Assert.Null(FightSession.Prepare(Episode(saga, episode), Shipped.Value, out var said));
        Assert.Equal(problem, said);
    }

    [Fact]
    public void An_episode_is_played_as_its_button_starts_it_and_a_play_through_carries_the_fighter_from_episode_to_episode()
    {
        // The saga's name is written in lower case on purpose: it must be found regardless of
        // case.
        var session = FightSession.Prepare(Episode("the ember road", "3-2"), Shipped.Value, out var problem);
        Assert.True(session is not null, problem);
        // Each template is named once, although the fight has two waves of two.
        Assert.Equal(["Skiv", "Brannoc"], session.EnemyTemplates.Select(t => t.GetComponent<CharacterStats>()!.characterName));
        Challenge? played = null;
        // The challenge is picked up in beforeClose, while the stage manager still exists to be
        // asked for it.
        var result = FightSession.PlayHeadless(session, Shipped.Value, 1, 300, beforeClose: () => played = StageManager.instance?.challenge);
        Assert.True(result.Finished);
        Assert.Equal([2, 2], played!.waves.Select(w => w.characters.Count));
        Assert.Equal((2L, ChallengeType.Side), (played.enemyLevel, played.challengeType));

        var figures = SagaSimulation.Playthroughs(new FightRequest { Player = "Deru", Saga = "The Ember Road", PlayerProfile = "5" }, Shipped.Value, 1, 2, 300);
        // Side episodes such as 2-1 are left out of a play-through.
        Assert.Equal(["1", "2", "3", "4", "5", "6"], figures.Select(f => f.Label));
        Assert.Equal((1, 1.0), (figures[0].Reached, figures[0].MeanLevelAtEntry));
        // Episodes that no try reached have no entry level worth comparing, so they are dropped.
        var reached = figures.Where(f => f.Reached > 0).ToList();
        Assert.True(reached.Count >= 2, "The first episodes are won within two tries by a fresh fighter.");
        // Levels earned in one episode are where the next one starts; nothing resets them.
        for (var k = 1; k < reached.Count; k++) Assert.True(reached[k].MeanLevelAtEntry >= reached[k - 1].MeanLevelAtEntry);
        // The loop above would also accept a level that stays at 1; this demands a real gain.
        Assert.True(reached[^1].MeanLevelAtEntry > 1);
    }
}
