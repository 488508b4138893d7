using Quorvel.Desktop.Drawing;
using Quorvel.Runtime;

namespace Quorvel.Desktop.Fonts;

/// <summary>The bundled faces, one cache each: the Japanese gothic, and the English edition's sans and typewriter serif.</summary>
internal sealed class FontSet : IDisposable
{
    public const string GothicFile = "ipaexg.ttf";
    public const string SansFile = "Inter-Medium.otf";
    public const string TypewriterFile = "CourierPrime-Regular.otf";

    private readonly FontCache[] caches;

    /// <param name="seed">Characters every atlas may start with; each face keeps those it has.</param>
    public FontSet(string fontFolder, HashSet<int> seed, DrawTally? tally = null)
    {
        Gothic = new FontCache(Path.Combine(fontFolder, GothicFile), seed, tally);
        Sans = new FontCache(Path.Combine(fontFolder, SansFile), new HashSet<int>(seed), tally);
        Typewriter = new FontCache(Path.Combine(fontFolder, TypewriterFile), new HashSet<int>(seed), tally);
        caches = [Gothic, Sans, Typewriter];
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
