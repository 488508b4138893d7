/*
 * Tests how the data folder's small files are read, refused and saved, on a real temporary folder
 * that the constructor makes and Dispose deletes. xUnit builds a new instance for each case, so
 * folder and log start empty. Files tells the shared theory how to load four kinds of file and
 * Attacks pairs each with each fault; the preferences file has a theory of its own. Both put a
 * faulty file in place, load it, look for the set-aside copy and its log line, then load good
 * content. The remaining tests cover unchanged saves, failing saves and file permissions.
 */
using System.Text;
using Quorvel.Desktop.Services;
using Quorvel.Desktop.Windowing;
using Quorvel.Game.ending;
using Quorvel.Game.foundation;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>The four small files of the data folder, read and written by one reader and writer.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class SmallFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quorvel-small-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLog log = new();
    /// <summary>
    /// The clock handed to the files under test, so that the time stamp in a set-aside file's name
    /// is known beforehand.
    /// </summary>
    private static readonly DateTime Stamp = new(2027, 1, 4, 20, 0, 0);

    public SmallFileTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// Links in the folder are removed, not followed, so the target under /proc is left alone.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Each file: its name, what the log calls it, a content of ours, and how to load it (true: something was had).</summary>
    private static readonly Dictionary<string, (string name, string logName, string good, Func<string, IDebugLog, bool> load)> Files = new()
    {
        ["settings"] = (FilePlayerPrefs.FileName, "Settings file", "{\"storyNumber\":3,\"isFirstRoute\":1}",
            (d, l) => new FilePlayerPrefs(d, l, () => Stamp, keys: ["storyNumber", "isFirstRoute"]).HasKey("storyNumber")),
        ["endings"] = (EndingRecord.FileName, "Endings record file", "{\"ending0\":1}",
            (d, l) => new FilePlayerPrefs(d, l, () => Stamp, keys: EndingRecord.Keys, fileName: EndingRecord.FileName, what: "Endings record")
                .HasKey("ending0")),
        ["language"] = (LanguageFile.FileName, "Language file", "{\"lang\":\"en\"}",
            (d, l) => new LanguageFile(d, l, () => Stamp).Load() != null),
        ["window"] = (WindowGeometryFile.FileName, "Window file", "{\"x\":10,\"y\":20,\"width\":800,\"height\":600,\"fullscreen\":false}",
            (d, l) => new WindowGeometryFile(d, l, () => Stamp).Load() != null),
    };

    public static TheoryData<string, string> Attacks()
    {
        var data = new TheoryData<string, string>();
        // Four files by four faults make 16 rows. A fault name that the test's switch does not
        // list falls into its default case, the 0xFF byte, so the two must change together.
        foreach (var file in Files.Keys)
            foreach (var attack in new[] { "link to an endless file", "lone surrogate in a key", "lone surrogate in a text", "a byte that is not UTF-8" })
                data.Add(file, attack);
        return data;
    }

    [Theory]
    [MemberData(nameof(Attacks))]
    public void A_file_that_cannot_be_read_as_ours_is_set_aside_and_named_in_the_log_whatever_the_reason(string file, string attack)
    {
        var (name, logName, good, load) = Files[file];
        var path = Path.Combine(dir, name);
        // Good content with the fault put in after its first brace.
        string Faulty(string inside) => "{" + inside + "," + good[1..];
        switch (attack)
        {
            case "link to an endless file":
                // A regular file by its kind that states no size and never ends.
                File.CreateSymbolicLink(path, "/proc/self/pagemap");
                break;
            case "lone surrogate in a key":
                File.WriteAllText(path, Faulty("\"\\uD800\":1"));
                break;
            case "lone surrogate in a text":
                File.WriteAllText(path, Faulty("\"note\":\"\\uDC00a\""));
                break;
            default:
                // 0xFF occurs nowhere in valid UTF-8, and writing it as text would encode it to
                // valid bytes, so it goes in as a raw byte.
                File.WriteAllBytes(path, [.. Encoding.UTF8.GetBytes(Faulty("\"note\":\"")), 0xFF, .. Encoding.UTF8.GetBytes("\"}")]);
                break;
        }

        Assert.False(load(dir, log), $"{file}: the faulty file was taken as ours");

        var aside = Path.Combine(dir, name + ".broken-20270104-200000");
        Assert.True(Path.Exists(aside) || File.Exists(aside), $"{file}: nothing was set aside; log: {string.Join('\n', log.Lines)}");
        Assert.False(Path.Exists(path), $"{file}: the faulty file is still in place");
        // Assert.Single returns the only line, so this also proves that the fault is told once.
        Assert.StartsWith($"{logName} {path} ", Assert.Single(log.Lines));
        // The same file with nothing wrong is ours, so each case above was refused for its fault alone.
        File.WriteAllText(path, good);
        Assert.True(load(dir, log), $"{file}: the good content was refused");
    }

    [Theory]
    [InlineData("link to an endless file")]
    [InlineData("lone surrogate in a setting's text")]
    public void The_preferences_file_is_read_by_the_same_reader(string attack)
    {
        var path = Path.Combine(dir, Preferences.FileName);
        if (attack == "link to an endless file")
            File.CreateSymbolicLink(path, "/proc/self/pagemap");
        else
            File.WriteAllText(path, "{\"musicVolume\":40,\"screenEffect\":\"\\uDC00\"}");
        // Builds a new reader at each call, so the second load takes the good content from disk.
        SmallFile File_() => new(dir, Preferences.FileName, log, "Preferences file", "the settings are the game's own", "The settings",
            () => Stamp, notOurs: "is not a preferences file of ours");

        // In the surrogate case musicVolume 40 is readable, yet the default 100 comes back: the
        // file is refused whole.
        Assert.Equal("100", new Preferences(File_())[Preferences.MusicVolumeKey]);
        Assert.True(Path.Exists(path + ".broken-20270104-200000"), "nothing was set aside");
        Assert.StartsWith($"Preferences file {path} ", Assert.Single(log.Lines));
        File.WriteAllText(path, "{\"musicVolume\":40}");
        Assert.Equal("40", new Preferences(File_())[Preferences.MusicVolumeKey]);
    }

    [Fact]
    public void A_save_of_what_the_file_already_holds_leaves_it_untouched_and_a_change_is_written()
    {
        var path = Path.Combine(dir, WindowGeometryFile.FileName);
        var geometry = new WindowGeometry(10, 20, 800, 600, false);
        new WindowGeometryFile(dir, log).Save(geometry);
        // Any write would move the file's time to the present, so finding this old one again shows
        // that nothing was written.
        var old = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(path, old);

        // As a run does: read at the start, saved at the close with the window where it was.
        var file = new WindowGeometryFile(dir, log);
        Assert.Equal(geometry, file.Load());
        file.Save(geometry);
        Assert.Equal(old, File.GetLastWriteTimeUtc(path));

        file.Save(geometry with { X = 11 });
        Assert.NotEqual(old, File.GetLastWriteTimeUtc(path));
        Assert.Equal(geometry with { X = 11 }, new WindowGeometryFile(dir, log).Load());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Every_small_file_tells_one_list_of_failed_saves_and_makes_its_files_for_the_owner_alone()
    {
        // A file where the folder should be: every save fails.
        var blocked = Path.Combine(dir, "blocked");
        // Since this is a file, no data folder can be made inside it. That fails for root as well,
        // which a folder without write permission would not.
        File.WriteAllText(blocked, "");
        var failures = new SaveFailures();
        new LanguageFile(Path.Combine(blocked, "data"), log, failures: failures).Save(Quorvel.Game.lang.Language.English);
        Assert.True(failures.Any, "a failed language save was not told");
        Assert.StartsWith("The language could not be saved to ", Assert.Single(log.Lines));

        // A fresh list, as Any would still be true from the language save.
        failures = new SaveFailures();
        var record = new FilePlayerPrefs(Path.Combine(blocked, "data"), log, fileName: EndingRecord.FileName, what: "Endings record",
            failures: failures);
        // MarkFound saves by itself, so the failure shows without a separate save call.
        EndingRecord.MarkFound(record, Quorvel.Game.content.EndingId.SecondCicada);
        Assert.True(failures.Any, "a failed record save was not told");
        // The log already holds the language failure, so only the last line is read here.
        Assert.StartsWith("Endings record could not be saved to ", log.Lines[^1]);

        var settings = new FilePlayerPrefs(dir, log);
        settings.SetInt("storyNumber", 2);
        // SetInt has already written the file. Equality demands read and write for the owner and
        // no other permission bit.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(settings.FilePath));
    }
}
