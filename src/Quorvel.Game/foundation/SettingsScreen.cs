using Quorvel.Runtime;
using P = Quorvel.Game.foundation.Preferences;

namespace Quorvel.Game.foundation;

/// <summary>
/// The settings screen, the same on the title and over the menu: volumes, comfort, text size, paper contrast and
/// reading aloud. Every change shows and sounds at once and is kept; it shows and hides at once, like the controls
/// page, and the ring goes back to the control that opened it.
/// </summary>
internal sealed class SettingsScreen(GameSession session, GameObject screen)
{
    public static readonly string[] ScreenEffects = ["on", "soft", "off"];
    public static readonly string[] Motions = ["full", "reduced"];
    public static readonly string[] Contrasts = ["normal", "high"];
    public static readonly string[] ReadAlouds = ["off", "on"];

    private Button? opener;

    public GameObject Screen => screen;

    private P Preferences => session.Preferences;

    public void TapSettings()
    {
        opener = screen.Engine.Input.Focused;
        screen.SetActive(true);
    }

    public void TapSettingsBack()
    {
        screen.SetActive(false);
        if (opener != null)
            screen.Engine.Input.ReturnFocus(opener);
        opener = null;
    }

    /// <param name="up">1 a step up, 0 a step down.</param>
    public void TapMusicVolume(int up) => Step(P.MusicVolumeKey, up, P.VolumeStep, 0, 100);

    public void TapEffectsVolume(int up) => Step(P.EffectsVolumeKey, up, P.VolumeStep, 0, 100);

    public void TapSpeechRate(int up) => Step(P.SpeechRateKey, up, P.SpeechRateStep, P.SpeechRateMin, P.SpeechRateMax);

    /// <summary>A slider dragged to a fraction of its width: the nearest step.</summary>
    public void SlideMusicVolume(float fraction) => Preferences.Set(P.MusicVolumeKey, Snap(fraction));

    public void SlideEffectsVolume(float fraction) => Preferences.Set(P.EffectsVolumeKey, Snap(fraction));

    private static int Snap(float fraction) => (int)MathF.Round(Math.Clamp(fraction, 0, 1) * 100 / P.VolumeStep) * P.VolumeStep;

    public void TapScreenEffect(int choice) => Choose(P.ScreenEffectKey, ScreenEffects, choice);

    public void TapMotion(int choice) => Choose(P.MotionKey, Motions, choice);

    public void TapTextSize(int choice)
    {
        if (choice >= 0 && choice < P.TextSizes.Length)
            Preferences.Set(P.TextSizeKey, P.TextSizes[choice]);
    }

    public void TapPaperContrast(int choice) => Choose(P.PaperContrastKey, Contrasts, choice);

    public void TapReadAloud(int choice) => Choose(P.ReadAloudKey, ReadAlouds, choice);

    private void Choose(string key, string[] values, int choice)
    {
        if (choice >= 0 && choice < values.Length)
            Preferences.Set(key, values[choice]);
    }

    private void Step(string key, int up, int step, int min, int max)
    {
        var now = int.Parse(Preferences[key], System.Globalization.CultureInfo.InvariantCulture);
        Preferences.Set(key, Math.Clamp(now + (up == 1 ? step : -step), min, max));
        // The ring stays on the button, so the value it reached is said.
        session.Narrator?.Announce(session.Texts.Settings.Percent(int.Parse(Preferences[key], System.Globalization.CultureInfo.InvariantCulture)));
    }
}
