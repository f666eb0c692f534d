namespace Quorvath.Game;

/// <summary>The addresses the share buttons and the visit button open; configuration, kept in one place.</summary>
public static class ShareLinks
{
    /// <summary>The store page is this followed by the application's own identifier.</summary>
    public const string storePagePrefix = "https://play.google.com/store/apps/details?id=";

    public const string facebookShare = "https://www.facebook.com/sharer/sharer.php?u=";

    public const string googleShare = "https://plus.google.com/share?url=";

    /// <summary>The main menu's visit button: no address is configured, so it opens nothing.</summary>
    public const string visitPage = "";

    public static string StorePage => storePagePrefix + Engine.Device.ApplicationId;
}
