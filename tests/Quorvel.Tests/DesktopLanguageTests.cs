/*
 * Follows the language from its sources to its effect on text. Some tests call the parts directly,
 * with a made-up environment, a fixed clock or a simple character width; others start the built
 * program headless and read the language from its state line. Together they fix the order of
 * precedence: --lang for one run, then the saved file, then the locale variables. The rest covers
 * how the saved file is checked, how English lines are broken and whether the fonts hold the
 * needed characters.
 */
using System.Text.Json;
using Quorvel.Desktop.Fonts;
using Quorvel.Desktop.Services;
using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>The desktop program's side of the languages: the system's language, the remembered choice, English line breaks.</summary>
[Collection(nameof(DesktopProgramTests))]
public class DesktopLanguageTests
{
    private sealed class RecordingLog : IDebugLog
    {
        public List<string> Lines { get; } = new();
        public void Log(string line) => Lines.Add(line);
    }

    [Theory]
    // The first variable that is set decides, even when it names no language.
    [InlineData("ja_JP.UTF-8", "en_US.UTF-8", "en_US.UTF-8", Language.Japanese)]
    [InlineData("", "fr_FR.UTF-8", "ja_JP.UTF-8", Language.English)]
    [InlineData(null, null, "ja_JP.UTF-8", Language.Japanese)]
    [InlineData("C", null, "en_GB.UTF-8", Language.Japanese)]
    [InlineData(null, null, "POSIX", Language.Japanese)]
    [InlineData(null, null, null, Language.Japanese)]
    [InlineData(null, "de_DE", null, Language.English)]
    public void The_system_language_is_read_from_LC_ALL_then_LC_MESSAGES_then_LANG(string? all, string? messages, string? lang,
        Language expected)
    {
        // A null here is an unset variable, and an empty one is passed over in the same way. "C"
        // does count as set, so it gives Japanese even with an English LANG behind it.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLanguage.FromEnvironment(name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void The_manual_page_states_the_rule_the_game_follows()
    {
        // Line ends become spaces, so that a phrase wrapped in the page's source is still found.
        var page = File.ReadAllText(Path.Combine(DesktopProgram.RepoRoot, "packaging", "linux", "quorvel.6")).ReplaceLineEndings(" ");
        var asked = new List<string>();
        // Answering null to each question makes the look-up go on to its next variable, which
        // reveals the names and their order without repeating them here.
        SystemLanguage.FromEnvironment(name =>
        {
            asked.Add(name);
            return null;
        });
        // The variables in the order the game reads them, then the locales with no language, which play in Japanese.
        var named = string.Join(", ", asked.SkipLast(1).Select(v => $"\\fB{v}\\fR")) + $" and \\fB{asked[^1]}\\fR";
        // The text looked for is "the first of \fBLC_ALL\fR, \fBLC_MESSAGES\fR and \fBLANG\fR that
        // is set and not empty", where \fB and \fR switch bold on and off in the page's source.
        Assert.Contains("the first of " + named + " that is set and not empty", page);
        Assert.Equal(Language.Japanese, Languages.FromLocale("C"));
        Assert.Equal(Language.Japanese, Languages.FromLocale("POSIX"));
        Assert.Contains("Japanese for a Japanese locale, for \\fBC\\fR or \\fBPOSIX\\fR", page);
        Assert.Contains("when none of the three is set", page);
        Assert.Equal(3, asked.Count);
    }

    /// <summary>The state line's language of a headless run on <paramref name="data"/> with these locale variables.</summary>
    private static string StartsIn(string data, string? lcAll, string? lang, params string[] args)
    {
        // All three locale variables are given a value here, so the locale of the machine running
        // the tests does not decide the result.
        var result = DesktopProgram.Run([.. args, "--headless", "--data-dir", data, "--script", "-"], stdin: "state\nquit\n",
            environment: env =>
            {
                env["LC_ALL"] = lcAll;
                env["LC_MESSAGES"] = null;
                env["LANG"] = lang;
            });
        Assert.True(result.ExitCode == 0, result.Stderr);
        var state = result.StdoutLines.Single(l => l.StartsWith("state ", StringComparison.Ordinal));
        return JsonDocument.Parse(state["state ".Length..]).RootElement.GetProperty("lang").GetString()!;
    }

    [Fact]
    public void A_first_start_follows_the_system_then_the_remembered_choice_and_lang_leaves_that_choice_alone()
    {
        // The runs share one data folder on purpose. If one of the first three saved the language
        // it had found, a later run or the check for the file would fail.
        var data = DesktopProgram.TempDir();
        Assert.Equal("ja", StartsIn(data, null, "ja_JP.UTF-8"));
        Assert.Equal("ja", StartsIn(data, "C", "en_US.UTF-8"));
        Assert.Equal("en", StartsIn(data, null, "de_DE.UTF-8"));
        Assert.False(File.Exists(Path.Combine(data, LanguageFile.FileName)), "following the system is not a choice to remember");

        // With English saved, a Japanese system no longer matters. --lang then wins over the saved
        // choice for its own run, and the file must still say English afterwards.
        new LanguageFile(data, new RecordingLog()).Save(Language.English);
        Assert.Equal("en", StartsIn(data, null, "ja_JP.UTF-8"));
        Assert.Equal("ja", StartsIn(data, null, "ja_JP.UTF-8", "--lang", "ja"));
        Assert.Equal("{\"lang\":\"en\"}", File.ReadAllText(Path.Combine(data, LanguageFile.FileName)));
        Directory.Delete(data, recursive: true);
    }

    [Theory]
    [InlineData(new[] { "--lang", "en" }, Language.English)]
    [InlineData(new[] { "--lang", "ja", "--offline" }, Language.Japanese)]
    [InlineData(new[] { "--offline" }, null)]
    public void Lang_sets_the_language_of_one_run(string[] args, Language? expected)
    {
        var options = Quorvel.Desktop.Options.Parse(args, out var error);
        Assert.Null(error);
        // Null means the option was not given, which is different from asking for either language.
        Assert.Equal(expected, options!.Lang);
    }

    /// <summary>
    /// The match is exact, so capitals are refused, and a missing, empty or unknown value gets the
    /// same message.
    /// </summary>
    [Theory]
    [InlineData("--lang")]
    [InlineData("--lang", "de")]
    [InlineData("--lang", "")]
    [InlineData("--lang", "EN")]
    public void Lang_takes_ja_or_en_and_nothing_else(params string[] args)
    {
        Assert.Null(Quorvel.Desktop.Options.Parse(args, out var error));
        Assert.Equal("The option --lang needs ja or en.", error);
    }

    [Fact]
    public void The_language_file_round_trips_beside_the_window_file_and_holds_only_its_key()
    {
        var dir = DesktopProgram.TempDir();
        var log = new RecordingLog();
        var file = new LanguageFile(dir, log);
        // A missing file is the normal first start: it gives null and, as the empty log at the end
        // shows, no message.
        Assert.Null(file.Load());
        file.Save(Language.English);
        // A new instance does the reading, so the value has to come from the disk and not from
        // memory.
        Assert.Equal(Language.English, new LanguageFile(dir, log).Load());
        file.Save(Language.Japanese);
        Assert.Equal(Language.Japanese, new LanguageFile(dir, log).Load());
        using var json = JsonDocument.Parse(File.ReadAllText(file.FilePath!));
        Assert.Equal("{\"lang\":\"ja\"}", json.RootElement.GetRawText());
        // Saving twice must leave just the one file, with no temporary or backup copy beside it.
        Assert.Equal(new[] { LanguageFile.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));
        Assert.Empty(log.Lines);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The file must be an object with "lang" as its one key, given once, and exactly "ja" or "en"
    /// as its value. An extra key, a repeated key, capitals, a number or an array makes the whole
    /// file invalid.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"lang\":\"de\"}")]
    [InlineData("{\"lang\":\"EN\"}")]
    [InlineData("{\"lang\":1}")]
    [InlineData("{\"lang\":\"en\",\"x\":1}")]
    [InlineData("{\"lang\":\"en\",\"lang\":\"ja\"}")]
    [InlineData("[\"en\"]")]
    public void A_language_file_that_is_not_ours_is_moved_aside_and_the_system_decides(string text)
    {
        var dir = DesktopProgram.TempDir();
        var log = new RecordingLog();
        var path = Path.Combine(dir, LanguageFile.FileName);
        File.WriteAllText(path, text);
        // The clock is passed in so that the time in the new file name is known: 2026-05-04
        // 13:07:09 becomes 20260504-130709. The content is kept unchanged under that name.
        Assert.Null(new LanguageFile(dir, log, () => new DateTime(2026, 5, 4, 13, 7, 9)).Load());
        Assert.Equal(text, File.ReadAllText(path + ".broken-20260504-130709"));
        Assert.Contains("the language follows the system", Assert.Single(log.Lines));
        // The bad file is out of the way now, so the second load finds none and adds no further
        // line to the log.
        Assert.Null(new LanguageFile(dir, log).Load());
        Assert.Single(log.Lines);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Every character is 5 wide, so a width of 25 holds five characters and 40 holds eight. The
    /// height is large enough not to matter.
    /// </summary>
    private static string[] LatinLines(string content, float width) =>
        TextLayout.LineTexts(new TextStyle { Content = content, FontPixels = 10, Width = width, Height = 1000, LatinBreaks = true },
                cp => 5f)
            .Select(l => l.text).ToArray();

    /// <summary>
    /// At width 40, "aa bb cc dd" would fill as "aa bb cc" and "dd"; "cc" moves down because two
    /// words stay above. At width 25, "aa bb cc" stays as filled, since moving "bb" would leave
    /// "aa" alone. In the 50-wide case "cccc ddddddd" needs twelve characters where ten fit, so
    /// nothing moves.
    /// </summary>
    [Theory]
    // Five characters a line. A word goes down whole with its apostrophe, quotes and punctuation.
    [InlineData("I don’t know.", 25f, new[] { "I", "don’t", "know.", })]
    [InlineData("“Good for you.”", 35f, new[] { "“Good", "for", "you.”" })]
    [InlineData("ab cd… ef", 25f, new[] { "ab", "cd…", "ef" })]
    [InlineData("print— now", 30f, new[] { "print—", "now" })]
    // Only a word longer than the line is cut.
    [InlineData("abcdefgh ij", 25f, new[] { "abcde", "fgh", "ij" })]
    // A paragraph's last line takes a word from the line above rather than stand alone, where that line keeps two and
    // the word fits; each paragraph on its own.
    [InlineData("aa bb cc dd", 40f, new[] { "aa bb", "cc dd" })]
    [InlineData("aa bb cc dd\nee ff", 40f, new[] { "aa bb", "cc dd", "ee ff" })]
    [InlineData("aa bb cc", 25f, new[] { "aa bb", "cc" })]
    [InlineData("aa bb cccc ddddddd", 50f, new[] { "aa bb cccc", "ddddddd" })]
    // A number goes down with the word before it; a no-break space holds a title together.
    [InlineData("aa bb see 0315", 50f, new[] { "aa bb", "see 0315" })]
    [InlineData("aa “The\u00A0ABC” bb", 50f, new[] { "aa", "“The\u00A0ABC”", "bb" })]
    public void English_lines_break_at_spaces_and_never_inside_a_word(string content, float width, string[] expected) =>
        Assert.Equal(expected, LatinLines(content, width));

    [Fact]
    public void The_latin_faces_are_real_fonts_with_the_typographic_marks()
    {
        foreach (var file in new[] { FontSet.SansFile, FontSet.TypewriterFile })
        {
            var metrics = LanguageCatalogueTests.FontOf(file);
            foreach (var c in "Aa0’‘“”—–…")
                Assert.True(metrics.Has(c), $"'{c}' in {file}");
            // Courier Prime is a typewriter face: every letter as wide as the next.
            if (file == FontSet.TypewriterFile)
                Assert.Equal(metrics.Advance('i', 48), metrics.Advance('W', 48));
            // A present glyph could still have no width, so the advance of a plain letter is
            // checked as well.
            Assert.True(metrics.Advance('n', 48) > 10, file);
        }
        // Reading throws when a licence text is missing from the fonts folder, so this also fails
        // if one is removed or renamed.
        foreach (var licence in new[] { "CourierPrime-OFL.txt", "Inter-OFL.txt" })
            Assert.Contains("SIL Open Font License", File.ReadAllText(Path.Combine(DesktopProgram.RepoRoot, "assets", "Fonts", licence)));
    }
}
