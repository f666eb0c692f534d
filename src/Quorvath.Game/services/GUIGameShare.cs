/*
 * Draws the share panel from the state GameShareManager holds and passes button presses on to that
 * manager. RefreshGUI runs at start and again when the manager's logout calls back through the
 * static instance. It first sets the look for a missing manager, then overwrites it when one is
 * alive.
 */
namespace Quorvath.Game;

/// <summary>The share panel: a share button and a line about the gift fighter; the login button never shows.</summary>
public class GUIGameShare : Component
{
    public static GUIGameShare? instance;

    /// <summary>The panel's line; its first child is the gift indicator.</summary>
    public TextWidget? textRewardStatus;
    public SceneObject? buttonLogin, buttonShare;

    protected override void OnStart()
    {
        // A live panel keeps the slot; one left by a destroyed panel is taken over.
        if (!instance.IsAlive()) instance = this;
        RefreshGUI();
    }

    public void RefreshGUI()
    {
        buttonLogin?.SetActive(false);
        buttonShare?.SetActive(false);
        SetText("There is no instance of GUIGameShare object");
        var indicator = textRewardStatus is not null && textRewardStatus.Node.Children.Count > 0 ? textRewardStatus.Node.Children[0].Object : null;
        indicator?.SetActive(false);

        if (Manager is not { } manager) return;
        buttonShare?.SetActive(true);
        SetText("Support by logging in and sharing the game. Thanks!");
        // Index 1 is the second gift: with fewer than two, GiftAt gives null and the thanks line
        // stays.
        if (manager.isRewardAvailable && manager.GiftAt(1) is { } gift && !GameShareManager.IsDiscovered(gift))
        {
            SetText("Share the game to unlock " + GameShareManager.NameOf(gift) + " as playable character");
            indicator?.SetActive(true);
        }
    }

    public void ButtonLogin() => Manager?.FacebookLogin();
    public void ButtonShareLink() => Manager?.FacebookShareLink();
    public void ButtonShareFeed() => Manager?.FacebookShareFeed();
    public void ButtonLogout() => Manager?.FacebookLogout();

    /// <summary>
    /// A destroyed manager counts as none, so button presses then do nothing.
    /// </summary>
    private static GameShareManager? Manager => GameShareManager.instance.IsAlive() ? GameShareManager.instance : null;

    private void SetText(string text)
    {
        if (textRewardStatus is not null) textRewardStatus.Text = text;
    }

    [ResetsRunState]
    internal static void ResetRunState() => instance = null;
}
