/*
 * Opens the online windows from the main menu by keyboard, gamepad and mouse, and checks what they
 * show, where the focus lands and that they close again. A window is found by its component type
 * through Window, its parts are read by path with Shown and Text, and Closes waits until the
 * component is gone. The last two tests cover the cloud save reminder, raised by a direct call,
 * and the reward panel of the mode selection under two network states.
 */
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Input;
using Quorvath.Platform.UI;
using Quorvath.Tests.Game.Ui;

namespace Quorvath.Tests.Game.Services;

/// <summary>The shipped online windows and the reward panel, walked as a player would: keys, gamepad or mouse.</summary>
public class OnlinePanelsTests
{
    /// <summary>
    /// The fighter is put in place before the scene loads, so the menu starts with one selected.
    /// </summary>
    private static MenuBed MainMenu() => new(MenuScenes.mainMenu, beforeScene: MenuBed.WithFighter("Deru"));

    /// <summary>
    /// Fails on two windows as well as on none, so each use also proves that the window was opened
    /// only once.
    /// </summary>
    private static SceneObject Window<T>(MenuBed bed) where T : Component =>
        Assert.Single(bed.All<T>()).Object;

    /// <summary>
    /// Looks at the whole chain of parents: a button that is active itself still counts as hidden
    /// when its container is off. A wrong path throws and fails the test instead of reading as
    /// hidden.
    /// </summary>
    private static bool Shown(SceneObject window, string path) => window.FindChild(path)!.ActiveInHierarchy;

    private static string Text(SceneObject window, string path) => window.FindChild(path)!.GetComponent<UiText>()!.Text;

    /// <summary>
    /// Polls for up to 3 seconds, so the window need not vanish in the same frame as the input.
    /// </summary>
    private static void Closes<T>(MenuBed bed) where T : Component =>
        Assert.True(bed.Until(() => bed.All<T>().Count == 0, 3), "The window did not close.");

    [Fact]
    public void With_the_keyboard_the_share_window_opens_from_the_main_menu_says_what_sharing_is_and_closes_with_Escape()
    {
        using var bed = MainMenu();
        Assert.Equal("Share", Text(bed.Button("Share").Object, "Label"));   // no gift fighter is offered
        bed.FocusWithKeys("Quit");
        bed.Key(Key.Down);
        Assert.Equal("Share", bed.FocusedName);
        bed.Key(Key.Enter);

        var window = Window<GUIGameShare>(bed);
        Assert.Equal("Close", bed.FocusedName);
        Assert.Equal("Support by logging in and sharing the game. Thanks!", Text(window, "Panel/Status"));
        Assert.Equal((true, false, false), (Shown(window, "Panel/Buttons/Share Link"), Shown(window, "Panel/Buttons/Log In"), Shown(window, "Panel/Status/Gift")));
        Assert.Equal("Sharing is not available in this version of the game.", Text(window, "Panel/Note"));

        // The save is read after the window has opened, so only what the button press writes could
        // make the bytes differ.
        var save = File.ReadAllBytes(DataSystemCore.saveDataPath);
        bed.Key(Key.Up);
        Assert.Equal("Share Link", bed.FocusedName);
        bed.Key(Key.Enter);                                      // shares nothing, changes nothing
        Assert.Equal(save, File.ReadAllBytes(DataSystemCore.saveDataPath));
        Assert.Empty(bed.Display.OpenedUrls);
        bed.Key(Key.Escape);
        Closes<GUIGameShare>(bed);
        Assert.Equal(MenuScenes.mainMenu, bed.SceneName);
    }

    [Fact]
    public void With_the_gamepad_only_the_cloud_save_window_shows_sign_in_alone_and_Back_closes_it()
    {
        using var bed = MainMenu();
        // Five pushes down, then at most three to the right, stopping once Cloud Save has the
        // focus. The assertion after the loops catches a layout where that is not enough.
        for (var i = 0; i < 5; i++) bed.Stick(0, -1);
        for (var i = 0; i < 3 && bed.FocusedName != "Cloud Save"; i++) bed.Stick(1, 0);
        Assert.Equal("Cloud Save", bed.FocusedName);
        bed.Pad(PadButton.South);

        var window = Window<CloudSavingManager>(bed);
        Assert.Equal((true, false, false), (Shown(window, "Panel/Buttons/Sign In"), Shown(window, "Panel/Buttons/Back Up"), Shown(window, "Panel/Buttons/Restore")));
        Assert.Equal("Your progress is kept in the save on this computer.", Text(window, "Panel/Status"));
        bed.Pad(PadButton.DpadUp);
        Assert.Equal("Sign In", bed.FocusedName);
        bed.Pad(PadButton.South);
        // A few frames pass so that a delayed close or change of focus would be noticed.
        bed.Frames(5);
        Assert.Equal("Sign In", bed.FocusedName);                // still there, and still focused
        bed.Pad(PadButton.Back);
        Closes<CloudSavingManager>(bed);
    }

    [Fact]
    public void With_the_mouse_the_game_services_window_offers_sign_in_only_and_its_close_button_closes_it()
    {
        using var bed = MainMenu();
        bed.Click(bed.Button("Game Services"));
        var window = Window<GooglePlayLogin>(bed);
        Assert.Equal((true, false), (Shown(window, "Panel/Buttons/Sign In"), Shown(window, "Panel/Buttons/Leaderboards")));
        bed.Click(bed.Button("Sign In"));
        // Signing in must neither close the window nor open a second one.
        Assert.Single(bed.All<GooglePlayLogin>());
        bed.Click(bed.Button("Close"));
        Closes<GooglePlayLogin>(bed);
    }

    [Fact]
    public void The_cloud_save_reminder_a_menu_raises_opens_the_shipped_window_once()
    {
        using var bed = MainMenu();
        // The reminder is made due by bringing the turn counter up to its target and raising the
        // notification flag.
        DataSystem.cloudSaveTurnCurrent = DataSystem.cloudSaveTurnTarget;
        DataSystem.cloudSaveNotification = true;
        Assert.True(CloudSavingManager.OpenReminderIfDue(bed.Scene.FindComponent<GUIMainMenu>()!));
        bed.Frames(2);
        Assert.Equal("Close", bed.FocusedName);
        // Opening the reminder has set both values back, which is why the second request at the
        // end is refused.
        Assert.Equal((0, false), (DataSystem.cloudSaveTurnCurrent, DataSystem.cloudSaveNotification));
        bed.Key(Key.Enter);
        Closes<CloudSavingManager>(bed);
        Assert.False(CloudSavingManager.OpenReminderIfDue(bed.Scene.FindComponent<GUIMainMenu>()!));
    }

    [Theory]
    [InlineData(Reachability.NotReachable, true)]
    [InlineData(Reachability.ReachableViaLocalArea, false)]
    public void The_mode_selection_shows_the_offline_notice_and_never_a_reward_button(Reachability reachability, bool notice)
    {
        using var bed = new MenuBed(MenuScenes.splash, beforeScene: b =>
        {
            // WithFighter returns an action, invoked here by hand because the pot and the
            // reachability must also be set before the first scene.
            MenuBed.WithFighter("Deru")(b);
            DataSystem.rewardCurrency = 40;
            b.Test.Host.Services.Device.InternetReachability = reachability;
        });
        bed.Scene.LoadScene(MenuScenes.gameModeSelection);
        bed.Reach(MenuScenes.gameModeSelection);

        var panel = Assert.Single(bed.All<RewardVideoManager>()).Object;
        Assert.Equal((notice, false), (Shown(panel, "No Connection"), Shown(panel, "Buttons")));
        // The currency caption adds the pot to the button's base amount: 40 + 100 gives 140.
        Assert.Equal(("x 140", "Refill"), (Text(panel, "Buttons/Currency/Container/Label"), Text(panel, "Buttons/Energy/Container/Label")));
        // ActiveSelf is used on purpose: the parent is already hidden, so a check through the
        // hierarchy would pass whatever the containers' own state.
        Assert.DoesNotContain(bed.All<RewardVideoButton>(), b => b.Object.FindChild("Container")!.ActiveSelf);
        // Only requests naming a reward are ruled out; other adverts may be asked for here.
        Assert.DoesNotContain(bed.Ads.Requests, r => r.Contains("reward", StringComparison.OrdinalIgnoreCase));
    }
}
