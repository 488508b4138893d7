using System.Text;

namespace Quorvel.Runtime;

/// <summary>One run of a parsed rich text: a character, or a tag that changes how the following characters look.</summary>
/// <param name="Rank">A break mark's strength: a line breaks at the strongest mark it holds.</param>
public readonly record struct RichToken(RichTokenKind Kind, char Char = '\0', float Space = 0, Color? Color = null, TextAlign? Align = null,
    int Rank = 0);

public enum RichTokenKind
{
    Char,
    Space,
    ColorStart,
    ColorEnd,
    Align,
    /// <summary>A place a line may break (&lt;wbr&gt;, &lt;wbr=N&gt;).</summary>
    Break,
}

/// <summary>
/// The markup the game's labels use: &lt;space=N&gt;, &lt;align=left|center|right&gt;, &lt;color=NAME|#hex&gt; … &lt;/color&gt;,
/// line breaks, and &lt;wbr&gt; or &lt;wbr=N&gt; (N from 1 to 9) where a line may break: a label that holds such marks
/// breaks its lines only there, at the strongest mark a line holds. Anything else in angle brackets is shown as it
/// stands. Tags are never characters.
/// </summary>
public static class RichText
{
    public static List<RichToken> Parse(string text)
    {
        var tokens = new List<RichToken>(text.Length);
        Parse(text, tokens);
        return tokens;
    }

    /// <summary>Parses into <paramref name="tokens"/> (cleared first); text without tags then allocates nothing.</summary>
    public static void Parse(string text, List<RichToken> tokens)
    {
        tokens.Clear();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out var token, out var end))
            {
                tokens.Add(token);
                i = end;
                continue;
            }
            tokens.Add(new RichToken(RichTokenKind.Char, text[i]));
            i++;
        }
    }

    /// <summary>Characters that count towards a visible-character limit: everything but tags (line breaks count).</summary>
    public static int CountCharacters(string text)
    {
        var n = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out _, out var end))
            {
                i = end;
                continue;
            }
            n++;
            i++;
        }
        return n;
    }

    /// <summary>The text cut after <paramref name="characters"/> characters, with every tag up to the cut kept whole.</summary>
    public static string Prefix(string text, int characters)
    {
        var sb = new StringBuilder(text.Length);
        var n = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out _, out var end))
            {
                sb.Append(text, i, end - i);
                i = end;
                continue;
            }
            if (n >= characters)
                break;
            sb.Append(text[i]);
            n++;
            i++;
        }
        return sb.ToString();
    }

    /// <summary>The characters a label shows under its visible-character limit, without its tags.</summary>
    public static string Visible(string text, int characters)
    {
        var sb = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length && sb.Length < characters)
        {
            if (text[i] == '<' && TryTag(text, i, out _, out var end))
            {
                i = end;
                continue;
            }
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }

    private static bool TryTag(string text, int start, out RichToken token, out int end)
    {
        token = default;
        end = text.IndexOf('>', start);
        if (end < 0)
            return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        end++;
        if (body.SequenceEqual("/color"))
        {
            token = new RichToken(RichTokenKind.ColorEnd);
            return true;
        }
        if (body.SequenceEqual("wbr"))
        {
            token = new RichToken(RichTokenKind.Break, Rank: 1);
            return true;
        }
        var eq = body.IndexOf('=');
        if (eq < 0)
            return false;
        var name = body[..eq].ToString().ToLowerInvariant();
        var value = body[(eq + 1)..].ToString().Trim('"');
        switch (name)
        {
            case "space" when float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var units):
                token = new RichToken(RichTokenKind.Space, Space: units);
                return true;
            case "wbr" when value is [>= '1' and <= '9']:
                token = new RichToken(RichTokenKind.Break, Rank: value[0] - '0');
                return true;
            case "color" when Color.Parse(value) is { } c:
                token = new RichToken(RichTokenKind.ColorStart, Color: c);
                return true;
            case "align":
                TextAlign? align = value.ToLowerInvariant() switch
                {
                    "left" => TextAlign.Left,
                    "center" => TextAlign.Center,
                    "right" => TextAlign.Right,
                    _ => null,
                };
                if (align == null)
                    return false;
                token = new RichToken(RichTokenKind.Align, Align: align);
                return true;
        }
        return false;
    }
}
