using System.Numerics;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>
/// Where the title's controls stand for one window. In a window wide enough for it ("wide") the buttons' rows reach
/// beyond the canvas into the room's wide art at a desktop's reading size, each button as wide as its caption needs at
/// the player's text size, on one line; the top row (language, settings) grows the same way. In a narrower window they
/// keep the places and sizes they were built with, inside the canvas. A wide window that cannot hold the rows at full
/// size shrinks them to its width, until the narrow places read larger. The endings list widens with it
/// (<see cref="EndingsPanel"/>).
/// </summary>
internal sealed class TitleLayout(GameObject root) : Component
{
    public const float Margin = 24, Gap = 30;
    public const float RowY = -608, RowHeight = 124, SecondRowY = -735, SecondRowHeight = 100;
    public const float TopY = 860, TopHeight = 100;

    /// <summary>Each row's buttons and the room their captions take at the reading size, in the wider of the two
    /// languages; each button adds half a character and a little more on either side.</summary>
    private static readonly (string name, float room)[] RowOne = [("ButtonNewGame", 315), ("ButtonContinue", 315), ("ButtonEndings", 548)];
    private static readonly (string name, float room)[] RowTwo = [("ButtonPost", 315), ("ButtonMail", 315), ("ButtonQuit", 378)];
    private const float SegmentRoom = 220, SettingsRoom = 207;
    private const float Spare = Ui.ReadingSize + 30;

    /// <summary>The controls the wide places move, by path under the title's root.</summary>
    public static readonly string[] Paths =
        [.. RowOne.Select(b => b.name), .. RowTwo.Select(b => b.name), "LanguageControl/Buttonja", "LanguageControl/Buttonen", "ButtonSettings"];

    private static float Width(float room, float textScale) => (room + Spare) * textScale;

    private static float RowWidth((string name, float room)[] row, float textScale) =>
        row.Sum(b => Width(b.room, textScale)) + Gap * (row.Length - 1);

    /// <summary>The widest row with its margins at this text scale, which decides whether a window is wide.</summary>
    public static float WideWidth(float textScale) => RowWidth(RowOne, textScale) + 2 * Margin;

    /// <summary>The wide places at this text scale, in the order of <see cref="Paths"/>: centre, size and the words' size.</summary>
    public static (float x, float y, float w, float h, float font)[] WidePlaces(float textScale)
    {
        var places = new List<(float, float, float, float, float)>();
        foreach (var (row, y, h) in new[] { (RowOne, RowY, RowHeight), (RowTwo, SecondRowY, SecondRowHeight) })
        {
            var x = -RowWidth(row, textScale) / 2;
            foreach (var (_, room) in row)
            {
                var w = Width(room, textScale);
                places.Add((x + w / 2, y, w, h, Ui.ReadingSize));
                x += w + Gap;
            }
        }
        // The language control centred as built (its segments in its own units), the settings to its right.
        var segment = Width(SegmentRoom, textScale);
        var settings = Width(SettingsRoom, textScale);
        places.Add((-(segment + 20) / 2, 0, segment, TopHeight, Ui.ReadingSize));
        places.Add(((segment + 20) / 2, 0, segment, TopHeight, Ui.ReadingSize));
        places.Add((segment + 20 / 2f + Gap + settings / 2, TopY, settings, TopHeight, Ui.ReadingSize));
        return places.ToArray();
    }

    /// <summary>The wide rows' scale in a window this wide (canvas units) at this text scale, or 0 where the narrow
    /// places serve better.</summary>
    public static float WideScale(Vector2 window, float textScale)
    {
        var scale = Math.Min(1, window.X / WideWidth(textScale));
        return window.X > window.Y && scale >= NarrowFont / Ui.ReadingSize ? scale : 0;
    }

    /// <summary>The size of the captions as built, in the narrow places.</summary>
    public const float NarrowFont = 45;

    private readonly List<(GameObject o, Vector3 at, Vector2 size, Text words, float font)> placed = new();
    private (Vector2 window, float textScale) laidFor = (new Vector2(-1), 0);
    private GameObject endings = null!;

    protected override void Start()
    {
        foreach (var path in Paths)
        {
            var o = root.Find(path) ?? throw new InvalidOperationException("No title control " + path);
            var words = o.Find("text")!.Get<Text>();
            placed.Add((o, o.LocalPosition, o.Size, words, words.FontSize));
        }
        endings = root.Find("canvasEndings/Panel") ?? throw new InvalidOperationException("No endings list");
    }

    protected override void LateUpdate()
    {
        var now = (Engine.WindowSize, Engine.Comfort.TextScale);
        if (now == laidFor)
            return;
        laidFor = now;
        var scale = WideScale(now.WindowSize, now.TextScale);
        var wide = WidePlaces(now.TextScale);
        for (var i = 0; i < placed.Count; i++)
        {
            var (o, at, size, words, font) = placed[i];
            var w = wide[i];
            o.LocalPosition = scale > 0 ? new Vector3(w.x * scale, w.y, 0) : at;
            o.Size = scale > 0 ? new Vector2(w.w, w.h) * scale : size;
            words.FontSize = scale > 0 ? w.font * scale : font;
        }
        EndingsPanel.Lay(endings, EndingsPanel.For(now.WindowSize));
    }
}

/// <summary>
/// The endings list's panel: eight rows under the corner's close control, each a number, a title on its two lines and
/// the playthrough, over a note. As wide as the canvas allows; wider in a wide window; in one wider still, two columns
/// of rows tall enough for the titles to grow with the text size.
/// </summary>
internal static class EndingsPanel
{
    public enum Form { Narrow, Wide, Grid }

    public const float Height = 1500, CentreY = -30;
    public const float RowsTop = 140, RowPitch = 150, RowHeight = 138, NoteHeight = 150;
    public const float NarrowWidth = 1040, NarrowRow = 980, WideWidth = 1800, WideRow = 1720;
    public const float GridWidth = 3000, GridRow = 1460, GridGap = 40, GridNoteHeight = 90;
    /// <summary>Four rows of two, between the title and the note's one line.</summary>
    public const float GridPitch = (Height - RowsTop - GridNoteHeight - 20) / 4, GridRowHeight = GridPitch - 16;

    /// <summary>The number's, the title's and the playthrough's centres and widths in a row this wide.</summary>
    public static ((float x, float w) number, (float x, float w) title, (float x, float w) route) Columns(float row)
    {
        const float pad = 20, numberWidth = 80, gap = 10;
        // "Second playthrough" on two lines in a narrow row, on one in the others.
        var routeWidth = row >= WideRow ? 620 : row >= GridRow ? 540 : 320;
        var left = -row / 2 + pad + numberWidth + gap;
        var right = row / 2 - pad - routeWidth - gap;
        return ((-row / 2 + pad + numberWidth / 2, numberWidth), ((left + right) / 2, right - left),
            (row / 2 - pad - routeWidth / 2f, routeWidth));
    }

    /// <summary>The panel's form for a window of this size (canvas units).</summary>
    public static Form For(Vector2 window) =>
        window.X <= window.Y ? Form.Narrow
        : window.X >= GridWidth + 2 * TitleLayout.Margin ? Form.Grid
        : window.X >= WideWidth + 2 * TitleLayout.Margin ? Form.Wide
        : Form.Narrow;

    /// <summary>A row's width in this form.</summary>
    public static float RowWidth(Form form) => form switch { Form.Grid => GridRow, Form.Wide => WideRow, _ => NarrowRow };

    /// <summary>Row <paramref name="n"/>'s (0 to 7) centre in the panel, in this form: read across, then down (1 2 / 3 4 / ...)
    /// in two columns.</summary>
    public static Vector2 RowCentre(Form form, int n)
    {
        var grid = form == Form.Grid;
        var (x, line) = grid ? ((n % 2 == 0 ? -1 : 1) * (GridRow + GridGap) / 2, n / 2) : (0f, n);
        return new Vector2(x, Height / 2 - RowsTop - (line + 0.5f) * (grid ? GridPitch : RowPitch));
    }

    /// <summary>Lays the panel out in this form.</summary>
    public static void Lay(GameObject panel, Form form)
    {
        var grid = form == Form.Grid;
        var row = RowWidth(form);
        var (rowHeight, noteHeight) = grid ? (GridRowHeight, GridNoteHeight) : (RowHeight, NoteHeight);
        panel.Size = new Vector2(form switch { Form.Grid => GridWidth, Form.Wide => WideWidth, _ => NarrowWidth }, Height);
        var top = Height / 2;
        var (number, title, route) = Columns(row);
        foreach (var o in panel.Children)
        {
            if (o.Name == "Note")
            {
                o.Size = new Vector2(grid ? GridWidth - 2 * GridGap : row, noteHeight);
                o.LocalPosition = new Vector3(0, -top + noteHeight / 2 + 10, 0);
            }
            if (!o.Name.StartsWith("Ending", StringComparison.Ordinal))
                continue;
            var at = RowCentre(form, int.Parse(o.Name.AsSpan("Ending".Length), System.Globalization.CultureInfo.InvariantCulture) - 1);
            o.LocalPosition = new Vector3(at.X, at.Y, 0);
            o.Size = new Vector2(row, rowHeight);
            foreach (var (name, column) in new[] { ("Number", number), ("text", title), ("Route", route) })
            {
                var part = o.Child(name);
                part.LocalPosition = new Vector3(column.x, 0, 0);
                part.Size = new Vector2(column.w, rowHeight);
            }
        }
    }
}
