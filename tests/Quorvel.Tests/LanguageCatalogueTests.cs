/*
 * Holds the Japanese and English catalogues against each other and against what they must fit: the
 * ending scripts, the two fonts, the game's source folder and the privacy pages. AllTexts flattens
 * a catalogue into key and text pairs by reflection, and the checks on completeness, punctuation
 * and glyphs run over that list. ShownAfterEachStep and LatinLineCount rebuild what an ending page
 * shows and how it wraps, to verify the line counts kept beside the English pages. Paths start
 * from DesktopProgram.RepoRoot, so the tests need the repository's files on disk.
 */
using Quorvel.Desktop.Fonts;
using Quorvel.Game.ending;
using Quorvel.Game.lang;

namespace Quorvel.Tests;

/// <summary>The two catalogues side by side: every key in both, the Japanese as it always read, the English set as English.</summary>
public class LanguageCatalogueTests
{
    /// <summary>
    /// Static, so a face is read from disk once and then shared. A missing font file shows up as a
    /// failure to initialise this type.
    /// </summary>
    internal static readonly FontMetrics Typewriter = FontOf(FontSet.TypewriterFile);
    internal static readonly FontMetrics Sans = FontOf(FontSet.SansFile);

    internal static FontMetrics FontOf(string file) =>
        FontMetrics.Read(File.ReadAllBytes(Path.Combine(DesktopProgram.RepoRoot, "assets", "Fonts", file)));

    /// <summary>How many lines the desktop lays <paramref name="content"/> out in, English rules, at canvas size.</summary>
    internal static int LatinLineCount(string content, FontMetrics font, float fontSize, float width, float lineSpacing)
    {
        // The height is far more than a page takes, leaving the width to decide the breaks. A
        // character the font lacks is given half the font size, 24 at size 48, so measuring goes
        // on; a separate test reports missing glyphs.
        var glyphs = TextLayout.Arrange(new TextStyle
        {
            Content = content,
            FontPixels = fontSize,
            Width = width,
            Height = 10000,
            LineSpacing = lineSpacing,
            LatinBreaks = true,
        }, cp => font.Advance(cp, fontSize) ?? fontSize / 2);
        var lineHeight = fontSize * lineSpacing;
        // Lines are found from the lowest glyph. At size 48 and spacing 65/48 a line is 65 high,
        // so a largest Y of 130 gives 130 / 65 + 1 = 3 lines. Text without glyphs is answered
        // first, because Max throws on an empty list.
        return glyphs.Count == 0 ? 0 : (int)MathF.Round(glyphs.Max(g => g.Y) / lineHeight) + 1;
    }

    /// <summary>The text each step of an ending leaves on screen, in a language.</summary>
    internal static IEnumerable<string> ShownAfterEachStep(int ending, Texts texts)
    {
        var script = Quorvel.Game.content.Endings.All[ending];
        var shown = "";
        for (var i = 0; i < script.Steps.Length; i++)
        {
            var page = texts.Endings[ending].Pages[i];
            // An appended page is joined to what is on screen; any other kind of write replaces
            // it. Pages A, B (appended) and C (not appended) give A, then AB, then C.
            shown = script.Steps[i].Write == PageWrite.Appended ? shown + page : page;
            yield return shown;
        }
    }

    /// <summary>Every text of a catalogue, named by its key (and index), the stage caption at stage 3.</summary>
    internal static IEnumerable<(string key, string text)> AllTexts(Texts texts)
    {
        // Going by reflection means a new property is read without a change here, as long as its
        // type has a case below. An unknown type, or a null value, reaches the default and throws,
        // so a text cannot slip past the checks unread.
        foreach (var property in typeof(Texts).GetProperties())
        {
            switch (property.GetValue(texts))
            {
                case string text:
                    yield return (property.Name, text);
                    break;
                case string[] list:
                    for (var i = 0; i < list.Length; i++)
                        yield return ($"{property.Name}[{i}]", list[i]);
                    break;
                // Just the pages are texts; the Lines of an ending are numbers and are checked
                // against the layout elsewhere.
                case EndingText[] endings:
                    for (var e = 0; e < endings.Length; e++)
                        for (var i = 0; i < endings[e].Pages.Length; i++)
                            yield return ($"Endings[{e}].Pages[{i}]", endings[e].Pages[i]);
                    break;
                // The controls list: each device heading is yielded, then the input and the action
                // of its rows. The words themselves are part of the key, so a fault names the row
                // it is in.
                case (string device, (string input, string action)[] rows)[] sections:
                    foreach (var (device, rows) in sections)
                    {
                        yield return ($"{property.Name}: {device}", device);
                        foreach (var (input, action) in rows)
                        {
                            yield return ($"{property.Name}: {device}: {input}", input);
                            yield return ($"{property.Name}: {device}: {action}", action);
                        }
                    }
                    break;
                // A caption is a function of the stage, so it has to be called to give a text.
                // Stage 3 is also what the tests compare against, as in "Q3 ▶ 番号入力".
                case Func<int, string> caption:
                    yield return (property.Name, caption(3));
                    break;
                // The settings are an object of their own, walked in the same way with their own
                // kinds of value. Functions are called with sample numbers, and an unknown kind
                // throws here too.
                case SettingsTexts settings:
                    foreach (var p in typeof(SettingsTexts).GetProperties())
                        switch (p.GetValue(settings))
                        {
                            case string text:
                                yield return ($"Settings.{p.Name}", text);
                                break;
                            case string[] choices:
                                for (var i = 0; i < choices.Length; i++)
                                    yield return ($"Settings.{p.Name}[{i}]", choices[i]);
                                break;
                            case Func<int, string> percent:
                                yield return ($"Settings.{p.Name}", percent(150));
                                break;
                            case Func<int, int, string> paperOf:
                                yield return ($"Settings.{p.Name}", paperOf(3, 16));
                                break;
                            // The dictionary's keys are identifiers and go into the name; its
                            // values are the texts to check.
                            case IReadOnlyDictionary<string, string> papers:
                                foreach (var (key, text) in papers)
                                    yield return ($"Settings.{p.Name}[{key}]", text);
                                break;
                            default:
                                throw new InvalidOperationException($"Settings.{p.Name} is of a kind the test does not read");
                        }
                    break;
                default:
                    throw new InvalidOperationException($"{property.Name} is of a kind the test does not read");
            }
        }
    }

    public static TheoryData<Language> Both => [Language.Japanese, Language.English];

    [Theory]
    [MemberData(nameof(Both))]
    public void Every_key_holds_words_and_every_list_is_as_long_as_the_game_needs(Language language)
    {
        var texts = language.Texts();
        var all = AllTexts(texts).ToList();
        // A floor under the count: if the walk lost a group of texts, the checks on emptiness
        // would otherwise pass on the few that remain.
        Assert.True(all.Count > 140, $"only {all.Count} texts read");
        // PictureFolder is let off because it is a path part and may be empty, as the Japanese one
        // is.
        var empty = all.Where(t => t.text.Length == 0 && t.key != nameof(Texts.PictureFolder)).Select(t => t.key).ToList();
        Assert.True(empty.Count == 0, "empty: " + string.Join(", ", empty));
        Assert.Equal(8, texts.FirstRouteHints.Length);
        Assert.Equal(8, texts.LaterRouteHints.Length);
        Assert.Equal(8, texts.EndingTitles.Length);
        Assert.Equal(8, texts.Endings.Length);
        for (var e = 0; e < 8; e++)
        {
            // A step finds its page by index, so an ending needs exactly one page for each step of
            // its script. Line counts may be absent, as in Japanese, but if given they must match
            // the steps as well.
            var steps = Quorvel.Game.content.Endings.All[e].Steps.Length;
            Assert.Equal(steps, texts.Endings[e].Pages.Length);
            Assert.True(texts.Endings[e].Lines is null || texts.Endings[e].Lines!.Length == steps, $"ending {e}'s line counts");
        }
        Assert.Contains("3", texts.StageCaption(3), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(DesktopProgram.RepoRoot, "assets", texts.PrivacyPage)), texts.PrivacyPage);
    }

    /// <summary>Kana, ideographs, CJK marks and full-width forms: what a Japanese word or its punctuation is made of.</summary>
    private static bool IsJapanese(int cp) =>
        cp is >= 0x3000 and <= 0x30FF or >= 0x31F0 and <= 0x31FF or >= 0x3400 and <= 0x4DBF or >= 0x4E00 and <= 0x9FFF
            or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    [Fact]
    public void No_japanese_character_is_outside_the_catalogue()
    {
        var game = Path.Combine(DesktopProgram.RepoRoot, "src", "Quorvel.Game");
        // The trailing separator limits the exclusion to the folder itself; without it, a sibling
        // whose name merely begins with "lang" would be skipped too.
        var lang = Path.Combine(game, "lang") + Path.DirectorySeparatorChar;
        var files = Directory.EnumerateFiles(game, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(lang, StringComparison.Ordinal))
            .Where(f => !Path.GetRelativePath(game, f).Split(Path.DirectorySeparatorChar)[0].Equals("bin", StringComparison.Ordinal)
                && !Path.GetRelativePath(game, f).Split(Path.DirectorySeparatorChar)[0].Equals("obj", StringComparison.Ordinal))
            .ToList();
        // A known source file must be among those found. With a wrong path or filter the list
        // could be empty, and the search would then pass without reading anything.
        Assert.Contains(files, f => f.EndsWith("FaxSend.cs", StringComparison.Ordinal));

        var found = new List<string>();
        foreach (var file in files)
        {
            // Whole lines are read, so Japanese in a comment counts as well as in a string. Runes
            // are used because an ideograph above U+FFFF takes two chars and would not be
            // recognised from either half.
            var lines = File.ReadAllLines(file);
            for (var n = 0; n < lines.Length; n++)
                if (lines[n].EnumerateRunes().Any(r => IsJapanese(r.Value)))
                    found.Add($"{Path.GetRelativePath(game, file)}:{n + 1}: {lines[n].Trim()}");
        }
        Assert.True(found.Count == 0, "Japanese outside lang/:\n" + string.Join("\n", found));
        // The check sees what it looks for.
        Assert.Contains(Japanese.Texts.Send.EnumerateRunes(), r => IsJapanese(r.Value));
    }

    [Fact]
    public void The_japanese_catalogue_is_the_games_own_words()
    {
        var ja = Japanese.Texts;
        Assert.Equal("番号を入力してください。", ja.InputPrompt);
        Assert.Equal("こちらの番号は使用できません。", ja.ReplyDefault);
        Assert.Equal("Q3 ▶ 番号入力", ja.StageCaption(3));
        Assert.Equal("SKIP中", ja.Skipping);
        Assert.Equal("Normal End\n【＊】【】【】", ja.EndingTitles[0]);
        // Same and not Equal: the catalogue must hand out the very array of JapaneseEndings, not a
        // copy with the same words.
        Assert.Same(JapaneseEndings.Nomal, ja.Endings[0].Pages);
        Assert.Null(ja.Endings[0].Lines);
        Assert.Equal("", ja.PictureFolder);
    }

    /// <summary>
    /// Reduces a page to the kinds of its markup tokens in order. Values are dropped, so two space
    /// tags of different widths compare as equal.
    /// </summary>
    private static string Markup(string page) =>
        string.Concat(Quorvel.Runtime.RichText.Parse(page).Where(t => t.Kind != Quorvel.Runtime.RichTokenKind.Char).Select(t => t.Kind + ";"));

    /// <summary>
    /// The longest closing is tried first, since a page ending in " _\n\n" also ends in "\n\n" and
    /// would otherwise be reported as "blank".
    /// </summary>
    private static string Closing(string page) =>
        page.EndsWith(" _\n\n", StringComparison.Ordinal) ? "tap+blank" : page.EndsWith("\n\n", StringComparison.Ordinal) ? "blank"
        : page.EndsWith(" _", StringComparison.Ordinal) ? "tap" : "none";

    [Fact]
    public void English_ending_pages_keep_the_japanese_pages_markup_and_closing()
    {
        for (var e = 0; e < 8; e++)
            for (var i = 0; i < Japanese.Texts.Endings[e].Pages.Length; i++)
            {
                var (ja, en) = (Japanese.Texts.Endings[e].Pages[i], English.Texts.Endings[e].Pages[i]);
                Assert.True(Markup(ja) == Markup(en) && Closing(ja) == Closing(en), $"ending {e} page {i}: '{en}' against '{ja}'");
                // The same tag, of the same length, leads the page in both, so the framed and appended reveals leave
                // out the same units; an English paragraph is not indented.
                Assert.Equal(ja.IndexOf('>'), en.IndexOf('>'));
                // Compares the leading tag up to its value, such as "<space". A page without '='
                // gives an index of -1 and the slice throws, so each page has to open with a tag
                // that has a value.
                Assert.Equal(ja[..ja.IndexOf('=')], en[..en.IndexOf('=')]);
                // The zero is written with two digits to keep the tag's length: "<space=00>" has
                // its '>' at index 9, which the comparison above requires to be the Japanese tag's
                // place too.
                if (ja.StartsWith("<space=", StringComparison.Ordinal))
                    Assert.StartsWith("<space=00>", en, StringComparison.Ordinal);
            }
    }

    /// <summary>
    /// Works on single chars, for use on strings. It also counts U+2015, the horizontal bar, which
    /// the code point version above does not.
    /// </summary>
    private static bool IsJapanese(char c) =>
        c is >= '\u3000' and <= '\u30FF' or >= '\u3400' and <= '\u9FFF' or >= '\uFF00' and <= '\uFFEF' or '\u2015' or '\u30FB';

    [Fact]
    public void English_has_no_japanese_character_and_sets_its_quotes_dashes_and_ellipses_as_printed()
    {
        var faults = new List<string>();
        foreach (var (key, text) in AllTexts(English.Texts))
        {
            // Markup is taken out first, so that marks inside tags are not faulted; int.MaxValue
            // puts no limit on the length.
            var visible = Quorvel.Runtime.RichText.Visible(text, int.MaxValue);
            if (visible.Any(IsJapanese))
                faults.Add($"{key}: Japanese in '{text}'");
            // This covers apostrophes too: "don't" with a straight mark is a fault and must be
            // written with a curly one.
            if (visible.Contains('\'') || visible.Contains('"'))
                faults.Add($"{key}: a straight quote in '{text}'");
            // The single hyphen is matched with its spaces, so a hyphenated word passes while a
            // hyphen set as a dash does not.
            if (visible.Contains("...", StringComparison.Ordinal) || visible.Contains(" - ", StringComparison.Ordinal)
                || visible.Contains("--", StringComparison.Ordinal))
                faults.Add($"{key}: dots or hyphens for an ellipsis or a dash in '{text}'");
            // US style: a comma or full stop goes inside the closing quote; one ellipsis, never the Japanese pair.
            if (visible.Contains("”.", StringComparison.Ordinal) || visible.Contains("”,", StringComparison.Ordinal))
                faults.Add($"{key}: punctuation outside the closing quote in '{text}'");
            if (visible.Contains("……", StringComparison.Ordinal))
                faults.Add($"{key}: a doubled ellipsis in '{text}'");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // The name English gives itself belongs to Languages and must not be repeated as a text of
        // the Japanese catalogue.
        Assert.DoesNotContain(Languages.EnglishName, AllTexts(Japanese.Texts).Select(t => t.text));
    }

    [Fact]
    public void Each_english_page_box_holds_the_lines_the_page_is_laid_out_in()
    {
        var faults = new List<string>();
        for (var e = 0; e < 8; e++)
        {
            var steps = Quorvel.Game.content.Endings.All[e].Steps;
            // Measured with the typewriter face at size 48, in the width the ending uses, on the
            // text standing after each step and not on the page alone.
            var counts = ShownAfterEachStep(e, English.Texts)
                .Select(s => LatinLineCount(s, Typewriter, 48, EndAnimationManager.TextWidth, 65f / 48f)).ToArray();
            // A framed page's box is sized once for the whole page, which its appended parts fill.
            var expected = new int[steps.Length];
            for (var i = 0; i < steps.Length; i++)
            {
                var end = i;
                // Finds the whole run a framed or appended step belongs to and gives it the run's
                // largest count. Counts of 5 and 9 for a framed page and its appended part make
                // both 9; a following step of another kind keeps its own count.
                if (steps[i].Write is PageWrite.Framed or PageWrite.Appended)
                {
                    var begin = i;
                    // Walks back to the step that began the page. It relies on a script not
                    // opening with an appended step, which would take the index below zero.
                    while (steps[begin].Write == PageWrite.Appended)
                        begin--;
                    end = i;
                    while (end + 1 < steps.Length && steps[end + 1].Write == PageWrite.Appended)
                        end++;
                    expected[i] = counts[begin..(end + 1)].Max();
                }
                else
                    expected[i] = counts[i];
            }
            // The English endings must have line counts; null is allowed for the Japanese ones
            // alone.
            var lines = English.Texts.Endings[e].Lines!;
            if (!lines.SequenceEqual(expected))
                faults.Add($"ending {e}: boxes of [{string.Join(", ", lines)}] lines, pages of [{string.Join(", ", expected)}]");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_character_of_the_english_pages_is_in_the_typewriter_face_and_every_english_text_in_the_sans()
    {
        // These are the English texts held to the typewriter face; a new text set in that face has
        // to be added here to be checked.
        var typed = English.Texts.Endings.SelectMany(e => e.Pages).Append(English.Texts.FinalLine)
            .Concat(English.Texts.FirstRouteHints).Concat(English.Texts.LaterRouteHints)
            .Append(English.Texts.Opening).Append(English.Texts.TitleSubtitle).Append(English.Texts.SecondRoute);
        // Characters below the space, such as line breaks, have no glyph to look for. Distinct
        // names a missing character once, however often it is used.
        var missing = typed.SelectMany(t => Quorvel.Runtime.RichText.Visible(t, int.MaxValue))
            .Where(c => c >= ' ' && !Typewriter.Has(c)).Distinct().ToList();
        Assert.True(missing.Count == 0, "not in Courier Prime: " + string.Join(" ", missing));
        // The sans is checked against the entire English catalogue, including the texts listed
        // above, and against the language's own name.
        var missingSans = AllTexts(English.Texts).Select(t => t.text).Append(Languages.EnglishName)
            .SelectMany(t => Quorvel.Runtime.RichText.Visible(t, int.MaxValue)).Where(c => c >= ' ' && !Sans.Has(c)).Distinct().ToList();
        Assert.True(missingSans.Count == 0, "not in Inter: " + string.Join(" ", missingSans));
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void The_privacy_page_names_every_file_the_game_keeps_and_each_button_that_opens_another_program_as_the_game_names_it(
        Language language)
    {
        var texts = language.Texts();
        var page = File.ReadAllText(Path.Combine(DesktopProgram.RepoRoot, "assets", texts.PrivacyPage));
        // The names come from the constants in the code, so renaming one of these files fails here
        // until both privacy pages follow.
        string[] files =
        [
            Quorvel.Runtime.FilePlayerPrefs.FileName, EndingRecord.FileName, Quorvel.Desktop.Services.LanguageFile.FileName,
            Quorvel.Desktop.Windowing.WindowGeometryFile.FileName, Quorvel.Desktop.Services.AppIdentity.LogFileName,
            Quorvel.Desktop.Services.DataFolderLock.FileName,
        ];
        // A button counts as named when it stands in the page's own quotation marks, “ ” or 「 」.
        // The same word loose in a sentence is not enough.
        var (open, close) = language == Language.English ? ("“", "”") : ("「", "」");
        var faults = files.Where(f => !page.Contains($"<code>{f}</code>", StringComparison.Ordinal)).Select(f => "no " + f)
            .Concat(new[] { texts.Share, texts.BugReport, texts.Privacy, texts.PostResult, texts.WriteReview, texts.AdLearnMore, texts.NewGame }
                .Where(b => !page.Contains(open + b + close, StringComparison.Ordinal)).Select(b => $"no button {open}{b}{close}"))
            .ToList();
        // The match is exact, so even a space or line break inside the footer tag counts as
        // unsigned.
        if (!page.Contains("<footer>" + Quorvel.Desktop.Services.AppIdentity.StudioName + "</footer>", StringComparison.Ordinal))
            faults.Add("not signed by " + Quorvel.Desktop.Services.AppIdentity.StudioName);
        Assert.True(faults.Count == 0, texts.PrivacyPage + ": " + string.Join(", ", faults));
    }

    /// <summary>
    /// A locale naming Japanese gives Japanese, and one naming another language gives English. C,
    /// POSIX, an empty string and null name no language and fall back to Japanese; an encoding
    /// after the dot does not change that.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", Language.Japanese)]
    [InlineData("ja", Language.Japanese)]
    [InlineData("ja-JP", Language.Japanese)]
    [InlineData("en_US.UTF-8", Language.English)]
    [InlineData("fr_FR@euro", Language.English)]
    [InlineData("de-DE", Language.English)]
    [InlineData("C", Language.Japanese)]
    [InlineData("C.UTF-8", Language.Japanese)]
    [InlineData("POSIX", Language.Japanese)]
    [InlineData("", Language.Japanese)]
    [InlineData(null, Language.Japanese)]
    public void A_locale_names_its_language(string? locale, Language expected) => Assert.Equal(expected, Languages.FromLocale(locale));

    /// <summary>
    /// Codes are matched exactly, case included, so "EN" is refused. Null means that no language
    /// was named, which keeps an unusable code apart from a real choice.
    /// </summary>
    [Theory]
    [InlineData("ja", Language.Japanese)]
    [InlineData("en", Language.English)]
    [InlineData("EN", null)]
    [InlineData("english", null)]
    [InlineData("", null)]
    public void Only_the_two_codes_name_a_language(string code, Language? expected) => Assert.Equal(expected, Languages.FromCode(code));
}
