/*
 * Checks the bundled font against the characters the game can show, and holds the two small
 * readers those checks rest on. The font tests gather source files, pass their text to
 * CSharpLiterals.Scan, split the decoded strings into codepoints and look these up in a
 * TrueTypeCmap or in the glyph seed. The scanner moves one shared index forward through ref
 * parameters: ScanCode finds a literal, ReadString decodes it, and an interpolation hole leads
 * back into ScanCode. TrueTypeCmap.Read fills a set of mapped codepoints once, which HasGlyph and
 * Count then query.
 */
using System.Globalization;
using System.Text;
using Quorvel.Desktop.Fonts;
using Quorvel.Game;
using Quorvel.Game.lang;

namespace Quorvel.Tests;

/// <summary>Every character the game's code can show must have a glyph in the bundled font.</summary>
public class DesktopFontTests
{
    private static string FontFile => Path.Combine(DesktopProgram.RepoRoot, "assets", "Fonts", "ipaexg.ttf");

    private static IEnumerable<string> GameSources() => Sources("Quorvel.Game");

    /// <summary>
    /// Build output is left out by whole folder name: the separators on both sides drop a folder
    /// "obj" yet keep one called "objects".
    /// </summary>
    private static IEnumerable<string> Sources(string project) =>
        Directory.EnumerateFiles(Path.Combine(DesktopProgram.RepoRoot, "src", project), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)
                && !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar));

    private static IEnumerable<int> Codepoints(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                yield return char.ConvertToUtf32(s[i], s[i + 1]);
                // The loop's own i++ steps past the high half; without this one the low half would
                // be returned again as a separate value.
                i++;
            }
            else
                yield return s[i];
        }
    }

    /// <summary>
    /// Covers 0 to 31 and 0x7F to 0x9F, which have no shape to draw. The no-break space 0xA0 lies
    /// outside and so needs a glyph.
    /// </summary>
    private static bool IsControl(int cp) => cp < 32 || cp is >= 0x7F and < 0xA0;

    /// <summary>Every string literal of the game and of the texts the desktop program draws itself.</summary>
    internal static IEnumerable<string> Literals() =>
        GameSources().Concat(Sources(Path.Combine("Quorvel.Desktop", "Drawing")))
            .SelectMany(file => CSharpLiterals.Scan(File.ReadAllText(file))).Select(l => l.Text);

    // A publish cuts the fonts down to the strings of the built assemblies (tools/Quorvel.Glyphs): a text that reached
    // the screen some other way would lose its glyphs in every release.
    [Fact]
    public void Every_text_of_both_languages_is_among_the_strings_a_publish_keeps_the_glyphs_of()
    {
        // The ASCII set is the base, and the strings of three assemblies are added to it. Each
        // typeof serves to find the assembly file that holds the type.
        var kept = GlyphSeed.Ascii();
        foreach (var assembly in new[] { typeof(Japanese).Assembly, typeof(FontSet).Assembly, typeof(Quorvel.Runtime.Engine).Assembly })
            kept.UnionWith(GlyphSeed.FromFile(assembly.Location));
        // Runes rather than chars, so that a surrogate pair is looked up as one codepoint. The key
        // travels along to name the text in the message.
        var missing = LanguageCatalogueTests.AllTexts(Japanese.Texts).Concat(LanguageCatalogueTests.AllTexts(English.Texts))
            .SelectMany(t => t.text.EnumerateRunes().Select(r => (t.key, r.Value)))
            .Where(c => !IsControl(c.Value) && !kept.Contains(c.Value)).ToArray();
        // Tested first: had the assemblies yielded next to nothing, the second assertion would
        // blame the texts instead of the reading.
        Assert.True(kept.Count > 500, $"only {kept.Count} characters read from the assemblies");
        Assert.True(missing.Length == 0, "characters of texts that no string of the assemblies holds: "
            + string.Join(", ", missing.Take(20).Select(m => $"U+{m.Value:X4} in {m.key}")));
    }

    /// <summary>
    /// Char literals are looked up here too, and the failures are collected before asserting, so
    /// one run lists all the characters the font lacks.
    /// </summary>
    [Fact]
    public void Every_character_of_the_games_literals_has_a_glyph_in_the_bundled_font()
    {
        var font = TrueTypeCmap.Read(FontFile);
        // Sorted on both levels, so the report keeps the same order on each run, and a file that
        // uses a character ten times is named once.
        var missing = new SortedDictionary<int, SortedSet<string>>();
        var seen = 0;
        // The desktop program draws a few texts of its own over the canvas (the screenshot note).
        foreach (var file in GameSources().Concat(Sources(Path.Combine("Quorvel.Desktop", "Drawing"))))
            foreach (var literal in CSharpLiterals.Scan(File.ReadAllText(file)))
                foreach (var cp in Codepoints(literal.Text))
                {
                    if (IsControl(cp))
                        continue;
                    // Counts the characters really looked up. Without the minimum asserted below,
                    // a scan that found nothing would leave missing empty and the test would pass.
                    seen++;
                    if (!font.HasGlyph(cp))
                    {
                        if (!missing.TryGetValue(cp, out var files))
                            missing[cp] = files = new SortedSet<string>();
                        files.Add(Path.GetFileName(file));
                    }
                }
        Assert.True(seen > 100, $"only {seen} characters found in the game's sources; the scan is not reading them");
        Assert.True(missing.Count == 0, "characters without a glyph in ipaexg.ttf: " + string.Join(", ",
            missing.Select(m => $"U+{m.Key:X4} '{char.ConvertFromUtf32(m.Key)}' in {string.Join(" ", m.Value)}")));
    }

    /// <summary>
    /// A reader that said yes to everything would let the glyph test pass, so absent characters are
    /// tried as well as present ones.
    /// </summary>
    [Fact]
    public void The_font_reader_knows_which_characters_the_font_has()
    {
        var font = TrueTypeCmap.Read(FontFile);
        foreach (var present in "Aa0 。、「」あアー漢字鍵ＦＡＸ！？")
            Assert.True(font.HasGlyph(present), $"'{present}' should be in IPAexGothic");
        // A private-use codepoint and an emoji: IPAexGothic has neither.
        Assert.False(font.HasGlyph(0xE000));
        // Lies above 0xFFFF, beyond the 16-bit codes of a format 4 subtable, so only a format 12
        // group could map it.
        Assert.False(font.HasGlyph(0x1F600));
        Assert.True(font.Count > 10000, $"cmap lists only {font.Count} characters");
    }

    [Fact]
    public void The_font_cache_reads_the_font_through_links_as_a_packager_makes_them()
    {
        var dir = DesktopProgram.TempDir();
        try
        {
            // A link to a link, relative as a distribution's package would make it.
            File.Copy(FontFile, Path.Combine(dir, "system.ttf"));
            // Relative targets resolve against the folder the link stands in, not the working
            // directory: ipaexg.ttf leads to middle.ttf, and that to system.ttf, the real copy.
            File.CreateSymbolicLink(Path.Combine(dir, "middle.ttf"), "system.ttf");
            var link = Path.Combine(dir, "ipaexg.ttf");
            File.CreateSymbolicLink(link, "middle.ttf");
            var direct = FontMetrics.Read(File.ReadAllBytes(FontFile));
            // Declared inside the try, so the cache is disposed before the finally block deletes
            // the folder with its font.
            using var cache = new FontCache(link, []);
            foreach (var cp in "A漢、")
                Assert.Equal(direct.Advance(cp, 32), cache.Metrics.Advance(cp, 32));
            // Two null advances would also have compared equal above, so one has to be a real
            // value.
            Assert.NotNull(cache.Metrics.Advance('漢', 32));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_glyph_seed_holds_every_character_of_the_games_string_literals()
    {
        // Char literals compile to numbers, not strings; the atlas picks those up when a label first shows them.
        // The seed is the list the build embeds in the program, made from the game assembly it was built with.
        var seed = GlyphSeed.Game();
        // Surrogate values from 0xD800 to 0xDFFF are no characters and are taken out before
        // comparing. Sorting both sides compares content, whatever order the sets enumerate in.
        // Surplus characters in the seed fail here, which the source scan below would not notice.
        Assert.Equal(GlyphSeed.FromFile(typeof(GameSetup).Assembly.Location).Where(c => c is < 0xD800 or > 0xDFFF).Order(), seed.Order());
        var missing = new SortedSet<int>();
        foreach (var file in GameSources())
            foreach (var literal in CSharpLiterals.Scan(File.ReadAllText(file)))
                if (!literal.IsChar)
                    foreach (var cp in Codepoints(literal.Text))
                        if (!IsControl(cp) && !seed.Contains(cp))
                            missing.Add(cp);
        Assert.True(missing.Count == 0, "not in the seed: " + string.Join(" ", missing.Select(c => $"U+{c:X4}")));
    }

    /// <summary>
    /// Each row is C# source and the decoded texts in the order the scanner adds them. A literal
    /// inside a hole is finished before the string around it, so the row with D4 gives い and う
    /// first and then vあ{x}.
    /// </summary>
    public static TheoryData<string, string[]> LiteralCases => new()
    {
        { "var a = \"x\\n\\u3042\\t\\\\\\\"\";", new[] { "x\nあ\t\\\"" } },
        { "var a = \"\\x41\\U0001F600\\0\";", new[] { "A\U0001F600\0" } },
        { "var a = @\"a\"\"b\\n\";", new[] { "a\"b\\n" } },
        { "// \"comment\"\n/* \"block\" */ var b = \"kept\";", new[] { "kept" } },
        { "var c = '\\''; var d = '「'; var e = '\\u3001';", new[] { "'", "「", "、" } },
        { "var s = $\"v{n:D4}あ{(f ? \"い\" : \"う\")}{{x}}\";", new[] { "い", "う", "vあ{x}" } },
        { "var s = $@\"{{p}}\"\"{q}\"\"\";", new[] { "{p}\"\"" } },
        // Indentation is kept (only the characters matter here); the closing line is not content.
        { "var s = \"\"\"\n    かな \"q\"\n    \"\"\";", new[] { "    かな \"q\"" } },
        { "var s = $$\"\"\"{{x}} {あ}\"\"\";", new[] { " {あ}" } },
        { "var s = $\"{new[] { \"ネ\" }[0]}ト\";", new[] { "ネ", "ト" } },
        { "var u = \"ab\"u8; var id = @class;", new[] { "ab" } },
    };

    [Theory]
    [MemberData(nameof(LiteralCases))]
    public void The_literal_scanner_reads_every_kind_of_literal(string source, string[] expected)
    {
        var found = CSharpLiterals.Scan(source).Select(l => l.Text).ToArray();
        Assert.Equal(expected, found);
    }
}

/// <summary>
/// Finds the string and char literals of C# source and decodes them: regular, verbatim, interpolated (with literals
/// inside their holes), raw and raw interpolated. Comments are skipped.
/// </summary>
internal static class CSharpLiterals
{
    /// <summary>
    /// Text is decoded and has no quotes or prefixes. An interpolated string gives one literal, its
    /// fixed parts joined with the holes left out.
    /// </summary>
    public readonly record struct Literal(string Text, bool IsChar);

    /// <summary>
    /// Starts in plain code with no closing brace to look for, so the scan runs to the end of the
    /// text. Literals come in the order in which they end.
    /// </summary>
    public static List<Literal> Scan(string src)
    {
        var found = new List<Literal>();
        var i = 0;
        ScanCode(src, ref i, found, stopAtBrace: false);
        return found;
    }

    /// <summary>Walks code; inside an interpolation hole it stops at the brace that closes it.</summary>
    private static void ScanCode(string s, ref int i, List<Literal> found, bool stopAtBrace, int closingBraces = 1)
    {
        // Counts the brackets opened within a hole. In {new[] { "ネ" }[0]} the inner } finds depth
        // 1 and lowers it; the last one finds 0 and ends the hole.
        var depth = 0;
        while (i < s.Length)
        {
            var c = s[i];
            // Comments are skipped whole, so a quote in one opens nothing. Likewise ReadString
            // consumes a literal whole, so a // inside it is not taken for a comment.
            if (c == '/' && At(s, i + 1) == '/')
            {
                while (i < s.Length && s[i] != '\n')
                    i++;
                continue;
            }
            if (c == '/' && At(s, i + 1) == '*')
            {
                var end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? s.Length : end + 2;
                continue;
            }
            // Reading the char literal as a whole keeps the quote inside '"' from opening a
            // string.
            if (c == '\'')
            {
                found.Add(new Literal(ReadChar(s, ref i), true));
                continue;
            }
            if (StartsString(s, i))
            {
                ReadString(s, ref i, found);
                continue;
            }
            if (stopAtBrace)
            {
                if (c is '(' or '[' or '{')
                    depth++;
                else if (c is ')' or ']')
                    depth--;
                else if (c == '}')
                {
                    if (depth == 0)
                    {
                        // In a $$ raw literal a hole closes on two braces, so a single } at depth
                        // 0 is stepped over. On a match i ends behind the braces, where the caller
                        // goes on reading text.
                        if (closingBraces == 1 || string.CompareOrdinal(s, i, new string('}', closingBraces), 0, closingBraces) == 0)
                        {
                            i += closingBraces;
                            return;
                        }
                    }
                    else
                        depth--;
                }
                else if (c == ':' && depth == 0 && !(At(s, i + 1) == ':'))
                {
                    // The format part of a hole is plain text up to the closing brace.
                    while (i < s.Length && s[i] != '}')
                        i++;
                    // Leaves i on the brace, so the next pass ends the hole there. The colon of a
                    // conditional does not get here: C# wants parentheses around it in a hole,
                    // which makes depth 1.
                    continue;
                }
            }
            i++;
        }
    }

    /// <summary>
    /// Past the end this gives '\0', which equals none of the characters looked for, so lookahead
    /// needs no bounds check of its own.
    /// </summary>
    private static char At(string s, int i) => i < s.Length ? s[i] : '\0';

    private static bool StartsString(string s, int i)
    {
        // An identifier like name"…" cannot occur, but @ and $ prefixes can.
        var j = i;
        while (j < s.Length && (s[j] == '$' || s[j] == '@'))
            j++;
        if (j >= s.Length || s[j] != '"')
            return false;
        if (j > i && i > 0 && (char.IsLetterOrDigit(s[i - 1]) || s[i - 1] == '_'))
            return false;
        return true;
    }

    /// <summary>
    /// On entry i stands on the opening quote, on return behind the closing one. Escapes are
    /// consumed whole, so the middle quote of '\'' does not end the literal.
    /// </summary>
    private static string ReadChar(string s, ref int i)
    {
        i++;
        var sb = new StringBuilder();
        while (i < s.Length && s[i] != '\'')
        {
            if (s[i] == '\\')
                ReadEscape(s, ref i, sb);
            else
                sb.Append(s[i++]);
        }
        i++;
        return sb.ToString();
    }

    /// <summary>
    /// Needs StartsString to have found a quote behind the prefixes; that is why the prefix loop
    /// can run without a bounds check.
    /// </summary>
    private static void ReadString(string s, ref int i, List<Literal> found)
    {
        var dollars = 0;
        var verbatim = false;
        while (s[i] == '$' || s[i] == '@')
        {
            if (s[i] == '$')
                dollars++;
            else
                verbatim = true;
            i++;
        }
        var quotes = 0;
        while (At(s, i + quotes) == '"')
            quotes++;
        var sb = new StringBuilder();
        // Three or more quotes open a raw literal, and the same number closes it. Two are an empty
        // string: ReadQuoted starts on the second and returns at once.
        if (quotes >= 3)
        {
            i += quotes;
            ReadRaw(s, ref i, quotes, dollars, sb, found);
        }
        else
        {
            i++;
            ReadQuoted(s, ref i, verbatim, dollars > 0, sb, found);
        }
        found.Add(new Literal(sb.ToString(), false));
        // A u8 suffix is just letters after the literal.
    }

    /// <summary>
    /// Appends the fixed text to sb and leaves i behind the closing quote. Doubled quotes and
    /// braces shrink to one: $@"{{p}}""{q}""" gives {p}"", to which the hole q adds nothing.
    /// </summary>
    private static void ReadQuoted(string s, ref int i, bool verbatim, bool interpolated, StringBuilder sb, List<Literal> found)
    {
        while (i < s.Length)
        {
            var c = s[i];
            if (c == '"')
            {
                if (verbatim && At(s, i + 1) == '"')
                {
                    sb.Append('"');
                    i += 2;
                    continue;
                }
                i++;
                return;
            }
            if (interpolated && c == '{')
            {
                if (At(s, i + 1) == '{')
                {
                    sb.Append('{');
                    i += 2;
                    continue;
                }
                i++;
                // i is already past the opening brace. ScanCode records the literals within the
                // hole and returns behind its closing brace, so the hole's code stays out of sb.
                ScanCode(s, ref i, found, stopAtBrace: true);
                continue;
            }
            if (interpolated && c == '}' && At(s, i + 1) == '}')
            {
                sb.Append('}');
                i += 2;
                continue;
            }
            if (!verbatim && c == '\\')
            {
                ReadEscape(s, ref i, sb);
                continue;
            }
            sb.Append(c);
            i++;
        }
    }

    /// <summary>
    /// Raw text knows no escapes, so backslashes are copied as they stand. i comes in behind the
    /// opening quotes.
    /// </summary>
    private static void ReadRaw(string s, ref int i, int quotes, int dollars, StringBuilder sb, List<Literal> found)
    {
        var close = new string('"', quotes);
        // A multi-line raw literal begins after the opening line.
        var lineEnd = i;
        // A separate index looks ahead, so i moves only if a line break follows the blanks. In a
        // one-line literal the leading spaces stay content.
        while (lineEnd < s.Length && s[lineEnd] is ' ' or '\t')
            lineEnd++;
        if (lineEnd < s.Length && s[lineEnd] is '\n' or '\r')
            i = lineEnd + (s[lineEnd] == '\r' && At(s, lineEnd + 1) == '\n' ? 2 : 1);
        while (i < s.Length)
        {
            // A shorter run of quotes does not match and is copied, like the ones around q in the
            // test cases.
            if (string.CompareOrdinal(s, i, close, 0, quotes) == 0)
            {
                i += quotes;
                TrimClosingLine(sb);
                return;
            }
            if (dollars > 0 && s[i] == '{')
            {
                var run = 0;
                while (At(s, i + run) == '{')
                    run++;
                if (run >= dollars)
                {
                    // Braces beyond the number of dollars are text. With $$, {{{x}}} appends one {
                    // here, ScanCode takes two of the closing braces, and the third is copied: {}.
                    sb.Append('{', run - dollars);
                    i += run;
                    ScanCode(s, ref i, found, stopAtBrace: true, closingBraces: dollars);
                    continue;
                }
                // Too short a run to open a hole is content, so a $$ literal keeps the braces of
                // {あ}.
                sb.Append('{', run);
                i += run;
                continue;
            }
            sb.Append(s[i++]);
        }
    }

    private static void TrimClosingLine(StringBuilder sb)
    {
        // The closing delimiter's own line (its indentation) is not content.
        var k = sb.Length;
        // Goes back over blanks but cuts only if a line break stands before them, so a one-line
        // literal keeps its trailing spaces. The break goes too, whether \n or \r\n.
        while (k > 0 && sb[k - 1] is ' ' or '\t')
            k--;
        if (k > 0 && sb[k - 1] == '\n')
        {
            sb.Length = k - 1;
            if (sb.Length > 0 && sb[^1] == '\r')
                sb.Length--;
        }
    }

    private static void ReadEscape(string s, ref int i, StringBuilder sb)
    {
        var e = At(s, i + 1);
        i += 2;
        switch (e)
        {
            case 'n': sb.Append('\n'); return;
            case 't': sb.Append('\t'); return;
            case 'r': sb.Append('\r'); return;
            case '0': sb.Append('\0'); return;
            case 'a': sb.Append('\a'); return;
            case 'b': sb.Append('\b'); return;
            case 'f': sb.Append('\f'); return;
            case 'v': sb.Append('\v'); return;
            case 'e': sb.Append('\u001b'); return;
            case 'u':
                sb.Append((char)int.Parse(s.AsSpan(i, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                i += 4;
                return;
            case 'U':
                // Above 0xFFFF this appends two chars, a surrogate pair, which Codepoints joins
                // again.
                sb.Append(char.ConvertFromUtf32(int.Parse(s.AsSpan(i, 8), NumberStyles.HexNumber, CultureInfo.InvariantCulture)));
                i += 8;
                return;
            case 'x':
                // \x takes up to four hex digits, as many as follow. In \x41\U0001F600 it stops
                // after two, at the backslash, and gives A.
                var n = 0;
                while (n < 4 && Uri.IsHexDigit(At(s, i + n)))
                    n++;
                sb.Append((char)int.Parse(s.AsSpan(i, n), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                i += n;
                return;
            // An escaped backslash or quote stands for itself.
            default:
                sb.Append(e);
                return;
        }
    }
}

/// <summary>The character-to-glyph map of a TrueType or OpenType font (cmap formats 4 and 12).</summary>
internal sealed class TrueTypeCmap
{
    /// <summary>
    /// A set, so a codepoint listed by several subtables counts once.
    /// </summary>
    private readonly HashSet<int> mapped = new();

    public int Count => mapped.Count;

    public bool HasGlyph(int codepoint) => mapped.Contains(codepoint);

    public static TrueTypeCmap Read(string file)
    {
        var d = File.ReadAllBytes(file);
        // Font files store numbers with the highest byte first, so they are put together by hand,
        // whatever the machine's byte order.
        int U16(int o) => (d[o] << 8) | d[o + 1];
        short S16(int o) => (short)U16(o);
        int U32(int o) => (d[o] << 24) | (d[o + 1] << 16) | (d[o + 2] << 8) | d[o + 3];

        var cmap = -1;
        var tables = U16(4);
        for (var t = 0; t < tables; t++)
        {
            // Table records start at byte 12 and take 16 bytes each, so the third is at 44. The
            // first four bytes are the tag; the offset at 8 counts from the start of the file.
            var rec = 12 + 16 * t;
            if (Encoding.ASCII.GetString(d, rec, 4) == "cmap")
                cmap = U32(rec + 8);
        }
        if (cmap < 0)
            throw new InvalidDataException("No cmap table in " + file);

        var result = new TrueTypeCmap();
        var subtables = U16(cmap + 2);
        for (var k = 0; k < subtables; k++)
        {
            var platform = U16(cmap + 4 + 8 * k);
            var encoding = U16(cmap + 6 + 8 * k);
            // Unicode subtables only: platform 0, or Windows with BMP (1) or full (10) Unicode.
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10)))
                continue;
            // This offset counts from the start of the cmap table, not of the file.
            var sub = cmap + U32(cmap + 8 + 8 * k);
            // A subtable in another format matches no case and adds nothing. Those that are read
            // add to the same set.
            switch (U16(sub))
            {
                case 4:
                    // The file stores twice the segment count. Four parallel arrays follow, with
                    // two bytes of padding after the end codes: for 3 segments, starts lies at sub
                    // + 22.
                    var segments = U16(sub + 6) / 2;
                    var ends = sub + 14;
                    var starts = ends + 2 * segments + 2;
                    var deltas = starts + 2 * segments;
                    var rangeOffsets = deltas + 2 * segments;
                    for (var s = 0; s < segments; s++)
                    {
                        int start = U16(starts + 2 * s), end = U16(ends + 2 * s);
                        var delta = S16(deltas + 2 * s);
                        var rangeOffset = U16(rangeOffsets + 2 * s);
                        // 0xFFFF is left out because the segment that closes a format 4 table
                        // lists it, though it is no character.
                        for (var c = start; c <= end && c != 0xFFFF; c++)
                        {
                            int glyph;
                            // The sum wraps at 65536: 0x3042 with a delta of -0x4000 gives glyph
                            // 0xF042.
                            if (rangeOffset == 0)
                                glyph = (c + delta) & 0xFFFF;
                            else
                            {
                                // A range offset counts bytes from its own place in the array,
                                // with two bytes for each character after start.
                                glyph = U16(rangeOffsets + 2 * s + rangeOffset + 2 * (c - start));
                                // Glyph 0 means "missing". Adding the delta to it would turn a
                                // missing character into a mapped one.
                                if (glyph != 0)
                                    glyph = (glyph + delta) & 0xFFFF;
                            }
                            if (glyph != 0)
                                result.mapped.Add(c);
                        }
                    }
                    break;
                case 12:
                    var groups = U32(sub + 12);
                    for (var g = 0; g < groups; g++)
                    {
                        var rec = sub + 16 + 12 * g;
                        int first = U32(rec), last = U32(rec + 4), glyph = U32(rec + 8);
                        // A group maps a run of codepoints to consecutive glyphs. If it starts at
                        // glyph 0, just its first codepoint is left out.
                        for (var c = first; c <= last; c++)
                            if (glyph + (c - first) != 0)
                                result.mapped.Add(c);
                    }
                    break;
            }
        }
        return result;
    }
}
