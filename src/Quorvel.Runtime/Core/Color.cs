/*
 * An immutable colour compared by value; hex text is unpacked to bytes and passes through the same
 * division by 255 as byte components, and no step clamps a component to 0–1.
 */
namespace Quorvel.Runtime;

/// <summary>An RGBA colour with float components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>A colour from 0–255 byte components.</summary>
    public static Color FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#rrggbb", "#rrggbbaa" or one of a few colour names; null when unknown.</summary>
    public static Color? Parse(string value)
    {
        switch (value.ToLowerInvariant())
        {
            case "red": return new Color(1, 0, 0);
            case "white": return White;
            case "black": return Black;
            case "yellow": return new Color(1, 0.92f, 0.016f);
            case "green": return new Color(0, 1, 0);
            case "blue": return new Color(0, 0, 1);
            case "grey":
            case "gray": return new Color(0.5f, 0.5f, 0.5f);
        }
        // The length test leaves six or eight digits after the '#', which fit a uint; a short form
        // such as "#fff" falls through to null.
        if (value.Length is 7 or 9 && value[0] == '#'
            && uint.TryParse(value.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var hex))
        {
            // Six digits carry no alpha, so they move up one byte and gain an opaque one:
            // "#ff8000" becomes 0xFF8000FF, unpacked as 255, 128, 0, 255.
            if (value.Length == 7)
                hex = (hex << 8) | 0xFF;
            return FromBytes((int)(hex >> 24), (int)((hex >> 16) & 0xFF), (int)((hex >> 8) & 0xFF), (int)(hex & 0xFF));
        }
        return null;
    }

    /// <summary>
    /// Alpha is blended like the other components, and p is not clamped: from 0 to 1, p = 1.5 gives
    /// 1.5.
    /// </summary>
    public static Color Lerp(Color a, Color b, float p) =>
        new(a.R + (b.R - a.R) * p, a.G + (b.G - a.G) * p, a.B + (b.B - a.B) * p, a.A + (b.A - a.A) * p);

    public Color WithAlpha(float a) => new(R, G, B, a);
}
