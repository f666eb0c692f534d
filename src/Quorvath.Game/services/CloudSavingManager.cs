namespace Quorvath.Game;

/// <summary>
/// The cloud-save panel: only the sign-in button shows, and signing in, backing up and restoring do nothing.
/// The reminder that the saga and rank menus raise opens it.
/// </summary>
public class CloudSavingManager : Component
{
    /// <summary>The window the reminder opens.</summary>
    public const string windowPath = "UI/UI-CloudSave";

    /// <summary>The panel's status line; its text is authored and never changed.</summary>
    public TextWidget? statusText;
    public SceneObject? buttonSignIn, buttonBackup, buttonRestore;

    // Final state once a frame (see GooglePlayLogin): hiding the focused button for a moment would drop the focus.
    protected override void OnFrame()
    {
        buttonBackup?.SetActive(false);
        buttonRestore?.SetActive(false);
        buttonSignIn?.SetActive(true);
    }

    public void SignIn() { }

    public void BackupSave() { }

    public void RestoreSave() { }

    /// <summary>
    /// The cloud-save reminder, for a menu that opens: when it is due, opens the cloud-save window through a
    /// <see cref="GUIFunctions"/> on the menu's object and starts the count of fights again. True when it opened.
    /// </summary>
    public static bool OpenReminderIfDue(Component menu)
    {
        ArgumentNullException.ThrowIfNull(menu);
        if (!DataSystem.cloudSaveNotification) return false;
        var gui = menu.GetComponent<GUIFunctions>() ?? menu.Object.AddComponent<GUIFunctions>();
        gui.OpenWindow(Engine.Content.LoadObject(windowPath));
        DataSystem.cloudSaveTurnCurrent = 0;
        DataSystem.cloudSaveNotification = false;
        return true;
    }
}
