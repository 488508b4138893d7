using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Quorvel.Desktop.Fonts;

/// <summary>
/// The characters a font atlas starts with: printable ASCII plus every character of every string constant compiled
/// into an assembly, read from its metadata, so the game's texts rarely make an atlas grow while it runs.
/// </summary>
internal static class GlyphSeed
{
    /// <summary>The name under which the build embeds the game assembly's characters in the program.</summary>
    public const string ResourceName = "game-characters.txt";

    /// <summary>
    /// The game assembly's characters as the build listed them (tools/Quorvel.Glyphs --seed): a program compiled
    /// to native code has no assembly file to read them from. Empty when the list is missing.
    /// </summary>
    public static HashSet<int> Game()
    {
        var set = new HashSet<int>();
        using var stream = typeof(GlyphSeed).Assembly.GetManifestResourceStream(ResourceName);
        if (stream != null)
            AddText(set, new StreamReader(stream, new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true)).ReadToEnd());
        return set;
    }

    public static HashSet<int> Ascii()
    {
        var set = new HashSet<int>();
        for (var c = 32; c < 127; c++)
            set.Add(c);
        return set;
    }

    /// <summary>Codepoints of the string literals and constants of the assembly in this file; empty when it cannot be read.</summary>
    public static HashSet<int> FromFile(string location)
    {
        var set = new HashSet<int>();
        if (string.IsNullOrEmpty(location) || !File.Exists(location))
            return set;
        try
        {
            using var stream = File.OpenRead(location);
            using var pe = new PEReader(stream);
            var md = pe.GetMetadataReader();
            var handle = MetadataTokens.UserStringHandle(1);
            while (!handle.IsNil && md.GetHeapSize(HeapIndex.UserString) > 1)
            {
                AddText(set, md.GetUserString(handle));
                handle = md.GetNextHandle(handle);
            }
            foreach (var f in md.FieldDefinitions)
            {
                var constant = md.GetFieldDefinition(f).GetDefaultValue();
                if (constant.IsNil)
                    continue;
                var c = md.GetConstant(constant);
                if (c.TypeCode != ConstantTypeCode.String)
                    continue;
                var blob = md.GetBlobReader(c.Value);
                AddText(set, blob.ReadUTF16(blob.Length));
            }
        }
        catch (BadImageFormatException)
        {
        }
        return set;
    }

    public static void AddText(HashSet<int> set, string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp >= 32 && !(cp is >= 0x7F and < 0xA0))
                set.Add(cp);
        }
    }
}
