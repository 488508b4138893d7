using System.Numerics;
using Quorvel.Desktop.Fonts;
using Quorvel.Desktop.Windowing;
using Quorvel.Game.lang;
using Raylib_cs;

namespace Quorvel.Desktop.Drawing;

/// <summary>
/// A small note that a screenshot was saved (or not), fading after a moment. It sits in the bar beside the canvas when
/// there is room, where it covers nothing; else high on the canvas, clear of the buttons along the top and bottom.
/// </summary>
internal sealed class ScreenshotNote
{
    private const double ShownSeconds = 2.0;
    private const double FadeSeconds = 0.5;
    private const float TextUnits = 34;

    private string? text;
    private Language language;
    private double shownAt;

    /// <summary>Shows the screenshot's note in the language being played.</summary>
    public void Show(bool saved, double realNow, Language language) =>
        Show(saved ? language.Texts().ScreenshotSaved : language.Texts().ScreenshotFailed, realNow, language);

    /// <summary>One of the program's short notes, in the same place and manner, set in the face of its language.</summary>
    public void Show(string note, double realNow, Language language)
    {
        text = note;
        this.language = language;
        shownAt = realNow;
    }

    /// <summary>The note showing at <paramref name="realNow"/>, or null.</summary>
    public string? Shown(double realNow) => Opacity(realNow) > 0 ? text : null;

    /// <summary>How much of the note shows at <paramref name="realNow"/>: 0 when gone.</summary>
    public float Opacity(double realNow)
    {
        if (text == null)
            return 0;
        var age = realNow - shownAt;
        if (age < 0 || age >= ShownSeconds + FadeSeconds)
            return 0;
        return age <= ShownSeconds ? 1 : (float)(1 - (age - ShownSeconds) / FadeSeconds);
    }

    /// <summary>Draws in framebuffer pixels, over everything else.</summary>
    public void Draw(Viewport vp, FontSet fonts, double realNow)
    {
        var a = Opacity(realNow);
        if (a <= 0 || vp.IsEmpty || text == null)
            return;
        var pixels = MathF.Round(TextUnits * vp.Scale);
        if (pixels < 6)
            return;
        var face = (language == Language.Japanese ? fonts.Gothic : fonts.Sans).Get(pixels, text, exact: true);
        var width = 0f;
        foreach (var ch in text)
            width += face.Advance(ch, pixels);
        var padX = MathF.Round(pixels * 0.9f);
        var padY = MathF.Round(pixels * 0.45f);
        var (w, h) = (MathF.Round(width + 2 * padX), MathF.Round(pixels + 2 * padY));
        var margin = MathF.Round(pixels);
        // The bars are equal, so the one on the right is as wide as the canvas's offset.
        var box = vp.X >= w + 2 * margin
            ? new Rectangle(MathF.Round(vp.X + vp.Width + (vp.X - w) / 2), MathF.Round(vp.Y + vp.Height - h - margin), w, h)
            : new Rectangle(MathF.Round(vp.X + (vp.Width - w) / 2), MathF.Round(vp.Y + vp.Height * 0.135f), w, h);
        // A slip of the fax's paper, with a dark edge so that it also shows over a paper.
        var edge = MathF.Max(1, MathF.Round(pixels / 16));
        var outer = new Rectangle(box.X - edge, box.Y - edge, box.Width + 2 * edge, box.Height + 2 * edge);
        Paint.Rounded(outer, 0.5f, 8, new Color((byte)20, (byte)22, (byte)28, (byte)(200 * a)));
        Paint.Rounded(box, 0.5f, 8, new Color((byte)238, (byte)233, (byte)218, (byte)(245 * a)));
        var ink = new Color((byte)52, (byte)56, (byte)66, (byte)(255 * a));
        var x = box.X + padX;
        foreach (var ch in text)
        {
            face.Draw(ch, new Vector2(MathF.Round(x), box.Y + padY), pixels, ink);
            x += face.Advance(ch, pixels);
        }
    }
}
