namespace Quorvath.Game;

/// <summary>
/// The share logic behind the share button: its caption and look say whether a gift fighter is still to be
/// had. The social network itself is never called, and no gift is granted.
/// </summary>
public class GameShareManager : Component
{
    public const string newDiscoveryCanvasPath = GUIOnScreenCanvas.newCharacterPath;

    public static GameShareManager? instance;

    /// <summary>The share button's caption.</summary>
    public TextWidget? textStatus;
    /// <summary>Gift fighters (fighter templates), in the order they would be given.</summary>
    public CharacterCore?[] rewardCharacters = [];
    [RuntimeOnly] public bool isRewardAvailable;
    /// <summary>The share button's plain look and its gift look.</summary>
    public SceneObject? normal, present;

    /// <summary>The promotional picture a share would show; configuration, sent nowhere at present.</summary>
    public string promoImageLink = "";

    private string shareLink = "", shareTitle = "", shareDescription = "", shareImage = "";
    private string feedTo = "", feedLink = "", feedTitle = "", feedCaption = "", feedDescription = "", feedImage = "", feedMediaSource = "";

    protected override void OnCreate()
    {
        if (!instance.IsAlive()) instance = this;
        shareLink = feedLink = ShareLinks.StorePage;
        shareTitle = "Check out Quorvath";
        shareDescription = "I'm playing this awesome free fighting game! Check it out!";
        shareImage = feedImage = promoImageLink;
        feedTitle = "Quorvath";
        feedDescription = "Free Mobile Kymora Fighting game!";
        feedTo = feedCaption = feedMediaSource = "";
        RefreshGUI();
    }

    public void RefreshGUI()
    {
        isRewardAvailable = false;
        if (textStatus is not null) textStatus.Text = "Share";
        foreach (var gift in rewardCharacters)
        {
            if (gift is null || IsDiscovered(gift)) continue;
            isRewardAvailable = true;
            if (textStatus is not null) textStatus.Text = "Free Gifts";
            break;
        }
        present?.SetActive(isRewardAvailable);
        normal?.SetActive(!isRewardAvailable);
    }

    /// <summary>The gift fighter at <paramref name="index"/>, when it exists.</summary>
    public CharacterCore? GiftAt(int index) => index >= 0 && index < rewardCharacters.Length ? rewardCharacters[index] : null;

    // Gift fighters are templates, whose core has not looked up its stats yet.
    private static CharacterStats? StatsOf(CharacterCore gift) => gift.characterStats ?? gift.GetComponent<CharacterStats>();

    /// <summary>A gift fighter without stats cannot be given, so it counts as already had.</summary>
    internal static bool IsDiscovered(CharacterCore gift) => StatsOf(gift)?.isDiscovered ?? true;

    internal static string NameOf(CharacterCore gift) => StatsOf(gift)?.characterName ?? gift.Object.Name;

    // The social network is not part of this game: these keep the share panel's buttons harmless.
    public void FacebookActivate() { }
    public void FacebookLogin() { }
    public void FacebookShareLink() { }
    public void FacebookShareFeed() { }

    public void FacebookLogout()
    {
        RefreshGUI();
        if (GUIGameShare.instance.IsAlive()) GUIGameShare.instance!.RefreshGUI();
    }

    public void TriggerShareWindow() => RefreshGUI();

    /// <summary>What sharing would pay: the gift fighter becomes discovered. The game never calls it, as nothing is shared.</summary>
    internal void ClaimReward(int index)
    {
        if (GiftAt(index) is not { } gift || IsDiscovered(gift)) return;
        StatsOf(gift)!.isDiscovered = true;
        GUIOnScreenCanvas.GUIOnScreenCanvasTrigger(Engine.Content.Load<GUIOnScreenCanvas>(newDiscoveryCanvasPath), NameOf(gift));
    }

    /// <summary>The social SDK's initialisation result, were it ever started.</summary>
    public void OnSocialInitialized() => Log.Info("Failed to Initialize the Facebook SDK");

    /// <summary>The social SDK's visibility callback: the game stops while it is hidden behind the SDK's page.</summary>
    public void OnGameShown(bool isGameShown) => Clock.TimeScale = isGameShown ? 1f : 0f;

    [ResetsRunState]
    internal static void ResetRunState() => instance = null;

    /// <summary>The link share and feed post as they would go out, in declaration order.</summary>
    internal IReadOnlyList<string> ShareContent => [shareLink, shareTitle, shareDescription, shareImage,
        feedTo, feedLink, feedTitle, feedCaption, feedDescription, feedImage, feedMediaSource];
}
