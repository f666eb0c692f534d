using System.Net.NetworkInformation;

namespace Quorvath.Platform;

/// <summary>
/// Internet reachability as the operating system sees it: some network interface other than loopback or a
/// tunnel is up. Asking reads the interface list and sends nothing.
/// </summary>
public static class NetworkReachability
{
    public static Reachability Query()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable() ? Reachability.ReachableViaLocalArea : Reachability.NotReachable;
        }
        catch (NetworkInformationException e)
        {
            Log.Info($"Network state unknown ({e.Message}); reading it as not reachable.");
            return Reachability.NotReachable;
        }
    }
}
