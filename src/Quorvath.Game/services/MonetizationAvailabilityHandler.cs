namespace Quorvath.Game;

/// <summary>Redraws the reward panel once on each change into or out of the connected state.</summary>
public class MonetizationAvailabilityHandler : Component
{
    /// <summary>The panel was refreshed for the connected state.</summary>
    [RuntimeOnly] public bool isInitialized;

    protected override void OnFrame()
    {
        if (!InternetChecker.instance.IsAlive()) return;
        var panel = RewardVideoManager.instance.IsAlive() ? RewardVideoManager.instance : null;
        if (InternetChecker.instance!.internetConnectBool)
        {
            if (isInitialized) return;
            panel?.RefreshGUI();
            isInitialized = true;
            return;
        }
        if (isInitialized) panel?.RefreshGUI();
        isInitialized = false;
    }
}
