/*
 * Checks how found endings are remembered and replayed, first with a game stepped frame by frame
 * inside the test, then with the desktop program run from a script. OnDisk gives the game two
 * stores in one temporary folder, settings and record, so that a test can compare the files
 * themselves. PlayToReview carries an ending from the number sent to its review screen, and by
 * then both files are expected to be written. The replay test goes through the title's list
 * instead and demands that neither file changes. The desktop test starts from a damaged record and
 * reads the program's output and data folder.
 */
using Quorvel.Game.ending;
using Quorvel.Game.foundation;
using Quorvel.Game.title;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>The record of endings found, in its own file beside the settings, and the title's list that replays them.</summary>
public class EndingsListTests : IDisposable
{
    /// <summary>
    /// xunit builds the class anew for each test case, so each case gets its own folder, and
    /// Dispose removes it whether the case passes or fails.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quorvel-endings-" + Guid.NewGuid().ToString("N"));

    public EndingsListTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string SettingsFile => Path.Combine(dir, FilePlayerPrefs.FileName);
    private string RecordFile => Path.Combine(dir, EndingRecord.FileName);

    /// <summary>A game on files in the test's folder, as the desktop program makes it.</summary>
    private TestGame OnDisk() => new(
        new FilePlayerPrefs(dir, keys: new[] { SaveDateManager.StoryNumberKey, SaveDateManager.IsFirstRouteKey }),
        record: new FilePlayerPrefs(dir, keys: EndingRecord.Keys, fileName: EndingRecord.FileName));

    /// <summary>Plays the ending that the number sends to, with skip on and every tap wait released, up to its review screen.</summary>
    private static void PlayToReview(TestGame g, string number)
    {
        // The callers load Main and set the story number to 8 before this; the ending's canvas
        // must then show within the given limit.
        g.Send(number);
        g.RunUntil(() => g.Shown("canvasEndAnimation"), 5);
        g.Tap(nameof(EndAnimationManager.TapSkip));
        while (!g.Shown("canvasEndReview"))
        {
            // Enter is pressed on each frame, so a tap wait is released wherever it falls in the
            // ending. The limit of 200 is on the clock's own reading, so time already on it before
            // the call counts too.
            g.Engine.Input.Key("Enter");
            g.Step();
            ScreenRule.Check(g);
            Assert.True(g.Engine.Time.RealNow < 200, $"{number} did not reach its review screen");
        }
    }

    /// <summary>
    /// Takes the top-level names only and sorts them, so the order in the file does not matter, but
    /// an expected array has to be written in sorted order.
    /// </summary>
    private static string[] Keys(string file) =>
        System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsObject().Select(p => p.Key).Order().ToArray();

    [Fact]
    public void An_ending_is_recorded_in_its_own_file_as_it_saves_and_the_settings_keep_their_two_keys()
    {
        var g = OnDisk();
        g.Load("Main");
        g.Store.SetisFirstRoute(true);
        g.Store.SetStoryNumber(8);
        // Saving the settings alone must not create the record.
        Assert.False(File.Exists(RecordFile));
        // The first playthrough's cicada ending closes with the normal one; the review screen names it, and so does the record.
        PlayToReview(g, "3301");
        Assert.Equal(new[] { "ending1" }, Keys(RecordFile));
        Assert.Equal(new[] { SaveDateManager.IsFirstRouteKey, SaveDateManager.StoryNumberKey }, Keys(SettingsFile));
        // The ending has switched the first-route flag off and put the story number back to 1.
        // That is why the number is set to 8 again below, and why 5543 is played with the flag
        // off.
        Assert.Equal((false, 1), (g.Store.IsFirstRoute, g.Store.LoadStoryNumber()));

        g.Load("Main");
        g.Store.SetStoryNumber(8);
        PlayToReview(g, "5543");
        Assert.Equal(new[] { "ending1", "ending5" }, Keys(RecordFile));
        // Found again: the file is not written again.
        var written = File.GetLastWriteTimeUtc(RecordFile);
        var bytes = Convert.ToHexString(File.ReadAllBytes(RecordFile));
        // Writing the same content again would leave the bytes equal, so the write time is
        // compared as well; the pause lets a second write show up as a later time.
        Thread.Sleep(20);
        g.Load("Main");
        g.Store.SetStoryNumber(8);
        PlayToReview(g, "5543");
        Assert.Equal((written, bytes), (File.GetLastWriteTimeUtc(RecordFile), Convert.ToHexString(File.ReadAllBytes(RecordFile))));

        // A new game erases the save, never the record.
        g.Load("Title");
        g.Run(10);
        g.Tap(nameof(TitleManager.TapButton), 1);
        // A new FilePlayerPrefs is made on the folder so that the count does not come from the
        // running game's own store; the 2 are ending1 and ending5.
        Assert.Equal(2, EndingRecord.FoundCount(new FilePlayerPrefs(dir, keys: EndingRecord.Keys, fileName: EndingRecord.FileName)));
    }

    [Fact]
    public void The_title_lists_the_eight_endings_in_order_found_ones_by_their_review_title_and_playthrough()
    {
        var record = new MemoryPlayerPrefs();
        // Ids count from 0 and rows from 1, so 0, 4 and 7 fill Ending1, Ending5 and Ending8 and
        // the button reads 3/8. The other five rows show question marks and an empty route.
        foreach (var n in new[] { 0, 4, 7 })
            record.SetInt(EndingRecord.Key((Quorvel.Game.content.EndingId)(n)), 1);
        var g = new TestGame(record: record);
        g.Load("Title");
        g.Run(10);
        Assert.Equal("エンディング (3/8)", g.Find("canvasBack/ButtonEndings/text").Get<Text>().Content);
        g.Tap(nameof(EndingsList.TapEndings));
        ScreenRule.Check(g);
        var rows = Enumerable.Range(1, 8).Select(n => g.Find($"canvasBack/canvasEndings/Panel/Ending{n}")).ToArray();
        string Row(GameObject o) => o.Child("text").Get<Text>().Content + " | " + o.Child("Route").Get<Text>().Content;
        Assert.Equal(new[]
        {
            "Normal End\n【＊】【】【】 | 一周目", "？？？ | ", "？？？ | ", "？？？ | ", "True End\n【】【】【＊】 | 二周目", "？？？ | ", "？？？ | ",
            "Caesar End\n【】【】【】 | 二周目",
        }, rows.Select(Row).ToArray());
        // A missing one cannot be chosen, however it is asked for.
        Assert.False(g.Press(nameof(EndingsList.TapEnding), 2) && g.Scene.Find("EndingReplay") != null);
        // Id 2 is not in the record, so there may be no replay object, whatever the press
        // returned.
        Assert.Null(g.Scene.Find("EndingReplay"));
        g.Key("Escape");
        Assert.False(g.Shown("canvasBack/canvasEndings"));
        ScreenRule.Check(g);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void Replaying_a_found_ending_leaves_the_save_and_the_record_byte_identical_and_returns_to_the_list(int ending)
    {
        var g = OnDisk();
        g.Load("Title");
        g.Store.SetisFirstRoute(false);
        // An ending played in the normal way leaves 1 here, as the first test shows, so a replay
        // that saved would be seen to change the 5.
        g.Store.SetStoryNumber(5);
        g.Engine.Platform.Record.SetInt(EndingRecord.Key((Quorvel.Game.content.EndingId)(ending)), 1);
        g.Run(10);
        // Taken after the title has run, so that a write of its own is not blamed on the replay.
        // Comparing the sorted names with the bytes also catches a file added or removed.
        var before = Directory.GetFiles(dir).Order().Select(f => (f, Convert.ToHexString(File.ReadAllBytes(f)))).ToArray();
        var music = g.Scene.Find("TitleManager")!.Get<TitleManager>().Sounds[TitleCue.Music];

        g.Tap(nameof(EndingsList.TapEndings));
        g.Tap(nameof(EndingsList.TapEnding), ending);
        Assert.True(music.Mute);
        Assert.Contains("EndAnimation: " + ending, g.Log.Lines);
        g.Tap(nameof(EndAnimationManager.TapSkip));
        // Skip works through the engine's time scale, which the title runs on too, so the end of
        // the test wants it back at 1.
        Assert.Equal(EndAnimationManager.SkipTimeScale, g.Engine.Time.TimeScale);
        while (!g.Shown("canvasEndReview"))
        {
            g.Engine.Input.Key("Enter");
            g.Step();
            ScreenRule.Check(g);
            Assert.True(g.Engine.Time.RealNow < 200, "the replay did not reach its review screen");
        }
        g.Run(1.2f);
        g.Tap(nameof(EndAnimationManager.TouchTitle));
        // One second of frames after the tap, each of them checked, so that a bad frame on the way
        // back to the list is caught and not only a bad final screen.
        for (var t = 0f; t < 1; t += TestGame.Frame)
        {
            g.Step();
            ScreenRule.Check(g);
        }

        Assert.Equal("Title", g.Scene.Name);
        Assert.Null(g.Scene.Find("EndingReplay"));
        Assert.True(g.Shown("canvasBack/canvasEndings"));
        Assert.False(music.Mute);
        Assert.Equal(1f, g.Engine.Time.TimeScale);
        Assert.Equal((false, 5), (g.Store.Load_isFirstRoute(), g.Store.LoadStoryNumber()));
        Assert.Equal(before, Directory.GetFiles(dir).Order().Select(f => (f, Convert.ToHexString(File.ReadAllBytes(f)))).ToArray());
    }
}

/// <summary>The record's file as the desktop program keeps it: a bad one is moved aside and logged once, as the others are.</summary>
[Collection(nameof(EndingRecordProgramTests))]
public class EndingRecordProgramTests
{
    /// <summary>
    /// The cases are valid JSON with a string where a number belongs, text that is not JSON, and,
    /// for null, a folder standing where the file should be.
    /// </summary>
    [Theory]
    [InlineData("{\"ending0\": \"yes\"}")]
    [InlineData("not json")]
    [InlineData(null)]
    public void A_broken_record_is_moved_aside_and_logged_once_the_list_starts_empty_and_quitting_ends_the_run(string? content)
    {
        var data = DesktopProgram.TempDir();
        var file = Path.Combine(data, EndingRecord.FileName);
        if (content == null)
            Directory.CreateDirectory(file);
        else
            File.WriteAllText(file, content);
        var result = DesktopProgram.Run(new[] { "--headless", "--data-dir", data, "--script", "-" },
            stdin: "wait 10\ntree\npress TapQuit\npress TapQuitYes\nstate\n");

        Assert.True(result.ExitCode == 0, result.Stderr);
        // Assert.Single returns the one line that matches, so a second line naming the record file
        // fails here.
        var moved = Assert.Single(result.StdoutLines, l => l.Contains(EndingRecord.FileName, StringComparison.Ordinal));
        Assert.Contains("moved to", moved, StringComparison.Ordinal);
        // Looks for file system entries and not just files, because in the null case the thing
        // moved aside is a folder.
        Assert.Single(Directory.GetFileSystemEntries(data, EndingRecord.FileName + ".broken-*"));
        Assert.Contains(result.StdoutLines, l => l.EndsWith("ButtonEndings/text \"エンディング (0/8)\"", StringComparison.Ordinal));
        // Nothing runs after the quit.
        Assert.DoesNotContain(result.StdoutLines, l => l.StartsWith("state ", StringComparison.Ordinal));
        // Starting and quitting must not create a settings file.
        Assert.False(File.Exists(Path.Combine(data, FilePlayerPrefs.FileName)));
        Directory.Delete(data, recursive: true);
    }
}
