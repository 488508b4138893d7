/*
 * Gives the settings screen its English labels, choice names and two small formatters, gathered in
 * a single SettingsTexts object. English.Texts takes that object as its Settings entry, and this
 * one in turn takes the spoken papers from EnglishPapers, so building the English edition builds
 * all three. The formatters run only when called, with the numbers the caller passes; everything
 * else is fixed text.
 */
using System.Globalization;

namespace Quorvel.Game.lang;

/// <summary>The settings screen's words in English.</summary>
public static class EnglishSettings
{
    /// <summary>
    /// Percent only appends the sign and does not scale, so 80 gives "80%" while 0.8 could not be
    /// passed as a share of one and come out right. PaperOf(2, 5) gives "Paper 2 of 5.", counting
    /// from whatever the caller passes, so a zero-based index must be raised by one first. The
    /// invariant culture keeps a player's regional number format out of both. The choice lists do
    /// not share an order: "On" comes first for the screen effect but second for reading aloud, so
    /// a position in one list means nothing in another.
    /// </summary>
    public static readonly SettingsTexts Texts = new()
    {
        Title = "Settings",
        MusicVolume = "Music volume",
        EffectsVolume = "Sound effects volume",
        Percent = n => n.ToString(CultureInfo.InvariantCulture) + "%",
        Lower = "−",
        Higher = "+",
        ScreenEffect = "Screen effect",
        ScreenEffectChoices = ["On", "Soft", "Off"],
        Motion = "Motion",
        MotionChoices = ["Full", "Reduced"],
        TextSize = "Text size",
        PaperContrast = "Paper contrast",
        ContrastChoices = ["Normal", "High"],
        ReadAloud = "Read aloud",
        ReadAloudChoices = ["Off", "On"],
        SpeechRate = "Speaking rate",
        ZoomHelpKeys = "+ and − to zoom · 0 for the whole paper",
        ZoomHelpPad = "LB, RB for another paper · B to go back",
        NoVoice = "No speech voice was found on this system.",
        Papers = EnglishPapers.Texts,
        PaperOf = (n, of) => $"Paper {n.ToString(CultureInfo.InvariantCulture)} of {of.ToString(CultureInfo.InvariantCulture)}.",
    };
}
