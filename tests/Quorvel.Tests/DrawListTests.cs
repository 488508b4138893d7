using Quorvel.Desktop.Drawing;
using Raylib_cs;

namespace Quorvel.Tests;

/// <summary>
/// How two frames' drawing calls differ, which decides what the window draws again: only around the shapes that
/// changed, and the blurred ground beside the canvas only once the canvas has moved on enough.
/// </summary>
public class DrawListTests
{
    private static DrawCommand Box(float x, float y, float w, float h, byte shade = 200) =>
        new() { Kind = DrawKind.Rect, Dst = new Rectangle(x, y, w, h), Tint = new Color(shade, shade, shade, (byte)255) };

    // A page: its ground, three lines of text, a cursor at the end of the last.
    private static DrawCommand[] Page(bool cursor, int lines = 3)
    {
        var calls = new List<DrawCommand> { Box(0, 0, 1000, 1600, 20) };
        for (var i = 0; i < lines; i++)
            calls.Add(Box(100, 300 + 60 * i, 700, 40));
        if (cursor)
            calls.Add(Box(820, 300 + 60 * (lines - 1), 20, 40, 255));
        return calls.ToArray();
    }

    // A frame as the window writes it: the scene's layer (1) at the window's corner, the banner's (2) at the canvas's
    // place, another layer (3) the window does not place, then the window's own part.
    private static DrawList Frame(DrawCommand[] scene, DrawCommand[]? banner = null, DrawCommand[]? other = null, byte window = 0)
    {
        var list = new DrawList();
        void Layer(int id, DrawCommand[] calls)
        {
            list.Add(new DrawCommand { Kind = DrawKind.BeginLayer, C = id });
            foreach (var c in calls)
                list.Add(c);
            list.Add(new DrawCommand { Kind = DrawKind.EndLayer });
        }
        Layer(1, scene);
        Layer(2, banner ?? [Box(0, 900, 500, 100)]);
        Layer(3, other ?? [Box(0, 0, 10, 10)]);
        list.Add(new DrawCommand { Kind = DrawKind.BeginWindow, A = 1 });
        list.Add(new DrawCommand { Kind = DrawKind.Copy, C = 1 });
        list.Add(new DrawCommand { Kind = DrawKind.Texture, C = 2, Dst = new Rectangle(300, 0, 500, 1000), Tint = new Color(window, window, window, (byte)255) });
        return list;
    }

    private static readonly Func<int, System.Numerics.Vector2?> Places = id => id switch
    {
        1 => System.Numerics.Vector2.Zero,
        2 => new System.Numerics.Vector2(300, 0),
        _ => null,
    };

    [Fact]
    public void A_frame_says_where_in_the_window_it_differs_from_the_one_shown()
    {
        var shown = Frame(Page(cursor: true));
        Assert.Equal(new Rectangle(0, 0, 0, 0), Frame(Page(cursor: true)).Touched(shown, Places));
        // The cursor blinking off in the scene's layer: its place in the window.
        Assert.Equal(new Rectangle(818, 418, 24, 44), Frame(Page(cursor: false)).Touched(shown, Places));
        // A change in the banner's layer is where the banner sits in the window.
        Assert.Equal(new Rectangle(318, 898, 24, 44),
            Frame(Page(cursor: true), banner: [Box(0, 900, 500, 100), Box(20, 900, 20, 40)]).Touched(shown, Places));
        // Both at once: one box round them.
        Assert.Equal(new Rectangle(318, 418, 524, 524),
            Frame(Page(cursor: false), banner: [Box(0, 900, 500, 100), Box(20, 900, 20, 40)]).Touched(shown, Places));
        // Anywhere: the window's own part differs, a layer the window does not place changed, or a change may touch
        // any pixel of its layer.
        Assert.Null(Frame(Page(cursor: true), window: 9).Touched(shown, Places));
        Assert.Null(Frame(Page(cursor: true), other: [Box(0, 0, 20, 10)]).Touched(shown, Places));
        Assert.Null(Frame(Page(cursor: true).Append(new DrawCommand { Kind = DrawKind.BeginBlend }).ToArray()).Touched(shown, Places));
    }

    [Fact]
    public void Frames_compare_as_the_same_as_around_a_place_or_as_touching_anything()
    {
        Assert.Equal((true, (Rectangle?)null), DrawList.Compare(Page(cursor: true), Page(cursor: true)));

        // The cursor blinking off: only its own place, with the edge that filtering reaches.
        var (same, around) = DrawList.Compare(Page(cursor: false), Page(cursor: true));
        Assert.False(same);
        Assert.Equal(new Rectangle(818, 418, 24, 44), around);

        // A blend in the changed part may touch any pixel.
        var blended = Page(cursor: true).Append(new DrawCommand { Kind = DrawKind.BeginBlend }).ToArray();
        Assert.Equal((false, (Rectangle?)null), DrawList.Compare(blended, Page(cursor: true)));
    }

    [Fact]
    public void The_ground_waits_for_changes_that_add_up_to_a_sixteenth_of_the_canvas()
    {
        const float canvas = 1000f * 1600;
        var changes = new ChangesSince();
        changes.See(Page(cursor: true));
        changes.Forget();

        // A cursor blinking for a minute is never enough.
        for (var i = 0; i < 120; i++)
            changes.See(Page(cursor: i % 2 == 0));
        Assert.False(changes.Reach(canvas / 16));

        // Lines typed below it, one after another, are: the box round every change since grows with them.
        var lines = 3;
        while (!changes.Reach(canvas / 16))
            changes.See(Page(cursor: true, ++lines));
        Assert.InRange(lines, 5, 8);

        // Forgotten once the ground is taken again; a change that may touch anything is always enough.
        changes.Forget();
        Assert.False(changes.Reach(canvas / 16));
        changes.See(Page(cursor: true, lines).Append(new DrawCommand { Kind = DrawKind.Uniform }).ToArray());
        Assert.True(changes.Reach(canvas / 16));
    }
}
