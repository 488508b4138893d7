using Quorvel.Desktop.Drawing;
using Quorvel.Runtime;

namespace Quorvel.Desktop.Fonts;

/// <summary>The bundled faces, one cache each: the Japanese gothic, and the English edition's sans and typewriter serif.</summary>
internal sealed class FontSet : IDisposable
{
    public const string GothicFile = "ipaexg.ttf";
    /// <summary>A published build's IPAexGothic, cut down to the game's characters and renamed as its licence asks.</summary>
    public const string GothicSubsetFile = "quorvel-gothic.ttf";
    public const string SansFile = "Inter-Medium.otf";
    public const string TypewriterFile = "CourierPrime-Regular.otf";

    private readonly FontCache[] caches;

    /// <param name="seed">Characters every atlas may start with; each face keeps those it has.</param>
    public FontSet(string fontFolder, HashSet<int> seed, DrawTally? tally = null)
    {
        Gothic = new FontCache(GothicPath(fontFolder), seed, tally);
        Sans = new FontCache(Path.Combine(fontFolder, SansFile), new HashSet<int>(seed), tally);
        Typewriter = new FontCache(Path.Combine(fontFolder, TypewriterFile), new HashSet<int>(seed), tally);
        caches = [Gothic, Sans, Typewriter];
    }

    /// <summary>The whole font where there is one (the repository's, or the system's put back by a player or a packager), else the build's cut-down copy.</summary>
    public static string GothicPath(string fontFolder)
    {
        var whole = Path.Combine(fontFolder, GothicFile);
        return File.Exists(whole) ? whole : Path.Combine(fontFolder, GothicSubsetFile);
    }

    public FontCache Gothic { get; }
    public FontCache Sans { get; }
    public FontCache Typewriter { get; }

    public FontCache For(Typeface face) => face switch
    {
        Typeface.Sans => Sans,
        Typeface.Typewriter => Typewriter,
        _ => Gothic,
    };

    public void DropUnusedThisFrame()
    {
        foreach (var c in caches)
            c.DropUnusedThisFrame();
    }

    public void EndFrame()
    {
        foreach (var c in caches)
            c.EndFrame();
    }

    public void Dispose()
    {
        foreach (var c in caches)
            c.Dispose();
    }
}
