using Quorvath.Game;

namespace Quorvath.Tests.Game.Ui;

/// <summary>Autoplay: the player's fighter in every stage is played by the AI; the menus are not.</summary>
public class AutoplayTests
{
    [Fact]
    public void In_a_stage_the_players_fighter_is_handed_to_the_ai_of_the_asked_rank_while_the_menus_keep_the_keys()
    {
        using var bed = new MenuBed(MenuScenes.characterSelection, beforeScene: b =>
        {
            MenuBed.WithFighter("Deru")(b);
            DataSystem.selectedGameMode = GameModes.Training;
            DataSystem.currency = 100;
            Quorvath.Platform.Engine.Preferences.SetString(StageManager.movesListTutorialKey, "True");
            Autoplay.Enable(b.Scene, 1000);
        });
        bed.Key(Quorvath.Platform.Input.Key.Right);                  // the menu still answers the keys: the next fighter,
        bed.Key(Quorvath.Platform.Input.Key.Enter);                  // buy, confirm
        bed.Key(Quorvath.Platform.Input.Key.Enter);
        Assert.True(bed.Until(() => StageManager.instance?.player is not null, 5));
        bed.Frames(2);
        var player = StageManager.instance!.player!;
        Assert.Null(player.GetComponent<PlayerCharacterInput>());
        var ai = player.GetComponent<EnemyAI>()!;
        Assert.Equal(GameSystem.GetEnemyAIProfiles().Last(p => p.rank <= 1000).rank, ai.profile!.rank);

        // The fight is played to its end and the stage returns to the training menu.
        bed.Reach(MenuScenes.characterSelection, maxSeconds: 180);
    }
}
