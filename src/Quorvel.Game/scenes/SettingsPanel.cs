using Quorvel.Game.foundation;
using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>The settings screen's content, hidden until asked for: a row a setting, a caption over its controls.</summary>
internal static class SettingsPanel
{
    public const string Name = "canvasSettings";
    private const float Width = 960, RowHeight = 158, ControlHeight = 92, CaptionFont = 40, ChoiceFont = 40;
    private static readonly Color Unlit = Color.FromBytes(70, 70, 78, 235);
    private static readonly Color UnlitInk = Color.FromBytes(200, 196, 186);

    /// <param name="looks">An always-active object that keeps the lit choices and the values in step.</param>
    public static SettingsScreen Build(GameSession session, LiveLanguage live, GameObject parent, GameObject looks)
    {
        var root = Ui.Node(parent, Name);
        root.Stretch = true;
        root.SetActive(false);
        var screen = new SettingsScreen(session, root);
        var p = session.Preferences;
        Ui.Fill(root, "ImageBlock", Color.FromBytes(8, 8, 12, 235));
        const int rows = 8;
        var height = rows * RowHeight + 200;
        // Its top below the corner's close control.
        var panel = Ui.Node(root, "Panel", 0, Ui.CloseY - Ui.CloseHeight / 2 - 10 - height / 2, Width + 60, height);
        Ui.Box(panel, Ui.Panel, radius: 40);
        var top = height / 2;
        live.Words(Ui.Label(panel, "Title", "", 64, Ui.Paper, x: 0, y: top - 70, w: 800, h: 100), t => t.Settings.Title);

        float RowY(int row) => top - 175 - row * RowHeight;

        Volume(live, looks, panel, "MusicVolume", RowY(0), t => t.Settings.MusicVolume, () => p.MusicVolume,
            "TapMusicVolume", screen.TapMusicVolume, screen.SlideMusicVolume);
        Volume(live, looks, panel, "EffectsVolume", RowY(1), t => t.Settings.EffectsVolume, () => p.EffectsVolume,
            "TapEffectsVolume", screen.TapEffectsVolume, screen.SlideEffectsVolume);
        Choices(live, looks, panel, "ScreenEffect", RowY(2), t => t.Settings.ScreenEffect, t => t.Settings.ScreenEffectChoices,
            "TapScreenEffect", screen.TapScreenEffect, () => (int)p.ScreenEffect);
        Choices(live, looks, panel, "Motion", RowY(3), t => t.Settings.Motion, t => t.Settings.MotionChoices, "TapMotion", screen.TapMotion,
            () => p.ReducedMotion ? 1 : 0);
        Choices(live, looks, panel, "TextSize", RowY(4), t => t.Settings.TextSize,
            t => [.. Preferences.TextSizes.Select(t.Settings.Percent)], "TapTextSize", screen.TapTextSize,
            () => Array.IndexOf(Preferences.TextSizes, p.TextSize));
        Choices(live, looks, panel, "PaperContrast", RowY(5), t => t.Settings.PaperContrast, t => t.Settings.ContrastChoices,
            "TapPaperContrast", screen.TapPaperContrast, () => p.HighContrast ? 1 : 0);
        Choices(live, looks, panel, "ReadAloud", RowY(6), t => t.Settings.ReadAloud, t => t.Settings.ReadAloudChoices,
            "TapReadAloud", screen.TapReadAloud, () => p.ReadAloud ? 1 : 0);
        Volume(live, looks, panel, "SpeechRate", RowY(7), t => t.Settings.SpeechRate, () => p.SpeechRate,
            "TapSpeechRate", screen.TapSpeechRate, null, Preferences.SpeechRateMin, Preferences.SpeechRateMax);

        Ui.CornerClose(panel, "ButtonBack", "TapSettingsBack", screen.TapSettingsBack, out var closeWords);
        live.Words(closeWords, t => t.Close);
        return screen;
    }

    private static GameObject Row(LiveLanguage live, GameObject panel, string name, float y, Func<Texts, string> caption)
    {
        var row = Ui.Node(panel, name, 0, y, Width, RowHeight);
        live.Words(Ui.Label(row, "Caption", "", CaptionFont, Ui.Paper, align: TextAlign.Left, x: 0, y: RowHeight / 2 - 30,
            w: Width - 20, h: 56), caption);
        return row;
    }

    private static void Choices(LiveLanguage live, GameObject looks, GameObject panel, string name, float y,
        Func<Texts, string> caption, Func<Texts, string[]> choices, string id, Action<int> tap, Func<int> chosen)
    {
        var row = Row(live, panel, name, y, caption);
        var count = choices(live.Texts).Length;
        const float gap = 20;
        var w = (Width - gap * (count - 1)) / count;
        for (var i = 0; i < count; i++)
        {
            var index = i;
            var x = -Width / 2 + w / 2 + i * (w + gap);
            var button = live.Caption(Ui.TextButton(row, "Choice" + (i + 1), "", x, -24, w, ControlHeight, id, tap, i, fontSize: ChoiceFont),
                t => choices(t)[index]);
            Lit(looks, button, () => chosen() == index);
        }
    }

    /// <summary>Lit when chosen, dark otherwise, as the menu's switches are.</summary>
    private static void Lit(GameObject looks, GameObject button, Func<bool> on)
    {
        var plate = button.Get<Image>();
        var text = button.Child("text").Get<Text>();
        looks.AddComponent(new LiveLook(on, lit =>
        {
            plate.Color = lit ? Ui.Accent : Unlit;
            text.Color = lit ? Ui.Ink : UnlitInk;
        }));
    }

    /// <summary>A value stepped down and up by the buttons at its ends, shown on a bar that the pointer can drag.</summary>
    private static void Volume(LiveLanguage live, GameObject looks, GameObject panel, string name, float y, Func<Texts, string> caption,
        Func<int> value, string id, Action<int> step, Action<float>? slide, int min = 0, int max = 100)
    {
        var row = Row(live, panel, name, y, caption);
        const float button = 130;
        live.Caption(Ui.TextButton(row, "ButtonLower", "", -Width / 2 + button / 2, -24, button, ControlHeight, id, step, 0, fontSize: 52),
            t => t.Settings.Lower);
        live.Caption(Ui.TextButton(row, "ButtonHigher", "", Width / 2 - button / 2, -24, button, ControlHeight, id, step, 1, fontSize: 52),
            t => t.Settings.Higher);
        var barWidth = Width - 2 * button - 260;
        var bar = Ui.Node(row, "Bar", -130, -24, barWidth, 34);
        var slider = bar.AddComponent(new Slider { Fill = Ui.Accent, Background = Color.FromBytes(255, 255, 255, 40) });
        if (slide != null)
        {
            // The bar takes the pointer; a tap or Enter on it steps up, as the button at its end does.
            var track = Ui.Node(bar, "Track", 0, 0, barWidth, ControlHeight);
            track.AddComponent(new Image { Color = Color.FromBytes(0, 0, 0, 1) });
            Ui.Bind(track, id, step, 1);
            track.AddComponent(new SliderDrag(slide));
        }
        var shown = Ui.Label(row, "Value", "", CaptionFont, Ui.Paper, align: TextAlign.Right, x: Width / 2 - button - 120, y: -24,
            w: 220, h: ControlHeight);
        looks.AddComponent(new LiveCaption(live, shown, value, (t, v) =>
        {
            slider.Value = (v - min) / (float)(max - min);
            return t.Settings.Percent(v);
        }));
    }
}
