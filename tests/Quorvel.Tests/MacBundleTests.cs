using System.Buffers.Binary;
using System.IO.Compression;
using System.Xml.Linq;

namespace Quorvel.Tests;

/// <summary>
/// The macOS downloads, checked as far as a Linux machine can: a zipped Quorvel.app for each kind of Mac whose
/// property list, icon and program are where the system looks, whose native code would load there (of the Mac's own
/// kind, asking for no newer macOS than the bundle says it needs), and which is ad-hoc signed as one bundle.
/// </summary>
[Collection(nameof(MacBundleTests)), Trait(Speed.Name, Speed.Packaging)]
public class MacBundleTests
{
    private const uint MachO64 = 0xFEEDFACF;
    private const uint FatMagic = 0xCAFEBABE;
    private const int Arm64 = 0x0100000C;
    private const int X86_64 = 0x01000007;
    private const uint CodeSignature = 0x1D;
    private const uint BuildVersion = 0x32;
    private const uint VersionMinMacOS = 0x24;

    [Theory]
    [InlineData("osx-arm64", Arm64)]
    [InlineData("osx-x64", X86_64)]
    public void TheAppIsABundleSealedAsOneWhoseCodeIsTheMacsOwnAndNoNewerThanItSaysAndWhoseProgramKeepsItsRunBit(string rid, int cpu)
    {
        var dir = DesktopProgram.TempDir();
        try
        {
            var repo = DesktopProgram.RepoRoot;
            var build = Path.Combine(dir, "publish", rid);
            var zip = Path.Combine(dir, "Quorvel.zip");
            PackagingTests.Tool("bash", [Path.Combine(repo, "scripts", "publish.sh"), rid], repo, ("PUBLISH_DIR", Path.Combine(dir, "publish")));
            PackagingTests.Tool("bash", [Path.Combine(repo, "packaging", "macos", "build-app.sh"), build, zip], repo);
            var version = PackagingTests.Tool("bash", [Path.Combine(repo, "scripts", "version.sh")], repo).Single();

            using var archive = ZipFile.OpenRead(zip);
            var entries = archive.Entries.Where(e => !e.FullName.EndsWith('/')).ToDictionary(e => e.FullName);
            var plist = Plist(entries["Quorvel.app/Contents/Info.plist"]);
            Assert.Equal("APPL", plist["CFBundlePackageType"]);
            Assert.Equal(version, plist["CFBundleShortVersionString"]);
            Assert.Equal(version, plist["CFBundleVersion"]);
            Assert.Matches(@"^\d+\.\d+$", plist["LSMinimumSystemVersion"]);
            var minimum = Version.Parse(plist["LSMinimumSystemVersion"]);

            // The system starts the named program and shows the named icon; unzipped without its run bit, the
            // program would not start at all.
            var program = entries["Quorvel.app/Contents/MacOS/" + plist["CFBundleExecutable"]];
            Assert.True((program.ExternalAttributes >> 16 & 0x49) == 0x49, "the program lost its run bit in the zip");
            var icon = Read(entries["Quorvel.app/Contents/Resources/" + plist["CFBundleIconFile"]]);
            Assert.Equal("icns"u8.ToArray(), icon[..4]);
            Assert.Equal(icon.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icon.AsSpan(4)));
            // Code beside the program; the data, which a code folder may not hold, in Resources, where the program looks.
            foreach (var code in new[] { "libraylib.dylib", "Quorvel.dll", "Quorvel.deps.json", "Quorvel.runtimeconfig.json" })
                Assert.True(entries.ContainsKey("Quorvel.app/Contents/MacOS/" + code), $"the bundle lacks {code} beside the program");
            foreach (var data in new[] { "assets/Fonts/" + Quorvel.Desktop.Fonts.FontSet.GothicSubsetFile, "assets/Shaders/crt.fs" }.Concat(ReleaseFiles.Notices))
                Assert.True(entries.ContainsKey("Quorvel.app/Contents/Resources/" + data), $"the bundle lacks {data} in Resources");
            Assert.DoesNotContain(entries.Keys, k => k.StartsWith("Quorvel.app/Contents/MacOS/assets/", StringComparison.Ordinal)
                || k.StartsWith("Quorvel.app/Contents/MacOS/licenses/", StringComparison.Ordinal));

            // A library built for a newer macOS than the bundle asks for would fail to load on the oldest one it admits.
            var machO = new List<string>();
            foreach (var (name, entry) in entries)
            {
                var head = Head(entry);
                if (head.Length < 32)
                    continue;
                var magic = BinaryPrimitives.ReadUInt32LittleEndian(head);
                Assert.NotEqual(FatMagic, BinaryPrimitives.ReadUInt32BigEndian(head));
                if (magic != MachO64)
                    continue;
                machO.Add(name);
                Assert.True(BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(4)) == cpu, $"{name} is not {rid} code");
                var commands = Commands(head);
                // Apple silicon loads no unsigned code; on both kinds of Mac the bundle's seal names each library's signature.
                Assert.True(commands.ContainsKey(CodeSignature), $"{name} carries no code signature");
                var at = commands.TryGetValue(BuildVersion, out var bv) ? bv + 12 : commands.TryGetValue(VersionMinMacOS, out var min) ? min + 8 : -1;
                Assert.True(at > 0, $"{name} names no minimum macOS");
                var minos = BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(at));
                var needs = new Version((int)(minos >> 16), (int)(minos >> 8 & 0xFF));
                Assert.True(needs <= minimum, $"{name} needs macOS {needs}, the bundle says {minimum}");
            }
            Assert.Contains(program.FullName, machO);
            Assert.Contains("Quorvel.app/Contents/MacOS/libraylib.dylib", machO);

            // Sealed as one: what the system checks before it starts a downloaded app.
            var contents = entries.Where(e => e.Key.StartsWith("Quorvel.app/Contents/", StringComparison.Ordinal))
                .ToDictionary(e => e.Key["Quorvel.app/Contents/".Length..], e => Read(e.Value), StringComparer.Ordinal);
            Assert.Equal(entries.Count, contents.Count);
            Assert.Empty(MacSignature.Problems(contents));
            foreach (var name in machO)
                LoadCommandsAreWellFormed(name, Read(entries[name]), dir);
            TamperedCopiesAreRejected(contents);
            SignsTheProgramAsTheSdkDoes(Path.Combine(build, "Quorvel"), dir);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A signed bundle changed in one place fails its check there, and for that reason.</summary>
    private static void TamperedCopiesAreRejected(Dictionary<string, byte[]> contents)
    {
        const string Library = "MacOS/libraylib.dylib";
        var identifierByte = SignatureOffset(contents[Library]) + 36 + 88 + 2;
        var cases = new (string What, Action<Dictionary<string, byte[]>> Change, string Where, string Problem)[]
        {
            ("a resource's byte", c => c["Resources/assets/Shaders/crt.fs"][10] ^= 0x5A, "Resources/assets/Shaders/crt.fs",
                "Resources/assets/Shaders/crt.fs: its SHA-256 in the seal (files2) is not the file's"),
            ("a page of a library", c => c[Library][3 * 4096 + 7] ^= 0x5A, Library, Library + ": page 3 does not match its hash"),
            ("the property list", c => c["Info.plist"] = [.. c["Info.plist"], (byte)'\n'], "MacOS/Quorvel",
                "MacOS/Quorvel: special slot 1 is not the hash of Info.plist"),
            // The library's own pages still match; its CodeDirectory (here, its identifier) is no longer the one sealed.
            ("a library's signature", c => c[Library][identifierByte] ^= 0x01, Library,
                Library + ": the cdhash in the seal is not that of its CodeDirectory"),
            ("a file added", c => c["Resources/extra.txt"] = "x"u8.ToArray(), "Resources/extra.txt", "Resources/extra.txt is not sealed"),
            ("a file taken away", c => c.Remove("MacOS/Quorvel.dll"), "MacOS/Quorvel.dll",
                "the seal names MacOS/Quorvel.dll, which the bundle does not hold"),
        };
        foreach (var (what, change, where, problem) in cases)
        {
            var copy = contents.ToDictionary(p => p.Key, p => (byte[])p.Value.Clone(), StringComparer.Ordinal);
            change(copy);
            var problems = MacSignature.Problems(copy);
            var found = string.Join("; ", problems);
            Assert.True(problems.Contains(problem), $"with {what} changed the check found [{found}], not \"{problem}\"");
            Assert.True(problems.TrueForAll(p => p.Contains(where, StringComparison.Ordinal)), $"with {what} changed the check found [{found}]");
        }
    }

    /// <summary>
    /// A second signer as a yardstick: the .NET SDK signs the program ad hoc with its own code. Given the same file and
    /// identifier, ours writes the same requirement set, CMS wrapper and CodeDirectory but for the executable segment's
    /// limit, which ours takes from __TEXT as codesign does (the SDK's is the code limit), and the first page's hash,
    /// which covers the load commands that differ by that padding and __LINKEDIT's rounding.
    /// </summary>
    private static void SignsTheProgramAsTheSdkDoes(string sdkSigned, string dir)
    {
        var ours = Path.Combine(dir, "apphost");
        File.Copy(sdkSigned, ours, overwrite: true);
        Quorvel.MacSign.MachOSigner.Sign(ours, "apphost", mainBinary: true);
        var (theirs, mine) = (MacSignature.SignatureBlobs(File.ReadAllBytes(sdkSigned)), MacSignature.SignatureBlobs(File.ReadAllBytes(ours)));
        Assert.Equal(theirs.Keys.Order(), mine.Keys.Order());
        Assert.Equal(theirs[2], mine[2]);
        Assert.Equal(theirs[0x10000], mine[0x10000]);
        var (a, b) = (theirs[0], mine[0]);
        Assert.Equal(a.Length, b.Length);
        var hashOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(a.AsSpan(16));
        var differ = Enumerable.Range(0, a.Length).Where(i => a[i] != b[i]).ToArray();
        Assert.True(differ.All(i => i is >= 72 and < 80 || (i >= hashOffset && i < hashOffset + 32)),
            $"our CodeDirectory differs from the SDK's at {string.Join(", ", differ.Take(10))}");
        File.Delete(ours);
    }

    /// <summary>Where a Mach-O file's LC_CODE_SIGNATURE says its signature starts.</summary>
    private static int SignatureOffset(byte[] file) =>
        (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(Commands(file)[CodeSignature] + 8));

    /// <summary>llvm-objdump, a parser of its own, reads the signed file's load commands as the signature needs them.</summary>
    private static void LoadCommandsAreWellFormed(string name, byte[] file, string dir)
    {
        var path = Path.Combine(dir, "objdump-" + Path.GetFileName(name));
        File.WriteAllBytes(path, file);
        var (exit, stdout, stderr) = PackagingTests.Run("llvm-objdump", ["--macho", "--all-headers", path], dir);
        File.Delete(path);
        Assert.True(exit == 0 && stderr.Length == 0, $"llvm-objdump on {name}: exit {exit}, {stderr}");
        var lines = stdout.Split('\n').Select(l => l.Trim()).ToArray();
        var signature = Array.IndexOf(lines, "cmd LC_CODE_SIGNATURE");
        var linkedit = Array.IndexOf(lines, "segname __LINKEDIT");
        Assert.True(signature > 0 && linkedit > 0, $"llvm-objdump finds no LC_CODE_SIGNATURE or __LINKEDIT in {name}");
        var (dataoff, datasize) = (Field(lines, signature, "dataoff"), Field(lines, signature, "datasize"));
        var (fileoff, filesize, vmsize) = (Field(lines, linkedit, "fileoff"), Field(lines, linkedit, "filesize"), Field(lines, linkedit, "vmsize"));
        Assert.True(dataoff % 16 == 0 && dataoff >= fileoff && dataoff + datasize == file.Length,
            $"{name}: the signature at {dataoff}+{datasize} is not the end of the {file.Length}-byte file");
        Assert.True(fileoff + filesize == file.Length && vmsize >= filesize,
            $"{name}: __LINKEDIT at {fileoff}+{filesize} (vm {vmsize}) does not end the file");
    }

    /// <summary>The first "key value" line after <paramref name="from"/>, its value decimal or 0x-hexadecimal.</summary>
    private static long Field(string[] lines, int from, string key)
    {
        var value = lines.Skip(from).First(l => l.StartsWith(key + " ", StringComparison.Ordinal))[key.Length..].Trim();
        return value.StartsWith("0x", StringComparison.Ordinal)
            ? long.Parse(value[2..], System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture)
            : long.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static Dictionary<string, string> Plist(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        var dict = XDocument.Load(stream).Root!.Element("dict")!.Elements().ToList();
        var values = new Dictionary<string, string>();
        for (var i = 0; i + 1 < dict.Count; i += 2)
            values[dict[i].Value] = dict[i + 1].Value;
        return values;
    }

    private static byte[] Read(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>The header and load commands of a Mach-O file: its first 64 KB.</summary>
    private static byte[] Head(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        var buffer = new byte[64 * 1024];
        var read = 0;
        int n;
        while (read < buffer.Length && (n = stream.Read(buffer, read, buffer.Length - read)) > 0)
            read += n;
        return buffer[..read];
    }

    /// <summary>Each load command's first offset in the header.</summary>
    private static Dictionary<uint, int> Commands(byte[] head)
    {
        var count = BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(16));
        var commands = new Dictionary<uint, int>();
        var offset = 32;
        for (var i = 0; i < count && offset + 8 <= head.Length; i++)
        {
            commands.TryAdd(BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(offset)), offset);
            offset += (int)BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(offset + 4));
        }
        return commands;
    }
}
