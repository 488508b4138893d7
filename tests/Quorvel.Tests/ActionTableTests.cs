using System.Numerics;
using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>
/// What each key and pad button does where a keyboard or pad player uses it: one table of ring moves, one of presses,
/// then the zoom keys without a pointer, the ring after a click, and a drag followed while it is still going on.
/// </summary>
public class ActionTableTests
{
    /// <summary>
    /// Null while no control is focused. It is read afresh on each call, so a loop can watch the
    /// ring move.
    /// </summary>
    private static string? Ringed(TestGame g) => g.Engine.Input.Focused?.GameObject.Name;

    private static TestGame Keypad(string typed = "")
    {
        var g = FaxPlay.AtStage(3);
        g.Tap("TapInputNumber");
        g.Run(0.6f);
        g.Dial(typed);
        return g;
    }

    /// <summary>Shows the ring and walks it with Tab onto the named control.</summary>
    private static void RingOn(TestGame g, string name)
    {
        // The ring is tested before each Tab, so a ring already in place gets none. The limit of
        // 40 makes a name that Tab cannot reach end in the assertion below instead of an endless
        // loop.
        for (var i = 0; i < 40 && Ringed(g) != name; i++)
            g.Key("Tab");
        Assert.Equal(name, Ringed(g));
    }

    // The keypad's rows are 1 2 3 / 4 5 6 / 7 8 9 / AC 0 FAX.
    public static TheoryData<string, string, string> Moves => new()
    {
        { "Button5", "Up", "Button2" },
        { "Button5", "Down", "Button8" },
        { "Button5", "Left", "Button4" },
        { "Button5", "Right", "Button6" },
        { "Button5", "PadUp", "Button2" },
        { "Button5", "PadDown", "Button8" },
        { "Button5", "PadLeft", "Button4" },
        { "Button5", "PadRight", "Button6" },
        { "Button0", "Left", "ButtonAC" },
        { "Button0", "PadRight", "ButtonFAX" },
        { "Button1", "Tab", "Button2" },
        { "Button2", "Shift+Tab", "Button1" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_key_or_pad_direction_moves_the_ring_to_the_neighbour_that_way(string from, string key, string to)
    {
        var g = Keypad();
        RingOn(g, from);
        g.Key(key);
        Assert.True(Ringed(g) == to, $"{key} from {from}: the ring went to {Ringed(g)}, not {to}");
        // The status must still be the keypad's: a direction moves the ring without pressing a key
        // or leaving the screen.
        Assert.Equal(Status.InputNumber, g.Game.status);
    }

    // Typed before, the ringed key, the key pressed, then the number and the status that follow.
    public static TheoryData<string, string, string, string, Status> Presses => new()
    {
        { "", "Button7", "Enter", "7", Status.InputNumber },
        { "12", "Button7", "Enter", "127", Status.InputNumber },
        { "123", "Button7", "Space", "1237", Status.InputNumber },
        { "123", "Button7", "PadA", "1237", Status.InputNumber },
        { "1234", "Button7", "Enter", "1234", Status.InputNumber },
        { "1234", "ButtonFAX", "Enter", "1234", Status.SendFailed },
        { "1234", "ButtonFAX", "PadA", "1234", Status.SendFailed },
        { "12", "ButtonAC", "PadA", "", Status.InputNumber },
        // Unringed keys: Backspace takes back one digit and never closes the pad; Escape and the pad's B are the
        // back key (clear a number, close an empty pad).
        { "12", "", "Backspace", "1", Status.InputNumber },
        { "1", "", "Backspace", "", Status.InputNumber },
        { "", "", "Backspace", "", Status.InputNumber },
        { "12", "", "Escape", "", Status.InputNumber },
        { "12", "", "PadB", "", Status.InputNumber },
        { "", "", "Escape", "", Status.Wait },
        { "", "", "PadB", "", Status.Wait },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Enter_space_and_A_press_the_ringed_key_only(string typed, string ringed, string key, string number, Status status)
    {
        var g = Keypad(typed);
        if (ringed != "")
            RingOn(g, ringed);
        g.Key(key);
        g.Run(0.5f);
        Assert.True((g.Game.Keypad.number_FAX, g.Game.status) == (number, status),
            $"{key} on {ringed} after '{typed}': number '{g.Game.Keypad.number_FAX}', {g.Game.status}; expected '{number}', {status}");
    }

    /// <summary>
    /// Reaches the zoom view from the stage by keys alone, through ButtonItem and then ButtonZoom,
    /// running 0.6 seconds after each press before the next control is sought.
    /// </summary>
    private static TestGame ZoomedByKeys()
    {
        var g = FaxPlay.AtStage(3);
        g.Key("Tab");
        RingOn(g, "ButtonItem");
        g.Key("Enter");
        g.Run(0.6f);
        RingOn(g, "ButtonZoom");
        g.Key("Enter");
        g.Run(0.6f);
        Assert.Equal(Status.Zoom, g.Game.status);
        // This is the precondition of the zoom-key test: with no pointer, there is no pointed
        // place to magnify around.
        Assert.Null(g.Engine.Input.Pointer);
        return g;
    }

    [Fact]
    public void The_zoom_keys_work_for_a_player_who_never_touched_the_mouse()
    {
        var g = ZoomedByKeys();
        var zoom = g.Find("canvasPaperZoom/Stage/ImagePaper").Get<Zoomable>().Zoom;
        g.Key("+");
        Assert.Equal(InputRouter.ZoomStep, zoom.Scale, 4);
        // A zero offset shows that the paper grew about its centre.
        Assert.Equal(Vector2.Zero, zoom.Offset);
        // One step in and one step out cancel, so the scale is back at a single step.
        g.Key("+");
        g.Key("-");
        Assert.Equal(InputRouter.ZoomStep, zoom.Scale, 4);
        g.Key("0");
        Assert.Equal(1f, zoom.Scale);
    }

    [Fact]
    public void A_click_puts_the_ring_away()
    {
        var g = FaxPlay.AtStage(3);
        g.Key("Tab");
        Assert.NotNull(g.Engine.Input.Focused);
        g.Tap("TapItem");
        Assert.Null(g.Engine.Input.Focused);
        g.Run(0.6f);
        Assert.Null(g.Engine.Input.Focused);

        // A mouse click is a press and a release, with the ring shown again before it.
        g.Key("Tab");
        Assert.NotNull(g.Engine.Input.Focused);
        var close = Layout.Of(g.Engine.Input.ControlsFor("TapItem")[^1].GameObject).Center;
        g.Engine.Input.PointerDown(close);
        g.Engine.Input.PointerUp(close);
        g.Step();
        Assert.Null(g.Engine.Input.Focused);
        g.Run(0.6f);
        Assert.Equal(Status.Wait, g.Game.status);
        Assert.Null(g.Engine.Input.Focused);
    }

    [Fact]
    public void A_drag_moves_the_magnified_paper_with_the_pointer_frame_by_frame()
    {
        var g = ZoomedByKeys();
        var zoomable = g.Find("canvasPaperZoom/Stage/ImagePaper").Get<Zoomable>();
        // Frame depends on the layout and the sprite, not on the zoom, so a rectangle taken before
        // magnifying still serves as the measure afterwards.
        var frame = zoomable.Frame();
        g.Key("+");
        g.Key("+");
        var start = frame.Center;
        g.Engine.Input.PointerDown(start);
        g.Step();
        // The steps go back from 45 to 30, so the paper has to follow the pointer's place and not
        // just add up distances.
        foreach (var dx in new[] { 20f, 45f, 30f, 70f })
        {
            g.Engine.Input.PointerMove(start + new Vector2(dx, 0));
            g.Step();
            // Offset is a fraction of the frame's width: 20 units along must give 20 /
            // frame.Width.
            Assert.True(Math.Abs(zoomable.Zoom.Offset.X - dx / frame.Width) < 1e-4f,
                $"pointer {dx} units along: the paper is {zoomable.Zoom.Offset.X * frame.Width:0.0} along");
        }
        g.Engine.Input.PointerUp(start + new Vector2(70, 0));
        g.Step();
        // Letting go after a drag must not count as a click that leaves the zoom view.
        Assert.Equal(Status.Zoom, g.Game.status);
    }
}
