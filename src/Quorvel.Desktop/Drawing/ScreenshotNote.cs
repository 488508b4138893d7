using System.Numerics;
using Quorvel.Desktop.Fonts;
using Quorvel.Desktop.Windowing;
using Quorvel.Game.lang;
using Raylib_cs;

namespace Quorvel.Desktop.Drawing;

/// <summary>
/// A small note that a screenshot was saved, naming the folder it went into (or that it could not be), fading after a
/// moment. It sits beside the canvas when there is room; else high on the canvas, clear of the buttons along the top
/// and bottom.
/// </summary>
internal sealed class ScreenshotNote
{
    private const double ShownSeconds = 2.0;
    private const double FadeSeconds = 0.5;
    /// <summary>The note's size in canvas units, its folder line's too: a desktop's reading size in the sans and in the
    /// gothic (14 px capitals at 720p), the Japanese note short enough to stand beside the canvas of a 720p window.</summary>
    internal const float TextUnits = 63, GothicUnits = 52;

    private string? text;
    private Language language;
    private string? where;
    private double shownAt;

    /// <summary>A screenshot's note in the language being played: saved, naming the folder it went into, or not saved (a null folder).</summary>
    public void ShowSaved(string? folder, double realNow, Language language)
    {
        Show(folder != null ? language.Texts().ScreenshotSaved : language.Texts().ScreenshotFailed, realNow, language);
        where = folder == null ? null : Shorter(folder);
    }

    /// <summary>One of the program's short notes, in the same place and manner, set in the face of its language.</summary>
    public void Show(string note, double realNow, Language language)
    {
        text = note;
        this.language = language;
        where = null;
        shownAt = realNow;
    }

    /// <summary>The note showing at <paramref name="realNow"/>, or null.</summary>
    public string? Shown(double realNow) => Opacity(realNow) > 0 ? text : null;

    /// <summary>The folder as a player reads it: the home folder as ~.</summary>
    internal static string Shorter(string folder)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1 && folder.StartsWith(home, StringComparison.Ordinal)
            && (folder.Length == home.Length || folder[home.Length] == Path.DirectorySeparatorChar))
            return "~" + folder[home.Length..];
        return folder;
    }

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
        var pixels = MathF.Round((language == Language.Japanese ? GothicUnits : TextUnits) * vp.Scale);
        if (pixels < 6)
            return;
        var face = (language == Language.Japanese ? fonts.Gothic : fonts.Sans).Get(pixels, where == null ? text : text + where + "…", exact: true);
        var width = Width(face, text, pixels);
        // The folder's line, as large and set apart by its lighter ink, is cut from the left when the window has no
        // room for it whole.
        var folderLine = where;
        if (folderLine != null)
        {
            var room = Math.Max(vp.Width, vp.X - 2 * pixels) - 3 * pixels;
            while (folderLine.Length > 8 && Width(face, folderLine, pixels) > room)
                folderLine = "…" + folderLine[Math.Min(folderLine.Length, 4)..];
            width = Math.Max(width, Width(face, folderLine, pixels));
        }
        var padX = MathF.Round(pixels * 0.9f);
        var padY = MathF.Round(pixels * 0.45f);
        var lineGap = MathF.Round(pixels * 0.3f);
        var (w, h) = (MathF.Round(width + 2 * padX), MathF.Round(pixels + 2 * padY + (folderLine == null ? 0 : pixels + lineGap)));
        var margin = MathF.Round(pixels);
        // The sides are equal, so the one on the right is as wide as the canvas's offset.
        var box = vp.X >= w + 2 * margin
            ? new Rectangle(MathF.Round(vp.X + vp.Width + (vp.X - w) / 2), MathF.Round(vp.Y + vp.Height - h - margin), w, h)
            : new Rectangle(MathF.Round(vp.X + (vp.Width - w) / 2), MathF.Round(vp.Y + vp.Height * 0.135f), w, h);
        // A slip of the fax's paper, with a dark edge so that it also shows over a paper.
        var edge = MathF.Max(1, MathF.Round(pixels / 16));
        var outer = new Rectangle(box.X - edge, box.Y - edge, box.Width + 2 * edge, box.Height + 2 * edge);
        Paint.Rounded(outer, 0.5f, 8, new Color((byte)20, (byte)22, (byte)28, (byte)(200 * a)));
        Paint.Rounded(box, 0.5f, 8, new Color((byte)238, (byte)233, (byte)218, (byte)(245 * a)));
        var ink = new Color((byte)52, (byte)56, (byte)66, (byte)(255 * a));
        Line(face, text, box.X + padX, box.Y + padY, pixels, ink);
        if (folderLine != null)
            Line(face, folderLine, box.X + padX, box.Y + padY + pixels + lineGap, pixels,
                new Color((byte)90, (byte)94, (byte)104, (byte)(255 * a)));
    }

    private static float Width(FontCache.Face face, string line, float pixels)
    {
        var width = 0f;
        foreach (var ch in line)
            width += face.Advance(ch, pixels);
        return width;
    }

    private static void Line(FontCache.Face face, string line, float x, float y, float pixels, Color ink)
    {
        foreach (var ch in line)
        {
            face.Draw(ch, new Vector2(MathF.Round(x), MathF.Round(y)), pixels, ink);
            x += face.Advance(ch, pixels);
        }
    }
}
