/*
 * Runs scripts/release.sh for real and judges it from outside. ReleaseTests builds one commit in
 * two clones, compares their checksum lists, then opens the first clone's archives to check
 * notices, file modes, font licences and the macOS seals. ReleaseScriptTests passes unfit settings
 * and expects an exit code and message with no output folder made. Both run their tools through
 * PackagingTests and work in a temporary folder that a finally block deletes.
 */
using System.IO.Compression;

namespace Quorvel.Tests;

/// <summary>
/// The whole release, built twice from two fresh clones of the commit under test: the same bytes both times, and every
/// archive carrying the notices of what it ships.
/// </summary>
[Collection(nameof(ReleaseTests)), Trait(Speed.Name, Speed.Packaging)]
public class ReleaseTests
{
    [Fact]
    public async Task TwoFreshClonesOfOneCommitReleaseTheSameBytesAndEveryArchiveCarriesItsNotices()
    {
        var dir = DesktopProgram.TempDir();
        try
        {
            var repo = DesktopProgram.RepoRoot;
            // The commit, not the working tree: uncommitted changes are not part of any release.
            var commit = Assert.Single(PackagingTests.Tool("git", ["rev-parse", "HEAD"], repo));
            // Assert.Single also returns the element, so the script has to print exactly one line;
            // that line is built into the artefact names looked for below.
            var version = Assert.Single(PackagingTests.Tool("bash", [Path.Combine(repo, "scripts", "version.sh")], repo));
            // Different folder names and depths, as two machines' clones would have.
            var clones = new[] { Path.Combine(dir, "a"), Path.Combine(dir, "second", "clone") };
            foreach (var clone in clones)
            {
                // Nothing is checked out while cloning; the next command then checks out the exact
                // commit, so the branch the repository happens to be on plays no part.
                PackagingTests.Tool("git", ["clone", "-q", "--no-checkout", repo, clone], dir);
                PackagingTests.Tool("git", ["-c", "advice.detachedHead=false", "checkout", "-q", commit], clone);
            }
            // Side by side, which also shows that the two builds share nothing but the package cache.
            await Task.WhenAll(clones.Select(clone => Task.Run(() => PackagingTests.ToolWithin(1800, "bash",
                [Path.Combine(clone, "scripts", "release.sh"), "--placeholder-urls"], clone, ("SOURCE_DATE_EPOCH", null)))));

            var sums = clones.Select(c => File.ReadAllText(Path.Combine(c, "dist", "SHA256SUMS"))).ToArray();
            // The list holds a digest and a name for each artefact, so equal texts mean the same
            // artefacts with the same bytes. That is why only the first clone's files are opened
            // from here on.
            Assert.Equal(sums[0], sums[1]);
            var dist = Path.Combine(clones[0], "dist");
            // A line is 64 hex digits, two separating characters and then the name, so the name
            // begins at index 66.
            var artefacts = sums[0].Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[66..]).ToArray();
            foreach (var name in new[]
                     {
                         $"quorvel_{version}_amd64.deb", $"quorvel-{version}-linux-x64.tar.xz", $"Quorvel-{version}-windows-x64-setup.exe",
                         $"Quorvel-{version}-windows-x64.zip", $"Quorvel-{version}-macos-arm64.zip", $"Quorvel-{version}-macos-x64.zip",
                         $"Quorvel-{version}-x86_64.AppImage",
                     })
                Assert.Contains(name, artefacts);

            var notices = ReleaseFiles.Notices.Concat(ReleaseFiles.FontNotices(repo)).ToArray();
            // Fails on the first notice missing under root. The root is simply put in front, so it
            // must end in a slash or be empty: usr/lib/quorvel/ and licenses/glfw.txt give
            // usr/lib/quorvel/licenses/glfw.txt. Case counts.
            void Carries(string artefact, IEnumerable<string> members, string root)
            {
                var set = members.ToHashSet(StringComparer.Ordinal);
                foreach (var notice in notices)
                    Assert.True(set.Contains(root + notice), $"{artefact} lacks {root}{notice}");
            }
            // The listing puts mode, owner, size and date before each path, which starts with ./
            // in the package. Cutting two characters past that mark leaves, for example,
            // usr/lib/quorvel/Quorvel.
            Carries("the .deb", PackagingTests.Tool("dpkg-deb", ["-c", Path.Combine(dist, $"quorvel_{version}_amd64.deb")], dist)
                .Select(l => l[(l.IndexOf("./", StringComparison.Ordinal) + 2)..]), "usr/lib/quorvel/");
            Assert.Contains("usr/share/doc/quorvel/copyright",
                PackagingTests.Tool("dpkg-deb", ["-c", Path.Combine(dist, $"quorvel_{version}_amd64.deb")], dist)
                    .Select(l => l[(l.IndexOf("./", StringComparison.Ordinal) + 2)..]));
            Carries("the tarball", PackagingTests.Tool("tar", ["-tJf", Path.Combine(dist, $"quorvel-{version}-linux-x64.tar.xz")], dist),
                $"quorvel-{version}/");
            // install.sh copies the files as they are: only the programs may run.
            var executable = PackagingTests.Tool("tar", ["-tvJf", Path.Combine(dist, $"quorvel-{version}-linux-x64.tar.xz")], dist)
                .Where(l => l.StartsWith('-') && l[3] == 'x').Select(l => l[(l.LastIndexOf(' ') + 1)..]).Order(StringComparer.Ordinal);
            // In a mode such as -rwxr-xr-x the leading dash marks a regular file and index 3 is
            // the owner's run bit, so the query above leaves out folders. Ordinal order puts the
            // capital Q before the small i.
            Assert.Equal([$"quorvel-{version}/Quorvel", $"quorvel-{version}/install.sh"], executable);

            // Under the copyright format the last stanza that matches a file holds for it: each font's own.
            var deb = Path.Combine(dist, $"quorvel_{version}_amd64.deb");
            var unpackedDeb = Path.Combine(dir, "deb");
            PackagingTests.Tool("dpkg-deb", ["-x", deb, unpackedDeb], dir);
            // Blank lines part the stanzas. Those that open with Files: are kept in their order,
            // each with its patterns split at the spaces and its License line; a stanza without
            // one makes First throw.
            var stanzas = File.ReadAllText(Path.Combine(unpackedDeb, "usr", "share", "doc", "quorvel", "copyright")).Split("\n\n")
                .Select(p => p.Split('\n')).Where(p => p[0].StartsWith("Files: ", StringComparison.Ordinal))
                .Select(p => (files: p[0]["Files: ".Length..].Split(' '), license: p.First(l => l.StartsWith("License: ", StringComparison.Ordinal)))).ToArray();
            foreach (var (font, license) in new[]
                     {
                         (Quorvel.Desktop.Fonts.FontSet.GothicSubsetFile, "License: IPA"), (Quorvel.Desktop.Fonts.FontSet.SansFile, "License: OFL-1.1"),
                         (Quorvel.Desktop.Fonts.FontSet.TypewriterFile, "License: OFL-1.1"),
                     })
            {
                var path = "usr/lib/quorvel/assets/Fonts/" + font;
                Assert.True(File.Exists(Path.Combine(unpackedDeb, path)), $"the .deb lacks {path}");
                Assert.Equal(license, stanzas.Last(st => st.files.Any(f => System.Text.RegularExpressions.Regex.IsMatch(path,
                    "^" + System.Text.RegularExpressions.Regex.Escape(f).Replace("\\*", ".*").Replace("\\?", ".") + "$"))).license);
            }
            var unpacked = Path.Combine(dir, "appimage");
            PackagingTests.Tool(Path.Combine(dist, $"Quorvel-{version}-x86_64.AppImage"), ["--appimage-extract", unpacked], dir);
            // The paths are taken relative to the unpacked folder and need no prefix, hence the
            // empty root.
            Carries("the AppImage", Directory.EnumerateFiles(unpacked, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(unpacked, f)), "");
            // The Windows zip has the notices under its versioned folder; the macOS bundles have
            // them in Resources.
            foreach (var (zip, root) in new[]
                     {
                         ($"Quorvel-{version}-windows-x64.zip", $"Quorvel-{version}/"),
                         ($"Quorvel-{version}-macos-arm64.zip", "Quorvel.app/Contents/Resources/"),
                         ($"Quorvel-{version}-macos-x64.zip", "Quorvel.app/Contents/Resources/"),
                     })
            {
                using var archive = ZipFile.OpenRead(Path.Combine(dist, zip));
                Carries(zip, archive.Entries.Select(e => e.FullName), root);
                // The release's bundles are sealed as the packaging test's are.
                if (root.StartsWith("Quorvel.app/", StringComparison.Ordinal))
                {
                    // Maps each file's path inside Contents to its bytes, so
                    // Quorvel.app/Contents/Info.plist is entered as Info.plist. Entries ending in
                    // a slash are folders and have no bytes to check.
                    var contents = archive.Entries.Where(e => !e.FullName.EndsWith('/')).ToDictionary(
                        e => e.FullName["Quorvel.app/Contents/".Length..], e =>
                        {
                            using var stream = e.Open();
                            using var copy = new MemoryStream();
                            stream.CopyTo(copy);
                            return copy.ToArray();
                        }, StringComparer.Ordinal);
                    Assert.Empty(MacSignature.Problems(contents));
                }
            }
        }
        finally
        {
            // Runs after a failure too, as the folder holds two whole clones with their builds.
            Directory.Delete(dir, recursive: true);
        }
    }
}

/// <summary>What the release script refuses before it builds anything.</summary>
public class ReleaseScriptTests
{
    /// <summary>
    /// The rows expect exit code 65 for a value that is still a placeholder, whether it is left out
    /// or on an .invalid host, and 64 for an unknown platform or a maintainer in the wrong form.
    /// The other settings in each row are acceptable, so the message can only be about the one
    /// named.
    /// </summary>
    [Theory]
    [InlineData(null, "https://quorvel.jp/", "linux", 65, "SCREENSHOT_BASE_URL is the placeholder")]
    [InlineData("https://quorvel.jp/shots", null, "linux", 65, "HOMEPAGE_URL is the placeholder")]
    [InlineData("https://cdn.invalid/shots", "https://quorvel.jp/", "linux", 65, "SCREENSHOT_BASE_URL is the placeholder")]
    [InlineData("https://quorvel.jp/shots", "https://quorvel.jp/", "solaris", 64, "Unknown platform 'solaris'")]
    [InlineData("https://quorvel.jp/shots", "https://quorvel.jp/", "linux", 65, "MAINTAINER is the placeholder", "")]
    [InlineData("https://quorvel.jp/shots", "https://quorvel.jp/", "linux", 65, "MAINTAINER is the placeholder", "Studio <games@studio.invalid>")]
    [InlineData("https://quorvel.jp/shots", "https://quorvel.jp/", "linux", 64, "MAINTAINER is not 'Name <address>'", "games@quorvel.jp")]
    public void A_release_for_publishing_is_refused_while_its_addresses_are_placeholders(string? shots, string? homepage,
        string platform, int exit, string said, string? maintainer = null)
    {
        var dir = DesktopProgram.TempDir();
        try
        {
            var repo = DesktopProgram.RepoRoot;
            // The maintainer has three cases: left out, it becomes a well-formed default; an empty
            // string is passed on as null; anything else goes through as written.
            var run = PackagingTests.Run("bash", [Path.Combine(repo, "scripts", "release.sh"), platform], repo,
                ("SCREENSHOT_BASE_URL", shots), ("HOMEPAGE_URL", homepage), ("MAINTAINER", maintainer == "" ? null : maintainer ?? "Studio <games@quorvel.jp>"),
                ("DIST_DIR", Path.Combine(dir, "dist")), ("PUBLISH_DIR", Path.Combine(dir, "publish")));
            Assert.Equal(exit, run.exit);
            Assert.Contains(said, run.stderr);
            // DIST_DIR points into the temporary folder, so a build that had begun its output
            // there would be seen here.
            Assert.False(Directory.Exists(Path.Combine(dir, "dist")), "the refused release made its folder");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
