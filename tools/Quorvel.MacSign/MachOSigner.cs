/*
 * Puts an ad-hoc signature into a thin 64-bit Mach-O image. Image.Read checks the layout and finds
 * the load commands; the inner Sign then copies the content without its old signature, patches the
 * load commands, hashes the pages into a CodeDirectory and wraps that in a super blob at the end.
 * Patching must come before hashing, because the load commands lie in the hashed pages. Mach-O
 * fields are little-endian and signature fields big-endian, hence two sets of write helpers. No
 * state is kept between calls.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Quorvel.MacSign;

/// <summary>What a file's first bytes say it is.</summary>
public enum CodeKind
{
    NotCode,
    Thin64,
    Fat,
    /// <summary>
    /// Mach-O that is 32-bit in either byte order, or 64-bit big-endian.
    /// </summary>
    Other,
}

/// <summary>
/// An ad-hoc signature for one thin 64-bit little-endian Mach-O file: any old signature is dropped, the new one is
/// written at the end of __LINKEDIT, which is kept the last segment and made to end with the file.
/// </summary>
public static class MachOSigner
{
    private const uint Magic64 = 0xFEEDFACF;
    private const uint LcSegment64 = 0x19;
    private const uint LcCodeSignature = 0x1D;
    private const uint LcUuid = 0x1B;
    private const int HeaderSize = 32;
    /// <summary>
    /// The CodeDirectory stores the shift, while the hashing loop uses the size derived from it,
    /// 4096 bytes, so the two cannot drift apart.
    /// </summary>
    private const int PageShift = 12;
    private const int PageSize = 1 << PageShift;
    private const int HashSize = 32;
    /// <summary>
    /// Length of the fixed fields, the last being the eight bytes at offset 80; the identifier
    /// follows directly.
    /// </summary>
    private const int CodeDirectoryHeader = 88;
    private const uint CpuArm64 = 0x0100000C;
    private const uint CpuX86_64 = 0x01000007;

    private const uint SuperBlobMagic = 0xFADE0CC0;
    private const uint CodeDirectoryMagic = 0xFADE0C02;
    // The first version with the executable-segment fields, and the one codesign writes for an ad-hoc signature.
    private const uint CodeDirectoryVersion = 0x20400;
    private const uint AdHoc = 0x2;
    private const byte Sha256 = 2;
    private const ulong ExecSegMainBinary = 0x1;

    /// <summary>The empty requirement set of an ad-hoc signature.</summary>
    private static readonly byte[] Requirements = [0xFA, 0xDE, 0x0C, 0x01, 0, 0, 0, 12, 0, 0, 0, 0];

    /// <summary>
    /// Just a magic number and its own length of 8, with no content.
    /// </summary>
    private static readonly byte[] EmptyCms = [0xFA, 0xDE, 0x0B, 0x01, 0, 0, 0, 8];

    /// <summary>
    /// Looks at the first four bytes in both byte orders. CF FA ED FE reads as the 64-bit magic in
    /// little-endian and gives Thin64; the same bytes reversed give Other.
    /// </summary>
    public static CodeKind Kind(ReadOnlySpan<byte> head)
    {
        if (head.Length < 4)
            return CodeKind.NotCode;
        var le = BinaryPrimitives.ReadUInt32LittleEndian(head);
        var be = BinaryPrimitives.ReadUInt32BigEndian(head);
        if (le == Magic64)
            return CodeKind.Thin64;
        if (be is 0xCAFEBABE or 0xCAFEBABF)
            return CodeKind.Fat;
        if (le is 0xFEEDFACE || be is 0xFEEDFACE or 0xFEEDFACF)
            return CodeKind.Other;
        return CodeKind.NotCode;
    }

    /// <summary>
    /// Signs the file in place. Special slot 1 holds <paramref name="infoPlist"/>'s hash and slot 3
    /// <paramref name="resources"/>'s when given; slot 2 is always the requirement set's. Returns the CodeDirectory.
    /// </summary>
    public static byte[] Sign(string path, string identifier, bool mainBinary, byte[]? infoPlist = null, byte[]? resources = null)
    {
        var file = File.ReadAllBytes(path);
        var signed = Sign(file, Path.GetFileName(path), identifier, mainBinary, infoPlist, resources, out var codeDirectory);
        // Reached only when the whole signature has been built, so a file refused for its layout
        // is left as it was.
        File.WriteAllBytes(path, signed);
        return codeDirectory;
    }

    /// <summary>codesign's own choice for a file outside a bundle: its name less the extension, made unique by its UUID.</summary>
    public static string DefaultIdentifier(string path)
    {
        var name = Path.GetFileName(path);
        var dot = name.LastIndexOf('.');
        // libfoo.1.dylib becomes libfoo.1, which still has a dot and is returned as it is;
        // libfoo.dylib becomes libfoo and gets a dash and the hex of its identification. A name
        // whose only dot comes first keeps it.
        if (dot > 0)
            name = name[..dot];
        if (name.Contains('.'))
            return name;
        return name + "-" + Convert.ToHexStringLower(Identification(File.ReadAllBytes(path), path));
    }

    /// <summary>
    /// Works on bytes only and leaves the input array unchanged; name serves the error messages.
    /// </summary>
    internal static byte[] Sign(byte[] file, string name, string identifier, bool mainBinary, byte[]? infoPlist, byte[]? resources,
        out byte[] codeDirectory)
    {
        var image = Image.Read(file, name);
        // Image.Read has made sure that an old signature runs to the end of the file, so cutting
        // at its offset drops it and nothing else.
        var contentEnd = image.Signature is { } old ? (int)old.Offset : file.Length;
        // The signature starts on a 16-byte boundary: content ending at 50,005 puts it at 50,016,
        // and the 11 zero bytes between are hashed with the last page.
        var dataOffset = Align(contentEnd, 16);

        // Slot n is kept at index n - 1. Without resources there are two slots, and a missing
        // property list leaves slot 1 as zeros.
        var special = new byte[resources != null ? 3 : 2][];
        special[0] = infoPlist != null ? SHA256.HashData(infoPlist) : new byte[HashSize];
        special[1] = SHA256.HashData(Requirements);
        if (resources != null)
            special[2] = SHA256.HashData(resources);

        var ident = Encoding.UTF8.GetBytes(identifier);
        // Rounds up, so a part page gets a slot: 50,016 bytes need 13, the last covering 864
        // bytes.
        var codeSlots = (dataOffset + PageSize - 1) / PageSize;
        // The 1 is the identifier's terminating zero. A 10-byte identifier, 2 special slots and 13
        // code slots give 88 + 10 + 1 + 15 * 32 = 579 bytes.
        var directoryLength = CodeDirectoryHeader + ident.Length + 1 + (special.Length + codeSlots) * HashSize;
        // A 12-byte header, three 8-byte index entries, then the three parts, the last 8 being
        // EmptyCms. With a 579-byte directory that makes 635, padded to 640 in the file.
        var blobLength = 12 + 3 * 8 + directoryLength + Requirements.Length + 8;
        var signatureSize = Align(blobLength, 16);
        var output = new byte[dataOffset + signatureSize];
        file.AsSpan(0, contentEnd).CopyTo(output);

        // An old signature command is reused where it stands; otherwise one is added in the
        // output's header. Either way the next lines fill in its offset and size.
        var commands = image.Signature?.Command ?? AddSignatureCommand(output, image, name);
        BinaryPrimitives.WriteUInt32LittleEndian(output.AsSpan(commands + 8), (uint)dataOffset);
        BinaryPrimitives.WriteUInt32LittleEndian(output.AsSpan(commands + 12), (uint)signatureSize);
        var linkedit = image.Linkedit;
        // __LINKEDIT has to cover the new signature, so its file size is stretched to the end of
        // the output. Its size in memory, at offset 32 of the command, is rounded up to the
        // processor's page: 0x5000 becomes 0x8000 on arm64.
        var linkeditSize = (ulong)output.Length - linkedit.FileOffset;
        BinaryPrimitives.WriteUInt64LittleEndian(output.AsSpan(linkedit.Command + 48), linkeditSize);
        BinaryPrimitives.WriteUInt64LittleEndian(output.AsSpan(linkedit.Command + 32), Align(linkeditSize, image.SegmentAlignment));

        // The pages are hashed as they will be: with the new load commands and sizes, up to the signature.
        var cd = new byte[directoryLength];
        // Points at the first code slot; the special slots lie before it. In the example above it
        // is 163, with slot 1 at 131 and slot 2 at 99, just after the identifier's zero.
        var hashOffset = CodeDirectoryHeader + ident.Length + 1 + special.Length * HashSize;
        Write32(cd, 0, CodeDirectoryMagic);
        Write32(cd, 4, (uint)directoryLength);
        Write32(cd, 8, CodeDirectoryVersion);
        Write32(cd, 12, AdHoc);
        Write32(cd, 16, (uint)hashOffset);
        Write32(cd, 20, CodeDirectoryHeader);
        Write32(cd, 24, (uint)special.Length);
        Write32(cd, 28, (uint)codeSlots);
        // The limit of the hashed range. It stops where the signature begins, since the signature
        // cannot cover itself.
        Write32(cd, 32, (uint)dataOffset);
        cd[36] = HashSize;
        cd[37] = Sha256;
        cd[39] = PageShift;
        // The executable segment's offset and size come from __TEXT; the flag after them is set
        // only for a bundle's main program.
        BinaryPrimitives.WriteUInt64BigEndian(cd.AsSpan(64), image.Text.FileOffset);
        BinaryPrimitives.WriteUInt64BigEndian(cd.AsSpan(72), image.Text.FileSize);
        BinaryPrimitives.WriteUInt64BigEndian(cd.AsSpan(80), mainBinary ? ExecSegMainBinary : 0);
        ident.CopyTo(cd, CodeDirectoryHeader);
        // Special slots run backwards from hashOffset, so a higher slot number sits at a lower
        // address.
        for (var slot = 1; slot <= special.Length; slot++)
            special[slot - 1].CopyTo(cd, hashOffset - slot * HashSize);
        for (var page = 0; page < codeSlots; page++)
        {
            var start = page * PageSize;
            // The last page is hashed at its real length, without padding to 4096.
            SHA256.HashData(output.AsSpan(start, Math.Min(PageSize, dataOffset - start)), cd.AsSpan(hashOffset + page * HashSize));
        }

        var blob = output.AsSpan(dataOffset);
        Write32(blob, 0, SuperBlobMagic);
        Write32(blob, 4, (uint)blobLength);
        Write32(blob, 8, 3);
        // The CodeDirectory, the requirements and the empty CMS wrapper of an ad-hoc signature, by slot number.
        (uint Slot, byte[] Content)[] parts = [(0, cd), (2, Requirements), (0x10000, EmptyCms)];
        // Offsets in the index count from the start of the blob. With the 579-byte directory the
        // parts start at 36, 615 and 627 and end at 635, which is blobLength; a part added here
        // must be added to that sum and to the count above too.
        var at = 12 + parts.Length * 8;
        for (var i = 0; i < parts.Length; i++)
        {
            Write32(blob, 12 + 8 * i, parts[i].Slot);
            Write32(blob, 16 + 8 * i, (uint)at);
            parts[i].Content.CopyTo(blob[at..]);
            at += parts[i].Content.Length;
        }
        codeDirectory = cd;
        return output;
    }

    /// <summary>A new LC_CODE_SIGNATURE after the last load command, where the padding before the first section allows.</summary>
    private static int AddSignatureCommand(byte[] output, Image image, string name)
    {
        // The 16 bytes after the load commands must lie before any segment or section data and be
        // zero, or the new command would overwrite something in use.
        var at = image.HeaderEnd;
        if (at + 16 > image.FirstData || output.AsSpan(at, 16).ContainsAnyExcept((byte)0))
            throw new SigningException($"{name} has no room for a signature's load command before its first section");
        Write32Le(output, at, LcCodeSignature);
        Write32Le(output, at + 4, 16);
        // The header's count of commands grows by one and their total size by 16, or the new
        // command would not be read as part of the list.
        Write32Le(output, 16, BinaryPrimitives.ReadUInt32LittleEndian(output.AsSpan(16)) + 1);
        Write32Le(output, 20, BinaryPrimitives.ReadUInt32LittleEndian(output.AsSpan(20)) + 16);
        return at;
    }

    /// <summary>codesign's identification of a Mach-O file: "UUID" and its LC_UUID, or a hash of its header when it has none.</summary>
    private static byte[] Identification(byte[] file, string name)
    {
        var image = Image.Read(file, name);
        // Four letters and the 16 UUID bytes make 20, the length of the SHA-1 used otherwise,
        // which covers the header and its load commands.
        if (image.Uuid is { } uuid)
            return [.. "UUID"u8, .. uuid];
        return SHA1.HashData(file.AsSpan(0, image.HeaderEnd));
    }

    /// <summary>
    /// Rounds up to a multiple of to, leaving a value that already is one; to must be positive.
    /// </summary>
    private static int Align(int value, int to) => (value + to - 1) / to * to;

    private static ulong Align(ulong value, ulong to) => (value + to - 1) / to * to;

    /// <summary>
    /// For the signature's own structures, which are big-endian.
    /// </summary>
    private static void Write32(Span<byte> span, int at, uint value) => BinaryPrimitives.WriteUInt32BigEndian(span[at..], value);

    /// <summary>
    /// For the Mach-O header and load commands.
    /// </summary>
    private static void Write32Le(Span<byte> span, int at, uint value) => BinaryPrimitives.WriteUInt32LittleEndian(span[at..], value);

    /// <summary>
    /// Command is where the load command itself starts in the file, kept so that its sizes can be
    /// patched; FileOffset and FileSize describe the segment's content.
    /// </summary>
    private sealed record Segment(string Name, int Command, ulong FileOffset, ulong FileSize);

    private sealed record SignatureCommand(int Command, uint Offset, uint Size);

    /// <summary>The parts of a Mach-O file that signing touches, checked for the layout a signature needs.</summary>
    private sealed record Image(int HeaderEnd, int FirstData, ulong SegmentAlignment, Segment Text, Segment Linkedit,
        SignatureCommand? Signature, byte[]? Uuid)
    {
        /// <summary>
        /// Goes through the load commands once, then checks the layout that Sign depends on,
        /// throwing before anything is written. Along the way firstData sinks to the lowest file
        /// offset in use after the header, the limit for an added command.
        /// </summary>
        public static Image Read(byte[] file, string name)
        {
            // Tested ahead of the general check only to give a universal file its own message.
            if (Kind(file) == CodeKind.Fat)
                throw new SigningException($"{name} is a universal (fat) file; only single-architecture files are signed here");
            if (file.Length < HeaderSize || Kind(file) != CodeKind.Thin64)
                throw new SigningException($"{name} is not a 64-bit little-endian Mach-O file");
            var cpu = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(4));
            // Used only to round the size of __LINKEDIT in memory; the hashed pages are 4096 bytes
            // for both processors.
            var alignment = cpu switch
            {
                CpuArm64 => 0x4000UL,
                CpuX86_64 => 0x1000UL,
                _ => throw new SigningException($"{name} is code for an unknown processor ({cpu:x})"),
            };
            var count = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(16));
            // Computed as a long so that a huge size in the header cannot wrap round before it is
            // compared with the file's length.
            var headerEnd = HeaderSize + (long)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(20));
            if (headerEnd > file.Length)
                throw new SigningException($"{name}'s load commands run past its end");
            var segments = new List<Segment>();
            SignatureCommand? signature = null;
            byte[]? uuid = null;
            var firstData = long.MaxValue;
            var at = HeaderSize;
            for (var i = 0; i < count; i++)
            {
                if (at + 8 > headerEnd)
                    throw new SigningException($"{name}'s load commands are cut short");
                var cmd = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at));
                var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 4));
                // A size under 8, including one turned negative by the cast, would not carry the
                // loop past the command's own two fields.
                if (size < 8 || size % 8 != 0 || at + size > headerEnd)
                    throw new SigningException($"{name} has a malformed load command at {at}");
                switch (cmd)
                {
                    case LcSegment64:
                        var segment = new Segment(Encoding.ASCII.GetString(file.AsSpan(at + 8, 16)).TrimEnd('\0'), at,
                            BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(at + 40)), BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(at + 48)));
                        segments.Add(segment);
                        // __TEXT normally starts at offset 0 and contains the header itself, so it
                        // is passed over here and its sections below show where its data begins.
                        if (segment.FileOffset > 0 && segment.FileSize > 0)
                            firstData = Math.Min(firstData, (long)segment.FileOffset);
                        var sections = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 64));
                        for (var s = 0; s < sections; s++)
                        {
                            // Section records of 80 bytes follow the 72-byte segment command; the
                            // low byte of the flags at offset 64 is the section's type.
                            var section = at + 72 + 80 * s;
                            var offset = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(section + 48));
                            var type = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(section + 64)) & 0xFF;
                            // Zero-fill sections take no room in the file.
                            if (offset > 0 && type is not (0x1 or 0xC or 0x12))
                                firstData = Math.Min(firstData, offset);
                        }
                        break;
                    case LcCodeSignature:
                        signature = new SignatureCommand(at, BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 8)),
                            BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 12)));
                        break;
                    // 24 is the 8-byte command head and the 16 bytes of the UUID; a shorter
                    // command is ignored, as if there were none.
                    case LcUuid when size >= 24:
                        uuid = file.AsSpan(at + 8, 16).ToArray();
                        break;
                }
                at += size;
            }
            var text = segments.Find(s => s.Name == "__TEXT") ?? throw new SigningException($"{name} has no __TEXT segment");
            var linkedit = segments.Find(s => s.Name == "__LINKEDIT") ?? throw new SigningException($"{name} has no __LINKEDIT segment");
            // Segments without file content are let through; any other must start before
            // __LINKEDIT, which can then grow without running into it.
            if (segments.Any(s => s != linkedit && s.FileSize > 0 && s.FileOffset >= linkedit.FileOffset))
                throw new SigningException($"{name}'s __LINKEDIT is not its last segment");
            // The signature is appended at the end of the file, which must therefore be the end of
            // __LINKEDIT as well.
            if (linkedit.FileOffset + linkedit.FileSize != (ulong)file.Length)
                throw new SigningException($"{name} has data after its __LINKEDIT segment");
            // An old signature must end with the file and start inside __LINKEDIT; Sign relies on
            // this when it cuts the content at its offset.
            if (signature != null && ((ulong)signature.Offset + signature.Size != (ulong)file.Length || signature.Offset < linkedit.FileOffset))
                throw new SigningException($"{name}'s old signature is not the last thing in the file");
            if (file.Length > int.MaxValue - PageSize)
                throw new SigningException($"{name} is too large to sign here");
            // When nothing lowered firstData, the file's length takes its place, which also keeps
            // the cast to int within range.
            return new Image((int)headerEnd, (int)Math.Min(firstData, file.Length), alignment, text, linkedit, signature, uuid);
        }
    }
}
