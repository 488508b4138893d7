namespace Quorvel.Runtime;

/// <summary>
/// A named set of sprites, stored as a folder of picture files named by their keys: PNG, or in a published build the
/// program's own form (<c>.qpic</c>) for pictures of few colours.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> sprites;

    internal SpriteAtlas(string name, Dictionary<string, Sprite> sprites)
    {
        Name = name;
        this.sprites = sprites;
    }

    public string Name { get; }
    public IReadOnlyCollection<string> Keys => sprites.Keys;

    /// <summary>The sprite with this key, or null.</summary>
    public Sprite? GetSprite(string key) => sprites.GetValueOrDefault(key);
}

/// <summary>
/// Loads resources by name from the asset folder: sprite atlases and sound clips. An atlas is read once and handed
/// back on later loads. Pictures themselves are loaded by the host when first drawn and released on request.
/// </summary>
public sealed class ResourceLoader
{
    private readonly Engine engine;
    private readonly Dictionary<string, SpriteAtlas> atlases = new();
    private readonly Dictionary<string, AudioClip> clips = new();

    internal ResourceLoader(Engine engine) => this.engine = engine;

    /// <summary>Asks the host to drop pictures and sounds that nothing shows any more.</summary>
    public event Action? UnloadUnusedRequested;

    /// <summary>Lets the host read a picture or sound ahead of use (background scene loads call it one asset a frame).</summary>
    public Action<object>? Preloader { get; set; }

    /// <summary>
    /// Lets the host start reading a picture that is likely to be shown soon, away from the frames, so that its first
    /// showing does not wait for it; a host may do nothing (headless runs do).
    /// </summary>
    public Action<Sprite>? Prefetcher { get; set; }

    /// <summary>Tells the host that <paramref name="sprite"/> is likely to be shown soon (nothing for none).</summary>
    public void Prefetch(Sprite? sprite)
    {
        if (sprite != null)
            Prefetcher?.Invoke(sprite);
    }

    public int UnloadRequests { get; private set; }

    public string AssetRoot => engine.Platform.AssetRoot;

    /// <summary>The atlas at "Sprites/SpriteAtlas"-style paths under the asset root; null when there is none.</summary>
    public SpriteAtlas? LoadAtlas(string path)
    {
        if (atlases.TryGetValue(path, out var known))
            return known;
        var dir = System.IO.Path.Combine(AssetRoot, path);
        if (!Directory.Exists(dir))
            return null;
        var sprites = new Dictionary<string, Sprite>();
        // Sorted: where a folder holds both forms of one key (a build never does), the .qpic, read last, is the one kept.
        foreach (var file in Directory.GetFiles(dir, "*.png").Concat(Directory.GetFiles(dir, "*.qpic")).Order(StringComparer.Ordinal))
        {
            var key = System.IO.Path.GetFileNameWithoutExtension(file);
            var (w, h) = PictureSize(file);
            sprites[key] = new Sprite(key, file, w, h);
        }
        var atlas = new SpriteAtlas(path, sprites);
        atlases[path] = atlas;
        return atlas;
    }

    /// <summary>
    /// The clip "Sounds/NAME.ogg" under the asset root, else "Sounds/NAME.wav"; a missing file gives a silent clip of
    /// length 0.
    /// </summary>
    public AudioClip LoadClip(string name)
    {
        if (clips.TryGetValue(name, out var known))
            return known;
        var sounds = System.IO.Path.Combine(AssetRoot, "Sounds");
        var ogg = System.IO.Path.Combine(sounds, name + ".ogg");
        var file = File.Exists(ogg) ? ogg : System.IO.Path.Combine(sounds, name + ".wav");
        var clip = new AudioClip(name, file, !File.Exists(file) ? 0f : file == ogg ? OggLength(file) : WavLength(file));
        clips[name] = clip;
        return clip;
    }

    public void UnloadUnusedAssets()
    {
        UnloadRequests++;
        UnloadUnusedRequested?.Invoke();
    }

    internal void Preload(object asset) => Preloader?.Invoke(asset);

    /// <summary>A picture's size from its header: a PNG's, or the desktop program's own form ("QPIC", version, u16 sides).</summary>
    private static (int, int) PictureSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using var s = File.OpenRead(file);
        var read = s.ReadAtLeast(head, 24, throwOnEndOfStream: false);
        if (read >= 9 && head[..4].SequenceEqual("QPIC"u8))
            return (head[5] | (head[6] << 8), head[7] | (head[8] << 8));
        if (read < 24)
            return (0, 0);
        return ((head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19],
                (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23]);
    }

    /// <summary>
    /// Seconds of an Ogg Vorbis file: the last page's sample position over the rate in the stream's first header;
    /// 0 when the file is not one.
    /// </summary>
    internal static float OggLength(string file)
    {
        var bytes = File.ReadAllBytes(file);
        var capture = "OggS"u8;
        // The first page holds the identification header: "\x01vorbis", version, channels, rate.
        if (bytes.Length < 28 || !bytes.AsSpan(0, 4).SequenceEqual(capture))
            return 0;
        var body = 27 + bytes[26];
        if (bytes.Length < body + 16 || bytes[body] != 1 || !bytes.AsSpan(body + 1, 6).SequenceEqual("vorbis"u8))
            return 0;
        var rate = BitConverter.ToUInt32(bytes, body + 12);
        for (var at = bytes.AsSpan().LastIndexOf(capture); at >= 0; at = bytes.AsSpan(0, at).LastIndexOf(capture))
        {
            if (at + 14 > bytes.Length)
                continue;
            var granule = BitConverter.ToInt64(bytes, at + 6);
            if (granule >= 0)
                return rate > 0 ? (float)((double)granule / rate) : 0;
        }
        return 0;
    }

    /// <summary>Seconds of a PCM WAV file, from its "fmt " and "data" chunks.</summary>
    internal static float WavLength(string file)
    {
        using var r = new BinaryReader(File.OpenRead(file));
        if (r.BaseStream.Length < 12)
            return 0;
        r.ReadBytes(12);
        int byteRate = 0;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            var id = new string(r.ReadChars(4));
            var size = r.ReadInt32();
            if (id == "fmt ")
            {
                var fmt = r.ReadBytes(size);
                byteRate = BitConverter.ToInt32(fmt, 8);
            }
            else if (id == "data")
                return byteRate > 0 ? (float)size / byteRate : 0;
            else
                r.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
        }
        return 0;
    }
}
