using System.Reflection.PortableExecutable;
using System.Text;

namespace Quorvel.Tests;

/// <summary>Reads what Explorer shows of our Windows files: a program's version strings and icon sizes, a shortcut's target.</summary>
internal static class WindowsFiles
{
    private const int VersionType = 16, GroupIconType = 14, ManifestType = 24;

    /// <summary>What a program shows and says of itself; <paramref name="Manifest"/> is its manifest's text, if it has one.</summary>
    public sealed record Resources(Machine Machine, bool Gui, Version FixedFileVersion, IReadOnlyDictionary<string, string> Strings,
        (int w, int h)[] IconSizes, string? Manifest);

    public static Resources Read(string file)
    {
        var bytes = File.ReadAllBytes(file);
        using var pe = new PEReader(new MemoryStream(bytes));
        var headers = pe.PEHeaders;
        var table = headers.PEHeader!.ResourceTableDirectory;
        Assert.True(headers.TryGetDirectoryOffset(table, out var root), $"{file} has no resources");
        var version = Resource(bytes, root, table.RelativeVirtualAddress, VersionType)
            ?? throw new InvalidDataException($"{file} has no version resource");
        var icon = Resource(bytes, root, table.RelativeVirtualAddress, GroupIconType)
            ?? throw new InvalidDataException($"{file} has no icon");
        var manifest = Resource(bytes, root, table.RelativeVirtualAddress, ManifestType) is { } m ? Encoding.UTF8.GetString(m) : null;

        // VS_VERSIONINFO: its value is VS_FIXEDFILEINFO (signature, struct version, then the file version's two halves).
        var strings = new Dictionary<string, string>();
        var (_, fixedAt, _) = Block(version, 0);
        if (U32(version, fixedAt) != 0xFEEF04BD)
            throw new InvalidDataException($"{file}: the version resource has no fixed part");
        var ms = U32(version, fixedAt + 8);
        var ls = U32(version, fixedAt + 12);
        StringsOf(version, 0, 0, strings);

        // GRPICONDIR: a count, then 14 bytes an image, width and height first (0 for 256).
        var sizes = Enumerable.Range(0, U16(icon, 4))
            .Select(i => (w: Side(icon[6 + 14 * i]), h: Side(icon[6 + 14 * i + 1]))).ToArray();
        return new(headers.CoffHeader.Machine, headers.PEHeader.Subsystem == Subsystem.WindowsGui,
            new Version((int)(ms >> 16), (int)(ms & 0xFFFF), (int)(ls >> 16), (int)(ls & 0xFFFF)), strings, sizes, manifest);
    }

    /// <summary>The image sizes of an .ico file.</summary>
    public static (int w, int h)[] IcoSizes(string file)
    {
        var b = File.ReadAllBytes(file);
        return Enumerable.Range(0, U16(b, 4)).Select(i => (Side(b[6 + 16 * i]), Side(b[6 + 16 * i + 1]))).ToArray();
    }

    /// <summary>The local path a shell link (.lnk) opens.</summary>
    public static string LinkTarget(string file)
    {
        var b = File.ReadAllBytes(file);
        if (U32(b, 0) != 0x4C)
            throw new InvalidDataException($"{file} is not a shell link");
        var flags = U32(b, 0x14);
        var at = 0x4C;
        if ((flags & 1) != 0) // an item-id list comes first
            at += 2 + U16(b, at);
        if ((flags & 2) == 0)
            throw new InvalidDataException($"{file} carries no link information");
        var headerSize = U32(b, at + 4);
        if ((U32(b, at + 8) & 1) == 0)
            throw new InvalidDataException($"{file} names no local path");
        // A header of 0x24 bytes or more also holds the path in UTF-16.
        if (headerSize >= 0x24)
            return Utf16Z(b, at + (int)U32(b, at + 28), b.Length).text;
        var ansi = at + (int)U32(b, at + 16);
        return Encoding.Latin1.GetString(b, ansi, Array.IndexOf(b, (byte)0, ansi) - ansi);
    }

    // Type, then the first name and the first language: the three levels of the resource tree.
    private static byte[]? Resource(byte[] b, int root, int rva, int type)
    {
        var dir = root;
        for (var level = 0; level < 3; level++)
        {
            var named = U16(b, dir + 12);
            var count = named + U16(b, dir + 14);
            var entry = Enumerable.Range(0, count).Select(i => dir + 16 + 8 * i)
                .Where(e => level > 0 || U32(b, e) == type).Select(e => (int?)e).FirstOrDefault();
            if (entry is not int e0)
                return null;
            var target = U32(b, e0 + 4);
            if (level < 2)
            {
                if ((target & 0x80000000) == 0)
                    return null;
                dir = root + (int)(target & 0x7FFFFFFF);
            }
            else
            {
                // The data entry gives its place as an address in memory; .rsrc is laid out like the file.
                var data = root + (int)target;
                var at = root + (int)U32(b, data) - rva;
                return b[at..(at + (int)U32(b, data + 4))];
            }
        }
        return null;
    }

    // A version block: length, value length, type (1 = text), a UTF-16 key, its value and its children, each 4-aligned.
    private static (int end, int valueAt, int childrenAt) Block(byte[] b, int at)
    {
        var length = U16(b, at);
        var valueLength = U16(b, at + 2);
        var text = U16(b, at + 4) == 1;
        var (_, afterKey) = Utf16Z(b, at + 6, at + length);
        var valueAt = Align(afterKey);
        return (at + length, valueAt, Align(valueAt + (text ? 2 * valueLength : valueLength)));
    }

    // VS_VERSIONINFO > StringFileInfo > a table per language > the strings.
    private static void StringsOf(byte[] b, int at, int depth, Dictionary<string, string> strings)
    {
        var (end, valueAt, childrenAt) = Block(b, at);
        var key = Utf16Z(b, at + 6, end).text;
        if (depth == 1 && key != "StringFileInfo")
            return;
        if (depth == 3)
        {
            // Some writers count the value in bytes, some in characters: it ends at its terminator either way.
            strings[key] = valueAt < end ? Utf16Z(b, valueAt, end).text : "";
            return;
        }
        for (var child = childrenAt; child < end && U16(b, child) > 0; child = Align(child + U16(b, child)))
            StringsOf(b, child, depth + 1, strings);
    }

    private static (string text, int after) Utf16Z(byte[] b, int at, int end)
    {
        var stop = at;
        while (stop + 1 < end && (b[stop] | b[stop + 1]) != 0)
            stop += 2;
        return (Encoding.Unicode.GetString(b, at, stop - at), stop + 2);
    }

    private static int Align(int at) => (at + 3) & ~3;
    private static int Side(byte value) => value == 0 ? 256 : value;
    private static int U16(byte[] b, int at) => BitConverter.ToUInt16(b, at);
    private static uint U32(byte[] b, int at) => BitConverter.ToUInt32(b, at);
}
