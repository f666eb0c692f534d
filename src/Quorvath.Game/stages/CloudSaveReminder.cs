namespace Quorvath.Game;

/// <summary>
/// The one way the saga and rank menus raise the cloud-save reminder, so the menus do not depend on how the
/// online-services panels open it.
/// </summary>
public static class CloudSaveReminder
{
    /// <summary>Opens the cloud-save window over <paramref name="menu"/> when the reminder is due; true when it opened.</summary>
    /// <remarks>While the content has no cloud-save window the reminder stays due, so it shows once the window exists.</remarks>
    public static bool OpenIfDue(Component menu)
    {
        ArgumentNullException.ThrowIfNull(menu);
        if (!DataSystem.cloudSaveNotification) return false;
        if (Engine.Services.Content?.Exists(CloudSavingManager.windowPath) != true) return false;
        return CloudSavingManager.OpenReminderIfDue(menu);
    }
}
