using System.Globalization;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text;
using Quorvel.Desktop.Fonts;

// The characters the game can show, one code point a line (U+XXXX), for cutting its fonts down to them: every string
// of the game's assemblies (literals, constants and embedded text), every text file among the assets, and whatever
// a player can type or a number can be written with.
//   Quorvel.Glyphs ASSETS_DIR ASSEMBLY...
// With --seed, the characters of one assembly's strings alone, as UTF-8 text, for the program to embed: the first
// characters of its glyph atlases.
//   Quorvel.Glyphs --seed ASSEMBLY OUT
if (args is ["--seed", var assembly, var seedFile])
{
    var seed = GlyphSeed.FromFile(new FileInfo(assembly).FullName);
    if (seed.Count == 0)
    {
        Console.Error.WriteLine($"No strings read from {assembly}");
        return 1;
    }
    // A lone surrogate has no glyph, nor a UTF-8 form.
    var text = string.Concat(seed.Where(cp => cp is < 0xD800 or > 0xDFFF).Order().Select(char.ConvertFromUtf32));
    File.WriteAllText(seedFile, text, new UTF8Encoding(false));
    return 0;
}
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: Quorvel.Glyphs ASSETS_DIR ASSEMBLY... | Quorvel.Glyphs --seed ASSEMBLY OUT");
    return 64;
}

var set = Glyphs.Typeable();
var fromAssemblies = 0;
foreach (var path in args[1..])
{
    var found = GlyphSeed.FromFile(new FileInfo(path).FullName);
    if (found.Count == 0)
    {
        Console.Error.WriteLine($"No strings read from {path}");
        return 1;
    }
    fromAssemblies += found.Count;
    set.UnionWith(found);
    Glyphs.AddResources(set, path);
}
foreach (var file in Glyphs.TextFiles(args[0]))
    GlyphSeed.AddText(set, File.ReadAllText(file));

var output = new StringBuilder();
foreach (var cp in set.Order())
    output.Append(CultureInfo.InvariantCulture, $"U+{cp:X4}\n");
Console.Out.Write(output.ToString());
Console.Error.WriteLine($"{set.Count} characters ({fromAssemblies} from the assemblies' strings)");
return 0;

internal static class Glyphs
{
    /// <summary>
    /// Printable ASCII and Latin-1, general punctuation, and the kana, CJK punctuation and full-width forms whole:
    /// what can be typed or formatted, and what a text may add without a new face.
    /// </summary>
    public static HashSet<int> Typeable()
    {
        var set = new HashSet<int>();
        foreach (var (first, last) in new[] { (0x20, 0x7E), (0xA0, 0xFF), (0x2010, 0x205E), (0x3000, 0x30FF), (0xFF01, 0xFF9F) })
            for (var cp = first; cp <= last; cp++)
                set.Add(cp);
        return set;
    }

    /// <summary>Embedded resources that are UTF-8 text.</summary>
    public static void AddResources(HashSet<int> set, string path)
    {
        var strict = new UTF8Encoding(false, throwOnInvalidBytes: true);
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var directory = pe.PEHeaders.CorHeader!.ResourcesDirectory;
        foreach (var handle in md.ManifestResources)
        {
            var resource = md.GetManifestResource(handle);
            if (!resource.Implementation.IsNil || directory.Size == 0)
                continue;
            var block = pe.GetSectionData(directory.RelativeVirtualAddress).GetReader();
            block.Offset = (int)resource.Offset;
            var length = block.ReadInt32();
            try
            {
                GlyphSeed.AddText(set, strict.GetString(block.ReadBytes(length)));
            }
            catch (DecoderFallbackException)
            {
                // A picture or a sound: no text.
            }
        }
    }

    /// <summary>The assets' text files: not the fonts' licences nor the privacy pages, which the system's browser shows.</summary>
    public static IEnumerable<string> TextFiles(string assets) =>
        Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetExtension(f).ToLowerInvariant() is ".json" or ".txt" or ".tsv" or ".csv")
            .Where(f => !Path.GetRelativePath(assets, f).Replace('\\', '/').StartsWith("Fonts/", StringComparison.Ordinal)
                && !Path.GetRelativePath(assets, f).Replace('\\', '/').StartsWith("privacy/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
}
