namespace ParkingGame.Ads;

/// <summary>
/// The ids the game's advertisement placements pass to the two house networks. They name our own apps and
/// units on networks that serve only the game's house ads: public labels, not secrets, and never logged.
/// </summary>
public static class AdIds
{
    public const string SampleAppId = "parking-house-sample-app";
    public const string SampleRewardedUnitId = "parking-house-sample-rewarded";
    public const string SampleInterstitialUnitId = "parking-house-sample-interstitial";
    public const string SampleBannerUnitId = "parking-house-sample-banner";
    public const string PublisherAppId = "parking-house-app";
    public const string PublisherBannerUnitId = "parking-house-banner";
    public const string PublisherInterstitialUnitId = "parking-house-interstitial";
    public const string VideoAdsGameId = "parking-house-game";
}
