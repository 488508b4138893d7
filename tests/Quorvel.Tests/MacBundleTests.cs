using System.Buffers.Binary;
using System.IO.Compression;
using System.Xml.Linq;

namespace Quorvel.Tests;

/// <summary>
/// The macOS downloads, checked as far as a Linux machine can: a zipped Quorvel.app for each kind of Mac whose
/// property list, icon and program are where the system looks, and whose native code would load there: of the Mac's
/// own kind, signed, and asking for no newer macOS than the bundle says it needs.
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
    public void TheAppIsABundleWhoseCodeIsTheMacsOwnSignedAndNoNewerThanItSaysAndWhoseProgramKeepsItsRunBit(string rid, int cpu)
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
            foreach (var asset in new[] { "assets/Fonts/ipaexg.ttf", "assets/Shaders/crt.fs", "libraylib.dylib" }.Concat(ReleaseFiles.Notices))
                Assert.True(entries.ContainsKey("Quorvel.app/Contents/MacOS/" + asset), $"the bundle lacks {asset} beside the program");

            // Apple silicon runs no unsigned arm64 code: there every library and the program carry a signature. A library
            // built for a newer macOS than the bundle asks for would fail to load on the oldest one it admits.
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
                // Intel Macs load unsigned code (raylib's x64 library comes without a signature); Apple silicon does not.
                Assert.True(cpu != Arm64 || commands.ContainsKey(CodeSignature), $"{name} carries no code signature");
                var at = commands.TryGetValue(BuildVersion, out var bv) ? bv + 12 : commands.TryGetValue(VersionMinMacOS, out var min) ? min + 8 : -1;
                Assert.True(at > 0, $"{name} names no minimum macOS");
                var minos = BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(at));
                var needs = new Version((int)(minos >> 16), (int)(minos >> 8 & 0xFF));
                Assert.True(needs <= minimum, $"{name} needs macOS {needs}, the bundle says {minimum}");
            }
            Assert.Contains(program.FullName, machO);
            Assert.Contains("Quorvel.app/Contents/MacOS/libraylib.dylib", machO);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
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
