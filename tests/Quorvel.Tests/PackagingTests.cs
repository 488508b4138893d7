using System.Diagnostics;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;

namespace Quorvel.Tests;

/// <summary>The Linux build as a player gets it: published, installed with its menu entry and icon, started by its command.</summary>
[Collection(nameof(PackagingTests)), Trait(Speed.Name, Speed.Packaging)]
public class PackagingTests
{
    [Fact]
    public void TheLinuxBuildInstallsAndItsMenuCommandStartsTheGameWithItsAssets()
    {
        var dir = DesktopProgram.TempDir();
        try
        {
            var repo = DesktopProgram.RepoRoot;
            var build = Path.Combine(dir, "publish", "linux-x64");
            var prefix = Path.Combine(dir, "prefix");
            Tool("bash", [Path.Combine(repo, "scripts", "publish.sh"), "linux-x64"], repo, ("PUBLISH_DIR", Path.Combine(dir, "publish")));
            Tool("bash", [Path.Combine(repo, "packaging", "linux", "install.sh"), prefix], repo, ("QUORVEL_BUILD", build));

            // One native program with the runtime compiled in: no assemblies or runtime files beside it, nothing of .NET
            // to be found on the system.
            Assert.True(File.ReadAllBytes(Path.Combine(build, "Quorvel")).AsSpan().StartsWith("\u007fELF"u8), "the program is not a native executable");
            Assert.Equal(["Quorvel", "install.sh", "libraylib.so", "quorvel.desktop", "quorvel.png"],
                Directory.GetFiles(build).Select(Path.GetFileName).Order(StringComparer.Ordinal));

            // The menu entry's command and icon are the ones installed.
            var entry = File.ReadAllLines(Path.Combine(prefix, "share", "applications", "quorvel.desktop"))
                .Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
            var command = Path.Combine(prefix, "bin", entry["Exec"]);
            Assert.True(File.Exists(command), $"the menu entry runs {entry["Exec"]}, which is not installed");
            // Every size the icon is drawn in, so that no menu has to scale one.
            var sizes = Directory.GetDirectories(Path.Combine(repo, "packaging", "icons", "hicolor"))
                .Select(d => int.Parse(Path.GetFileName(d).Split('x')[0], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            Assert.Contains(16, sizes);
            Assert.Contains(512, sizes);
            foreach (var size in sizes)
            {
                var icon = DecodedPng.Read(Path.Combine(prefix, "share", "icons", "hicolor", $"{size}x{size}", "apps", entry["Icon"] + ".png"));
                Assert.Equal((size, size), (icon.Width, icon.Height));
                // A rounded tile: clear corners, an opaque middle.
                Assert.Equal(0, icon.At(0, 0).a);
                Assert.Equal(255, icon.At(size / 2, size / 2).a);
            }

            ReleaseFiles.CheckBuild(build, repo);
            // On screen too: the build with its cut-down faces and packed pictures shows, pixel for pixel, what the
            // same program shows with the repository's whole fonts and pictures, in both languages.
            var whole = Path.Combine(dir, "whole");
            CopyFolder(build, whole);
            Directory.Delete(Path.Combine(whole, "assets"), recursive: true);
            CopyFolder(Path.Combine(repo, "assets"), Path.Combine(whole, "assets"));
            foreach (var lang in new[] { "ja", "en" })
            {
                var shipped = Screens(Path.Combine(build, "Quorvel"), lang, Path.Combine(dir, "screens-shipped-" + lang));
                var fromRepo = Screens(Path.Combine(whole, "Quorvel"), lang, Path.Combine(dir, "screens-whole-" + lang));
                for (var i = 0; i < shipped.Length; i++)
                {
                    var (a, b) = (DecodedPng.Read(shipped[i]), DecodedPng.Read(fromRepo[i]));
                    Assert.True((a.Width, a.Height) == (b.Width, b.Height) && a.Pixels.AsSpan().SequenceEqual(b.Pixels),
                        $"{lang}: {Path.GetFileName(shipped[i])} differs from the build with the whole fonts and pictures");
                }
            }
            // It starts on glibc 2.31 (Debian 11, the Steam Runtime 3.0): nothing it loads needs a newer symbol.
            Tool("bash", [Path.Combine(repo, "packaging", "linux", "check-glibc.sh"), build, "2.31"], repo);
            var version = Assert.Single(Tool("bash", [Path.Combine(repo, "scripts", "version.sh")], repo));
            Assert.Equal(["Quorvel " + version], Tool(command, ["--version"], dir));

            // Started through the link from elsewhere, it finds its assets beside its real file.
            var script = Path.Combine(dir, "run.txt");
            var shot = Path.Combine(dir, "title.png");
            File.WriteAllText(script, $"wait 9.6\nstate\nshot {shot}\nquit\n");
            var data = Path.Combine(dir, "data");
            string[] run;
            using (var window = WindowSlots.Take())
                run = Tool(DesktopProgram.FindOnPath("xvfb-run"),
                    [.. window.XvfbArguments(), command, "--fixed-step", "--data-dir", data, "--script", script], dir);
            var state = Assert.Single(run, l => l.StartsWith("state ", StringComparison.Ordinal));
            Assert.Contains("\"scene\":\"Title\"", state);
            Assert.DoesNotContain(run, l => l.Contains("Resources do not have the Sprite", StringComparison.Ordinal));
            Assert.Null(EndToEndTests.LookOf("title", DecodedPng.Read(shot)));
            var log = File.ReadAllText(Path.Combine(data, "quorvel.log"));
            Assert.DoesNotContain("window icon", log);

            Tool("bash", [Path.Combine(prefix, "lib", "quorvel", "install.sh"), "--uninstall", prefix], dir);
            Assert.False(Directory.Exists(Path.Combine(prefix, "lib", "quorvel")), "the uninstall left the program");
            var left = Directory.EnumerateFiles(prefix, "*", SearchOption.AllDirectories).ToArray();
            Assert.True(left.Length == 0, "the uninstall left " + string.Join(", ", left));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Runs a tool to its end and returns its output lines; a failure shows what it said.</summary>
    private static void CopyFolder(string from, string to) => Tool("cp", ["-a", from, to], Path.GetDirectoryName(to)!);

    /// <summary>The title, the first paper in the zoom view and the room, as a new game shows them in a window.</summary>
    private static string[] Screens(string program, string lang, string folder)
    {
        Directory.CreateDirectory(folder);
        string[] shots = [Path.Combine(folder, "title.png"), Path.Combine(folder, "zoom.png"), Path.Combine(folder, "room.png")];
        var script = Path.Combine(folder, "screens.txt");
        File.WriteAllText(script, $"wait 10\nshot {shots[0]}\npress TapButton 1\nwait 4\nshot {shots[1]}\npress TapZoomBack\nwait 2\nshot {shots[2]}\nquit\n");
        using (var window = WindowSlots.Take())
            Tool(DesktopProgram.FindOnPath("xvfb-run"), [.. window.XvfbArguments(), program, "--fixed-step", "--lang", lang,
                "--data-dir", Path.Combine(folder, "data"), "--script", script], folder);
        foreach (var shot in shots)
            Assert.True(File.Exists(shot), $"no screenshot {shot}");
        return shots;
    }

    internal static string[] Tool(string file, string[] args, string workingDirectory, params (string name, string? value)[] environment) =>
        ToolWithin(300, file, args, workingDirectory, environment);

    /// <summary>The same, for a tool that may take up to <paramref name="seconds"/>.</summary>
    internal static string[] ToolWithin(int seconds, string file, string[] args, string workingDirectory,
        params (string name, string? value)[] environment)
    {
        var (exit, stdout, stderr) = RunWithin(seconds, file, args, workingDirectory, environment);
        Assert.True(exit == 0, $"{Path.GetFileName(file)} {string.Join(' ', args)}: exit {exit}\n{stdout}\n{stderr}");
        return stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
    }

    /// <summary>Runs a tool to its end; a variable given as null is taken out of its environment.</summary>
    internal static (int exit, string stdout, string stderr) Run(string file, string[] args, string workingDirectory,
        params (string name, string? value)[] environment) => RunWithin(300, file, args, workingDirectory, environment);

    private static (int exit, string stdout, string stderr) RunWithin(int seconds, string file, string[] args, string workingDirectory,
        params (string name, string? value)[] environment)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        // What the test run's own build tools left in the environment would steer a nested dotnet publish.
        foreach (var key in info.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
            info.Environment.Remove(key);
        foreach (var (name, value) in environment)
        {
            if (value == null)
                info.Environment.Remove(name);
            else
                info.Environment[name] = value;
        }
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(seconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not end within {seconds} s: {stdout.Result}");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>
/// The Windows installer as a player runs it, under Wine in a prefix of its own: installed with both shortcuts, the
/// game started from where it went, and uninstalled again, the save kept.
/// </summary>
[Collection(nameof(WindowsInstallerTests)), Trait(Speed.Name, Speed.Packaging)]
public class WindowsInstallerTests
{
    private const string UninstallKey = @"HKCU\Software\Microsoft\Windows\CurrentVersion\Uninstall\Quorvel";

    [Fact]
    public void TheInstallerPutsTheGameItsShortcutsAndUninstallerInPlaceAndTheUninstallerKeepsTheSave()
    {
        var wine = DesktopProgram.FindOnPath("wine");
        var wineserver = DesktopProgram.FindOnPath("wineserver");
        var dir = DesktopProgram.TempDir();
        var prefix = Path.Combine(dir, "prefix");
        // A home of its own too: Wine links the prefix's desktop to the home folder. No display and no menu entries
        // of the host for the shortcuts.
        (string, string?)[] environment =
        [
            ("WINEPREFIX", prefix), ("HOME", Path.Combine(dir, "home")), ("WINEDEBUG", "-all"),
            ("WINEDLLOVERRIDES", "winemenubuilder.exe=d"), ("DISPLAY", null), ("WAYLAND_DISPLAY", null),
            ("XDG_CONFIG_HOME", null), ("XDG_DATA_HOME", null),
        ];
        string[] Wine(params string[] args) => PackagingTests.Tool(wine, args, dir, environment);
        Dictionary<string, string> Values(string key) => Wine("reg", "query", key)
            .Select(l => Regex.Match(l, @"^ {4}(.+?) {4}REG_\w+ {4}(.*)$")).Where(m => m.Success)
            .ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);
        string Unix(string windows)
        {
            Assert.StartsWith(@"C:\", windows, StringComparison.OrdinalIgnoreCase);
            return Path.Combine(prefix, "drive_c", windows[3..].Replace('\\', '/'));
        }
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "home"));
            var repo = DesktopProgram.RepoRoot;
            var version = Assert.Single(PackagingTests.Tool("bash", [Path.Combine(repo, "scripts", "version.sh")], repo));
            var build = Path.Combine(dir, "publish", "win-x64");
            var setup = Path.Combine(dir, "Quorvel-setup.exe");
            PackagingTests.Tool("bash", [Path.Combine(repo, "scripts", "publish.sh"), "win-x64"], repo,
                ("PUBLISH_DIR", Path.Combine(dir, "publish")));
            PackagingTests.Tool("bash", [Path.Combine(repo, "packaging", "windows", "build-installer.sh"), build, setup], repo);
            // A 32-bit one would not even start here (this Wine has no 32-bit half).
            Assert.True(WindowsFiles.Read(setup).Machine == Machine.Amd64, "the installer is not 64-bit");
            ReleaseFiles.CheckBuild(build, repo);
            // An older version that shipped a file this one no longer has, installed first.
            var older = Path.Combine(dir, "older");
            PackagingTests.Tool("cp", ["-r", build, older], dir);
            File.WriteAllText(Path.Combine(older, "assets", "dropped.txt"), "only the older version had this");
            File.WriteAllText(Path.Combine(older, "Dropped.dll"), "nor this");
            var olderSetup = Path.Combine(dir, "Quorvel-older-setup.exe");
            PackagingTests.Tool("bash", [Path.Combine(repo, "packaging", "windows", "build-installer.sh"), older, olderSetup], repo);

            // Without the set-up of Mono and Gecko, which nothing here needs and which would look for a download. Wine
            // hands a .NET assembly that is loaded as a library to its mscoree, so that stays enabled afterwards.
            PackagingTests.Tool(wine, ["wineboot", "-i"], dir, [.. environment, ("WINEDLLOVERRIDES", "mscoree,mshtml=;winemenubuilder.exe=d")]);
            Wine(olderSetup, "/S");
            PackagingTests.Tool(wineserver, ["-w"], dir, environment);
            Wine(setup, "/S", "/DESKTOP");
            PackagingTests.Tool(wineserver, ["-w"], dir, environment);
            var folders = Values(@"HKCU\Software\Microsoft\Windows\CurrentVersion\Explorer\Shell Folders");

            // Registered for Settings → Apps, in the current user's programs folder.
            var entry = Values(UninstallKey);
            Assert.Equal("Quorvel", entry["DisplayName"]);
            Assert.Equal(version, entry["DisplayVersion"]);
            var location = entry["InstallLocation"];
            Assert.Equal(folders["Local AppData"] + @"\Programs\Quorvel", location);
            Assert.Equal($"\"{location}\\Uninstall.exe\"", entry["UninstallString"]);
            Assert.Equal(location + @"\Quorvel.exe", entry["DisplayIcon"]);

            // Exactly the build's files, unchanged, and the uninstaller: nothing left of the older version.
            var installed = Unix(location);
            string[] Files(string root) =>
                [.. Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
                    .Select(f => Path.GetRelativePath(root, f)).Order(StringComparer.Ordinal)];
            Assert.Equal(Files(build).Append("Uninstall.exe").Order(StringComparer.Ordinal), Files(installed));
            Assert.All(Files(build), f => Assert.True(
                File.ReadAllBytes(Path.Combine(build, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(installed, f))),
                $"{f} differs once installed"));

            var shortcuts = new[] { folders["Programs"] + @"\Quorvel.lnk", folders["Desktop"] + @"\Quorvel.lnk" }.Select(Unix).ToArray();
            Assert.All(shortcuts, s => Assert.Equal(location + @"\Quorvel.exe", WindowsFiles.LinkTarget(s), ignoreCase: true));

            // What Explorer shows of the program, the installer and the uninstaller: our icon and the version; 64-bit
            // all three, so the installer writes where a 64-bit Windows shows it.
            var icon = WindowsFiles.IcoSizes(Path.Combine(repo, "packaging", "icons", "quorvel.ico")).Order().ToArray();
            var fileVersion = new Version(version + ".0");
            foreach (var file in new[] { Path.Combine(installed, "Quorvel.exe"), setup, Path.Combine(installed, "Uninstall.exe") })
            {
                var resources = WindowsFiles.Read(file);
                Assert.Equal(Machine.Amd64, resources.Machine);
                Assert.True(resources.Gui, $"{file} would open a console window");
                Assert.Equal(icon, resources.IconSizes.Order().ToArray());
                if (file == Path.Combine(installed, "Uninstall.exe"))
                    continue;
                Assert.Equal(fileVersion, resources.FixedFileVersion);
                Assert.Equal(version, resources.Strings["ProductVersion"]);
                Assert.Equal("Quorvel", resources.Strings["ProductName"]);
            }
            // Sharp on every monitor: the program declares itself per-monitor DPI aware.
            var manifest = WindowsFiles.Read(Path.Combine(installed, "Quorvel.exe")).Manifest;
            Assert.NotNull(manifest);
            Assert.Matches(@"<dpiAwareness[^>]*>\s*PerMonitorV2", manifest);

            // The installed game starts, plays to stage 2 and saves in the application-data folder, as a player's would.
            var script = Path.Combine(repo, "tests", "scripts", "to-stage-2.txt");
            // Wine reports a crash on standard error with exit code 0, so the run is judged by what it printed.
            var run = PackagingTests.Run(wine,
                [Path.Combine(installed, "Quorvel.exe"), "--headless", "--script", "Z:" + script.Replace('/', '\\')], dir, environment);
            var states = run.stdout.Split('\n').Where(l => l.StartsWith("state ", StringComparison.Ordinal)).ToArray();
            Assert.True(states.Length == 2, $"the installed game did not play the script: exit {run.exit}\n{run.stdout}\n{run.stderr}");
            Assert.Contains("\"scene\":\"Title\"", states[0]);
            Assert.Matches("\"scene\":\"Main\".*\"stage\":2", states[1]);
            var save = Path.Combine(Unix(folders["AppData"]), "Quorvel", "settings.json");
            Assert.Contains("\"storyNumber\":2", File.ReadAllText(save));

            // Uninstalled as Settings → Apps does it; the uninstaller runs on from a copy of itself, so wait for Wine's end.
            Wine(entry["UninstallString"].Trim('"'), "/S");
            PackagingTests.Tool(wineserver, ["-w"], dir, environment);
            Assert.False(Directory.Exists(installed),
                "the uninstaller left the program's folder: " + string.Join(", ", Directory.Exists(installed) ? Files(installed) : []));
            Assert.All(shortcuts, s => Assert.False(File.Exists(s), $"the uninstaller left {s}"));
            foreach (var key in new[] { UninstallKey, @"HKCU\Software\Quorvel" })
                Assert.True(PackagingTests.Run(wine, ["reg", "query", key], dir, environment).exit == 1, $"the uninstaller left {key}");
            Assert.Contains("\"storyNumber\":2", File.ReadAllText(save));
        }
        finally
        {
            PackagingTests.Run(wineserver, ["-k"], dir, environment);
            Directory.Delete(dir, recursive: true);
        }
    }
}
