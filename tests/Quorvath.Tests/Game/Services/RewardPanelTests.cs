/*
 * Tests the reward panel, the connectivity flag it follows and the granting of a reward, on a
 * small scene assembled from text. Open sets the device's reachability and the reward pots, loads
 * the scene and runs two frames, after which the tests read the panel's objects by path. The
 * checker keeps its flag in a static instance that outlives a scene load, and the panel turns that
 * flag into its warning. Claims are tested apart from the panel, on a component created by hand.
 */
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.UI;
using Quorvath.Tests.Game.Stages;

namespace Quorvath.Tests.Game.Services;

public class RewardPanelTests
{
    /// <summary>
    /// With two dollar signs only double braces are filled in, so the single ones stay as part of
    /// the scene text. Indentation matters: the closing quotes strip 8 columns, leaving the item at
    /// column 10, just under the "children:" of Buttons at column 8 in the scene below. Moving
    /// either literal's closing quotes breaks that nesting.
    /// </summary>
    private static string Button(string name, string kind, long value) => $$"""
                  - name: {{name}}
                    components: { RewardVideoButton: { rewardType: {{kind}}, value: {{value}}, container: ./Container, textValue: ./Container/Text } }
                    children:
                      - { name: Container, children: [ { name: Text, components: { UiRect: {}, UiText: { text: "-" } } } ] }
        """;

    private static readonly Dictionary<string, string> Content = new()
    {
        ["Scenes/Rewards"] = $$"""
            children:
              - { name: Connectivity, components: { InternetChecker: ~ } }
              - { name: Availability, components: { MonetizationAvailabilityHandler: ~ } }
              - name: Panel
                components: { RewardVideoManager: { buttons: ./Buttons, internetWarrning: ./Warning } }
                children:
                  - { name: Warning, active: false }
                  - name: Buttons
                    children:
            {{Button("Currency", "Currency", 1000)}}
            {{Button("Points", "AbilityPoints", 5)}}
            {{Button("Energy", "UpgradeEnergy", 3)}}
            {{Button("Summit", "UpgradeMaxPowerLevel", 3)}}
            """,
    };

    /// <summary>
    /// Reachability and pots are set before the load, because the checker takes its first look at
    /// start and the captions are written from the pots.
    /// </summary>
    private static GameContentBed Open(Reachability reachability)
    {
        var bed = new GameContentBed(Content);
        bed.Test.Host.Services.Device.InternetReachability = reachability;
        DataSystem.selectedCharacter = "Deru";
        DataSystem.rewardCurrency = 250;
        DataSystem.rewardAbilityPoints = 7;
        Assert.True(bed.Scene.LoadSceneNow("Rewards"));
        bed.Test.RunFrames(2);
        return bed;
    }

    private static SceneObject Find(GameContentBed bed, string path) => bed.Scene.Find("Panel")!.FindChild(path)!;

    /// <summary>
    /// Reads the object's own switch, which the scene text starts as off, so true means that the
    /// panel turned it on.
    /// </summary>
    private static bool Warning(GameContentBed bed) => Find(bed, "Warning").ActiveSelf;

    [Theory]
    [InlineData(Reachability.NotReachable, true)]
    [InlineData(Reachability.ReachableViaLocalArea, false)]
    public void The_warning_shows_only_without_a_connection_and_the_reward_buttons_never(Reachability reachability, bool warning)
    {
        using var bed = Open(reachability);
        Assert.Equal(warning, Warning(bed));
        Assert.False(Find(bed, "Buttons").ActiveSelf);

        // The captions are written although nobody sees them: pot plus base amount, grouped in threes.
        string Caption(string button) => Find(bed, "Buttons/" + button + "/Container/Text").GetComponent<UiText>()!.Text;
        // 250 in the pot plus a base of 1000 gives "x 1.250", and 7 plus 5 gives "x 12". The two
        // upgrade kinds show a fixed word, and their value of 3 does not appear.
        Assert.Equal(("x 1.250", "x 12", "Refill", "Refill"), (Caption("Currency"), Caption("Points"), Caption("Energy"), Caption("Summit")));

        // Shown by hand, a button's container is hidden again on its next frame; its action asks for no advert.
        Find(bed, "Buttons").SetActive(true);
        Find(bed, "Buttons/Currency/Container").SetActive(true);
        Find(bed, "Buttons/Currency").GetComponent<RewardVideoButton>()!.RewardVideoShow();
        bed.Test.RunFrames(1);
        Assert.False(Find(bed, "Buttons/Currency/Container").ActiveSelf);
        Assert.Empty(bed.Test.Host.Services.Ads.Requests);
    }

    [Fact]
    public void The_flag_follows_the_device_at_start_and_ten_seconds_later_only_and_the_panel_follows_the_flag()
    {
        using var bed = Open(Reachability.NotReachable);
        var device = bed.Test.Host.Services.Device;
        Assert.True(Warning(bed));

        // The device changes at once, but the flag must still hold its old value after 5 seconds.
        device.InternetReachability = Reachability.ReachableViaLocalArea;
        bed.Test.RunSeconds(5);
        Assert.False(InternetChecker.instance!.internetConnectBool);
        Assert.True(Warning(bed));

        // Brings the total to just over 10 seconds, past the second look.
        bed.Test.RunSeconds(5.1);
        Assert.True(InternetChecker.instance.internetConnectBool);
        Assert.False(Warning(bed));

        device.InternetReachability = Reachability.NotReachable;
        // Twice the interval goes by without the flag moving, which shows that the second look was
        // the last.
        bed.Test.RunSeconds(20);
        Assert.True(InternetChecker.instance.internetConnectBool);
        Assert.False(Warning(bed));

        // Only the explicit calls move the flag now, and the panel is redrawn on the change.
        InternetChecker.instance.InternetIsNotAvailable();
        bed.Test.RunFrames(1);
        Assert.True(Warning(bed));
        InternetChecker.instance.InternetAvailable();
        bed.Test.RunFrames(1);
        Assert.False(Warning(bed));
    }

    [Fact]
    public void One_checker_lives_for_the_run_a_later_copy_removes_itself_and_a_panel_without_one_warns()
    {
        using var bed = Open(Reachability.ReachableViaLocalArea);
        var checker = InternetChecker.instance;
        // Loading the same scene again brings a second checker beside the one that was kept.
        Assert.True(bed.Scene.LoadSceneNow("Rewards"));
        bed.Test.RunFrames(1);
        Assert.True(checker.IsAlive());
        // The scene's own checker removed itself: one lives for the run, and its flag stands.
        Assert.Same(checker, InternetChecker.instance);
        var all = new List<InternetChecker>();
        bed.Scene.FindComponents(all);
        Assert.Single(all);
        Assert.False(Warning(bed));

        // Drops the static checker while the device is still reachable, so the warning below can
        // only come from its absence. The refresh is called directly to redraw the panel at once.
        InternetChecker.ResetRunState();
        RewardVideoManager.instance!.RefreshGUI();
        Assert.True(Warning(bed));
    }

    /// <summary>
    /// The expected columns are experience, ability points and rank. Rank starts at 1, so a rank
    /// reward of 30 ends at 31, while the last three kinds leave all three at their starting
    /// values.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Exp, 30, 0, 1)]
    [InlineData(RewardType.AbilityPoints, 0, 30, 1)]
    [InlineData(RewardType.RankUp, 0, 0, 31)]
    [InlineData(RewardType.Currency, 0, 0, 1)]
    [InlineData(RewardType.LevelUp, 0, 0, 1)]
    [InlineData(RewardType.Upgrade, 0, 0, 1)]
    public void A_claim_grants_what_its_kind_says_to_the_selected_fighter(RewardType kind, long exp, long points, long rank)
    {
        using var bed = new GameContentBed(Content);
        DataSystem.selectedCharacter = "Deru";
        var reward = bed.Scene.CreateObject("Reward").AddComponent<RewardVideo>();
        reward.rewardType = kind;
        reward.rewardUnitQuantity = 30;
        // Taken before the claim and expected unchanged for each kind listed, Currency included.
        var currency = DataSystem.currency;
        reward.Claim();
        // Compared together, so a reward that also lands in the wrong place fails. Experience is
        // read under the fighter's own key.
        Assert.Equal((exp, points, rank, currency), (DataSystem.GetLong("Deru" + DataSystem.DataKeys.exp), DataSystem.abilityPoints, DataSystem.rank, DataSystem.currency));
    }
}
