/*
 * Plays the game with a RecordingSpeaker in place of the system's voice and compares what it was
 * asked to say with the texts of the language's own catalogue. Game builds the two together, and
 * SaidSince cuts the record at a count noted earlier, so a check sees just what the latest actions
 * added. Within a test each step goes on from the screen the last one left, so the order of
 * presses matters. The last test needs no game and matches the catalogues' paper texts against the
 * picture keys.
 */
using Quorvel.Game.foundation;
using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>Reading aloud: what the game asks the system's voice to say on each screen, in both languages.</summary>
public class ReadAloudTests
{
    /// <summary>
    /// The speaker is attached even when on is false, so silence then comes from the preference and
    /// not from a missing voice.
    /// </summary>
    private static (TestGame g, RecordingSpeaker voice) Game(Language language, bool on = true)
    {
        var voice = new RecordingSpeaker();
        var g = new TestGame(language: language, speech: voice);
        if (on)
            g.Session.Preferences.SetForRun(Preferences.ReadAloudKey, "on");
        return (g, voice);
    }

    /// <summary>
    /// Pass the Count noted before acting; the result is in spoken order, and empty if nothing was
    /// said since.
    /// </summary>
    private static string[] SaidSince(RecordingSpeaker voice, int from) => voice.Said.Skip(from).Select(s => s.text).ToArray();

    [Theory]
    [InlineData(Language.Japanese)]
    [InlineData(Language.English)]
    public void The_paper_the_reply_the_hint_and_the_rings_controls_are_said_in_the_language_played(Language language)
    {
        var (g, voice) = Game(language);
        var t = language.Texts();
        g.Store.SetStoryNumber(3);
        g.Load("Main");
        g.Run(2.5f);

        // The tray opens on the newest paper: its number and its text version.
        g.Press("TapItem");
        g.Run(0.6f);
        var paper = t.Settings.PaperOf(5, 5) + " " + Narrator.Plain(t.Settings.Papers["3_2_1"]);
        // Counting from 0 also checks that loading the scene and waiting said nothing before the
        // tray opened.
        Assert.Equal([paper], SaidSince(voice, 0));
        Assert.All(voice.Said, s => Assert.Equal((language.Code(), 1f), (s.language, s.rate)));
        // Stepping to another paper reads that one; the read-again key reads it once more.
        g.Press("TapPaperRight");
        // Right wraps from paper 5 of 5 to paper 1 of 5, the how-to-play sheet under key -3.
        var first = t.Settings.PaperOf(1, 5) + " " + Narrator.Plain(t.Settings.Papers["-3"]);
        Assert.Equal(first, voice.Said[^1].text);
        var count = voice.Said.Count;
        g.Key("R");
        Assert.Equal([first], SaidSince(voice, count));
        // Opening the zoom view on the same paper says nothing new.
        g.Press("TapZoom");
        g.Run(0.6f);
        // The one extra entry is the repeat asked for with R; the zoom view added none.
        Assert.Equal(count + 1, voice.Said.Count);
        g.Press("TapZoomBack");
        g.Run(0.3f);
        g.Press("TapItem");
        g.Run(0.3f);

        // A wrong number's reply, as it is typed.
        g.Press("TapInputNumber");
        g.Run(0.6f);
        foreach (var d in "1234")
            g.Press("TapNumber", d - '0');
        // Noted after the digits are pressed, so anything said while dialling stays out of the
        // check on the reply.
        count = voice.Said.Count;
        g.Press("TapFaxSend");
        g.Run(1.5f);
        Assert.Contains(t.ReplyDefault, SaidSince(voice, count));
        g.Run(4);
        g.Press("TapBackAndAC");
        g.Press("TapBackAndAC");
        g.Run(1);

        // The hint's question, then a hint.
        count = voice.Said.Count;
        Assert.True(g.Press("StartHintPack"));
        Assert.Contains(SaidSince(voice, count), x => x.Contains(Narrator.Plain(t.HintQuestion)));
        Assert.True(g.Press("TapHintCheckNo"));
        count = voice.Said.Count;
        // Setting the flag brings up the hint without going through whatever normally earns it. At
        // stage 3 the expected text is at index 2, as the list counts from 0.
        g.Store.rewardFlag = true;
        g.Run(0.5f);
        Assert.Contains(Narrator.Plain(t.FirstRouteHints[2]), SaidSince(voice, count));
        g.Press("TapHintHintBack");

        // The ring's control, by its name, a setting with its row's caption.
        g.Press("TapMenu");
        g.Run(0.6f);
        g.Press(nameof(SettingsScreen.TapSettings));
        count = voice.Said.Count;
        g.Key("Tab");
        // Tabs until the text size row is spoken, at most 40 more times, so a ring that never
        // reaches it ends in the failed assertion below and not in an endless loop.
        for (var i = 0; i < 40 && !voice.Said.Skip(count).Any(s => s.text.Contains(t.Settings.TextSize)); i++)
            g.Key("Tab");
        Assert.Contains(t.Settings.TextSize + " " + t.Settings.Percent(100), SaidSince(voice, count));
        // A stepped volume says where it stands now.
        count = voice.Said.Count;
        g.Press("TapMusicVolume", 0);
        // One press takes the music from 100 to 90 percent, and the new figure alone is said,
        // without the caption.
        Assert.Equal([t.Settings.Percent(90)], SaidSince(voice, count));
    }

    [Theory]
    [InlineData(Language.Japanese)]
    [InlineData(Language.English)]
    public void The_ending_pages_are_said_as_they_appear(Language language)
    {
        var (g, voice) = Game(language);
        g.Store.SetStoryNumber(8);
        g.Load("Main");
        var p = g.Game.GameObject.Get<Quorvel.Game.ending.EndAnimationManager>();
        // Starts the ending directly, so no number has to be sent first.
        p.DoEndAnimation(0);
        p.TapSkip();
        var pages = new List<string>();
        while (!p.canvasEndReview.ActiveSelf)
        {
            // A page stays up for many frames, so its text is noted only when it is not blank and
            // differs from the last one noted.
            if (p.tmp_text.Content.Length > 0 && (pages.Count == 0 || pages[^1] != p.tmp_text.Content))
                pages.Add(p.tmp_text.Content);
            p.TapNextFlag();
            g.Step();
            // Fails the test if the pages stop moving on, as the loop has no other limit.
            Assert.True(g.Engine.Time.RealNow < 200);
        }
        g.Run(2);
        var said = voice.Said.Select(s => s.text).ToList();
        // Assert.All passes on an empty list, so this makes sure that pages were really collected.
        Assert.True(pages.Count > 5);
        Assert.All(pages, page => Assert.Contains(said, s => s.Contains(Narrator.Plain(page))));
        // The closing line, and the review screen's title and thanks.
        var t = language.Texts();
        Assert.Contains(said, s => s.Contains(Narrator.Plain(t.FinalLine)));
        Assert.Contains(said, s => s.Contains(Narrator.Plain(t.EndingTitles[0])));
        Assert.Contains(said, s => s.Contains(Narrator.Plain(t.Thanks)));
    }

    [Fact]
    public void Off_says_nothing_and_turned_on_says_only_what_comes_next()
    {
        var (g, voice) = Game(Language.Japanese, on: false);
        g.Load("Main");
        g.Run(2.5f);
        g.Press("TapItem");
        g.Key("Tab");
        g.Key("R");
        g.Run(1);
        Assert.Empty(voice.Said);
        // Switching on in mid-game does not read the screen already showing; the R below is what
        // brings the first words.
        g.Session.Preferences.Set(Preferences.ReadAloudKey, "on");
        g.Run(1);
        Assert.Empty(voice.Said);
        g.Key("R");
        Assert.Single(voice.Said);
    }

    [Fact]
    public void Every_paper_has_its_text_version_in_both_languages()
    {
        // Sixteen numbers on two routes give 32 lookups; Distinct drops the keys that come up more
        // than once.
        var keys = Enumerable.Range(1, 16)
            .SelectMany(n => new[] { true, false }.Select(first => Quorvel.Game.content.Stages.PictureKey(n, () => first)))
            .Distinct().ToList();
        Assert.True(keys.Count >= 23, $"{keys.Count} papers");
        foreach (var language in new[] { Language.Japanese, Language.English })
        {
            var papers = language.Texts().Settings.Papers;
            // A text under 40 characters counts as missing, so a stub does not pass.
            var missing = keys.Where(k => !papers.TryGetValue(k, out var text) || text.Length < 40).ToList();
            Assert.True(missing.Count == 0, $"{language}: no text version of {string.Join(", ", missing)}");
            // The other direction: no catalogue may hold a text under a key that no paper uses.
            Assert.Empty(papers.Keys.Except(keys));
        }
    }
}
