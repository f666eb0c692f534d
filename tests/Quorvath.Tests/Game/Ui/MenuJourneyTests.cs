/*
 * Plays whole routes through the menus on a MenuBed, pressing fake keys, pad buttons, the stick or
 * the mouse, and checks the scene, focus, saved choices, adverts, clock and music on the way.
 * Reach waits for a scene to become active and runs one more frame, so input comes only after it.
 * Game state such as DataSystem and StageManager is static, which is why a test sets its save
 * through the beforeScene callback and disposes its bed at the end. The one exception to playing
 * by input is the advert theory, which calls the button methods directly.
 */
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Input;

namespace Quorvath.Tests.Game.Ui;

/// <summary>The way through the menus walked headless as a player walks it: keys, gamepad or mouse only.</summary>
public class MenuJourneyTests
{
    /// <summary>
    /// Needs the character selection scene to be active, since the component lookup is dereferenced
    /// without a check.
    /// </summary>
    private static bool BackShown(MenuBed bed) => bed.Scene.FindComponent<GUICharacterSelection>()!._ButtonBack!.ActiveSelf;

    [Fact]
    public void A_fresh_save_goes_from_the_splash_to_the_fighter_choice_and_cannot_leave_it_until_a_fighter_is_chosen()
    {
        using var bed = new MenuBed();
        Assert.Equal(MenuScenes.splash, bed.SceneName);
        bed.Reach(MenuScenes.startMenu, maxSeconds: 4);          // the splash plays once, then moves on
        Assert.Equal("Start", bed.FocusedName);                 // focus shows before any key is pressed
        Assert.True(bed.Ads.Initialized);
        Assert.Contains("banner:" + MenuAdverts.bannerBottom, bed.Ads.Requests);

        bed.Key(Key.Enter);
        bed.Reach(MenuScenes.characterSelection);
        Assert.Equal(GameModes.CharacterSelect, DataSystem.selectedGameMode);
        Assert.False(BackShown(bed));
        // Escape has to do nothing while no fighter is chosen. The ten frames give a wrong scene
        // change time to happen before the name is compared.
        bed.Key(Key.Escape);
        bed.Frames(10);
        Assert.Equal(MenuScenes.characterSelection, bed.SceneName);

        bed.Key(Key.Enter);                                     // the first fighter of the row
        Assert.Equal("Deru", DataSystem.selectedCharacter);
        Assert.True(BackShown(bed));
        bed.Key(Key.Escape);
        bed.Reach(MenuScenes.mainMenu);
        // The order matters as well as the content: the old banner is hidden, the interstitial is
        // asked for, then the banner is requested again. Taking the last three leaves out requests
        // made earlier on the route.
        Assert.Equal(["hide-banner:" + MenuAdverts.bannerTop, "interstitial:" + MenuAdverts.defaultNetwork, "banner:" + MenuAdverts.bannerTop],
            bed.Ads.Requests.TakeLast(3));
    }

    [Fact]
    public void With_a_fighter_chosen_start_goes_to_the_main_menu()
    {
        // The callback stores the fighter before the start menu loads. The same Enter that led a
        // fresh save to the fighter choice now leads to the main menu, with Sagas as the mode.
        using var bed = new MenuBed(MenuScenes.startMenu, beforeScene: MenuBed.WithFighter("Ruzed"));
        bed.Key(Key.Enter);
        bed.Reach(MenuScenes.mainMenu);
        Assert.Equal(GameModes.Sagas, DataSystem.selectedGameMode);
    }

    // Each button that changes the scene asks for one interstitial; the start button asks twice.
    [Theory]
    [InlineData("StartMenu", "GUIStartMenu", "ButtonStart", 2)]
    [InlineData("MainMenu", "GUIMainMenu", "ButtonFight", 1)]
    [InlineData("MainMenu", "GUIMainMenu", "ButtonCharacterSelect", 1)]
    [InlineData("MainMenu", "GUIMainMenu", "ButtonPractice", 1)]
    [InlineData("MainMenu", "GUIMainMenu", "ButtonUpgrades", 1)]
    [InlineData("MainMenu", "GUIMainMenu", "ButtonSettings", 1)]
    [InlineData("GameModeSelection", "GUIGameModeSelection", "ButtonSagas", 1)]
    [InlineData("GameModeSelection", "GUIGameModeSelection", "ButtonRank", 1)]
    [InlineData("GameModeSelection", "GUIGameModeSelection", "ButtonTraining", 1)]
    [InlineData("GameModeSelection", "GUIGameModeSelection", "ButtonBack", 1)]
    [InlineData("CharacterSelection", "GUICharacterSelection", "ButtonBack", 1)]
    [InlineData("CharacterSelection", "GUICharacterSelection", "ButtonConfirm", 1)]
    public void Every_scene_changing_button_asks_for_one_interstitial_and_start_for_two(string scene, string component, string method, int adverts)
    {
        using var bed = new MenuBed(scene);
        // The component and method are found by name at run time, so renaming a button method
        // breaks its row here without a compile error.
        var controller = bed.Scene.Objects.SelectMany(o => o.Components).First(c => c.GetType().Name == component);
        // Loading the scene may already have asked for adverts, so only the difference counts. No
        // frame runs between the two counts, so the requests must be made within the call itself.
        var before = bed.Ads.Requests.Count(r => r.StartsWith("interstitial:", StringComparison.Ordinal));
        controller.GetType().GetMethod(method)!.Invoke(controller, null);
        var after = bed.Ads.Requests.Count(r => r.StartsWith("interstitial:", StringComparison.Ordinal));
        Assert.Equal(adverts, after - before);
    }

    [Fact]
    public void With_a_gamepad_only_a_training_fight_is_bought_paused_and_left_back_to_the_fighter_choice_with_the_menu_theme()
    {
        // The currency is set before the scene loads, and it pays for the fighter bought further
        // on.
        using var bed = new MenuBed(MenuScenes.mainMenu, beforeScene: b =>
        {
            MenuBed.WithFighter("Deru")(b);
            DataSystem.currency = 100;
        });
        // Kept so that the route can prove two things later: a fight plays another clip, and
        // leaving the fight brings this one back.
        var theme = bed.Music!.Clip;
        Assert.True(bed.Music.IsPlaying);
        Assert.Equal("Fight", bed.FocusedName);
        bed.Pad(PadButton.South);
        bed.Reach(MenuScenes.gameModeSelection);
        Assert.Equal("Sagas", bed.FocusedName);
        bed.Stick(1, 0);
        // Two separate pushes, each let go again, carry the focus from Sagas to Training.
        bed.Stick(1, 0);
        Assert.Equal("Training", bed.FocusedName);
        bed.Pad(PadButton.South);
        bed.Reach(MenuScenes.characterSelection);
        Assert.Equal(GameModes.Training, DataSystem.selectedGameMode);
        bed.Stick(1, 0);                                        // the player's own fighter first, then the next one
        bed.Pad(PadButton.South);                               // buy
        bed.Pad(PadButton.South);                               // confirm

        // The stage is awaited by its player and not by a scene name, because the level may be any
        // of GameSystem.levels, as the next check allows.
        Assert.True(bed.Until(() => StageManager.instance?.player is not null, 5), "No stage started.\n" + string.Join("\n", bed.Log.Texts.TakeLast(20)));
        Assert.Contains(bed.SceneName, GameSystem.levels);
        Assert.Equal(ChallengeType.Training, ChallengeManager.challenge!.challengeType);
        Assert.NotEqual(theme, bed.Music.Clip);                 // a battle track
        bed.Frames(2);
        Assert.Equal(GUIFunctions.pausedTimeScale, bed.Clock.TimeScale);  // the moves list of a first fight
        // South closes the moves list, and time must run at full speed again before the fight can
        // go on.
        bed.Pad(PadButton.South);
        Assert.Equal(1f, bed.Clock.TimeScale);

        bed.Frames(60);                                         // landed, standing
        // This first pause is only for resuming. South is also a fighting button, so the press
        // that picks Resume must not reach the fighter as an attack.
        bed.Pad(PadButton.Start);
        bed.Frames(20);
        bed.Pad(PadButton.South);                               // Resume
        Assert.Equal(1f, bed.Clock.TimeScale);
        Assert.Null(StageManager.instance!.player!.activeAbility);   // the A that resumed threw no punch

        bed.Pad(PadButton.Start);
        bed.Frames(20);
        Assert.Equal(GUIFunctions.pausedTimeScale, bed.Clock.TimeScale);
        // While the game is paused the fighter's own input is switched off, so the stick and South
        // below act on the menu only.
        Assert.False(StageManager.instance!.player!.GetComponent<PlayerCharacterInput>()!.Enabled);
        Assert.Equal("Resume", bed.FocusedName);
        bed.Stick(0, -1);
        Assert.Equal("Leave", bed.FocusedName);
        bed.Pad(PadButton.South);
        bed.Reach(MenuScenes.characterSelection);
        // The pause slowed the shared clock, so leaving from the pause menu has to restore it or
        // the next scene would run at the paused speed.
        Assert.Equal(1f, bed.Clock.TimeScale);
        Assert.Equal(theme, bed.Music.Clip);
        Assert.True(bed.Music.IsPlaying);
    }

    [Fact]
    public void With_the_mouse_only_every_button_on_the_way_answers_a_click_and_the_settings_window_brings_the_menu_back()
    {
        using var bed = new MenuBed(MenuScenes.mainMenu, beforeScene: MenuBed.WithFighter("Deru"));
        bed.Click(bed.Button("Fight"));
        bed.Reach(MenuScenes.gameModeSelection);
        bed.Click(bed.Button("Back"));
        bed.Reach(MenuScenes.mainMenu);

        bed.Click(bed.Button("Settings"));
        Assert.NotNull(bed.Scene.FindComponent<GameSettingsController>());
        // The settings window takes the place of the main menu, so exactly one of the two is found
        // at a time. The checks after Close expect the reverse.
        Assert.Null(bed.Scene.FindComponent<GUIMainMenu>());
        bed.Click(bed.Button("Close"));
        bed.Frames(30);                                         // the closing animation
        Assert.Null(bed.Scene.FindComponent<GameSettingsController>());
        Assert.NotNull(bed.Scene.FindComponent<GUIMainMenu>());

        bed.Click(bed.Button("Practice"));
        bed.Reach(MenuScenes.practice);
        bed.Click(bed.Button("Pause"));
        // Checked straight after the click, then 20 frames are run before Leave is looked up and
        // clicked.
        Assert.Equal(GUIFunctions.pausedTimeScale, bed.Clock.TimeScale);
        bed.Frames(20);
        bed.Click(bed.Button("Leave"));
        bed.Reach(MenuScenes.mainMenu);
        Assert.Equal(1f, bed.Clock.TimeScale);
    }
}
