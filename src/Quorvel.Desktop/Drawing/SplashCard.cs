using System.Numerics;
using Quorvel.Desktop.Fonts;
using Quorvel.Desktop.Services;
using Quorvel.Desktop.Windowing;
using Raylib_cs;

namespace Quorvel.Desktop.Drawing;

/// <summary>Draws the studio's card over the window: a dark field, a sheet of fax paper and the studio's name.</summary>
internal static class SplashCard
{
    public static void Draw(StudioSplash splash, Viewport vp, FontCache fonts, DrawTally? tally)
    {
        var back = splash.BackdropOpacity;
        if (back <= 0 || vp.IsEmpty)
            return;
        var a = splash.ContentOpacity;
        // Drawn straight to the window, in its coordinates.
        var whole = vp.WindowWidth > 0 ? new Rectangle(0, 0, vp.WindowWidth, vp.WindowHeight) : new Rectangle(vp.X, vp.Y, vp.Width, vp.Height);
        tally?.Canvas(whole.Width, whole.Height);
        // The whole window's: nothing of the scene's room shows beside the card either.
        var field = whole;
        // The card hands over to the opening, which starts from black: it fades into black, never into the title.
        Paint.Rect(field, Color.Black);
        tally?.Plain(field);
        Paint.Rect(field, Fade(new Color(14, 15, 20, 255), back));
        tally?.Plain(field);

        float S(float canvasUnits) => canvasUnits * vp.Scale;
        var cx = vp.X + vp.Width / 2f;
        var cy = vp.Y + vp.Height / 2f - S(80);

        // A sheet coming out of a fax: paper with a folded corner, a few printed lines and the machine's slot.
        var sheet = new Rectangle(cx - S(120), cy - S(170), S(240), S(300));
        var fold = S(56);
        var paper = Fade(new Color(238, 233, 218, 255), a);
        var ink = Fade(new Color(52, 56, 66, 255), a);
        Rect(tally, new Rectangle(sheet.X, sheet.Y + fold, sheet.Width, sheet.Height - fold), paper);
        Rect(tally, new Rectangle(sheet.X, sheet.Y, sheet.Width - fold, fold), paper);
        var corner = new Vector2(sheet.X + sheet.Width - fold, sheet.Y);
        Paint.Triangle(corner, corner + new Vector2(0, fold), corner + new Vector2(fold, fold), Fade(new Color(196, 190, 172, 255), a));
        tally?.Plain(new Rectangle(corner.X, corner.Y, fold / 2, fold));
        for (var i = 0; i < 5; i++)
        {
            var w = i == 4 ? S(90) : S(170 - i % 2 * 30);
            Rect(tally, new Rectangle(sheet.X + S(30), sheet.Y + fold + S(30 + i * 36), w, S(12)), ink);
        }
        var slot = new Rectangle(cx - S(170), sheet.Y + sheet.Height - S(8), S(340), S(44));
        Paint.Rounded(slot, 0.5f, 0, Fade(new Color(70, 76, 92, 255), a));
        tally?.Plain(slot);

        var name = AppIdentity.StudioName;
        var pixels = MathF.Round(S(64));
        if (pixels < 4)
            return;
        var face = fonts.Get(pixels, name, exact: true);
        var width = 0f;
        foreach (var ch in name)
            width += face.Advance(ch, pixels);
        var x = MathF.Round(cx - width / 2);
        var y = MathF.Round(sheet.Y + sheet.Height + S(90));
        var text = Fade(new Color(226, 222, 210, 255), a);
        foreach (var ch in name)
        {
            face.Draw(ch, new Vector2(MathF.Round(x), y), pixels, text);
            x += face.Advance(ch, pixels);
        }
    }

    private static void Rect(DrawTally? tally, Rectangle r, Color c)
    {
        Paint.Rect(r, c);
        tally?.Plain(r);
    }

    private static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(c.A * alpha), 0, 255));
}
