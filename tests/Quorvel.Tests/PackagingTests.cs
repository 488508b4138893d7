using System.Diagnostics;
using System.Text.Json;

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

            // Self-contained: the runtime is named as included, not as one to be found on the system.
            using (var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(build, "Quorvel.runtimeconfig.json"))))
                Assert.True(config.RootElement.GetProperty("runtimeOptions").TryGetProperty("includedFrameworks", out _),
                    "the build is not self-contained");

            // The menu entry's command and icon are the ones installed.
            var entry = File.ReadAllLines(Path.Combine(prefix, "share", "applications", "quorvel.desktop"))
                .Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
            var command = Path.Combine(prefix, "bin", entry["Exec"]);
            Assert.True(File.Exists(command), $"the menu entry runs {entry["Exec"]}, which is not installed");
            foreach (var size in new[] { 256, 512 })
            {
                var icon = DecodedPng.Read(Path.Combine(prefix, "share", "icons", "hicolor", $"{size}x{size}", "apps", entry["Icon"] + ".png"));
                Assert.Equal((size, size), (icon.Width, icon.Height));
                // A rounded tile: clear corners, an opaque middle.
                Assert.Equal(0, icon.At(0, 0).a);
                Assert.Equal(255, icon.At(size / 2, size / 2).a);
            }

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
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Runs a tool to its end and returns its output lines; a failure shows what it said.</summary>
    internal static string[] Tool(string file, string[] args, string workingDirectory, params (string name, string value)[] environment)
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
            info.Environment[name] = value;
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(300_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not end within 300 s: {stdout.Result}");
        }
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{Path.GetFileName(file)} {string.Join(' ', args)}: exit {process.ExitCode}\n{stdout.Result}\n{stderr.Result}");
        return stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
