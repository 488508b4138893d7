using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>The language control of the title and the menu: each language by its own name, side by side, the one being played lit.</summary>
internal static class LanguageControl
{
    private const float SegmentWidth = 230, SegmentHeight = 90, FontSize = 40;
    private static readonly Color Lit = Ui.Accent;
    private static readonly Color Unlit = Color.FromBytes(70, 70, 78, 230);
    private static readonly Color UnlitInk = Color.FromBytes(200, 196, 186);

    /// <param name="looks">An always-active object that keeps the lit segment in step.</param>
    /// <param name="tap">The handler that switches, given the language's number.</param>
    /// <param name="focusLast">Tab reaches it after the screen's own controls (the menu); else in its place, from the top.</param>
    /// <param name="size">The names' size and each segment's width and height, when not the title's.</param>
    public static GameObject Build(GameObject parent, GameObject looks, LiveLanguage live, string id, Action<int> tap, float x, float y,
        bool focusLast, (float font, float width, float height)? size = null)
    {
        var (fontSize, width, height) = size ?? (FontSize, SegmentWidth, SegmentHeight);
        var control = Ui.Node(parent, "LanguageControl", x, y, 2 * width + 20, height);
        foreach (var (language, name, face, dx) in new[]
                 {
                     (Language.Japanese, Languages.JapaneseName, Typeface.Gothic, -(width + 20) / 2),
                     (Language.English, Languages.EnglishName, Typeface.Sans, (width + 20) / 2),
                 })
        {
            var segment = Ui.TextButton(control, "Button" + language.Code(), name, dx, 0, width, height, id, tap,
                (int)language, fill: Lit, fontSize: fontSize);
            segment.Get<Button>().FocusLast = focusLast;
            var plate = segment.Get<Image>();
            var caption = live.Fixed(segment.Child("text").Get<Text>(), face);
            looks.AddComponent(new LiveLook(() => live.Language == language, on =>
            {
                plate.Color = on ? Lit : Unlit;
                caption.Color = on ? Ui.Ink : UnlitInk;
            }));
        }
        return control;
    }
}
