using Quorvel.Runtime;

namespace Quorvel.Desktop.Services;

/// <summary>
/// The studio's start-up card. It counts the engine's real time, so a stepped run sees it end after the same
/// 1.5 s as a windowed one; headless hosts simply never draw it.
/// </summary>
internal sealed class StudioSplash : ISplashScreen
{
    public const float DurationSeconds = 1.5f;
    private const float FadeInSeconds = 0.35f;
    private const float FadeOutSeconds = 0.35f;

    // Set by the worker that makes the game while the window shows the card at its start.
    private volatile GameTime? clock;

    /// <summary>Starts the count on the engine's clock (the engine is made after its platform).</summary>
    public void Attach(GameTime time) => clock = time;

    public float Elapsed => clock == null ? 0f : (float)clock.RealNow;

    public bool IsFinished => Elapsed >= DurationSeconds;

    /// <summary>Opacity of the dark card: full until it fades out at the end.</summary>
    public float BackdropOpacity => Math.Clamp((DurationSeconds - Elapsed) / FadeOutSeconds, 0f, 1f);

    /// <summary>Opacity of the name and the glyph: they fade in, then out a little before the card.</summary>
    public float ContentOpacity
    {
        get
        {
            var t = Elapsed;
            var fadeIn = Math.Clamp(t / FadeInSeconds, 0f, 1f);
            var fadeOut = Math.Clamp((DurationSeconds - FadeOutSeconds * 0.5f - t) / FadeOutSeconds, 0f, 1f);
            return Math.Min(fadeIn, fadeOut);
        }
    }
}
