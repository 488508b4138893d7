using System.Numerics;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>
/// The controls page: every mouse, keyboard and pad action, device by device, over the whole menu. Inside the
/// portrait canvas the sections stand in one column; in a landscape window they stand in two at a desktop's reading
/// size (the mouse and the pad on the left, the keyboard on the right), using the window's width beside the canvas.
/// </summary>
internal static class ControlsPage
{
    public const string Name = "canvasControls";

    /// <summary>The device of each section, in its order.</summary>
    internal static readonly InputDevice[] SectionDevices = [InputDevice.Mouse, InputDevice.Keyboard, InputDevice.Pad];

    /// <summary>A layout's sizes: a line's height, a row's width and its two columns (the keys, then what they do,
    /// each a pad from the row's ends), the words' sizes, the title's band and the gap after a section.</summary>
    private readonly record struct Look(float Line, float Row, float Input, float Action, float Pad, float Font,
        float HeadingFont, float TitleFont, float TitleHeight, float SectionGap);

    private static readonly Look Narrow = new(54, 980, 340, 580, 20, 37, 40, 64, 150, 24);
    // The widest keys and actions of both languages at the reading size, with room to spare.
    private static readonly Look Wide = new(108, 1612, 580, 960, 24, Ui.ReadingSize, Ui.ReadingSize, 72, 140, 40);

    private const float ColumnGap = 48, Border = 30;

    /// <summary>The wide layout's size: two columns, the keyboard's the taller.</summary>
    internal static Vector2 WideSize(int keyboardRows) =>
        new(2 * Wide.Row + ColumnGap + 2 * Border, Wide.TitleHeight + (keyboardRows + 1) * Wide.Line + 40);

    /// <param name="looks">An always-active object that keeps the lit section in step with the device used last.</param>
    public static GameObject Build(LiveLanguage live, GameObject menu, GameObject looks)
    {
        var root = Ui.Node(menu, Name);
        root.Stretch = true;
        root.SetActive(false);
        // Dims what it opened over, which stays in sight, as under the questions.
        Ui.Fill(root, "ImageBlock", Color.FromBytes(8, 8, 12, 180));
        // Both languages list the same rows, so one layout holds either.
        var sections = live.Texts.ControlsSections;
        var lines = sections.Sum(s => s.rows.Length + 1);
        var narrowHeight = lines * Narrow.Line + (sections.Length - 1) * Narrow.SectionGap + Narrow.TitleHeight + 40;
        // Below the corner's close control.
        var panel = Ui.Node(root, "Panel", 0, -20, Narrow.Row + 2 * Border, narrowHeight);
        panel.AddComponent<WindowWide>();
        Ui.Box(panel, Ui.Paper, radius: 36);
        var title = live.Words(Ui.Label(panel, "Title", "", Narrow.TitleFont, Ui.Ink), t => t.Controls);

        var headings = new List<(GameObject o, Text words)>();
        var rows = new List<List<(GameObject row, Text input, Text action)>>();
        for (var s = 0; s < sections.Length; s++)
        {
            var (device, items) = sections[s];
            var section = s;
            var heading = Ui.Node(panel, device);
            var plate = Ui.Box(heading, Ui.Accent.WithAlpha(0.4f), radius: 12, raycast: false);
            // The device played with last is lit: its rows are the ones that apply now.
            var its = SectionDevices[s];
            looks.AddComponent(new LiveLook(() => menu.Engine.Input.LastDevice == its,
                lit => plate.Color = Ui.Accent.WithAlpha(lit ? 1f : 0.4f)));
            var words = live.Words(Ui.Label(heading, "text", "", Narrow.HeadingFont, Ui.Ink, align: TextAlign.Left),
                t => t.ControlsSections[section].device);
            headings.Add((heading, words));
            var itsRows = new List<(GameObject, Text, Text)>();
            for (var i = 0; i < items.Length; i++)
            {
                var line = i;
                var row = Ui.Node(heading, "Row" + (i + 1));
                if (i % 2 == 1)
                    Ui.Box(row, Color.FromBytes(0, 0, 0, 14), radius: 8, raycast: false);
                var input = live.Words(Ui.Label(row, "Input", "", Narrow.Font, Ui.Ink, align: TextAlign.Left),
                    t => t.ControlsSections[section].rows[line].input);
                var action = live.Words(Ui.Label(row, "Action", "", Narrow.Font, Color.FromBytes(70, 66, 60), align: TextAlign.Left),
                    t => t.ControlsSections[section].rows[line].action);
                itsRows.Add((row, input, action));
            }
            rows.Add(itsRows);
        }

        // At a larger text size each column of the table grows as one, as far as its longest line allows.
        Ui.SizeAsOne(rows.SelectMany(r => r).Select(r => r.input));
        Ui.SizeAsOne(rows.SelectMany(r => r).Select(r => r.action));
        Ui.SizeAsOne(headings.Select(h => h.words));

        void Arrange(bool wide)
        {
            var k = wide ? Wide : Narrow;
            var top = panel.Size.Y / 2;
            Place(title.GameObject, 0, top - k.TitleHeight / 2, panel.Size.X - 120, k.TitleHeight - 40);
            title.FontSize = k.TitleFont;
            var width = k.Row;
            // Each column fills from under the title; the narrow layout has one.
            var columnY = new[] { top - k.TitleHeight, top - k.TitleHeight };
            for (var s = 0; s < headings.Count; s++)
            {
                var column = wide && s == 1 ? 1 : 0;
                var x = wide ? (column == 0 ? -1 : 1) * (width + ColumnGap) / 2 : 0;
                var (heading, words) = headings[s];
                var y = columnY[column];
                Place(heading, x, y - k.Line / 2, width, k.Line);
                Place(words.GameObject, 0, 0, width - 40, k.Line);
                words.FontSize = k.HeadingFont;
                for (var i = 0; i < rows[s].Count; i++)
                {
                    var (row, input, action) = rows[s][i];
                    Place(row, 0, -(i + 1) * k.Line, width, k.Line);
                    Place(input.GameObject, -width / 2 + k.Pad + k.Input / 2, 0, k.Input, k.Line);
                    Place(action.GameObject, width / 2 - k.Pad - k.Action / 2, 0, k.Action, k.Line);
                    input.FontSize = action.FontSize = k.Font;
                }
                columnY[column] = y - (rows[s].Count + 1) * k.Line - k.SectionGap;
            }
        }

        Arrange(false);
        looks.AddComponent(new WidePanel(panel, WideSize(sections[1].rows.Length), Narrow.Font, Arrange));
        return root;
    }

    private static void Place(GameObject o, float x, float y, float w, float h)
    {
        o.Stretch = false;
        o.LocalPosition = new Vector3(x, y, 0);
        o.Size = new Vector2(w, h);
    }
}
