using Quorvel.Runtime;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// Sprite pictures by file, loaded on first use with mipmaps and trilinear filtering so that papers drawn small stay
/// clean. A file that cannot be read is reported once and then drawn as nothing.
/// </summary>
internal sealed class TextureCache(IDebugLog log) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> textures = new();

    public int Count => textures.Count;

    public Texture2D? Get(string path)
    {
        if (textures.TryGetValue(path, out var known))
            return known;
        Texture2D? loaded = null;
        if (File.Exists(path))
        {
            var image = Raylib.LoadImage(path);
            if (Raylib.IsImageValid(image))
            {
                var texture = Raylib.LoadTextureFromImage(image);
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
                loaded = texture;
            }
            Raylib.UnloadImage(image);
        }
        if (loaded == null)
            log.Log($"Picture could not be loaded: {path}");
        textures[path] = loaded;
        return loaded;
    }

    /// <summary>Releases every picture whose file is not in <paramref name="inUse"/>.</summary>
    public void UnloadExcept(IReadOnlySet<string> inUse)
    {
        foreach (var (path, texture) in textures.ToArray())
        {
            if (inUse.Contains(path))
                continue;
            if (texture is { } t)
                Raylib.UnloadTexture(t);
            textures.Remove(path);
        }
    }

    public void Dispose() => UnloadExcept(new HashSet<string>());
}
