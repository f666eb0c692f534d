namespace Quorvath.Game;

/// <summary>
/// The advert requests the menus make. The desktop shows none; the service records each request. Which
/// networks "default" and "second" are is the advert service's configuration.
/// </summary>
public static class MenuAdverts
{
    public const string defaultNetwork = "default";
    public const string secondNetwork = "second";
    public const string bannerTop = "banner-top";
    public const string bannerBottom = "banner-bottom";

    public static void Interstitial() => Engine.Ads.RequestInterstitial(defaultNetwork);

    public static void InterstitialSecond() => Engine.Ads.RequestInterstitial(secondNetwork);

    public static void BannerTop() => Engine.Ads.ShowBanner(bannerTop);

    public static void BannerBottom() => Engine.Ads.ShowBanner(bannerBottom);

    public static void HideBanner() => Engine.Ads.HideBanner(bannerTop);
}
