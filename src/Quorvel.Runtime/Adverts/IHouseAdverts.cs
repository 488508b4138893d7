namespace Quorvel.Runtime;

/// <summary>
/// What our house adverts show, drawn by the game they promote. The network decides when they show, how long the
/// video runs and what its controls do; the pictures and words are the game's.
/// </summary>
public interface IHouseAdverts
{
    /// <summary>
    /// Fills the full-screen advert's root, which covers the canvas: it must be opaque and take taps, so that nothing
    /// of the game underneath can be reached while the advert plays.
    /// </summary>
    /// <param name="secondsLeft">The countdown's first figure.</param>
    RewardedAdParts BuildRewarded(GameObject root, Action close, Action learnMore, string secondsLeft);

    /// <summary>Fills a banner's strip, already sized and placed at its edge; it must take taps, so the game under it is never reached.</summary>
    void BuildBanner(GameObject strip);
}

/// <summary>The parts of a full-screen advert that change as it plays, and the caption it shows once it has paid.</summary>
public sealed record RewardedAdParts(GameObject Countdown, Text CountdownText, Text Caption, Slider Progress, string PaidCaption);
