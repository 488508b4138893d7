/*
 * Drives a running game through the paper tray, the enlarged paper and the how-to-play sheet,
 * checking the status, sounds, visible canvases and released pictures at each stage. The tests
 * start either from FaxPlay.AtStage, which gives a game already in play, or from NewGame, which
 * sets the first-run flag before loading. Play moves from Wait to Item to Zoom and back the same
 * way, while the how-to-play sheet returns straight to Wait. Taps by name respect what covers a
 * control; calls on Room or Keypad bypass that and test the handler's own status check.
 */
using System.Numerics;
using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Tests;

public class TrayTests
{
    /// <summary>
    /// Sound numbers whose play counts are compared as a group; 4 is the one the item button plays.
    /// </summary>
    private static readonly int[] Effects = { 1, 2, 3, 4, 5, 6 };

    [Fact]
    public void TheTrayPopsOpenAndShutAroundTheShrunkenRoom()
    {
        var g = FaxPlay.AtStage(3);
        var pulse = g.Game.Room.Pulse;
        g.Tap("TapItem");
        Assert.Equal(Status.Item, g.Game.status);
        Assert.Equal(1, g.Plays(4));
        Expect.True(pulse.IsPaused);
        Expect.True(g.Shown("canvasPaper"));
        g.Run(0.5f);
        // The opening has settled: the room rests at half size and the tray at full size.
        Assert.Equal(new Vector3(0.5f), g.Find("canvasBack/Back_Menu/Back_Item").LocalScale);
        Assert.Equal(Vector3.One, g.Find("canvasPaper/PaperPack").LocalScale);

        // The close control sits where the item button was, over the dimmed room.
        g.Tap("TapItem");
        Assert.Equal(Status.Wait, g.Game.status);
        Assert.Equal(2, g.Plays(4));
        Expect.False(pulse.IsPaused);
        // Read after the closing tap, so the single extra request below belongs to the end of the
        // animation, not to the tap.
        var unloads = g.Engine.Resources.UnloadRequests;
        // The status is already Wait, but the tray must keep its picture while it shrinks. It is
        // still up after eleven steps and gone on the twelfth, when the sprites are released.
        g.Step(11);
        Expect.True(g.Shown("canvasPaper"));
        Assert.NotNull(g.TrayImage().Sprite);
        g.Step(1);
        Expect.False(g.Shown("canvasPaper"));
        Assert.Null(g.TrayImage().Sprite);
        Assert.Null(g.ZoomImage().Sprite);
        Assert.Equal(unloads + 1, g.Engine.Resources.UnloadRequests);
        Assert.Equal(Vector3.One, g.Find("canvasBack/Back_Menu/Back_Item").LocalScale);

        // Reopening must load the picture again, since closing cleared the sprite.
        g.Tap("TapItem");
        Assert.Equal("3_2_1", g.TrayImage().Sprite?.Name);
    }

    [Fact]
    public void TheTrayKeepsTheRoomsControlsOutOfReach()
    {
        var g = FaxPlay.AtStage(2);
        g.Tap("TapItem");
        g.Run(0.5f);
        // These three controls belong to the room. The log and the hint question are checked as
        // well as the keypad, so a handler that ran without opening anything visible would still
        // be caught where it logs.
        g.Tap("TapInputNumber");
        g.Tap("TapMenu");
        g.Tap("StartHintPack");
        Expect.False(g.Shown("canvasInputNumber"));
        Assert.DoesNotContain("Tap Input Number", g.Log.Lines);
        Assert.DoesNotContain("Tap Menu", g.Log.Lines);
        Expect.False(g.Game.Hints.Question.ActiveInHierarchy);
    }

    [Fact]
    public void EnlargingAndGoingBackReturnToTheSamePaperWithoutASound()
    {
        var g = FaxPlay.AtStage(3);
        g.Tap("TapItem");
        g.Tap("TapPaperLeft");
        // Counted after the tray is open and the page turned, so those sounds stay out of the
        // comparison.
        var played = Effects.Select(g.Plays).ToArray();

        g.Tap("TapZoom");
        Assert.Equal(Status.Zoom, g.Game.status);
        Expect.True(g.Shown("canvasPaperZoom"));
        Assert.Equal("3_1", g.ZoomImage().Sprite?.Name);
        g.Run(0.5f);
        Assert.Equal(1f, g.Find("canvasPaperZoom/ImageBlock").Get<CanvasGroup>().Alpha);
        Assert.Equal(1f, g.ZoomBack().Get<CanvasGroup>().Alpha);
        Assert.Equal(Vector3.One, g.ZoomPaper().LocalScale);

        // The item button during the zoom-out only sounds; the state turns to Item when the view is gone.
        g.Tap("TapZoomBack");
        Assert.Equal(Status.Zoom, g.Game.status);
        g.Game.Room.TapItem();
        Assert.Equal(Status.Zoom, g.Game.status);
        g.Step(11);
        Assert.Equal(Status.Zoom, g.Game.status);
        Expect.True(g.Shown("canvasPaperZoom"));
        g.Step(1);
        Assert.Equal(Status.Item, g.Game.status);
        Expect.False(g.Shown("canvasPaperZoom"));
        Expect.True(g.Shown("canvasPaper"));
        Assert.Equal(4, g.Game.Papers.itemNumber);

        // The one direct TapItem call accounts for one more play of sound 4. With every other
        // count unchanged, enlarging and going back are shown to be silent.
        var expected = played.ToArray();
        expected[Array.IndexOf(Effects, 4)]++;
        Assert.Equal(expected, Effects.Select(g.Plays).ToArray());
    }

    [Fact]
    public void TappingThePaperEnlargesItAndEscapeGoesBack()
    {
        var g = FaxPlay.AtStage(2);
        g.Tap("TapItem");
        // Taps the picture itself by position rather than a named control, so a step must follow
        // for the game to handle the input.
        g.Engine.Input.Tap(Layout.Of(g.Find("canvasPaper/PaperPack/ImagePaper")).Center);
        g.Step();
        Assert.Equal(Status.Zoom, g.Game.status);
        g.Run(0.5f);
        g.Key("Escape");
        g.Run(0.3f);
        Assert.Equal(Status.Item, g.Game.status);
    }

    [Fact]
    public void TheItemButtonOutsideTheRoomAndTrayOnlySounds()
    {
        var g = FaxPlay.AtStage(2);
        g.Tap("TapInputNumber");
        // The keypad covers the item button, so only a direct call reaches the handler.
        var sounds = g.Plays(4);
        // The count was taken with the keypad already open, so its opening sound cannot affect the
        // result.
        g.Tap("TapItem");
        Assert.Equal(sounds, g.Plays(4));
        g.Game.Room.TapItem();
        g.Step();
        Assert.Equal(sounds + 1, g.Plays(4));
        Assert.Equal(Status.InputNumber, g.Game.status);
        Expect.False(g.Shown("canvasPaper"));
        Expect.True(g.Game.Room.Pulse.IsPaused);
    }

    private static TestGame NewGame()
    {
        var g = new TestGame();
        // The store the title would leave behind after its new-game choice.
        g.Store.isFirst = true;
        // Must come after the flag is set: loading the scene acts on isFirst and clears it.
        g.Load("Main");
        return g;
    }

    [Fact]
    public void ANewGameOpensOnTheHowToPlaySheetFadingInFromBlack()
    {
        var g = NewGame();
        Assert.Equal(Status.HowToPlay, g.Game.status);
        Expect.False(g.Store.isFirst);
        Expect.True(g.Game.Room.Pulse.IsPaused);
        Expect.True(g.Shown("canvasPaperZoom"));
        Assert.Equal("-3", g.ZoomImage().Sprite?.Name);
        Assert.Equal(1f, g.ZoomBack().Get<CanvasGroup>().Alpha);
        var cover = g.Find("canvasPaperZoom/Black_First").Get<CanvasGroup>();
        Assert.Equal(1f, cover.Alpha);
        g.Run(0.5f);
        // The fade is not linear: halfway through the second the cover is near 0.25, where a
        // straight fade would still be at 0.5.
        Assert.InRange(cover.Alpha, 0.2f, 0.3f);
        g.Run(0.5f);
        Assert.Equal(0f, cover.Alpha);

        // Only the back control acts; the other gated handlers ignore taps.
        g.Game.Room.TapItem();
        g.Game.Keypad.TapNumber(1);
        g.Step();
        Assert.Equal(Status.HowToPlay, g.Game.status);
        Assert.Equal("", g.Game.Keypad.number_FAX);
    }

    [Fact]
    public void TheBackControlDuringTheFadeClosesTheSheetAtOnceAndItNeverComesBackThisRun()
    {
        var g = NewGame();
        g.Step(6);
        var unloads = g.Engine.Resources.UnloadRequests;
        // Unlike the ordinary zoom-out, which takes twelve steps and ends in Item, this close
        // hides the view and releases its picture at once, and ends in the room.
        g.Tap("TapZoomBack");
        Assert.Equal(Status.Wait, g.Game.status);
        Expect.False(g.Shown("canvasPaperZoom"));
        Assert.Null(g.ZoomImage().Sprite);
        Assert.Equal(unloads + 1, g.Engine.Resources.UnloadRequests);
        Expect.False(g.Game.Room.Pulse.IsPaused);

        // Paper 1 is the same sheet, in the ordinary zoom view.
        g.Tap("TapItem");
        g.Tap("TapZoom");
        Assert.Equal("-3", g.ZoomImage().Sprite?.Name);

        // The second load keeps the same store, where isFirst is now false, so the game opens in
        // the room.
        g.Load("Main");
        Assert.Equal(Status.Wait, g.Game.status);
        Expect.False(g.Shown("canvasPaperZoom"));
    }
}
