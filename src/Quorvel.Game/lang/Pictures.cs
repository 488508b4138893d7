using Quorvel.Runtime;

namespace Quorvel.Game.lang;

/// <summary>The game's pictures in a language: those with words from the language's own folder, the others shared.</summary>
internal static class Pictures
{
    public const string Atlas = "Sprites/SpriteAtlas";

    /// <summary>The picture <paramref name="key"/> in <paramref name="language"/>; null when the atlas has none.</summary>
    public static Sprite? Load(Engine engine, Language language, string key)
    {
        var folder = language.Texts().PictureFolder;
        // A picture without words exists once, in the atlas itself.
        var own = folder.Length == 0 ? null : engine.Resources.LoadAtlas(Atlas + "/" + folder)?.GetSprite(key);
        return own ?? engine.Resources.LoadAtlas(Atlas)?.GetSprite(key);
    }
}
