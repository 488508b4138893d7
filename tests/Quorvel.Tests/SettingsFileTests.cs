/*
 * Checks how FilePlayerPrefs keeps its values in one JSON file, using real files in a temporary
 * folder. A value is saved as soon as it is set, or at the end of a batch, so most tests set
 * through one instance and read through a new one, which sees only what is on disk. Unreadable
 * content is moved aside under a dated name and logged once, after which saving works again. The
 * last tests show that a save replaces the file by renaming, and that a killed writer leaves a
 * readable state.
 */
using System.Diagnostics;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>The settings file on disk: survives crashes, and a broken file never stops the game.</summary>
[Collection(nameof(SettingsFileTests))]
public class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each one gets its own folder, made in
    /// the constructor and deleted in Dispose.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quorvel-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsFileTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Values_round_trip_and_erase()
    {
        var a = new FilePlayerPrefs(dir);
        a.SetInt("storyNumber", 6);
        a.SetInt("isFirstRoute", 0);
        var b = new FilePlayerPrefs(dir);
        Assert.Equal((6, 0), (b.GetInt("storyNumber"), b.GetInt("isFirstRoute")));
        b.DeleteAll();
        Assert.False(new FilePlayerPrefs(dir).HasKey("isFirstRoute"));
    }

    [Fact]
    public void A_batch_reaches_the_disk_in_one_step()
    {
        var prefs = new FilePlayerPrefs(dir);
        prefs.SetInt("storyNumber", 8);
        prefs.SetInt("isFirstRoute", 1);
        // Inside the batch the disk still holds (8, 1), even after both values are set; disposing
        // the batch writes (1, 0) at once. A crash in between therefore cannot leave a new
        // isFirstRoute beside an old storyNumber.
        using (prefs.Batch())
        {
            prefs.SetInt("isFirstRoute", 0);
            Assert.Equal(1, new FilePlayerPrefs(dir).GetInt("isFirstRoute"));
            prefs.SetInt("storyNumber", 1);
            Assert.Equal((8, 1), (new FilePlayerPrefs(dir).GetInt("storyNumber"), new FilePlayerPrefs(dir).GetInt("isFirstRoute")));
        }
        Assert.Equal((1, 0), (new FilePlayerPrefs(dir).GetInt("storyNumber"), new FilePlayerPrefs(dir).GetInt("isFirstRoute")));
    }

    /// <summary>
    /// Valid JSON is not enough: the root must be an object and the value a whole number that fits
    /// an int. 99999999999 exceeds 2147483647 and so counts as broken, as do the text "3", 3.5 and
    /// null.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"storyNumber\": 3,")]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("{\"storyNumber\": \"3\"}")]
    [InlineData("{\"storyNumber\": 3.5}")]
    [InlineData("{\"storyNumber\": 99999999999}")]
    [InlineData("{\"storyNumber\": null}")]
    public void An_unreadable_file_is_moved_aside_logged_once_and_the_game_starts_fresh(string content)
    {
        File.WriteAllText(Path.Combine(dir, FilePlayerPrefs.FileName), content);
        var log = new RecordingLog();
        // The clock is passed in, so that the name of the moved file can be foretold: 19:30:05 on
        // that day ends in 20261222-193005.
        var prefs = new FilePlayerPrefs(dir, log, () => new DateTime(2026, 12, 22, 19, 30, 5));
        Assert.False(prefs.HasKey("storyNumber"));
        Assert.Single(log.Lines);
        var aside = Path.Combine(dir, FilePlayerPrefs.FileName + ".broken-20261222-193005");
        Assert.Equal(content, File.ReadAllText(aside));
        prefs.SetInt("storyNumber", 2);
        Assert.Equal(2, new FilePlayerPrefs(dir).GetInt("storyNumber"));
    }

    [Fact]
    public void A_byte_order_mark_that_an_editor_put_in_front_is_passed_over()
    {
        // This encoding writes the bytes EF BB BF before the JSON. The empty log below shows that
        // the file was not taken for a broken one.
        File.WriteAllText(Path.Combine(dir, FilePlayerPrefs.FileName), "{\"storyNumber\": 4, \"isFirstRoute\": 0}",
            new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var log = new RecordingLog();
        var prefs = new FilePlayerPrefs(dir, log);
        Assert.Equal((4, 0), (prefs.GetInt("storyNumber"), prefs.GetInt("isFirstRoute")));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Only the type is checked on reading, not the range, so code that uses these values cannot
    /// rely on a stage between 1 and 8.
    /// </summary>
    [Fact]
    public void Out_of_range_stages_are_kept_as_stored()
    {
        File.WriteAllText(Path.Combine(dir, FilePlayerPrefs.FileName), "{\"storyNumber\": -7, \"isFirstRoute\": 5}");
        var prefs = new FilePlayerPrefs(dir);
        Assert.Equal((-7, 5), (prefs.GetInt("storyNumber"), prefs.GetInt("isFirstRoute")));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_moved_aside()
    {
        Directory.CreateDirectory(Path.Combine(dir, FilePlayerPrefs.FileName));
        var log = new RecordingLog();
        var prefs = new FilePlayerPrefs(dir, log);
        // This save needs the file's name to be free, as a file cannot be renamed over a folder.
        prefs.SetInt("storyNumber", 3);
        Assert.Equal(3, new FilePlayerPrefs(dir).GetInt("storyNumber"));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_file_whose_reading_fails_is_moved_aside_and_the_game_starts_fresh()
    {
        // A link to a regular file whose every read fails with an I/O error (memory at address 0).
        var path = Path.Combine(dir, FilePlayerPrefs.FileName);
        File.CreateSymbolicLink(path, "/proc/self/mem");
        var log = new RecordingLog();
        var prefs = new FilePlayerPrefs(dir, log);
        Assert.False(prefs.HasKey("storyNumber"));
        var line = Assert.Single(log.Lines);
        Assert.Contains("moved to", line);
        // The moved entry is still a link, so the link itself was renamed and its target left
        // alone.
        Assert.NotNull(new FileInfo(Assert.Single(Directory.GetFileSystemEntries(dir, FilePlayerPrefs.FileName + ".broken-*"))).LinkTarget);
        prefs.SetInt("storyNumber", 4);
        // The new save is a regular file under the old name, not a write through the link.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal(4, new FilePlayerPrefs(dir).GetInt("storyNumber"));
    }

    [Fact]
    public void A_save_writes_a_new_file_and_renames_it_over_the_old_one_never_writing_in_place()
    {
        var path = Path.Combine(dir, FilePlayerPrefs.FileName);
        var prefs = new FilePlayerPrefs(dir);
        prefs.SetInt("storyNumber", 2);
        // A second name for the old file: a write in place would show through it.
        var old = Path.Combine(dir, "old");
        // Zero means that link succeeded. Both names now lead to the same file data, and a rename
        // over one of them leaves the other with the old bytes.
        Assert.Equal(0, Link(path, old));
        var before = File.ReadAllBytes(old);
        prefs.SetInt("storyNumber", 7);
        Assert.Equal(before, File.ReadAllBytes(old));
        Assert.Equal(7, new FilePlayerPrefs(dir).GetInt("storyNumber"));
        // Just these two names remain, so the save leaves no temporary file behind.
        Assert.Equal(new[] { "old", FilePlayerPrefs.FileName }, Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link(string existing, string added);

    [Fact, Trait(Speed.Name, Speed.Crash)]
    public void Killed_while_writing_the_file_always_reads_back_a_written_state()
    {
        // The parent of the test's own output folder is named after the build configuration, so
        // the writer is taken from the same configuration as the tests.
        var writer = Path.Combine(TestGame.RepoRoot, "tests", "Quorvel.CrashWriter", "bin",
            new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name, "net10.0", "Quorvel.CrashWriter.dll");
        Assert.True(File.Exists(writer), "crash writer not built: " + writer);
        // The fixed seed repeats the same kill counts in each run, though the exact moment of each
        // kill still varies.
        var random = new Random(20261222);
        for (var round = 0; round < 25; round++)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            info.ArgumentList.Add(writer);
            info.ArgumentList.Add(dir);
            using var p = Process.Start(info)!;
            var acknowledged = -1;
            var killAfter = random.Next(5, 400);
            string? line;
            // Each line read is the number of a write that had returned, and the last one is kept.
            // The loop also ends if the writer's output does.
            for (var seen = 0; seen < killAfter && (line = p.StandardOutput.ReadLine()) != null; seen++)
                acknowledged = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
            p.Kill();   // SIGKILL on Unix: no clean-up runs
            p.WaitForExit();
            var log = new RecordingLog();
            var prefs = new FilePlayerPrefs(dir, log);
            Assert.Empty(log.Lines);
            var counter = prefs.GetInt("counter");
            var mirror = prefs.GetInt("mirror");
            // The file may be ahead of the last number read, since the writer goes on until the
            // kill, but never behind it.
            Assert.True(counter >= acknowledged, $"round {round}: write {acknowledged} returned but the file holds {counter}");
            // The mirror may trail by one, the state between two saves: 41/40 passes, 41/39 does
            // not.
            Assert.True(mirror == counter || mirror == counter - 1, $"round {round}: torn state {counter}/{mirror}");
        }
    }
}
