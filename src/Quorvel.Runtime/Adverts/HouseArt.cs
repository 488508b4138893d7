namespace Quorvel.Runtime;

/// <summary>The pictures of our house adverts, drawn from plain shapes: they promote Quorvel itself.</summary>
internal static class HouseArt
{
    public static readonly Color Night = Color.FromBytes(18, 20, 30);
    public static readonly Color Cream = Color.FromBytes(236, 230, 214);
    public static readonly Color Gold = Color.FromBytes(214, 170, 92);

    /// <summary>The "広告" / "AD" badge that every advert carries.</summary>
    public static GameObject AdMark(GameObject parent, float x, float y, float w, float h, float fontSize, string caption)
    {
        var mark = AdUi.Node(parent, "AdMark", x, y, w, h);
        AdUi.Box(mark, Gold, radius: h / 5, raycast: false);
        AdUi.Label(mark, "text", caption, fontSize, Night);
        return mark;
    }

    /// <summary>The fax machine, 600 × 300 units before scaling.</summary>
    public static GameObject Fax(GameObject parent, float x, float y, float scale)
    {
        var fax = AdUi.Node(parent, "Fax", x, y, 600, 300);
        fax.LocalScale = new System.Numerics.Vector3(scale);
        Shape(fax, "Body", 0, 0, 600, 300, Color.FromBytes(196, 192, 180), 34);
        Shape(fax, "Screen", -150, 60, 220, 90, Color.FromBytes(110, 160, 110), 12);
        for (var row = 0; row < 2; row++)
            for (var col = 0; col < 3; col++)
                Shape(fax, $"Key{row}{col}", 90 + col * 70, 85 - row * 70, 54, 54, Color.FromBytes(150, 146, 136), 10);
        Shape(fax, "Slot", 0, -95, 500, 22, Color.FromBytes(60, 58, 54), 11);
        return fax;
    }

    /// <summary>
    /// A clue paper with ruled lines and a hidden number, 320 × 400 units before scaling; drawn small, the number is
    /// a red stroke, as a label that size could not be read.
    /// </summary>
    public static GameObject Paper(GameObject parent, float x, float y, float scale)
    {
        var paper = AdUi.Node(parent, "Paper", x, y, 320, 400);
        paper.LocalScale = new System.Numerics.Vector3(scale);
        Shape(paper, "Sheet", 0, 0, 320, 400, Cream, 4);
        for (var i = 0; i < 4; i++)
            Shape(paper, "Line" + i, i == 3 ? -50 : 0, 150 - i * 44, i == 3 ? 160 : 260, 10, Color.FromBytes(90, 86, 80));
        var red = Color.FromBytes(150, 40, 40);
        if (64 * scale >= AdUi.MinFontSize)
            AdUi.Label(paper, "Number", "？？？？", 64, red, x: 0, y: -90, w: 300, h: 100);
        else
            Shape(paper, "Number", 0, -90, 240, 40, red, 8);
        return paper;
    }

    public static GameObject Shape(GameObject parent, string name, float x, float y, float w, float h, Color color, float radius = 0)
    {
        var o = AdUi.Node(parent, name, x, y, w, h);
        AdUi.Box(o, color, radius, raycast: false);
        return o;
    }
}
