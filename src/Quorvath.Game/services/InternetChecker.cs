namespace Quorvath.Game;

/// <summary>
/// The connectivity flag the reward panel reads. It asks the device at start and once more 10 seconds later;
/// the device answers from the operating system's network state, or "not reachable" with every online feature
/// off, and asking never sends anything.
/// </summary>
public class InternetChecker : Component
{
    /// <summary>Seconds between the first check and the second, last one.</summary>
    public const float recheckSeconds = 10f;

    public static InternetChecker? instance;

    /// <summary>The device reported some internet reachability at the last check.</summary>
    [RuntimeOnly] public bool internetConnectBool;

    private float _recheckCountdown = -1f;

    private bool IsChecker => ReferenceEquals(instance, this);

    // Every scene that can start a run brings one; a second would stay for the rest of the run too, one more
    // with every visit, so the first one keeps the flag.
    protected override void OnCreate() => RunSingleton.Claim(ref instance, this);

    protected override void OnStart()
    {
        if (!IsChecker) return;
        InternetCheck();
        _recheckCountdown = recheckSeconds;
    }

    protected override void OnFrame()
    {
        if (_recheckCountdown < 0f) return;
        _recheckCountdown -= Clock.DeltaTime;
        if (_recheckCountdown > 0f) return;
        _recheckCountdown = -1f;
        InternetCheck();
    }

    public void InternetCheck() => internetConnectBool = Engine.Device.InternetReachability != Reachability.NotReachable;

    public void InternetAvailable() => internetConnectBool = true;

    public void InternetIsNotAvailable() => internetConnectBool = false;

    /// <summary>True when a live checker reports a connection.</summary>
    public static bool IsConnected => instance.IsAlive() && instance!.internetConnectBool;

    [ResetsRunState]
    internal static void ResetRunState() => instance = null;
}
