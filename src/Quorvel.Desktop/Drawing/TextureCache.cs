using Quorvel.Runtime;
using Raylib_cs;

namespace Quorvel.Desktop.Drawing;

/// <summary>
/// Sprite pictures by file, loaded on first use with mipmaps and trilinear filtering so that papers drawn small stay
/// clean, each in the smallest format that draws the same (<see cref="PictureFormat"/>). A file that cannot be read
/// is reported once and then drawn as nothing. A picture that no image shows any
/// more is released after a second, or at once when another is about to be loaded, so that papers swapped in the
/// zoom view do not pile up. A picture the game says it will show soon is decoded ahead on another thread
/// (<see cref="Prefetch"/>), so that its first showing costs the frame little more than its upload.
/// </summary>
/// <param name="components">The engine's live components, whose images say which pictures are still shown.</param>
internal sealed class TextureCache(IDebugLog log, IReadOnlyList<Component> components) : IDisposable
{
    private const int SweepEveryFrames = 30;
    private const int UnusedFramesBeforeRelease = 60;
    // No file name holds it, so it never meets a real path.
    private const string ContrastKey = "\0contrast";

    // Pictures of our own form being decoded ahead of their showing, oldest first, a few at most: each holds its
    // pixels, one byte a pixel, until it is shown or pushed out.
    private const int AheadLimit = 4;
    private readonly List<(string path, Task<PictureCodec.Indexed?> decoded)> ahead = new();

    private readonly Dictionary<string, Entry> textures = new();
    // Reused by every sweep.
    private readonly HashSet<string> referenced = new();
    private readonly List<string> released = new();
    private long frame;

    public int Count => textures.Count;

    /// <param name="highContrast">The picture as <see cref="PaperContrast"/> makes it, kept apart from the plain one.</param>
    public Texture2D? Get(string path, bool highContrast = false)
    {
        var key = highContrast ? path + ContrastKey : path;
        if (textures.TryGetValue(key, out var known))
        {
            known.LastUsedFrame = frame;
            return known.Texture;
        }
        Texture2D? loaded = null;
        if (File.Exists(path))
        {
            // Before the new picture's buffers are made, not after: one fewer picture at the peak.
            Release(unusedFrames: 0);
            var image = Read(path);
            if (Raylib.IsImageValid(image))
            {
                if (highContrast)
                    PaperContrast.Apply(ref image);
                PictureFormat.MakeChain(ref image);
                // Papers are grey: one byte a pixel where four drew the same.
                PictureFormat.Pack(ref image, PictureFormat.Smallest(image));
                var texture = Raylib.LoadTextureFromImage(image);
                Paint.ResourcesChanged();
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
                loaded = texture;
                Paint.Witness?.PictureLoaded(path, highContrast, texture);
            }
            Raylib.UnloadImage(image);
        }
        if (loaded == null)
            log.Log($"Picture could not be loaded: {path}");
        textures[key] = new Entry { Texture = loaded, LastUsedFrame = frame };
        return loaded;
    }

    /// <summary>
    /// Starts decoding the picture at <paramref name="path"/> on another thread, one band after another so as to
    /// leave the frames their processor, if it is of our own form (a PNG decodes quickly enough) and not on its way
    /// already; its next loading then takes the pixels. A picture loaded now is decoded too: it may be released
    /// before it shows again (the tray's paper is, as the tray closes).
    /// </summary>
    public void Prefetch(string path)
    {
        if (!PictureFile.IsOwn(path) || ahead.Exists(a => a.path == path))
            return;
        if (ahead.Count == AheadLimit)
            ahead.RemoveAt(0);
        ahead.Add((path, Task.Run(() => PictureFile.Decode(path, sideBySide: false))));
    }

    /// <summary>The picture's pixels: decoded ahead (waiting for the decode if it is still running), else read now.</summary>
    private Raylib_cs.Image Read(string path)
    {
        if (PictureFile.IsOwn(path))
            AheadOfOthersShown(path);
        var at = ahead.FindIndex(a => a.path == path);
        if (at < 0)
            return PictureFile.Load(path);
        var decoded = ahead[at].decoded;
        ahead.RemoveAt(at);
        return decoded.GetAwaiter().GetResult() is { } picture ? PictureFile.ToImage(picture) : default;
    }

    /// <summary>
    /// Where several pictures of our own form first show in one frame (the zoom view's thumbnails beside the paper),
    /// the others that shown images hold are decoded on other threads while this one is, a few at a time.
    /// </summary>
    private void AheadOfOthersShown(string path)
    {
        for (var i = 0; i < components.Count && ahead.Count < AheadLimit; i++)
            if (components[i] is Quorvel.Runtime.Image { IsDestroyed: false, Sprite: { } sprite } image && sprite.Path != path
                && image.GameObject.ActiveInHierarchy && PictureFile.IsOwn(sprite.Path)
                && !textures.ContainsKey(image.HighContrast ? sprite.Path + ContrastKey : sprite.Path)
                && !ahead.Exists(a => a.path == sprite.Path))
            {
                var other = sprite.Path;
                ahead.Add((other, Task.Run(() => PictureFile.Decode(other, sideBySide: false))));
            }
    }

    /// <summary>Releases every picture whose file is not in <paramref name="inUse"/>.</summary>
    public void UnloadExcept(IReadOnlySet<string> inUse)
    {
        foreach (var (path, entry) in textures.ToArray())
        {
            var end = path.IndexOf('\0', StringComparison.Ordinal);
            if (inUse.Contains(end < 0 ? path : path[..end]))
                continue;
            if (entry.Texture is { } t)
            {
                Paint.Witness?.TextureUnloaded(t);
                Raylib.UnloadTexture(t);
                Paint.ResourcesChanged();
            }
            textures.Remove(path);
        }
    }

    /// <summary>Once a frame: now and then releases the pictures that no live image shows.</summary>
    public void EndFrame()
    {
        if (++frame % SweepEveryFrames == 0)
            Release(UnusedFramesBeforeRelease);
    }

    private void Release(int unusedFrames)
    {
        referenced.Clear();
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Quorvel.Runtime.Image { IsDestroyed: false, Sprite: { } s } shown)
                referenced.Add(shown.HighContrast ? s.Path + ContrastKey : s.Path);
        released.Clear();
        foreach (var (path, entry) in textures)
            // A file that could not be read stays known, so that it is reported once.
            if (entry.Texture != null && !referenced.Contains(path) && frame - entry.LastUsedFrame >= unusedFrames)
                released.Add(path);
        foreach (var path in released)
        {
            textures.Remove(path, out var entry);
            var texture = entry!.Texture!.Value;
            Paint.Witness?.TextureUnloaded(texture);
            Raylib.UnloadTexture(texture);
            Paint.ResourcesChanged();
        }
        released.Clear();
    }

    public void Dispose() => UnloadExcept(new HashSet<string>());

    private sealed class Entry
    {
        public Texture2D? Texture;
        public long LastUsedFrame;
    }
}
