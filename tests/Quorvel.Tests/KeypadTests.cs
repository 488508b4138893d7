/*
 * Plays the fax number pad in a simulated game and checks the stored number, the game's status,
 * the sounds, the key colours and the canvas. Each test builds its own game with FaxPlay.AtStage,
 * then taps or types, lets time pass with Run (seconds) or Step (frames), and reads the result.
 * AssertKeypadShowsNumber follows the changes to the number, so the display and number_FAX cannot
 * drift apart unseen.
 */
using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Tests;

public class KeypadTests
{
    private static CanvasGroup Pad(TestGame g) => g.Find("canvasInputNumber").Get<CanvasGroup>();

    private static Color KeyColour(TestGame g, string key) => g.Find("canvasInputNumber/PaperPack/" + key).Get<Image>().Color;

    [Fact]
    public void OpeningDipsTheMusicAndFadesThePadIn()
    {
        var g = FaxPlay.AtStage(2);
        g.Run(2.5f);
        g.Tap("TapInputNumber");
        Assert.Equal(Status.InputNumber, g.Game.status);
        Assert.Equal(1, g.LogCount("Tap Input Number"));
        Assert.Equal(1, g.Plays(1));
        Assert.Equal(FaxPlay.Prompt, g.Message().Content);
        Assert.True(g.Game.Room.Pulse.IsPaused);
        // No time has passed since the tap, so the fade is still at its start. It must be complete
        // by 0.4 s, and the music must be down to 0.3 by 0.5 s.
        Assert.Equal(0f, Pad(g).Alpha);
        g.AssertKeypadShowsNumber();
        g.Run(0.4f);
        Assert.Equal(1f, Pad(g).Alpha);
        g.Run(0.1f);
        Assert.Equal(0.3f, g.MainSound(0).Volume, 4);
    }

    [Fact]
    public void TypingClearingAndClosingKeepTheDisplayInStep()
    {
        var g = FaxPlay.AtStage(2);
        g.Run(2.5f);
        g.Tap("TapInputNumber");
        for (var d = 1; d <= 5; d++)
        {
            g.Tap("TapNumber", d);
            g.AssertKeypadShowsNumber();
        }
        // The fifth digit is refused but still sounds and flashes.
        Assert.Equal("1234", g.Game.Keypad.number_FAX);
        Assert.Equal(5, g.Plays(3));
        // Two frames into the flash the key's red is below 0.9, and a further 0.1 s must bring it
        // back to exact white.
        g.Step(2);
        Assert.True(KeyColour(g, "Button5").R < 0.9f);
        g.Run(0.1f);
        Assert.Equal(Color.White, KeyColour(g, "Button5"));

        // With a number present the clear key empties it and leaves the pad open, beeping once
        // more (5 plays become 6).
        g.Tap("TapBackAndAC");
        Assert.Equal("", g.Game.Keypad.number_FAX);
        Assert.Equal(6, g.Plays(3));
        Assert.Equal(Status.InputNumber, g.Game.status);
        g.AssertKeypadShowsNumber();
        g.Step(2);
        Assert.True(KeyColour(g, "ButtonAC").R < 0.9f);

        // On an empty number the same key closes the pad with sound 2 instead, so the count of
        // sound 3 stays at 6.
        g.Tap("TapBackAndAC");
        Assert.Equal(Status.Wait, g.Game.status);
        Assert.Equal(1, g.Plays(2));
        Assert.Equal(6, g.Plays(3));
        Assert.False(g.Game.Room.Pulse.IsPaused);
        // Pins the fade-out to the frame: still shown after 11 steps, gone on the twelfth.
        g.Step(11);
        Assert.True(g.Shown("canvasInputNumber"));
        g.Step(1);
        Assert.False(g.Shown("canvasInputNumber"));
        g.Run(0.4f);
        Assert.Equal(GameManager.MusicVolume, g.MainSound(0).Volume, 4);
    }

    [Fact]
    public void TheKeyboardPressesTheSameKeys()
    {
        var g = FaxPlay.AtStage(2);
        g.Tap("TapInputNumber");
        g.Key("4");
        g.Key("2");
        Assert.Equal("42", g.Game.Keypad.number_FAX);
        g.AssertKeypadShowsNumber();
        // Backspace takes back the last digit, as in any number field, and shows the slot empty again.
        g.Key("Backspace");
        Assert.Equal("4", g.Game.Keypad.number_FAX);
        g.AssertKeypadShowsNumber();
        g.Key("2");
        g.Key("Backspace");
        g.Key("Backspace");
        Assert.Equal("", g.Game.Keypad.number_FAX);
        g.AssertKeypadShowsNumber();
        // On an empty number Backspace does nothing, whereas Escape would close the pad.
        g.Key("Backspace");
        Assert.Equal(Status.InputNumber, g.Game.status);
        // Escape is the clear key's: it clears a number, then closes the empty pad.
        g.Dial("42");
        g.Key("Escape");
        Assert.Equal(("", Status.InputNumber), (g.Game.Keypad.number_FAX, g.Game.status));
        g.Key("Escape");
        Assert.Equal(Status.Wait, g.Game.status);

        // While the pad fades out it still covers the fax's button.
        g.Tap("TapInputNumber");
        Assert.Equal(Status.Wait, g.Game.status);
        g.Run(0.2f);
        g.Tap("TapInputNumber");
        g.Key("9");
        g.Key("Enter");
        Assert.Equal(1, g.LogCount("SendFAX"));
        Assert.Equal(Status.SendFailed, g.Game.status);
        // The refused number stays for mending: Backspace takes its last digit once the pad is back.
        g.Key("Backspace");
        Assert.Equal("9", g.Game.Keypad.number_FAX);
        g.Run(4f);
        Assert.Equal((Status.InputNumber, "9"), (g.Game.status, g.Game.Keypad.number_FAX));
        g.Key("Backspace");
        Assert.Equal("", g.Game.Keypad.number_FAX);
        g.AssertKeypadShowsNumber();
    }

    /// <summary>
    /// A new phase needs its own stage, number and expected status below, or it falls through to
    /// the ending's.
    /// </summary>
    public static TheoryData<string> BusyPhases => new() { "reply", "arrival", "ending" };

    [Theory]
    [MemberData(nameof(BusyPhases))]
    public void DigitsAndClearDoNothingWhileTheFaxIsBusy(string phase)
    {
        var g = FaxPlay.AtStage(phase == "ending" ? 8 : 1);
        g.Send(phase == "reply" ? "12" : phase == "arrival" ? "0000" : "5543");
        g.Step(20);
        var status = g.Game.status;
        Assert.Equal(phase switch { "reply" => Status.SendFailed, "arrival" => Status.FaxAnimation, _ => Status.EndAnimation }, status);
        var number = g.Game.Keypad.number_FAX;
        var beeps = g.Plays(3);
        // Called directly rather than tapped, so the refusal has to come from the keypad's code
        // and not from a canvas covering the button.
        g.Game.Keypad.TapNumber(3);
        g.Game.Keypad.TapBackAndAC();
        g.Step();
        Assert.Equal(number, g.Game.Keypad.number_FAX);
        Assert.Equal(beeps, g.Plays(3));
        Assert.Equal(status, g.Game.status);
        Assert.Equal(Color.White, KeyColour(g, "Button3"));
        g.AssertKeypadShowsNumber();
    }
}
