namespace Quorvel.Tests;

/// <summary>The AppImage as a player gets it: one file that unpacks itself, runs the game and leaves nothing behind.</summary>
[Collection(nameof(AppImageTests)), Trait(Speed.Name, Speed.Packaging)]
public class AppImageTests
{
    [Fact]
    public void TheAppImageCarriesItsEntryIconAndNoticesAndPlaysToStage2FromATemporaryFolderItRemoves()
    {
        var dir = DesktopProgram.TempDir();
        try
        {
            var repo = DesktopProgram.RepoRoot;
            var build = Path.Combine(dir, "publish", "linux-x64");
            PackagingTests.Tool("bash", [Path.Combine(repo, "scripts", "publish.sh"), "linux-x64"], repo, ("PUBLISH_DIR", Path.Combine(dir, "publish")));
            var image = Path.Combine(dir, "Quorvel.AppImage");
            PackagingTests.Tool("bash", [Path.Combine(repo, "packaging", "linux", "build-appimage.sh"), build, image], repo,
                ("SOURCE_DATE_EPOCH", "1700000000"));

            // An ELF program marked as an AppImage of type 2, with the image where the program ends.
            var bytes = File.ReadAllBytes(image);
            Assert.Equal("\x7f" + "ELF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(new byte[] { (byte)'A', (byte)'I', 2 }, bytes[8..11]);
            var offset = int.Parse(Assert.Single(PackagingTests.Tool(image, ["--appimage-offset"], dir)), System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal("hsqs", System.Text.Encoding.ASCII.GetString(bytes, offset, 4));
            // The runtime is static: it takes nothing from the player's glibc, so the floor of the build holds for the file.
            var head = Path.Combine(dir, "head");
            Directory.CreateDirectory(head);
            File.WriteAllBytes(Path.Combine(head, "runtime"), bytes[..offset]);
            Assert.DoesNotContain(PackagingTests.Tool("readelf", ["-lW", Path.Combine(head, "runtime")], dir), l => l.Contains("INTERP", StringComparison.Ordinal));
            PackagingTests.Tool("bash", [Path.Combine(repo, "packaging", "linux", "check-glibc.sh"), head, "2.31"], repo);

            // Unpacked, it holds the build with its notices, AppRun, the menu entry and the icon it names.
            var root = Path.Combine(dir, "root");
            PackagingTests.Tool(image, ["--appimage-extract", root], dir);
            ReleaseFiles.CheckBuild(root, repo);
            Assert.Equal(File.ReadAllBytes(Path.Combine(build, "Quorvel")), File.ReadAllBytes(Path.Combine(root, "AppRun")));
            var entry = File.ReadAllLines(Path.Combine(root, "quorvel.desktop"))
                .Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
            var icon = DecodedPng.Read(Path.Combine(root, entry["Icon"] + ".png"));
            Assert.Equal(icon.Pixels, DecodedPng.Read(Path.Combine(root, ".DirIcon")).Pixels);
            var big = DecodedPng.Read(Path.Combine(root, "usr", "share", "icons", "hicolor", "512x512", "apps", entry["Icon"] + ".png"));
            Assert.Equal((512, 512), (big.Width, big.Height));
            var runtimeNotice = File.ReadAllText(Path.Combine(root, "licenses", "appimage-runtime.txt"));
            foreach (var part in new[] { "libsquashfs1", "zlib1g", "libzstd1", "liblz4-1", "liblzma5", "libc6", "GNU LESSER GENERAL PUBLIC LICENSE" })
                Assert.Contains(part, runtimeNotice);
            Assert.Equal(File.ReadAllBytes(Path.Combine(repo, "packaging", "linux", "appimage", "runtime.c")),
                File.ReadAllBytes(Path.Combine(root, "licenses", "appimage-runtime.c")));
            Assert.False(File.Exists(Path.Combine(root, "install.sh")), "the AppImage carries the folder build's installer");

            // Started from elsewhere as a player would, without FUSE: it plays the script to stage 2, passes the game's
            // exit code on, and removes the folder it ran from.
            var temp = Path.Combine(dir, "tmp");
            Directory.CreateDirectory(temp);
            var script = Path.Combine(repo, "tests", "scripts", "to-stage-2.txt");
            foreach (var args in new[] { new[] { "--appimage-extract-and-run" }, [] })
            {
                var data = Path.Combine(dir, "data" + args.Length);
                var run = PackagingTests.Tool(image, [.. args, "--headless", "--script", script, "--data-dir", data], dir, ("TMPDIR", temp));
                var states = run.Where(l => l.StartsWith("state ", StringComparison.Ordinal)).ToArray();
                Assert.Equal(2, states.Length);
                Assert.Contains("\"scene\":\"Title\"", states[0]);
                Assert.Matches("\"scene\":\"Main\".*\"stage\":2", states[1]);
                Assert.Empty(Directory.EnumerateFileSystemEntries(temp));
            }
            var bad = PackagingTests.Run(image, ["--appimage-extract-and-run", "--no-such-option"], dir, ("TMPDIR", temp));
            Assert.NotEqual(0, bad.exit);
            Assert.Empty(Directory.EnumerateFileSystemEntries(temp));

            // A temporary folder mounted noexec (in a mount namespace of the test's own): the game is unpacked in the
            // runtime folder instead; with that and the cache noexec too, one sentence says what to do.
            var runtimeDir = Path.Combine(dir, "run");
            var cache = Path.Combine(dir, "cache");
            Directory.CreateDirectory(runtimeDir);
            Directory.CreateDirectory(cache);
            string Noexec(params string[] folders) =>
                string.Concat(folders.Select(f => $"mount -t tmpfs -o noexec,size=200m none '{f}' && ")) + "exec \"$0\" \"$@\"";
            var started = PackagingTests.Tool("unshare", ["-m", "sh", "-c", Noexec(temp), image, "--headless", "--script", script,
                "--data-dir", Path.Combine(dir, "data-noexec")], dir, ("TMPDIR", temp), ("XDG_RUNTIME_DIR", runtimeDir), ("XDG_CACHE_HOME", cache));
            Assert.Contains(started, l => l.StartsWith("state {\"scene\":\"Main\"", StringComparison.Ordinal) && l.Contains("\"stage\":2"));
            Assert.Empty(Directory.EnumerateFileSystemEntries(runtimeDir));
            var refused = PackagingTests.Run("unshare", ["-m", "sh", "-c", Noexec(temp, runtimeDir, cache), image, "--headless"], dir,
                ("TMPDIR", temp), ("XDG_RUNTIME_DIR", runtimeDir), ("XDG_CACHE_HOME", cache));
            Assert.Equal(126, refused.exit);
            var sentence = Assert.Single(refused.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("mounted noexec; set TMPDIR to a folder where programs may run", sentence);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
