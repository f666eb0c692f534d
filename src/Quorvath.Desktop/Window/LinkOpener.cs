using System.ComponentModel;
using System.Diagnostics;
using Quorvath.Platform;

namespace Quorvath.Desktop.Window;

/// <summary>Opens web links in the user's browser through xdg-open.</summary>
internal static class LinkOpener
{
    public static bool Open(Uri url)
    {
        if (!url.IsAbsoluteUri || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"Refused to open '{url}': only http and https links are opened.");
            return false;
        }
        // The link is one argument of its own, never part of a shell command line.
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Win32Exception e)
        {
            Log.Error($"Could not open {url.AbsoluteUri}: xdg-open is not available ({e.Message}).");
            return false;
        }
    }
}
