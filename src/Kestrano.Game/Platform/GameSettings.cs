namespace Kestrano.Game.Platform;

/// <summary>
/// Fixed settings of the build: web addresses and advert identifiers. They are values, not literals in the
/// logic, so a build for another store only changes them here or on the command line.
/// </summary>
public sealed record GameSettings
{
    public string GameShareLink { get; init; } = "https://kestrano.example.org/play";
    public string TitleShareLink { get; init; } = "https://kestrano.example.org/calc";
    public string PrivacyPolicyUrl { get; init; } = "https://kestrano.example.org/privacy";
    public string DeveloperPageUrl { get; init; } = "https://kestrano.example.org/developer";
    public string StoreReviewUrl { get; init; } = "https://kestrano.example.org/review";
    public string SiblingAUrl { get; init; } = "https://kestrano.example.org/games/hexa";
    public string SiblingBUrl { get; init; } = "https://kestrano.example.org/games/octa";
    public string SiblingCUrl { get; init; } = "https://kestrano.example.org/games/kuku";

    public string AdAppId { get; init; } = "kestrano-house-app";
    public string AdBannerUnitId { get; init; } = "kestrano-house-banner";
    public string AdInterstitialUnitId { get; init; } = "kestrano-house-interstitial";
    public string AdIosAppId { get; init; } = "kestrano-house-app-ios";
    public string AdIosBannerUnitId { get; init; } = "kestrano-house-banner-ios";
    public string AdIosInterstitialUnitId { get; init; } = "kestrano-house-interstitial-ios";

    /// <summary>The development device that gets test adverts (32 lowercase hexadecimal digits).</summary>
    public string AdTestDeviceId { get; init; } = "0123456789abcdef0123456789abcdef";

    /// <summary>Adverts off: nothing is ever loaded, so a due interstitial is skipped.</summary>
    public bool AdsEnabled { get; init; } = true;
}
