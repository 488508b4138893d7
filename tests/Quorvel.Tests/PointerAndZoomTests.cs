using System.Numerics;
using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>The pointer's hover, clicks against drags, and looking closer at a paper.</summary>
public class PointerAndZoomTests
{
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    // factor, about (frame fractions from the centre), scale, offset afterwards
    [InlineData(2f, 0f, 0f, 2f, 0f, 0f)]
    // About the top-right corner: that corner of the picture stays in the frame's corner.
    [InlineData(2f, 0.5f, 0.5f, 2f, -0.5f, -0.5f)]
    [InlineData(1.5f, -0.25f, 0.1f, 1.5f, 0.125f, -0.05f)]
    // Never beyond three times, never below the whole page.
    [InlineData(10f, 0f, 0f, 3f, 0f, 0f)]
    [InlineData(0.2f, 0.3f, 0.3f, 1f, 0f, 0f)]
    // A point outside the frame zooms about the nearest edge.
    [InlineData(2f, 4f, 0f, 2f, -0.5f, 0f)]
    public void Zooming_keeps_the_picture_point_under_the_pointer_in_place(float factor, float px, float py, float scale, float ox, float oy)
    {
        var z = new PictureZoom();
        z.ZoomAbout(factor, new Vector2(px, py));
        Assert.Equal(scale, z.Scale, 4);
        Near(new Vector2(ox, oy), z.Offset);
    }

    [Fact]
    public void Panning_stops_at_the_papers_edges_and_the_visible_part_follows()
    {
        var z = new PictureZoom();
        z.PanBy(new Vector2(0.3f, 0));
        // Unmagnified there is nothing to pan.
        Near(Vector2.Zero, z.Offset);
        Assert.Equal((0f, 0f, 1f, 1f), z.VisiblePart());

        z.ZoomAbout(2, Vector2.Zero);
        Assert.Equal((0.25f, 0.25f, 0.5f, 0.5f), z.VisiblePart());
        // Dragging right and down shows the left edge and the top edge, no further.
        z.PanBy(new Vector2(5, -5));
        Near(new Vector2(0.5f, -0.5f), z.Offset);
        var (x, y, w, h) = z.VisiblePart();
        Assert.Equal((0f, 0f, 0.5f, 0.5f), (MathF.Round(x, 4), MathF.Round(y, 4), w, h));

        // Zooming back out pulls the picture in, so no edge of the frame is ever left empty.
        z.ZoomAbout(0.6f, new Vector2(0.5f, -0.5f));
        var part = z.VisiblePart();
        Assert.InRange(part.X, 0f, 1f - part.Width + 1e-5f);
        Assert.InRange(part.Y, 0f, 1f - part.Height + 1e-5f);

        z.ZoomAbout(float.NaN, Vector2.Zero);
        z.PanBy(new Vector2(float.PositiveInfinity, 0));
        Assert.True(float.IsFinite(z.Scale) && float.IsFinite(z.Offset.X));
        z.Reset();
        Assert.Equal((1f, Vector2.Zero), (z.Scale, z.Offset));
    }

    private static TestGame ZoomedPaper()
    {
        var g = FaxPlay.AtStage(3);
        g.Tap("TapItem");
        g.Run(0.6f);
        g.Tap("TapZoom");
        g.Run(0.6f);
        return g;
    }

    [Fact]
    public void The_wheel_the_keys_and_a_pinch_zoom_the_paper_about_the_pointer_and_a_double_click_or_0_resets()
    {
        var g = ZoomedPaper();
        var zoomable = g.Find("canvasPaperZoom/Stage/ImagePaper").Get<Zoomable>();
        var zoom = zoomable.Zoom;
        var frame = zoomable.Frame();
        var corner = new Vector2(frame.Left + frame.Width * 0.1f, frame.Top - frame.Height * 0.1f);

        g.Engine.Input.Wheel(1, corner);
        g.Step();
        Assert.Equal(InputRouter.ZoomStep, zoom.Scale, 4);
        Assert.True(zoom.Offset.X > 0 && zoom.Offset.Y < 0, "zoomed about the middle, not the pointer");
        for (var i = 0; i < 20; i++)
            g.Engine.Input.Wheel(1, corner);
        g.Step();
        Assert.Equal(PictureZoom.MaxScale, zoom.Scale);

        // A double-click on the paper brings the whole page back (and taps nothing there).
        g.Engine.Input.PointerDown(corner);
        g.Engine.Input.PointerUp(corner);
        g.Step();
        g.Engine.Input.PointerDown(corner);
        g.Engine.Input.PointerUp(corner);
        g.Step();
        Assert.Equal((1f, Status.Zoom), (zoom.Scale, g.Game.status));

        g.Key("+");
        g.Key("+");
        Assert.Equal(InputRouter.ZoomStep * InputRouter.ZoomStep, zoom.Scale, 4);
        g.Key("-");
        Assert.Equal(InputRouter.ZoomStep, zoom.Scale, 4);
        g.Key("0");
        Assert.Equal(1f, zoom.Scale);

        g.Engine.Input.Pinch(2.5f, frame.Center);
        g.Step();
        Assert.Equal(2.5f, zoom.Scale, 4);

        // Leaving the zoom view leaves the next look at it unmagnified.
        g.Key("Escape");
        g.Run(0.6f);
        Assert.Equal(Status.Item, g.Game.status);
        Assert.Equal(1f, zoom.Scale);
        g.Tap("TapZoom");
        g.Run(0.6f);
        Assert.Equal(1f, zoom.Scale);
    }

    private static Zoomable ShownZoomable(TestGame g) =>
        g.Engine.Components.OfType<Zoomable>().Single(z => !z.IsDestroyed && z.GameObject.ActiveInHierarchy);

    [Fact]
    public void Wheel_steps_at_an_off_centre_point_keep_that_point_of_the_paper_under_the_pointer_and_another_paper_opens_whole()
    {
        var g = ZoomedPaper();
        var zoomable = ShownZoomable(g);
        var frame = zoomable.Frame();
        var pointer = new Vector2(frame.Left + frame.Width * 0.3f, frame.Top - frame.Height * 0.8f);
        // The point of the paper (in fractions of it, from its middle) that the pointer is over.
        Vector2 Under() => (zoomable.ToFrame(pointer)!.Value - zoomable.Zoom.Offset) / zoomable.Zoom.Scale;
        var before = Under();
        for (var step = 1; step <= 3; step++)
        {
            g.Engine.Input.Wheel(1, pointer);
            g.Step();
            Assert.Equal(MathF.Pow(InputRouter.ZoomStep, step), zoomable.Zoom.Scale, 4);
            Assert.True(Vector2.Distance(before, Under()) < 1e-4f, $"after wheel step {step} the pointer is over {Under()}, not {before}");
        }

        // Stepping to the next paper shows it whole, by key and by the on-screen arrow alike.
        foreach (var step in new Action[] { () => g.Key("Right"), () => g.Tap("TapPaperRight") })
        {
            g.Engine.Input.Wheel(2, pointer);
            g.Step();
            Assert.True(zoomable.Zoom.Scale > 1.2f);
            var sprite = zoomable.GameObject.Get<Image>().Sprite;
            step();
            g.Run(0.6f);
            zoomable = ShownZoomable(g);
            Assert.NotSame(sprite, zoomable.GameObject.Get<Image>().Sprite);
            Assert.Equal((1f, Vector2.Zero), (zoomable.Zoom.Scale, zoomable.Zoom.Offset));
        }
    }

    [Fact]
    public void A_drag_pans_the_magnified_paper_and_is_never_a_tap()
    {
        var g = ZoomedPaper();
        var zoomable = g.Find("canvasPaperZoom/Stage/ImagePaper").Get<Zoomable>();
        var frame = zoomable.Frame();
        g.Engine.Input.Wheel(4, frame.Center);
        g.Step();
        var scale = zoomable.Zoom.Scale;

        g.Engine.Input.PointerDown(frame.Center);
        g.Engine.Input.PointerMove(frame.Center + new Vector2(30, 0));
        g.Engine.Input.PointerUp(frame.Center + new Vector2(60, 0));
        g.Step();
        Assert.Equal(scale, zoomable.Zoom.Scale);
        Assert.Equal(60 / frame.Width, zoomable.Zoom.Offset.X, 4);
        // Far beyond the edge: the paper stops at its edge.
        g.Engine.Input.PointerDown(frame.Center);
        g.Engine.Input.PointerUp(frame.Center + new Vector2(5000, 0));
        g.Step();
        Assert.Equal((scale - 1) / 2, zoomable.Zoom.Offset.X, 4);

        // A drag that begins on the back key neither goes back nor pans.
        var back = Layout.Of(g.Find("canvasPaperZoom/ImageBack/ButtonBack")).Center;
        g.Engine.Input.PointerDown(back);
        g.Engine.Input.PointerMove(back + new Vector2(0, 200));
        g.Engine.Input.PointerUp(back + new Vector2(0, 200));
        g.Run(0.4f);
        Assert.Equal(Status.Zoom, g.Game.status);
        // In the tray too: a drag off the paper does not enlarge it; a click does.
        g.Key("Escape");
        g.Run(0.4f);
        var paper = Layout.Of(g.Find("canvasPaper/PaperPack/ImagePaper")).Center;
        g.Engine.Input.PointerDown(paper);
        g.Engine.Input.PointerUp(paper + new Vector2(InputRouter.DragSlop + 1, 0));
        g.Step();
        Assert.Equal(Status.Item, g.Game.status);
        g.Engine.Input.PointerDown(paper);
        g.Engine.Input.PointerUp(paper + new Vector2(InputRouter.DragSlop - 2, 0));
        g.Step();
        Assert.Equal(Status.Zoom, g.Game.status);
    }

    [Fact]
    public void The_hover_and_the_hand_are_over_reachable_controls_only()
    {
        var g = FaxPlay.AtStage(2);
        g.Run(0.5f);
        var item = Layout.Of(g.Find("canvasBack/Back_Menu/Back_Item/ButtonItem")).Center;
        var keypad = Layout.Of(g.Find("canvasBack/Back_Menu/Back_Item/jInputNumber")).Center;
        g.Engine.Input.Hover(item);
        g.Step();
        Assert.Equal("ButtonItem", g.Engine.Input.Hovered?.GameObject.Name);
        // A bare part of the room's picture takes no tap.
        g.Engine.Input.Hover(new Vector2(0, 300));
        g.Step();
        Assert.Null(g.Engine.Input.Hovered);

        // The keypad button, once the tray lies over it, shows nothing, though the pointer never moved.
        g.Engine.Input.Hover(keypad);
        g.Step();
        Assert.Equal("jInputNumber", g.Engine.Input.Hovered?.GameObject.Name);
        g.Tap("TapItem");
        // What lies there now is the tray's paper, which a tap would enlarge.
        Assert.Equal("ImagePaper", g.Engine.Input.Hovered?.GameObject.Name);
        g.Engine.Input.PointerLeft();
        g.Step();
        Assert.Null(g.Engine.Input.Hovered);
    }
}
