/*
 * Plays the game from a chosen stage, sends that stage's fax number and checks how the new papers
 * arrive. Sending fades the keypad, stores the next stage and then slides the papers in one at a
 * time, with the status at FaxAnimation throughout. Each paper must come to rest before
 * TapZoomBack can dismiss it, and dismissing it starts the next one or, after the last, opens the
 * tray. The tests step the game by frames or seconds, so their checks depend on the time passed
 * since the send.
 */
using System.Numerics;
using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Tests;

public class ArrivalTests
{
    [Fact]
    public void TheStageIsSavedBeforeTheFirstPaperSlidesOutInFiveMoves()
    {
        var g = FaxPlay.AtStage(2);
        g.Send("1600");
        g.Step(30);
        // 0.5 s: the pad starts to give way.
        Assert.Equal(1f, g.Find("canvasInputNumber/PaperPack").Get<CanvasGroup>().Alpha);
        // Frame 53 is the last with the keypad up: its pad has faded out, yet the stored stage is
        // still 2. One frame later the stage is 3 and the first paper is in place, so quitting
        // during the slide cannot lose the advance.
        g.Step(23);
        Assert.True(g.Shown("canvasInputNumber"));
        Assert.Equal(2, g.Settings.GetInt("storyNumber"));
        Assert.Equal(0f, g.Find("canvasInputNumber/PaperPack").Get<CanvasGroup>().Alpha);

        g.Step(1);
        Assert.False(g.Shown("canvasInputNumber"));
        Assert.Equal(3, g.Settings.GetInt("storyNumber"));
        Assert.Contains("Load faxAnumation_Number: 3", g.Log.Lines);
        Assert.True(g.Shown("canvasPaperZoom"));
        Assert.False(g.ZoomBack().ActiveSelf);
        Assert.Equal(4, g.Game.Papers.itemNumber);
        Assert.Equal("3_1", g.ZoomImage().Sprite?.Name);
        Assert.Equal(1, g.Plays(6));
        Assert.Equal(new Vector3(0, 1800, 0), g.ZoomPaper().LocalPosition);
        Assert.Equal(Status.FaxAnimation, g.Game.status);

        // Frames from the press: each stop is reached exactly at the end of its move; half a move covers three quarters.
        var at = 54;
        // Takes frames counted from the send and steps only the difference, so the stops must be
        // listed in ascending order.
        void StepTo(int frame)
        {
            g.Step(frame - at);
            at = frame;
        }
        // Frames 210 and 429 are midpoints, the others ends of moves. The last move goes from 600
        // at frame 396 to 50 at 462; halfway, at 429, three quarters of the 550 are covered, which
        // leaves 187.5. NaN marks the frame before rest, where only "not there yet" is checked.
        var stops = new (int frame, float y)[]
        {
            (173, 1800), (210, 1500), (246, 1400), (300, 1100), (348, 900), (396, 600), (429, 187.5f), (461, float.NaN), (462, 50),
        };
        foreach (var (frame, y) in stops)
        {
            StepTo(frame);
            var paperY = g.ZoomPaper().LocalPosition.Y;
            if (float.IsNaN(y))
                Assert.True(paperY > 50.01f, $"frame {frame}: already at rest");
            else
                Assert.True(Math.Abs(paperY - y) < 0.05f, $"frame {frame}: y {paperY}, expected {y}");
            Assert.Equal(frame == 462, g.ZoomBack().ActiveSelf);
            // The back key is out of reach until the paper has come to rest.
            if (frame < 462)
                Assert.False(g.Press("TapZoomBack"));
        }
        Assert.Equal(Status.FaxAnimation, g.Game.status);
        Assert.Equal(1, g.Plays(6));
    }

    [Fact]
    public void EscapeDuringASlideDoesNothing()
    {
        // Four seconds is about frame 240, in the middle of the first move. A further 3.8 seconds
        // passes frame 462, so the paper rests at 50 only if Escape neither stopped nor skipped
        // the slide.
        var g = FaxPlay.AtStage(1);
        g.Send("0000");
        g.Run(4f);
        g.Key("Escape");
        g.Run(3.8f);
        Assert.Equal(2, g.Game.Papers.itemNumber);
        Assert.Equal(Status.FaxAnimation, g.Game.status);
        Assert.Equal(50f, g.ZoomPaper().LocalPosition.Y, 3);
    }

    [Fact]
    public void AdvanceThreeToFourBringsThreePapersAndEndsInTheTrayOnTheNewest()
    {
        var g = FaxPlay.AtStage(3);
        g.Send("9536");
        var shown = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            g.RunUntil(() => g.ZoomBack().ActiveInHierarchy, 20);
            shown.Add(g.Game.Papers.itemNumber);
            Assert.Equal(Status.FaxAnimation, g.Game.status);
            g.Tap("TapZoomBack");
            // After the first two papers the next one is back at the start of the slide at once;
            // the third has no successor and leads to the tray.
            if (i < 2)
                Assert.Equal(new Vector3(0, 1800, 0), g.ZoomPaper().LocalPosition);
        }
        Assert.Equal(new[] { 6, 7, 8 }, shown);
        Assert.Equal(3, g.Plays(6));
        Assert.Contains("Load faxAnumation_Number: 5", g.Log.Lines);
        // Each line pairs the paper being shown with the newest one, so the maximum is already 8
        // while paper 6 arrives.
        Assert.Equal(new[] { "6 , 8", "7 , 8", "8 , 8" }, g.Log.Lines.Where(l => l.Contains(" , ", StringComparison.Ordinal)));

        Assert.Equal(Status.Item, g.Game.status);
        Assert.Equal(8, g.Game.Papers.itemNumber);
        Assert.Equal(8, g.Game.Papers.itemNumber_Max);
        Assert.Equal("4_3_1", g.TrayImage().Sprite?.Name);
        Assert.Equal("", g.Game.Keypad.number_FAX);
        Assert.True(g.Game.Room.Pulse.IsPaused);
        // The status is Item as soon as the last paper is dismissed, but the zoom view needs this
        // moment to give way to the tray.
        g.Run(0.2f);
        Assert.False(g.Shown("canvasPaperZoom"));
        Assert.True(g.Shown("canvasPaper"));
        Assert.Equal(Vector3.One, g.Find("canvasPaper/PaperPack").LocalScale);

        // The tray closes as usual and gives the pulse back.
        g.Tap("TapItem");
        Assert.Equal(Status.Wait, g.Game.status);
        Assert.False(g.Game.Room.Pulse.IsPaused);
    }

    [Fact]
    public void AfterAnArrivalTheKeypadOpensClearAndReady()
    {
        var g = FaxPlay.AtStage(1);
        g.Send("0000");
        g.ReadArrivingPapers();
        g.Run(0.3f);
        g.Tap("TapItem");
        g.Run(0.3f);

        g.Tap("TapInputNumber");
        g.Run(0.4f);
        // The send faded this pad to zero, so opening the keypad again has to restore it, along
        // with the prompt and an empty number.
        Assert.Equal(1f, g.Find("canvasInputNumber/PaperPack").Get<CanvasGroup>().Alpha);
        Assert.Equal(1f, g.Find("canvasInputNumber").Get<CanvasGroup>().Alpha);
        Assert.Equal(Color.FromBytes(25, 24, 26, 245), g.Find("canvasInputNumber/ImageBlock").Get<Image>().Color);
        Assert.Equal(FaxPlay.Prompt, g.Message().Content);
        g.AssertKeypadShowsNumber();
        Assert.Equal("", g.Game.Keypad.number_FAX);

        g.Dial("1600");
        g.Tap("TapFaxSend");
        g.ReadArrivingPapers();
        Assert.Equal(3, g.Store.LoadStoryNumber());
        Assert.Equal(5, g.Game.Papers.itemNumber);
    }

    [Fact]
    public void EachAdvanceBringsItsPapersInOrder()
    {
        // Entry stage - 1 is the newest paper held at that stage, and the next entry the newest
        // after the advance. For stage 3 these are 5 and 8, so papers 6, 7 and 8 must arrive.
        var counts = new[] { 1, 3, 5, 8, 10, 12, 14, 16 };
        var numbers = new[] { "0000", "1600", "9536", "0101", "2476", "0001", "1212" };
        var g = FaxPlay.AtStage(1);
        for (var stage = 1; stage <= 7; stage++)
        {
            g.Send(numbers[stage - 1]);
            var shown = new List<int>();
            // Ends because dismissing the last paper changes the status at once; the tray it opens
            // is closed below before the next number is sent.
            while (g.Game.status == Status.FaxAnimation)
            {
                g.RunUntil(() => g.ZoomBack().ActiveInHierarchy, 20);
                shown.Add(g.Game.Papers.itemNumber);
                g.Tap("TapZoomBack");
            }
            Assert.Equal(Enumerable.Range(counts[stage - 1] + 1, counts[stage] - counts[stage - 1]), shown);
            Assert.Equal(stage + 1, g.Settings.GetInt("storyNumber"));
            g.Run(0.3f);
            g.Tap("TapItem");
            g.Run(0.3f);
        }
    }
}
