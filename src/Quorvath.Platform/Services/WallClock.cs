namespace Quorvath.Platform;

/// <summary>
/// The calendar time, for log stamps and file names only. Game logic uses GameClock so that
/// replays stay exact.
/// </summary>
public static class WallClock
{
#pragma warning disable RS0030 // the one sanctioned reader of the wall clock
    public static DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030

    /// <summary>A UTC stamp safe in file names, e.g. 20261223T152301Z.</summary>
    public static string FileStamp => UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
}
