/*
 * Drives the shared menu component inside a real main menu scene run by a MenuBed. The tests call
 * its public methods as buttons or animation events would, then read the effects from the clock,
 * the music, the log, the opened links and the stored data.
 */
using Quorvath.Game;
using Quorvath.Platform;

namespace Quorvath.Tests.Game.Ui;

/// <summary>The shared menu component: pause and the two resumes, windows through their closing animation, links.</summary>
public class GUIFunctionsTests
{
    [Fact]
    public void Pausing_without_a_stage_slows_time_to_a_hundredth_and_resuming_the_game_plays_the_menu_theme_again()
    {
        using var bed = new MenuBed(MenuScenes.mainMenu, beforeScene: MenuBed.WithFighter("Deru"));
        var gui = bed.Scene.FindComponent<GUIFunctions>()!;
        gui.PauseGame();
        Assert.Equal(0.01f, bed.Clock.TimeScale);
        // Battle music is started on purpose, so that the two resumes can be told apart: the first
        // leaves it playing, the second brings back the menu theme.
        GameMusicController.instanceRef!.PlayBattleMusic();
        gui.ResumeMatch();
        Assert.Equal(1f, bed.Clock.TimeScale);
        Assert.NotSame(GameMusicController.instanceRef.mainMenu, bed.Music!.Clip);
        gui.PauseGame();
        gui.ResumeGame();
        Assert.Equal(1f, bed.Clock.TimeScale);
        Assert.Same(GameMusicController.instanceRef.mainMenu, bed.Music.Clip);
    }

    [Fact]
    public void A_window_opens_as_a_copy_and_closes_through_its_animation_even_while_the_game_is_paused()
    {
        using var bed = new MenuBed(MenuScenes.mainMenu, beforeScene: MenuBed.WithFighter("Deru"));
        var gui = bed.Scene.FindComponent<GUIFunctions>()!;
        // Time runs at a hundredth from here on, so a closing animation tied to scaled time would
        // not finish within the frames below.
        gui.PauseGame();
        gui.OpenWindow(bed.Content.LoadObject(MenuScenes.pauseWindowPath));
        bed.Frames(2);
        var window = bed.Scene.FindComponent<GUIPauseMenu>()!.Object;
        Assert.Contains("Window Opened", bed.Log.Texts);
        // Called on the window's own component, since this starts the closing clip and the object
        // is destroyed only once it has played.
        window.GetComponent<GUIFunctions>()!._animationTriggerCloseWindow();
        bed.Frames(3);
        Assert.False(window.IsDestroyed);                      // the closing clip plays first
        bed.Frames(15);
        Assert.True(window.IsDestroyed);
    }

    [Fact]
    public void Share_links_carry_the_store_page_of_this_game_and_the_challenge_reset_stores_one()
    {
        using var bed = new MenuBed(MenuScenes.mainMenu, beforeScene: MenuBed.WithFighter("Deru"));
        var gui = bed.Scene.FindComponent<GUIFunctions>()!;
        gui.ShareFacebook();
        gui.ShareGoogle();
        // The store address is escaped because it travels as a query value inside the share
        // address.
        var store = Uri.EscapeDataString(ShareLinks.storePagePrefix + DeviceInfo.DefaultApplicationId);
        Assert.Equal([ShareLinks.facebookShare + store, ShareLinks.googleShare + store], bed.Display.OpenedUrls.Select(u => u.OriginalString));
        gui.ResetChallenge();
        Assert.Equal(1, DataSystem.GetLong(DataSystem.DataKeys.selectedChallenge));
        // The bed's own start logged the first load, so the restart makes it two.
        gui.RestartLevel();
        bed.Frames(1);
        Assert.Equal(2, bed.Log.Count($"Scene loaded: {MenuScenes.mainMenu}"));
    }
}
