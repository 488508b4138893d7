namespace Quorvel.Game.services;

/// <summary>The game's advert unit identifiers, in the ad network's "ca-app-pub-" publisher/unit form.</summary>
public static class AdSettings
{
    public const string adUnitId = "ca-app-pub-7305218846120953/4180662937";
    public const string bannerAdUnitId = "ca-app-pub-7305218846120953/9527031864";
}
