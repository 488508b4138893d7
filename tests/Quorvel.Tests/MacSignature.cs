/*
 * Checks an ad-hoc code signature on a bundle held in memory as a map from path to bytes, and
 * describes each mismatch as a line of text. Problems first runs CheckCode on the 64-bit Mach-O
 * files and keeps the CodeDirectories it returns, then compares the resource seal with the bundle,
 * because sealed code under MacOS/ is verified through those directories. Both methods add to the
 * same list, so one run can report several mismatches. ReadPlist turns the two property lists into
 * plain objects that the checks cast to the type they expect. SignatureBlobs walks a file on its
 * own and verifies nothing.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Xml.Linq;

namespace Quorvel.Tests;

/// <summary>
/// Checks a macOS bundle's ad-hoc signature from the published formats alone, the way the system would before it
/// starts the program: each Mach-O file's pages against its CodeDirectory, the program's signature against the
/// property list and the resource seal, and the seal against every file of the bundle. Paths are relative to Contents/.
/// </summary>
internal static class MacSignature
{
    private const uint Segment64 = 0x19;
    private const uint CodeSignatureCommand = 0x1D;
    private const uint AdHocFlag = 0x2;
    private const uint LinkerSignedFlag = 0x20000;

    /// <summary>Everything wrong with the bundle's signature; empty when the system would accept it.</summary>
    public static List<string> Problems(IReadOnlyDictionary<string, byte[]> contents)
    {
        var problems = new List<string>();
        // Info.plist and its CFBundleExecutable must be present: both are read by key, so a bundle
        // without them throws instead of yielding a problem.
        var info = PlistValues(contents["Info.plist"]);
        var main = "MacOS/" + info["CFBundleExecutable"];
        // Returns at once with this single problem, since the checks below need the seal's bytes.
        if (!contents.TryGetValue("_CodeSignature/CodeResources", out var resourceFile))
            return ["the bundle has no _CodeSignature/CodeResources"];
        // The plist root must wrap exactly one element, or Single throws; the cast needs that
        // element to be a dict.
        var seal = (Dictionary<string, object>)ReadPlist(XDocument.Parse(System.Text.Encoding.UTF8.GetString(resourceFile)).Root!.Elements().Single());

        // Filled by the loop below and read when the seal's entries are checked, so the code files
        // must be gone through before the seal.
        var directories = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (name, bytes) in contents)
        {
            // The magic is read little-endian, so the file begins with the bytes CF FA ED FE.
            // Anything else, a universal file included, is skipped here and treated as plain data
            // by the seal checks.
            if (bytes.Length < 4 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != 0xFEEDFACF)
                continue;
            var isMain = name == main;
            var cd = CheckCode(name, bytes, isMain, problems, out var specials, out var identifier);
            // Null means CheckCode found no CodeDirectory and has already added the reason.
            if (cd == null)
                continue;
            directories[name] = cd;
            if (!isMain)
                continue;
            if (identifier != info["CFBundleIdentifier"])
                problems.Add($"{name}: its identifier {identifier} is not the bundle's {info["CFBundleIdentifier"]}");
            // The list starts at slot 1, so slot n is specials[n - 1]. Three entries are needed
            // before specials[2], the resource seal's hash, can be read.
            if (specials.Count < 3)
            {
                problems.Add($"{name}: its signature does not name the property list and the resource seal");
                continue;
            }
            if (!specials[0].SequenceEqual(SHA256.HashData(contents["Info.plist"])))
                problems.Add($"{name}: special slot 1 is not the hash of Info.plist");
            if (!specials[2].SequenceEqual(SHA256.HashData(resourceFile)))
                problems.Add($"{name}: special slot 3 is not the hash of _CodeSignature/CodeResources");
        }
        // Catches a program that is absent or not a 64-bit Mach-O file, as well as one whose
        // signature could not be read; the last then has two problems listed.
        if (!directories.ContainsKey(main))
            problems.Add($"{main}, the bundle's program, is not signed");

        // The seal covers every file but the program, its own folder and the two files the system reads unsealed.
        var files2 = (Dictionary<string, object>)seal["files2"];
        // With MacOS/Made as the program, MacOS/Made.dll and Resources/a.txt stay in this set,
        // while MacOS/Made, Info.plist, PkgInfo and _CodeSignature/CodeResources drop out.
        var expected = contents.Keys.Where(k => k != main && !k.StartsWith("_CodeSignature/", StringComparison.Ordinal)
            && k is not ("Info.plist" or "PkgInfo")).ToHashSet(StringComparer.Ordinal);
        foreach (var missing in expected.Where(k => !files2.ContainsKey(k)).Order(StringComparer.Ordinal))
            problems.Add($"{missing} is not sealed");
        foreach (var (name, value) in files2)
        {
            // The loop above finds files the seal lacks and this finds names the bundle lacks.
            // Skipping the rest of the pass also keeps contents[name] below from throwing.
            if (!expected.Contains(name))
            {
                problems.Add($"the seal names {name}, which the bundle does not hold");
                continue;
            }
            var entry = (Dictionary<string, object>)value;
            // Signed code under MacOS/ is sealed by its CodeDirectory's hash, not by the file's. A
            // Mach-O file elsewhere, or one in MacOS/ whose CodeDirectory could not be read, falls
            // through to the whole-file hashes.
            if (directories.TryGetValue(name, out var cd) && name.StartsWith("MacOS/", StringComparison.Ordinal))
            {
                // A cdhash is the first 20 of the SHA-256's 32 bytes, so the requirement text
                // below carries 40 lower-case hex digits.
                var cdhash = SHA256.HashData(cd)[..20];
                if (!entry.TryGetValue("cdhash", out var sealedHash) || !((byte[])sealedHash).SequenceEqual(cdhash))
                    problems.Add($"{name}: the cdhash in the seal is not that of its CodeDirectory");
                if (!entry.TryGetValue("requirement", out var requirement) || (string)requirement != $"cdhash H\"{Convert.ToHexStringLower(cdhash)}\"")
                    problems.Add($"{name}: the seal's requirement is not its cdhash");
                continue;
            }
            // An entry holds two digests of the same bytes, hash2 with SHA-256 and hash with
            // SHA-1, and both must be there and match.
            if (!entry.TryGetValue("hash2", out var hash2) || !((byte[])hash2).SequenceEqual(SHA256.HashData(contents[name])))
                problems.Add($"{name}: its SHA-256 in the seal (files2) is not the file's");
            if (!entry.TryGetValue("hash", out var hash) || !((byte[])hash).SequenceEqual(SHA1.HashData(contents[name])))
                problems.Add($"{name}: its SHA-1 in the seal (files2) is not the file's");
        }

        // The legacy seal, which older systems read: the resources' SHA-1 alone.
        var files = (Dictionary<string, object>)seal["files"];
        var resources = contents.Keys.Where(k => k.StartsWith("Resources/", StringComparison.Ordinal)).ToHashSet(StringComparer.Ordinal);
        foreach (var missing in resources.Where(k => !files.ContainsKey(k)).Order(StringComparer.Ordinal))
            problems.Add($"{missing} is not in the legacy seal (files)");
        foreach (var extra in files.Keys.Where(k => !resources.Contains(k)).Order(StringComparer.Ordinal))
            problems.Add($"the legacy seal (files) names {extra}, which is no file in Resources/");
        // A name the bundle lacks was reported just above, so it is passed over here. Values in
        // this older dictionary are the bare digest, not a nested dict as in files2.
        foreach (var (name, value) in files)
            if (contents.TryGetValue(name, out var bytes) && !((byte[])value).SequenceEqual(SHA1.HashData(bytes)))
                problems.Add($"{name}: its SHA-1 in the seal (files) is not the file's");

        var rules2 = (Dictionary<string, object>)seal["rules2"];
        // Looked up as a dictionary key and not run as a pattern, so it must equal the seal's text
        // character for character.
        var codeFolders = "^(Frameworks|SharedFrameworks|PlugIns|Plug-ins|XPCServices|Helpers|MacOS|Library/(Automator|Spotlight|LoginItems))/";
        // GetValueOrDefault gives null for a missing rule, which fails the "is" test. The
        // conditions share one message, so a problem here does not tell which rule differs.
        if (rules2.GetValueOrDefault("^.*") is not true || rules2.GetValueOrDefault(codeFolders) is not Dictionary<string, object> nested
            || nested.GetValueOrDefault("nested") is not true || ((Dictionary<string, object>)rules2[@"^Info\.plist$"])["omit"] is not true
            || ((Dictionary<string, object>)rules2["^PkgInfo$"])["omit"] is not true
            || ((Dictionary<string, object>)seal["rules"]).GetValueOrDefault("^Resources/") is not true)
            problems.Add("the seal's rules are not codesign's defaults");
        return problems;
    }

    /// <summary>
    /// One Mach-O file's signature: returns its CodeDirectory, with the special slots (slot 1 first) and identifier,
    /// or null when there is none to read.
    /// </summary>
    private static byte[]? CheckCode(string name, byte[] file, bool main, List<string> problems, out List<byte[]> specials, out string identifier)
    {
        // Both out values are set before the early returns, so a caller that gets null sees an
        // empty list and an empty identifier.
        specials = [];
        identifier = "";
        // A 64-bit Mach-O header is 32 bytes long with the number of load commands at offset 16;
        // the commands follow it directly.
        var count = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(16));
        var at = 32;
        (ulong Offset, ulong Size)? text = null, linkedit = null;
        (int Offset, int Size)? signature = null;
        // The highest file offset among segments that have bytes in the file. Segments of size
        // zero are left out, because their offset says nothing about what comes last.
        ulong lastSegment = 0;
        for (var i = 0; i < count; i++)
        {
            var cmd = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at));
            if (cmd == Segment64)
            {
                // Segment names fill a fixed 16 bytes padded with NULs, which must go before the
                // comparison.
                var segname = System.Text.Encoding.ASCII.GetString(file, at + 8, 16).TrimEnd('\0');
                var fileoff = BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(at + 40));
                var filesize = BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(at + 48));
                if (filesize > 0)
                    lastSegment = Math.Max(lastSegment, fileoff);
                if (segname == "__TEXT")
                    text = (fileoff, filesize);
                if (segname == "__LINKEDIT")
                    linkedit = (fileoff, filesize);
            }
            if (cmd == CodeSignatureCommand)
                signature = ((int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 8)), (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 12)));
            // A command carries its own length at offset 4, so unknown commands are stepped over
            // without being understood.
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 4));
        }
        if (signature is not { } sig)
        {
            problems.Add($"{name} carries no code signature");
            return null;
        }
        if (linkedit is not { } le || text is not { } tx)
        {
            problems.Add($"{name} lacks a __TEXT or __LINKEDIT segment");
            return null;
        }
        // Two conditions: no segment with content starts later, and the segment's end is the
        // file's length, so nothing trails it.
        if (le.Offset != lastSegment || le.Offset + le.Size != (ulong)file.Length)
            problems.Add($"{name}: __LINKEDIT is not the last segment ending at the file's end");
        if ((ulong)sig.Offset < le.Offset || sig.Offset + sig.Size != file.Length)
            problems.Add($"{name}: the signature is not the end of __LINKEDIT");

        // The Min keeps a signature whose size runs past the file's end, already reported above,
        // from throwing in the slice.
        var blob = file.AsSpan(sig.Offset, Math.Min(sig.Size, file.Length - sig.Offset));
        // Signature structures are big-endian, unlike the little-endian Mach-O header and load
        // commands. The 12 bytes are magic, total length and blob count.
        if (blob.Length < 12 || BinaryPrimitives.ReadUInt32BigEndian(blob) != 0xFADE0CC0)
        {
            problems.Add($"{name}: the signature is not a SuperBlob");
            return null;
        }
        var slots = new Dictionary<uint, byte[]>();
        var blobs = BinaryPrimitives.ReadUInt32BigEndian(blob[8..]);
        // Index entries are 8 bytes each from offset 12: for i = 1 the type is at 20 and the
        // offset at 24. Offsets count from the SuperBlob's start, and a blob's own length sits 4
        // bytes into it.
        for (var i = 0; i < blobs; i++)
        {
            var type = BinaryPrimitives.ReadUInt32BigEndian(blob[(12 + 8 * i)..]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(blob[(16 + 8 * i)..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(blob[(offset + 4)..]);
            slots[type] = blob.Slice(offset, length).ToArray();
        }
        if (!slots.TryGetValue(0, out var cd) || BinaryPrimitives.ReadUInt32BigEndian(cd) != 0xFADE0C02)
        {
            problems.Add($"{name}: the signature holds no CodeDirectory");
            return null;
        }
        // A missing requirement set or CMS wrapper is reported without stopping; requirements may
        // therefore be null further down.
        if (!slots.TryGetValue(2, out var requirements) || BinaryPrimitives.ReadUInt32BigEndian(requirements) != 0xFADE0C01)
            problems.Add($"{name}: the signature holds no requirement set");
        if (!slots.TryGetValue(0x10000, out var cms) || BinaryPrimitives.ReadUInt32BigEndian(cms) != 0xFADE0B01)
            problems.Add($"{name}: the signature holds no CMS wrapper");

        var cdSpan = cd.AsSpan();
        // Reads through the array because a local function cannot capture the span.
        uint U32(int offset) => BinaryPrimitives.ReadUInt32BigEndian(cd.AsSpan(offset));
        var flags = U32(12);
        // The linker's flag is tested first to get its own message; otherwise the flags must equal
        // the ad-hoc one exactly, so an extra bit is a problem too.
        if ((flags & LinkerSignedFlag) != 0)
            problems.Add($"{name}: its signature is the linker's (flags 0x{flags:x})");
        else if (flags != AdHocFlag)
            problems.Add($"{name}: its flags are 0x{flags:x}, not ad hoc alone");
        // Byte 36 is the hash size, 37 the hash type and 39 the page size as a power of two: 2^12
        // is 4096. The version must be high enough for the executable-segment fields read at 64 to
        // 80.
        if (U32(8) < 0x20400 || cd[36] != 32 || cd[37] != 2 || cd[39] != 12)
            problems.Add($"{name}: its CodeDirectory is not a SHA-256, 4 KB-page one with executable-segment fields");
        var hashOffset = (int)U32(16);
        var special = (int)U32(24);
        var codeSlots = (int)U32(28);
        var codeLimit = (int)U32(32);
        identifier = System.Text.Encoding.UTF8.GetString(cd, (int)U32(20), cdSpan[(int)U32(20)..].IndexOf((byte)0));
        if (codeLimit != sig.Offset)
            problems.Add($"{name}: its code limit {codeLimit} is not where the signature starts ({sig.Offset})");
        // Rounds up to whole pages: 16384 bytes need 4 hashes, 16385 need 5.
        if (codeSlots != (codeLimit + 4095) / 4096)
            problems.Add($"{name}: {codeSlots} page hashes for {codeLimit} bytes");
        // The second condition stops at the code limit when the slot count is too large. The last
        // page is hashed at its real length: with a limit of 16385, page 4 is a single byte.
        for (var page = 0; page < codeSlots && page * 4096 < codeLimit; page++)
        {
            var hash = SHA256.HashData(file.AsSpan(page * 4096, Math.Min(4096, codeLimit - page * 4096)));
            if (!cdSpan.Slice(hashOffset + page * 32, 32).SequenceEqual(hash))
                problems.Add($"{name}: page {page} does not match its hash");
        }
        // Special slots lie before hashOffset and count backwards: slot 1 is 32 bytes before it,
        // slot 3 is 96 before.
        for (var slot = 1; slot <= special; slot++)
            specials.Add(cdSpan.Slice(hashOffset - slot * 32, 32).ToArray());
        // The count is tested first so that specials[1] exists when it is read.
        if (special < 2 || requirements == null || !specials[1].SequenceEqual(SHA256.HashData(requirements)))
            problems.Add($"{name}: special slot 2 is not the hash of its requirement set");
        var execBase = BinaryPrimitives.ReadUInt64BigEndian(cdSpan[64..]);
        var execLimit = BinaryPrimitives.ReadUInt64BigEndian(cdSpan[72..]);
        var execFlags = BinaryPrimitives.ReadUInt64BigEndian(cdSpan[80..]);
        if (execBase != tx.Offset || execLimit != tx.Size)
            problems.Add($"{name}: its executable segment is not __TEXT");
        if ((execFlags & 1) != (main ? 1UL : 0))
            problems.Add($"{name}: the main-binary flag is {(main ? "missing" : "set on a library")}");
        // Returned even when problems were added, so the caller can still compare the seal with
        // the directory as it stands.
        return cd;
    }

    /// <summary>The blobs of a signed Mach-O file's SuperBlob, by slot number.</summary>
    public static Dictionary<uint, byte[]> SignatureBlobs(byte[] file)
    {
        var count = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(16));
        var at = 32;
        // The step by the command's length is in the loop header so that "continue" advances as
        // well.
        for (var i = 0; i < count; i++, at += (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 4)))
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at)) != CodeSignatureCommand)
                continue;
            // Runs to the file's end instead of stopping at the signature's stated size; the
            // blobs' own offsets and lengths bound what is copied.
            var blob = file.AsSpan((int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 8)));
            var slots = new Dictionary<uint, byte[]>();
            for (var n = 0; n < BinaryPrimitives.ReadUInt32BigEndian(blob[8..]); n++)
            {
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(blob[(16 + 8 * n)..]);
                slots[BinaryPrimitives.ReadUInt32BigEndian(blob[(12 + 8 * n)..])] =
                    blob.Slice(offset, (int)BinaryPrimitives.ReadUInt32BigEndian(blob[(offset + 4)..])).ToArray();
            }
            return slots;
        }
        // A file without a signature command gives an empty dictionary, not null.
        return [];
    }

    private static Dictionary<string, string> PlistValues(byte[] plist)
    {
        var root = (Dictionary<string, object>)ReadPlist(XDocument.Parse(System.Text.Encoding.UTF8.GetString(plist)).Root!.Elements().Single());
        // Keeps the text values alone; dictionaries, data, booleans and numbers are dropped, so
        // looking one up throws as if it were absent.
        return root.Where(p => p.Value is string).ToDictionary(p => p.Key, p => (string)p.Value, StringComparer.Ordinal);
    }

    /// <summary>
    /// Yields a dictionary, byte array, bool, double or string, and callers cast accordingly. A
    /// dict's children are taken in pairs, key then value, so a key without a value or a repeated
    /// key throws. Whitespace is stripped from data before decoding, and other elements come back
    /// as their text.
    /// </summary>
    private static object ReadPlist(XElement element) => element.Name.LocalName switch
    {
        "dict" => element.Elements().Chunk(2).ToDictionary(pair => pair[0].Value, pair => ReadPlist(pair[1]), StringComparer.Ordinal),
        "data" => Convert.FromBase64String(string.Concat(element.Value.Where(c => !char.IsWhiteSpace(c)))),
        "true" => true,
        "false" => false,
        "real" or "integer" => double.Parse(element.Value, System.Globalization.CultureInfo.InvariantCulture),
        _ => element.Value,
    };
}
