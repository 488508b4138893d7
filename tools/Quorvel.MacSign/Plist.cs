/*
 * Turns a tree of dictionaries into property-list bytes by appending to one shared StringBuilder.
 * Write puts down the fixed header, hands the root to Value at depth 0, then closes the document
 * and encodes it as UTF-8. Value picks the element by runtime type and calls itself for dictionary
 * entries.
 */
using System.Text;

namespace Quorvel.MacSign;

/// <summary>
/// The XML property list as the system writes it: tab-indented, keys in ordinal order, data in base64. Dictionaries
/// are sorted dictionaries of strings, byte arrays, booleans, <see cref="Real"/>s and further dictionaries.
/// </summary>
public static class Plist
{
    /// <summary>
    /// Wrapper that selects the real element in Value's switch; a bare int has no case there and
    /// throws.
    /// </summary>
    public readonly record struct Real(int Value);

    /// <summary>
    /// Nothing here sorts: keys come out in the order of each dictionary's own comparer, so ordinal
    /// output needs dictionaries built with StringComparer.Ordinal.
    /// </summary>
    public static byte[] Write(SortedDictionary<string, object> root)
    {
        var text = new StringBuilder();
        text.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        text.Append("<!DOCTYPE plist PUBLIC \"-//Apple//DTD PLIST 1.0//EN\" \"http://www.apple.com/DTDs/PropertyList-1.0.dtd\">\n");
        text.Append("<plist version=\"1.0\">\n");
        Value(text, root, 0);
        text.Append("</plist>\n");
        return new UTF8Encoding(false).GetBytes(text.ToString());
    }

    private static void Value(StringBuilder text, object value, int depth)
    {
        var indent = new string('\t', depth);
        switch (value)
        {
            // Must stay ahead of the general dictionary case, which would otherwise write an empty
            // dictionary as an open and close pair.
            case SortedDictionary<string, object> dict when dict.Count == 0:
                text.Append(indent).Append("<dict/>\n");
                break;
            case SortedDictionary<string, object> dict:
                text.Append(indent).Append("<dict>\n");
                foreach (var (key, item) in dict)
                {
                    text.Append(indent).Append('\t').Append("<key>").Append(Escape(key)).Append("</key>\n");
                    Value(text, item, depth + 1);
                }
                text.Append(indent).Append("</dict>\n");
                break;
            case byte[] data:
                text.Append(indent).Append("<data>\n");
                var base64 = Convert.ToBase64String(data);
                // Breaks base64 every 76 characters: 60 bytes give 80 characters, so lines of 76
                // and 4. An empty array writes only the two tags.
                for (var at = 0; at < base64.Length; at += 76)
                    text.Append(indent).Append(base64.AsSpan(at, Math.Min(76, base64.Length - at))).Append('\n');
                text.Append(indent).Append("</data>\n");
                break;
            case string s:
                text.Append(indent).Append("<string>").Append(Escape(s)).Append("</string>\n");
                break;
            case bool b:
                text.Append(indent).Append(b ? "<true/>\n" : "<false/>\n");
                break;
            case Real r:
                text.Append(indent).Append("<real>").Append(r.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append("</real>\n");
                break;
            default:
                throw new ArgumentException($"no property-list form for {value.GetType().Name}", nameof(value));
        }
    }

    /// <summary>
    /// The ampersand goes first; replaced later, it would turn a fresh &amp;lt; into &amp;amp;lt;.
    /// </summary>
    private static string Escape(string s) => s.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;");
}
