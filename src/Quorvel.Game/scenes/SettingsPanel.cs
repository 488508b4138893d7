using System.Numerics;
using Quorvel.Game.foundation;
using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>
/// The settings screen's content, hidden until asked for: a row a setting, a caption over its controls. Inside the
/// portrait canvas the rows stand in one column; in a landscape window in two, at a desktop's reading size.
/// </summary>
internal static class SettingsPanel
{
    public const string Name = "canvasSettings";
    private static readonly Color Unlit = Color.FromBytes(70, 70, 78, 235);
    private static readonly Color UnlitInk = Color.FromBytes(200, 196, 186);
    private const int Rows = 8, RowsWide = 4;
    private const float Gap = 20, ColumnGap = 80, Border = 30;

    /// <summary>A layout's sizes: a row's width and height, its controls' height, the words' sizes (captions and
    /// choices, the step buttons' signs), the caption's and the controls' place in the row, the step buttons' and the
    /// value's widths, and the title's band.</summary>
    private readonly record struct Look(float Width, float Row, float Control, float Font, float Sign, float CaptionY,
        float CaptionHeight, float ControlY, float Button, float Value, float TitleBand);

    private static readonly Look Narrow = new(960, 158, 92, 40, 52, 52, 50, -24, 130, 220, 200);
    private static readonly Look Wide = new(1040, 290, 116, Ui.ReadingSize, 72, 82, 110, -58, 150, 250, 170);

    internal static Vector2 WideSize => new(2 * Wide.Width + ColumnGap + 2 * Border, Wide.TitleBand + RowsWide * Wide.Row + 30);

    /// <param name="looks">An always-active object that keeps the lit choices and the values in step.</param>
    public static SettingsScreen Build(GameSession session, LiveLanguage live, GameObject parent, GameObject looks)
    {
        var root = Ui.Node(parent, Name);
        root.Stretch = true;
        root.SetActive(false);
        var screen = new SettingsScreen(session, root);
        var p = session.Preferences;
        // Dims what it opened over, which stays in sight, as under the questions.
        Ui.Fill(root, "ImageBlock", Color.FromBytes(8, 8, 12, 180));
        var height = Rows * Narrow.Row + Narrow.TitleBand;
        // Its top below the corner's close control.
        var panel = Ui.Node(root, "Panel", 0, Ui.CloseY - Ui.CloseHeight / 2 - 10 - height / 2, Narrow.Width + 2 * Border, height);
        panel.AddComponent<WindowWide>();
        // Opaque, so that what it opened over, dimmed round it, does not show through its words.
        Ui.Box(panel, Ui.Panel.WithAlpha(1f), radius: 40);
        var title = live.Words(Ui.Label(panel, "Title", "", 64, Ui.Paper), t => t.Settings.Title);

        var rows = new List<Action<Look>>
        {
            Volume(live, looks, panel, "MusicVolume", t => t.Settings.MusicVolume, () => p.MusicVolume,
                "TapMusicVolume", screen.TapMusicVolume, screen.SlideMusicVolume),
            Volume(live, looks, panel, "EffectsVolume", t => t.Settings.EffectsVolume, () => p.EffectsVolume,
                "TapEffectsVolume", screen.TapEffectsVolume, screen.SlideEffectsVolume),
            Choices(live, looks, panel, "ScreenEffect", t => t.Settings.ScreenEffect, t => t.Settings.ScreenEffectChoices,
                "TapScreenEffect", screen.TapScreenEffect, () => (int)p.ScreenEffect),
            Choices(live, looks, panel, "Motion", t => t.Settings.Motion, t => t.Settings.MotionChoices, "TapMotion", screen.TapMotion,
                () => p.ReducedMotion ? 1 : 0),
            Choices(live, looks, panel, "TextSize", t => t.Settings.TextSize,
                t => [.. Preferences.TextSizes.Select(t.Settings.Percent)], "TapTextSize", screen.TapTextSize,
                () => Array.IndexOf(Preferences.TextSizes, p.TextSize)),
            Choices(live, looks, panel, "PaperContrast", t => t.Settings.PaperContrast, t => t.Settings.ContrastChoices,
                "TapPaperContrast", screen.TapPaperContrast, () => p.HighContrast ? 1 : 0),
            Choices(live, looks, panel, "ReadAloud", t => t.Settings.ReadAloud, t => t.Settings.ReadAloudChoices,
                "TapReadAloud", screen.TapReadAloud, () => p.ReadAloud ? 1 : 0),
            Volume(live, looks, panel, "SpeechRate", t => t.Settings.SpeechRate, () => p.SpeechRate,
                "TapSpeechRate", screen.TapSpeechRate, null, Preferences.SpeechRateMin, Preferences.SpeechRateMax),
        };

        void Arrange(bool wide)
        {
            var k = wide ? Wide : Narrow;
            var top = panel.Size.Y / 2;
            Place(title.GameObject, 0, top - 70, 800, 100);
            title.FontSize = wide ? 72 : 64;
            for (var r = 0; r < rows.Count; r++)
            {
                // Wide, the sounds and the looks on the left, the text and reading aloud on the right.
                var (x, y) = wide
                    ? ((r < RowsWide ? -1 : 1) * (k.Width + ColumnGap) / 2, top - k.TitleBand - k.Row / 2 - r % RowsWide * k.Row)
                    : (0f, top - 200 - r * k.Row);
                var row = panel.Child(RowNames[r]);
                Place(row, x, y, k.Width, k.Row);
                rows[r](k);
            }
        }

        // At a larger text size the captions grow as one, and so do the values.
        Ui.SizeAsOne(RowNames.Select(n => panel.Find(n + "/Caption")!.Get<Text>()));
        Ui.SizeAsOne(RowNames.Select(n => panel.Find(n + "/Value")?.GetComponent<Text>()).OfType<Text>());
        Arrange(false);
        looks.AddComponent(new WidePanel(panel, WideSize, Narrow.Font, Arrange));
        // On the screen, not its panel, which moves and scales with the window.
        Ui.CornerClose(root, "ButtonBack", "TapSettingsBack", screen.TapSettingsBack, out var closeWords);
        live.Words(closeWords, t => t.Close);
        return screen;
    }

    private static readonly string[] RowNames =
        ["MusicVolume", "EffectsVolume", "ScreenEffect", "Motion", "TextSize", "PaperContrast", "ReadAloud", "SpeechRate"];

    private static void Place(GameObject o, float x, float y, float w, float h)
    {
        o.Stretch = false;
        o.LocalPosition = new Vector3(x, y, 0);
        o.Size = new Vector2(w, h);
    }

    /// <returns>The row and what places its caption for a layout.</returns>
    private static (GameObject row, Action<Look> arrange) Row(LiveLanguage live, GameObject panel, string name, Func<Texts, string> caption)
    {
        var row = Ui.Node(panel, name);
        var words = live.Words(Ui.Label(row, "Caption", "", Narrow.Font, Ui.Paper, align: TextAlign.Left), caption);
        void Arrange(Look k)
        {
            Place(words.GameObject, 0, k.CaptionY, k.Width - 20, k.CaptionHeight);
            words.FontSize = k.Font;
        }
        return (row, Arrange);
    }

    private static Action<Look> Choices(LiveLanguage live, GameObject looks, GameObject panel, string name,
        Func<Texts, string> caption, Func<Texts, string[]> choices, string id, Action<int> tap, Func<int> chosen)
    {
        var (row, arrangeCaption) = Row(live, panel, name, caption);
        var count = choices(live.Texts).Length;
        var buttons = new List<GameObject>();
        for (var i = 0; i < count; i++)
        {
            var index = i;
            var button = live.Caption(Ui.TextButton(row, "Choice" + (i + 1), "", 0, 0, 100, 100, id, tap, i), t => choices(t)[index]);
            Lit(looks, button, () => chosen() == index);
            buttons.Add(button);
        }
        // A row's choices grow as one.
        Ui.SizeAsOne(buttons.Select(b => b.Child("text").Get<Text>()));
        return k =>
        {
            arrangeCaption(k);
            var w = (k.Width - Gap * (count - 1)) / count;
            for (var i = 0; i < count; i++)
            {
                Place(buttons[i], -k.Width / 2 + w / 2 + i * (w + Gap), k.ControlY, w, k.Control);
                buttons[i].Child("text").Get<Text>().FontSize = k.Font;
            }
        };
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
    private static Action<Look> Volume(LiveLanguage live, GameObject looks, GameObject panel, string name, Func<Texts, string> caption,
        Func<int> value, string id, Action<int> step, Action<float>? slide, int min = 0, int max = 100)
    {
        var (row, arrangeCaption) = Row(live, panel, name, caption);
        var lower = live.Caption(Ui.TextButton(row, "ButtonLower", "", 0, 0, 100, 100, id, step, 0), t => t.Settings.Lower);
        var higher = live.Caption(Ui.TextButton(row, "ButtonHigher", "", 0, 0, 100, 100, id, step, 1), t => t.Settings.Higher);
        var bar = Ui.Node(row, "Bar");
        var slider = bar.AddComponent(new Slider { Fill = Ui.Accent, Background = Color.FromBytes(255, 255, 255, 40) });
        GameObject? track = null;
        if (slide != null)
        {
            // The bar takes the pointer; a tap or Enter on it steps up, as the button at its end does.
            track = Ui.Node(bar, "Track");
            track.AddComponent(new Image { Color = Color.FromBytes(0, 0, 0, 1) });
            Ui.Bind(track, id, step, 1);
            track.AddComponent(new SliderDrag(slide));
        }
        var shown = Ui.Label(row, "Value", "", Narrow.Font, Ui.Paper, align: TextAlign.Right);
        looks.AddComponent(new LiveCaption(live, shown, value, (t, v) =>
        {
            slider.Value = (v - min) / (float)(max - min);
            return t.Settings.Percent(v);
        }));
        return k =>
        {
            arrangeCaption(k);
            Place(lower, -k.Width / 2 + k.Button / 2, k.ControlY, k.Button, k.Control);
            Place(higher, k.Width / 2 - k.Button / 2, k.ControlY, k.Button, k.Control);
            lower.Child("text").Get<Text>().FontSize = higher.Child("text").Get<Text>().FontSize = k.Sign;
            // The bar from beside the lower button to the value, which stands before the higher one.
            var barWidth = k.Width - 2 * k.Button - k.Value - 40;
            Place(bar, -k.Width / 2 + k.Button + 20 + barWidth / 2, k.ControlY, barWidth, k.Control * 0.37f);
            if (track != null)
                Place(track, 0, 0, barWidth, k.Control);
            Place(shown.GameObject, k.Width / 2 - k.Button - 10 - k.Value / 2, k.ControlY, k.Value, k.Control);
            shown.FontSize = k.Font;
        };
    }
}
