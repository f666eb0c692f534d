/*
 * Checks the share button, the share panel and the sign-in screen against small scenes written
 * inline as YAML. A test opens a scene through Open, which stores whether the two gift fighters
 * are owned before the scene loads, then reads captions and visibility back by object path.
 * Ownership lives in the static DataSystem and the screens are reached through static instances,
 * so each test holds one bed and disposes it at its end. Later tests press buttons or change
 * ownership directly and then look at what was redrawn, stored or requested.
 */
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.UI;
using Quorvath.Tests.Game.Stages;

namespace Quorvath.Tests.Game.Services;

public class SharePanelTests
{
    /// <summary>
    /// Each line keeps two spaces of indent, because the closing quotes stand two columns left of
    /// the text. That lines the panel up as one more item under the "children:" of the scenes that
    /// append it. Login is authored visible and Share hidden, the reverse of what a working panel
    /// shows, so a panel that does nothing fails the tests.
    /// </summary>
    private const string Panel = """
          - name: Share Panel
            components: { GUIGameShare: { textRewardStatus: ./Status, buttonLogin: ./Login, buttonShare: ./Share } }
            children:
              - { name: Status, components: { UiRect: {}, UiText: {} }, children: [ { name: Gift } ] }
              - { name: Login }
              - { name: Share, active: false }
        """;

    /// <summary>
    /// Keys are content paths. A raw string has no final line break, so the "\n" before Panel keeps
    /// its first line from running into the line above. The sign-in scene is also authored with its
    /// visibility the wrong way round, so that the components have to correct it.
    /// </summary>
    private static readonly Dictionary<string, string> Content = new()
    {
        ["Characters/Yavi"] = GameContentBed.Fighter("Yavi"),
        ["Characters/Orsa"] = GameContentBed.Fighter("Orsa"),
        ["Scenes/Share"] = """
            children:
              - name: Share Button
                components: { GameShareManager: { textStatus: ./Caption, rewardCharacters: [Characters/Yavi, Characters/Orsa], normal: ./Normal, present: ./Present } }
                children: [ { name: Caption, components: { UiRect: {}, UiText: {} } }, { name: Normal }, { name: Present } ]
            """ + "\n" + Panel,
        ["Scenes/Panel Only"] = "children:\n" + Panel,
        ["Scenes/Sign-in"] = """
            children:
              - name: Game Services
                components: { GooglePlayLogin: { buttonLogin: ./Login, buttonLeaderboards: ./Leaderboards } }
                children: [ { name: Login, active: false }, { name: Leaderboards } ]
              - name: Cloud Save
                components: { CloudSavingManager: { statusText: ./Status, buttonSignIn: ./Sign In, buttonBackup: ./Back Up, buttonRestore: ./Restore } }
                children:
                  - { name: Status, components: { UiRect: {}, UiText: { text: Not available } } }
                  - { name: Sign In, active: false }
                  - { name: Back Up }
                  - { name: Restore }
            """,
        ["UI/UI-CloudSave"] = "name: UI-CloudSave\ncomponents: { UiCanvas: {} }\n",
        ["UI/UI-OnScreen-NewDiscovery-Character"] = """
            name: UI-OnScreen-NewDiscovery-Character
            components: { UiCanvas: {}, GUIOnScreenCanvas: { text_Info: ./Info } }
            children: [ { name: Info, components: { UiRect: {}, UiText: {} } } ]
            """,
    };

    private static GameContentBed Open(string scene, bool yavi = false, bool orsa = false)
    {
        var bed = new GameContentBed(Content);
        // Ownership has to be stored before the load, since the screens keep what they have drawn
        // until something redraws them.
        DataSystem.SetBool("Yavi" + DataSystem.DataKeys.isAvailable, yavi);
        DataSystem.SetBool("Orsa" + DataSystem.DataKeys.isAvailable, orsa);
        Assert.True(bed.Scene.LoadSceneNow(scene));
        bed.Test.RunFrames(1);
        return bed;
    }

    /// <summary>
    /// Splits at the first slash: "Share Panel/Status/Gift" finds the root "Share Panel" and then
    /// its descendant "Status/Gift". A path with no slash throws, so a root object can't be fetched
    /// this way.
    /// </summary>
    private static SceneObject Get(GameContentBed bed, string path)
    {
        var slash = path.IndexOf('/');
        return bed.Scene.Find(path[..slash])!.FindChild(path[(slash + 1)..])!;
    }

    private static string Text(GameContentBed bed, string path) => Get(bed, path).GetComponent<UiText>()!.Text;

    private static bool Shown(GameContentBed bed, string path) => Get(bed, path).ActiveSelf;

    /// <summary>
    /// Caption and panel line follow different rules. The caption says "Share" only when both
    /// fighters are owned, while the line depends on Orsa alone: in the second row Yavi is still
    /// missing, so the caption stays "Free Gifts" although the line already gives thanks.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Free Gifts", "Share the game to unlock Orsa as playable character", true)]
    [InlineData(false, true, "Free Gifts", "Support by logging in and sharing the game. Thanks!", false)]
    [InlineData(true, false, "Free Gifts", "Share the game to unlock Orsa as playable character", true)]
    [InlineData(true, true, "Share", "Support by logging in and sharing the game. Thanks!", false)]
    public void The_caption_look_and_panel_line_follow_the_gift_fighters_still_to_be_had(bool yavi, bool orsa, string caption, string line, bool indicator)
    {
        using var bed = Open("Share", yavi, orsa);
        // The expected look is derived from the caption, so Present and Normal must be opposites
        // in each row.
        var gift = caption == "Free Gifts";
        Assert.Equal((caption, gift, !gift), (Text(bed, "Share Button/Caption"), Shown(bed, "Share Button/Present"), Shown(bed, "Share Button/Normal")));
        Assert.Equal((line, indicator), (Text(bed, "Share Panel/Status"), Shown(bed, "Share Panel/Status/Gift")));
        Assert.Equal((true, false), (Shown(bed, "Share Panel/Share"), Shown(bed, "Share Panel/Login")));
    }

    [Fact]
    public void A_panel_without_a_share_manager_says_so_and_shows_no_button()
    {
        // This scene has no GameShareManager. Login is authored visible here, so the panel has to
        // hide it actively.
        using var bed = Open("Panel Only");
        Assert.Equal("There is no instance of GUIGameShare object", Text(bed, "Share Panel/Status"));
        Assert.Equal((false, false, false), (Shown(bed, "Share Panel/Share"), Shown(bed, "Share Panel/Login"), Shown(bed, "Share Panel/Status/Gift")));
    }

    [Fact]
    public void Only_the_sign_in_buttons_show_and_the_status_line_keeps_its_authored_text()
    {
        using var bed = Open("Sign-in");
        Assert.Equal((true, false), (Shown(bed, "Game Services/Login"), Shown(bed, "Game Services/Leaderboards")));
        Assert.Equal((true, false, false), (Shown(bed, "Cloud Save/Sign In"), Shown(bed, "Cloud Save/Back Up"), Shown(bed, "Cloud Save/Restore")));
        // Switching Back Up on by hand and finding it off a frame later shows that the state is
        // enforced after loading too, not just set once.
        Get(bed, "Cloud Save/Back Up").SetActive(true);
        bed.Test.RunFrames(1);
        Assert.False(Shown(bed, "Cloud Save/Back Up"));
        Assert.Equal("Not available", Text(bed, "Cloud Save/Status"));
    }

    [Fact]
    public void Pressing_any_share_sign_in_backup_or_restore_button_changes_nothing()
    {
        using var bed = Open("Share");
        // The sign-in scene is requested first, but the share buttons are pressed before another
        // frame runs; the sign-in objects are looked up only after two frames.
        bed.Scene.LoadScene("Sign-in");
        var share = GUIGameShare.instance!;
        var save = File.ReadAllBytes(DataSystemCore.saveDataPath);
        // ToList takes a copy, so the later comparison is with the keys as they were and not with
        // a live view of themselves.
        var prefs = bed.Test.Host.Services.Preferences.Keys.ToList();
        share.ButtonLogin();
        share.ButtonShareLink();
        share.ButtonShareFeed();
        GameShareManager.instance!.FacebookActivate();
        bed.Test.RunFrames(2);
        var services = bed.Scene.Find("Game Services")!.GetComponent<GooglePlayLogin>()!;
        services.Login();
        services.ShowLeaderboards();
        var cloud = bed.Scene.Find("Cloud Save")!.GetComponent<CloudSavingManager>()!;
        cloud.SignIn();
        cloud.BackupSave();
        cloud.RestoreSave();
        bed.Test.RunFrames(2);

        var host = bed.Test.Host.Services;
        Assert.Equal(save, File.ReadAllBytes(DataSystemCore.saveDataPath));
        Assert.Equal(prefs, host.Preferences.Keys);
        Assert.Empty(host.Web.Requested);
        Assert.Empty(((NullDisplay)bed.Test.Host.Display).OpenedUrls);
        Assert.Empty(host.Ads.Requests);
        // Open left both fighters unowned, so either flag being true would mean that a button had
        // granted a gift.
        Assert.False(DataSystem.GetBool("Yavi" + DataSystem.DataKeys.isAvailable) || DataSystem.GetBool("Orsa" + DataSystem.DataKeys.isAvailable));
    }

    [Fact]
    public void Logging_out_redraws_the_button_and_the_panel_and_a_grant_discovers_the_gift_with_its_banner()
    {
        using var bed = Open("Share");
        var manager = GameShareManager.instance!;
        Assert.Equal("Check out Quorvath", manager.ShareContent[1]);
        Assert.Equal("Free Mobile Kymora Fighting game!", manager.ShareContent[8]);

        // The number is a position in rewardCharacters: 0 is Yavi and 1 is Orsa. A valid claim
        // stores ownership and opens the banner with the fighter's name.
        manager.ClaimReward(1);
        Assert.True(DataSystem.GetBool("Orsa" + DataSystem.DataKeys.isAvailable));
        Assert.Equal("Orsa", bed.Scene.Find("UI-OnScreen-NewDiscovery-Character")!.FindChild("Info")!.GetComponent<UiText>()!.Text);
        manager.ClaimReward(5); // no such gift: nothing

        // The screens still show the old state until something redraws them.
        Assert.Equal("Share the game to unlock Orsa as playable character", Text(bed, "Share Panel/Status"));
        GUIGameShare.instance!.ButtonLogout();
        Assert.Equal("Support by logging in and sharing the game. Thanks!", Text(bed, "Share Panel/Status"));
        // Still "Free Gifts" after the redraw, because Yavi is not owned yet.
        Assert.Equal("Free Gifts", Text(bed, "Share Button/Caption"));
        // Storing the flag directly redraws nothing; the call to TriggerShareWindow after it
        // brings the button up to date.
        DataSystem.SetBool("Yavi" + DataSystem.DataKeys.isAvailable, true);
        manager.TriggerShareWindow();
        Assert.Equal(("Share", true), (Text(bed, "Share Button/Caption"), Shown(bed, "Share Button/Normal")));
    }

    [Fact]
    public void The_cloud_save_reminder_opens_its_window_once_when_due_and_starts_the_count_again()
    {
        using var bed = Open("Panel Only");
        // Any component would do as the menu here. The reminder puts a GUIFunctions on its object,
        // which is checked below.
        var menu = bed.Scene.Find("Share Panel")!.GetComponent<GUIGameShare>()!;
        Assert.False(CloudSavingManager.OpenReminderIfDue(menu));
        Assert.Null(bed.Scene.Find("UI-CloudSave"));

        DataSystem.cloudSaveTurnCurrent = 5;
        DataSystem.cloudSaveNotification = true;
        Assert.True(CloudSavingManager.OpenReminderIfDue(menu));
        Assert.NotNull(bed.Scene.Find("UI-CloudSave"));
        Assert.NotNull(menu.GetComponent<GUIFunctions>());
        // Opening the window resets both the count and the flag, which is why the second call
        // returns false.
        Assert.Equal((0, false), (DataSystem.cloudSaveTurnCurrent, DataSystem.cloudSaveNotification));
        Assert.Equal("False", bed.Test.Host.Services.Preferences.GetString("Cloud Save Notification Trigger"));
        Assert.False(CloudSavingManager.OpenReminderIfDue(menu));
    }
}
