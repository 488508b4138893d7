/*
 * Runs the bundle signer on files built in memory and written to temporary folders. MachO lays out
 * small arm64 files byte by byte, and its parameters produce either signable files or ones with a
 * particular defect. The first test signs a whole bundle twice, using Files to take a snapshot
 * after each signing, and hands the first snapshot to MacSignature.Problems. The second expects
 * MachOSigner to throw for a defective file and to leave its bytes alone.
 */
using System.Buffers.Binary;
using Quorvel.MacSign;

namespace Quorvel.Tests;

/// <summary>
/// The bundle signer on small made-up bundles: what it signs passes the independent check, signing again changes no
/// byte, and files it cannot sign soundly are refused by name.
/// </summary>
public class MacSignerTests
{
    private const uint Arm64 = 0x0100000C;

    [Fact]
    public void A_made_up_bundle_is_sealed_so_that_the_check_passes_and_a_second_signing_changes_nothing()
    {
        var root = DesktopProgram.TempDir();
        try
        {
            var app = Path.Combine(root, "Made.app", "Contents");
            Directory.CreateDirectory(Path.Combine(app, "MacOS"));
            Directory.CreateDirectory(Path.Combine(app, "Resources", "assets"));
            // The raw string drops the indentation of its closing quotes, so the XML declaration
            // is at the very start, where a parser requires it. CFBundleExecutable makes
            // MacOS/Made the program.
            File.WriteAllText(Path.Combine(app, "Info.plist"), """
                <?xml version="1.0" encoding="UTF-8"?>
                <plist version="1.0"><dict><key>CFBundleExecutable</key><string>Made</string>
                <key>CFBundleIdentifier</key><string>jp.example.made</string></dict></plist>
                """);
            File.WriteAllText(Path.Combine(app, "PkgInfo"), "APPL????");
            // A program and a library without signatures, one that has an old one, and data in both folders.
            File.WriteAllBytes(Path.Combine(app, "MacOS", "Made"), MachO(execute: true, linkedit: 3000));
            // Sizes of 3000, 9000 and 5000 are no multiples of 4096, so the files end partway
            // through a page and the short last page gets hashed too.
            File.WriteAllBytes(Path.Combine(app, "MacOS", "libplain.dylib"), MachO(execute: false, linkedit: 9000));
            // The old signature is the last 1200 of the 5000 bytes: the file is 21384 long and the
            // signature starts at 20184.
            File.WriteAllBytes(Path.Combine(app, "MacOS", "libold.dylib"), MachO(execute: false, linkedit: 5000, oldSignature: 1200));
            // Plain text in MacOS/ has no Mach-O magic, so the check expects whole-file hashes for
            // it in place of a cdhash.
            File.WriteAllText(Path.Combine(app, "MacOS", "Made.dll"), "managed");
            // The ampersand is there to show that names are escaped in the seal's XML, which is
            // asserted on the raw text below.
            File.WriteAllText(Path.Combine(app, "Resources", "assets", "a & b.txt"), "data");

            BundleSigner.Sign(Path.Combine(root, "Made.app"));
            var first = Files(app);
            Assert.Empty(MacSignature.Problems(first));
            Assert.Contains("<key>Resources/assets/a &amp; b.txt</key>", System.Text.Encoding.UTF8.GetString(first["_CodeSignature/CodeResources"]));

            BundleSigner.Sign(Path.Combine(root, "Made.app"));
            var second = Files(app);
            // Comparing the names first reveals added or lost files and means second[name] below
            // finds its entry.
            Assert.Equal(first.Keys.Order(StringComparer.Ordinal), second.Keys.Order(StringComparer.Ordinal));
            foreach (var (name, bytes) in first)
                Assert.True(bytes.AsSpan().SequenceEqual(second[name]), $"signing again changed {name}");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The fault picks the defective file and the message is the part of the error that must name
    /// that defect; "linkedit" is handled by the switch's default arm.
    /// </summary>
    [Theory]
    [InlineData("room", "has no room for a signature's load command")]
    [InlineData("trailing", "has data after its __LINKEDIT segment")]
    [InlineData("fat", "is a universal (fat) file")]
    [InlineData("linkedit", "__LINKEDIT is not its last segment")]
    public void A_file_that_cannot_be_signed_soundly_is_refused_by_name(string fault, string message)
    {
        // For "room" the first section claims offset 32 + 144 + 80 = 256, while the load commands
        // run to 280, so there is no gap for another 16-byte command. "trailing" adds three bytes
        // after the last segment, and "fat" is just a universal header.
        var file = fault switch
        {
            "room" => MachO(execute: false, linkedit: 100, firstSection: 32 + 2 * 72 + 80),
            "trailing" => [.. MachO(execute: false, linkedit: 100), 1, 2, 3],
            "fat" => [0xCA, 0xFE, 0xBA, 0xBE, 0, 0, 0, 0],
            _ => MachO(execute: false, linkedit: 100, linkeditFirst: true),
        };
        var path = Path.Combine(DesktopProgram.TempDir(), "libbad.dylib");
        File.WriteAllBytes(path, file);
        var e = Assert.Throws<SigningException>(() => MachOSigner.Sign(path, "bad", mainBinary: false));
        // The message must open with the bare file name, not the full path.
        Assert.StartsWith("libbad.dylib", e.Message);
        Assert.Contains(message, e.Message);
        // A refusal must come before anything is written.
        Assert.Equal(file, File.ReadAllBytes(path));
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    /// <summary>
    /// Keys use forward slashes on Windows too, since MacSignature looks files up by names such as
    /// MacOS/Made.
    /// </summary>
    private static Dictionary<string, byte[]> Files(string contents) =>
        Directory.EnumerateFiles(contents, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(contents, f).Replace('\\', '/'), File.ReadAllBytes, StringComparer.Ordinal);

    /// <summary>
    /// A minimal arm64 Mach-O file: __TEXT (one page, one section) and __LINKEDIT of the given size, optionally with an old
    /// signature of some bytes at its end.
    /// </summary>
    private static byte[] MachO(bool execute, int linkedit, int oldSignature = 0, int firstSection = 0x1000, bool linkeditFirst = false)
    {
        const int Text = 0x4000;
        // A segment command is 72 bytes, a section header 80, the third command 24 and the
        // optional signature command 16: 248 in total, or 264 with an old signature.
        var commands = 72 + 80 + 72 + 24 + (oldSignature > 0 ? 16 : 0);
        var file = new byte[Text + linkedit];
        void U32(int at, uint v) => BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(at), v);
        void U64(int at, ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(at), v);
        U32(0, 0xFEEDFACF);
        U32(4, Arm64);
        U32(12, execute ? 2u : 6u);
        // Must agree with the number of commands written below, because readers walk exactly this
        // many.
        U32(16, oldSignature > 0 ? 4u : 3u);
        U32(20, (uint)commands);
        var at = 32;
        // __TEXT with its one section.
        U32(at, 0x19);
        U32(at + 4, 72 + 80);
        "__TEXT"u8.CopyTo(file.AsSpan(at + 8));
        U64(at + 32, Text);
        // linkeditFirst swaps the two file offsets but not the order of the commands, so only a
        // check on offsets notices it.
        U64(at + 40, linkeditFirst ? (ulong)Text : 0);
        U64(at + 48, Text);
        U32(at + 64, 1);
        "__text"u8.CopyTo(file.AsSpan(at + 72));
        // The default 0x1000 leaves 4096 - 280 = 3816 free bytes after the commands of an unsigned
        // file for a signature command.
        U32(at + 72 + 48, (uint)firstSection);
        at += 72 + 80;
        U32(at, 0x19);
        U32(at + 4, 72);
        "__LINKEDIT"u8.CopyTo(file.AsSpan(at + 8));
        U64(at + 32, (ulong)linkedit);
        U64(at + 40, linkeditFirst ? 0 : (ulong)Text);
        U64(at + 48, (ulong)linkedit);
        at += 72;
        U32(at, 0x1B);
        U32(at + 4, 24);
        // Makes the identifying bytes differ between the bundle's files: 1 for the program, 40 for
        // 9000 and 136 for 5000.
        file[at + 8] = execute ? (byte)1 : (byte)(linkedit & 0xFF);
        at += 24;
        if (oldSignature > 0)
        {
            U32(at, 0x1D);
            U32(at + 4, 16);
            U32(at + 8, (uint)(file.Length - oldSignature));
            U32(at + 12, (uint)oldSignature);
        }
        // Fills from 0x1000 so the header and commands stay intact, and stops before the old
        // signature, whose bytes remain zero. The values depend on the index alone, so equal
        // arguments give equal files.
        for (var i = 0x1000; i < file.Length - oldSignature; i++)
            file[i] = (byte)(i * 7);
        return file;
    }
}
