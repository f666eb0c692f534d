namespace Quorvath.Game;

/// <summary>
/// The reward panel. Rewarded adverts are switched off, so its buttons never show; what remains is the
/// connectivity warning, shown while there is no connection.
/// </summary>
public class RewardVideoManager : Component
{
    public static RewardVideoManager? instance;

    /// <summary>The same as <see cref="instance"/>, kept on the object for inspection.</summary>
    [RuntimeOnly] public RewardVideoManager? instanceDebug;

    /// <summary>Parent of the reward buttons.</summary>
    public SceneNode? buttons;
    /// <summary>The notice shown while there is no connection.</summary>
    public SceneNode? internetWarrning;

    protected override void OnCreate()
    {
        instance = this;
        instanceDebug = instance;
    }

    protected override void OnStart()
    {
        RefreshGUI();
        RefreshButtonGUI();
    }

    public void RefreshGUI()
    {
        // The buttons would pay out after a rewarded advert, and this game requests none.
        buttons?.Object.SetActive(false);
        internetWarrning?.Object.SetActive(!InternetChecker.IsConnected);
    }

    public void RefreshButtonGUI()
    {
        if (buttons is null) return;
        foreach (var child in buttons.Children)
            child.Object.GetComponent<RewardVideoButton>()?.Init();
    }

    [ResetsRunState]
    internal static void ResetRunState() => instance = null;
}
