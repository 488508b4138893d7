using System.Numerics;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>
/// Where the title's controls stand for one window. In a window wide enough for it ("wide") the buttons' rows reach
/// beyond the canvas into the room's wide art, sized for a desktop's reading size at the largest text size, each
/// caption on one line; the top row (language, settings) grows the same way. In a narrower window they keep the
/// places and sizes they were built with, inside the canvas. A wide window that cannot hold the rows at full size
/// shrinks them to its width, until the narrow places read larger.
/// </summary>
internal sealed class TitleLayout(GameObject root) : Component
{
    public const float Margin = 24, Gap = 30;
    public const float RowY = -608, RowHeight = 124, SecondRowY = -735, SecondRowHeight = 100;
    public const float TopY = 860, TopHeight = 100;

    /// <summary>Each row's buttons and widths: room for its caption at 150 % in the wider of the two languages, with
    /// half a character to spare on either side.</summary>
    private static readonly (string name, float w)[] RowOne = [("ButtonNewGame", 620), ("ButtonContinue", 620), ("ButtonEndings", 940)];
    private static readonly (string name, float w)[] RowTwo = [("ButtonPost", 620), ("ButtonMail", 620), ("ButtonQuit", 680)];
    private const float SegmentWidth = 360, SettingsWidth = 420;

    /// <summary>The wide places, by path under the title's root: centre, size and the words' size.</summary>
    public static readonly (string path, float x, float y, float w, float h, float font)[] WidePlaces = Rows();

    /// <summary>The widest row, which decides whether a window is wide.</summary>
    public static readonly float WideWidth = RowWidth(RowOne) + 2 * Margin;


    private static float RowWidth((string name, float w)[] row) => row.Sum(b => b.w) + Gap * (row.Length - 1);

    private static (string, float, float, float, float, float)[] Rows()
    {
        var places = new List<(string, float, float, float, float, float)>();
        foreach (var (row, y, h) in new[] { (RowOne, RowY, RowHeight), (RowTwo, SecondRowY, SecondRowHeight) })
        {
            var x = -RowWidth(row) / 2;
            foreach (var (name, w) in row)
            {
                places.Add((name, x + w / 2, y, w, h, Ui.ReadingSize));
                x += w + Gap;
            }
        }
        // The language control centred as built, the settings to its right.
        places.Add(("LanguageControl/Buttonja", -(SegmentWidth + 20) / 2, 0, SegmentWidth, TopHeight, Ui.ReadingSize));
        places.Add(("LanguageControl/Buttonen", (SegmentWidth + 20) / 2, 0, SegmentWidth, TopHeight, Ui.ReadingSize));
        places.Add(("ButtonSettings", SegmentWidth + 20 + Gap + SettingsWidth / 2, TopY, SettingsWidth, TopHeight, Ui.ReadingSize));
        return places.ToArray();
    }

    /// <summary>The wide rows' scale in a window this wide (canvas units), or 0 where the narrow places serve better.</summary>
    public static float WideScale(Vector2 window)
    {
        var scale = Math.Min(1, window.X / WideWidth);
        return window.X > window.Y && scale >= NarrowFont / Ui.ReadingSize ? scale : 0;
    }

    /// <summary>The size of the captions as built, in the narrow places.</summary>
    public const float NarrowFont = 45;

    private readonly List<(GameObject o, Vector3 at, Vector2 size, Text words, float font, (float x, float y, float w, float h, float font) wide)> placed = new();
    private Vector2 laidFor = new(-1);
    private GameObject endings = null!;

    protected override void Start()
    {
        foreach (var (path, x, y, w, h, font) in WidePlaces)
        {
            var o = root.Find(path) ?? throw new InvalidOperationException("No title control " + path);
            var words = o.Find("text")!.Get<Text>();
            placed.Add((o, o.LocalPosition, o.Size, words, words.FontSize, (x, y, w, h, font)));
        }
        endings = root.Find("canvasEndings/Panel") ?? throw new InvalidOperationException("No endings list");
    }

    protected override void LateUpdate()
    {
        if (Engine.WindowSize == laidFor)
            return;
        laidFor = Engine.WindowSize;
        var scale = WideScale(laidFor);
        foreach (var (o, at, size, words, font, wide) in placed)
        {
            o.LocalPosition = scale > 0 ? new Vector3(wide.x * scale, wide.y, 0) : at;
            o.Size = scale > 0 ? new Vector2(wide.w, wide.h) * scale : size;
            words.FontSize = scale > 0 ? wide.font * scale : font;
        }
        EndingsPanel.Lay(endings, EndingsPanel.IsWide(laidFor));
    }
}

/// <summary>
/// The endings list's panel: eight rows under the corner's close control, each a number, a title on its two lines and
/// the playthrough, over a note. As wide as the canvas allows, or wider in a wide window.
/// </summary>
internal static class EndingsPanel
{
    public const float Height = 1500, CentreY = -30;
    public const float RowsTop = 140, RowPitch = 150, RowHeight = 138, NoteHeight = 150;
    public const float NarrowWidth = 1040, NarrowRow = 980, WideWidth = 1800, WideRow = 1720;

    /// <summary>The number's, the title's and the playthrough's centres and widths in a row this wide.</summary>
    public static ((float x, float w) number, (float x, float w) title, (float x, float w) route) Columns(float row)
    {
        const float pad = 20, numberWidth = 80, gap = 10;
        // Two lines for "Second playthrough" in a narrow row, one in a wide one.
        var routeWidth = row >= WideRow ? 620 : 320;
        var left = -row / 2 + pad + numberWidth + gap;
        var right = row / 2 - pad - routeWidth - gap;
        return ((-row / 2 + pad + numberWidth / 2, numberWidth), ((left + right) / 2, right - left),
            (row / 2 - pad - routeWidth / 2f, routeWidth));
    }

    /// <summary>Whether a window of this size (canvas units) takes the wide panel.</summary>
    public static bool IsWide(Vector2 window) => window.X > window.Y && window.X >= WideWidth + 2 * TitleLayout.Margin;

    /// <summary>Lays the panel out for the narrow or the wide width.</summary>
    public static void Lay(GameObject panel, bool wide)
    {
        var row = wide ? WideRow : NarrowRow;
        panel.Size = new Vector2(wide ? WideWidth : NarrowWidth, Height);
        var (number, title, route) = Columns(row);
        foreach (var o in panel.Children)
        {
            if (o.Name == "Note")
                o.Size = new Vector2(row, NoteHeight);
            if (!o.Name.StartsWith("Ending", StringComparison.Ordinal))
                continue;
            o.Size = new Vector2(row, RowHeight);
            foreach (var (name, column) in new[] { ("Number", number), ("text", title), ("Route", route) })
            {
                var part = o.Child(name);
                part.LocalPosition = new Vector3(column.x, 0, 0);
                part.Size = new Vector2(column.w, RowHeight);
            }
        }
    }
}
