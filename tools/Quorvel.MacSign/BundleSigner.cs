/*
 * Seals a macOS bundle and signs it ad hoc, in place. Sign reads Info.plist, lists Contents
 * through Files, has MachOSigner sign the thin 64-bit libraries, hashes the files into the
 * CodeResources property list as Match decides from the two rule tables, and signs the main
 * program last. The order follows from the data: the seal records the libraries as signed, and the
 * program's signature holds the seal's hash. The same rule tables that choose what is sealed are
 * also written into the seal.
 */
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Quorvel.MacSign;

/// <summary>
/// The bundle as one: each library signed, every file sealed in Contents/_CodeSignature/CodeResources under codesign's
/// default rules, and the program signed last with the hashes of the property list and of that seal.
/// </summary>
public static class BundleSigner
{
    /// <summary>
    /// A seal cannot hold its own hash, so Sign deletes this folder before listing the files and
    /// Files skips it.
    /// </summary>
    private const string Meta = "_CodeSignature";

    /// <summary>codesign's default rules for the legacy seal (files): the resources only.</summary>
    private static readonly Rule[] Rules1 =
    [
        new("^Resources/", 1),
        new(@"^Resources/.*\.lproj/", 1000, Optional: true),
        new(@"^Resources/.*\.lproj/locversion.plist$", 1100, Omit: true),
        new(@"^Resources/Base\.lproj/", 1010),
        new("^version.plist$", 1),
    ];

    /// <summary>codesign's default rules for the current seal (files2): everything, code in its places as nested code.</summary>
    private static readonly Rule[] Rules2 =
    [
        new("^.*", 1),
        new("^[^/]+$", 10, Nested: true),
        new("^(Frameworks|SharedFrameworks|PlugIns|Plug-ins|XPCServices|Helpers|MacOS|Library/(Automator|Spotlight|LoginItems))/", 10, Nested: true),
        new(@".*\.dSYM($|/)", 11),
        new(@"^(.*/)?\.DS_Store$", 2000, Omit: true),
        new(@"^Info\.plist$", 20, Omit: true),
        new(@"^version\.plist$", 20),
        new(@"^embedded\.provisionprofile$", 20),
        new("^PkgInfo$", 20, Omit: true),
        new("^Resources/", 20),
        new(@"^Resources/.*\.lproj/", 1000, Optional: true),
        new(@"^Resources/Base\.lproj/", 1010),
        new(@"^Resources/.*\.lproj/locversion.plist$", 1100, Omit: true),
    ];

    /// <summary>
    /// Libraries counts the nested Mach-O files signed, Resources the other entries of the current
    /// seal. The main program is in neither count.
    /// </summary>
    public sealed record Result(int Libraries, int Resources);

    /// <summary>
    /// The property list and the main program are checked before anything on disk changes; after
    /// that, libraries are rewritten one by one.
    /// </summary>
    public static Result Sign(string bundle)
    {
        var contents = Path.Combine(bundle, "Contents");
        var infoPath = Path.Combine(contents, "Info.plist");
        if (!File.Exists(infoPath))
            throw new SigningException($"{bundle} has no Contents/Info.plist");
        // Kept as raw bytes because the program's signature hashes the file exactly as it stands;
        // the parsed copy only supplies the two names.
        var info = File.ReadAllBytes(infoPath);
        var plist = ReadPlist(infoPath);
        var executable = plist.GetValueOrDefault("CFBundleExecutable") ?? throw new SigningException("Info.plist names no CFBundleExecutable");
        var identifier = plist.GetValueOrDefault("CFBundleIdentifier") ?? throw new SigningException("Info.plist names no CFBundleIdentifier");
        var mainPath = "MacOS/" + executable;
        var main = Path.Combine(contents, "MacOS", executable);
        if (!File.Exists(main) || MachOSigner.Kind(Head(main)) != CodeKind.Thin64)
            throw new SigningException($"the bundle's program {mainPath} is not a 64-bit Mach-O file");

        var meta = Path.Combine(contents, Meta);
        if (Directory.Exists(meta))
            Directory.Delete(meta, recursive: true);
        // The program is left out because its signature will contain the seal's hash, so the seal
        // cannot contain the program's. The comparison relies on Files returning paths with
        // forward slashes.
        var files = Files(contents).Where(f => f != mainPath).ToList();

        // Innermost first: what the seal records of a library is the signature it has from here on.
        var nested = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var path = Path.Combine(contents, file);
            switch (MachOSigner.Kind(Head(path)))
            {
                // The returned CodeDirectory is kept, since its hash is what identifies the
                // library in the seal. The identifier argument is worked out before the file is
                // rewritten.
                case CodeKind.Thin64:
                    nested[file] = MachOSigner.Sign(path, MachOSigner.DefaultIdentifier(path), mainBinary: false);
                    break;
                case CodeKind.Fat or CodeKind.Other:
                    throw new SigningException($"{file} is Mach-O code of a kind not signed here (universal or 32-bit)");
            }
        }

        var legacy = new SortedDictionary<string, object>(StringComparer.Ordinal);
        var current = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            // Read again after the signing loop, so that the hashes cover a library's new
            // signature.
            var bytes = File.ReadAllBytes(Path.Combine(contents, file));
            // Resources/a.icns matches only the weight 1 rule and gets a bare hash;
            // Resources/en.lproj/a.strings is decided by the weight 1000 rule and gets a
            // dictionary marked optional. A file outside Resources, other than version.plist,
            // matches nothing and stays out.
            if (Match(Rules1, file) is { Omit: false } rule1)
                legacy[file] = rule1.Optional ? Dict(("hash", SHA1.HashData(bytes)), ("optional", true)) : SHA1.HashData(bytes);
            // The first rule matches any path, so only omitted files are skipped here, such as
            // Info.plist, whose hash goes into the program's signature instead.
            if (Match(Rules2, file) is not { Omit: false } rule2)
                continue;
            // Both conditions matter: a library under Resources is signed too, but its deciding
            // rule is not nested, so it is sealed by its file hashes.
            if (rule2.Nested && nested.TryGetValue(file, out var cd))
            {
                // The cdhash is the SHA-256 of the CodeDirectory cut to 20 bytes, and the
                // requirement spells the same bytes as 40 hex digits.
                var cdhash = SHA256.HashData(cd)[..20];
                current[file] = Dict(("cdhash", cdhash), ("requirement", $"cdhash H\"{Convert.ToHexStringLower(cdhash)}\""));
            }
            else
            {
                // Anything else, in a code folder or not, is sealed by its hashes here: codesign's other way, a signature
                // in the file's extended attributes, does not survive a zip.
                var seal = Dict(("hash", SHA1.HashData(bytes)), ("hash2", SHA256.HashData(bytes)));
                if (rule2.Optional)
                    seal["optional"] = true;
                current[file] = seal;
            }
        }

        var resources = Plist.Write(Dict(
            ("files", legacy), ("files2", current), ("rules", RulesPlist(Rules1)), ("rules2", RulesPlist(Rules2))));
        Directory.CreateDirectory(meta);
        File.WriteAllBytes(Path.Combine(meta, "CodeResources"), resources);

        // Must get the same bytes that were just written to CodeResources, because their hash goes
        // into the program's signature.
        MachOSigner.Sign(main, identifier, mainBinary: true, info, resources);
        return new Result(nested.Count, current.Count - nested.Count);
    }

    /// <summary>Every file under Contents, as paths relative to it, in ordinal order; links and dotted code folders refused.</summary>
    private static IEnumerable<string> Files(string contents)
    {
        var all = new List<string>();
        foreach (var entry in new DirectoryInfo(contents).EnumerateFileSystemInfos("*", SearchOption.AllDirectories))
        {
            // The rules and the seal's keys use forward slashes, whatever separator the system
            // running this has.
            var relative = Path.GetRelativePath(contents, entry.FullName).Replace('\\', '/');
            if (relative == Meta || relative.StartsWith(Meta + "/", StringComparison.Ordinal))
                continue;
            if (entry.LinkTarget != null)
                throw new SigningException($"{relative} is a symbolic link; the bundle is sealed without links");
            // Folders get no entry of their own; they are only checked. Frameworks/A.framework is
            // decided by the nested rule of weight 10 and refused, while Resources/en.lproj is
            // decided by the Resources rule of weight 20 and passes.
            if (entry is DirectoryInfo dir)
            {
                // The system takes a folder with an extension in a code folder for a nested bundle of its own.
                if (dir.Name.Contains('.') && Match(Rules2, relative) is { Nested: true })
                    throw new SigningException($"{relative} would be taken for a nested bundle");
                continue;
            }
            all.Add(relative);
        }
        // Makes the order of signing independent of the file system and the culture.
        all.Sort(StringComparer.Ordinal);
        return all;
    }

    /// <summary>The rule that decides a file: the heaviest of those whose pattern matches.</summary>
    private static Rule? Match(Rule[] rules, string path)
    {
        // Stays null when no pattern matches. On equal weights the earlier rule is kept.
        // Resources/Base.lproj/locversion.plist matches current rules of weight 1, 20, 1000, 1010
        // and 1100, so the last one decides and the file is omitted.
        Rule? best = null;
        foreach (var rule in rules)
            if (rule.Pattern.IsMatch(path) && (best == null || rule.Weight > best.Weight))
                best = rule;
        return best;
    }

    private static SortedDictionary<string, object> RulesPlist(Rule[] rules)
    {
        var dict = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var rule in rules)
        {
            // A plain rule of weight 1 is written as a bare true; any other becomes a dictionary
            // of its weight and only those flags that are set, so ^PkgInfo$ gives omit and weight
            // 20.
            if (rule is { Weight: 1, Omit: false, Optional: false, Nested: false })
            {
                dict[rule.Source] = true;
                continue;
            }
            var entry = new SortedDictionary<string, object>(StringComparer.Ordinal);
            if (rule.Nested)
                entry["nested"] = true;
            if (rule.Omit)
                entry["omit"] = true;
            if (rule.Optional)
                entry["optional"] = true;
            entry["weight"] = new Plist.Real(rule.Weight);
            dict[rule.Source] = entry;
        }
        return dict;
    }

    /// <summary>
    /// Keys come out in ordinal order whatever the order of the arguments.
    /// </summary>
    private static SortedDictionary<string, object> Dict(params (string Key, object Value)[] entries)
    {
        var dict = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in entries)
            dict[key] = value;
        return dict;
    }

    /// <summary>
    /// Reads the top dictionary only, as alternating key and value elements. A value is its
    /// element's text, so this suits string entries; a repeated key keeps its last value.
    /// </summary>
    private static Dictionary<string, string> ReadPlist(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var items = XDocument.Load(path).Root?.Element("dict")?.Elements().ToList()
            ?? throw new SigningException($"{path} is not a property list");
        for (var i = 0; i + 1 < items.Count; i += 2)
            if (items[i].Name == "key")
                values[items[i].Value] = items[i + 1].Value;
        return values;
    }

    /// <summary>
    /// A file shorter than four bytes gives an empty array, which MachOSigner.Kind takes for
    /// something other than code.
    /// </summary>
    private static byte[] Head(string path)
    {
        using var stream = File.OpenRead(path);
        var head = new byte[4];
        return stream.Read(head) == 4 ? head : [];
    }

    private sealed record Rule(string Source, int Weight, bool Omit = false, bool Optional = false, bool Nested = false)
    {
        /// <summary>
        /// Built once per rule and used for matching, while Source stays as the text written into
        /// the seal.
        /// </summary>
        public Regex Pattern { get; } = new(Source, RegexOptions.CultureInvariant);
    }
}
