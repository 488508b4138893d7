/*
 * Plays a game to a chosen stage, sends a number from the keypad and checks what follows: the next
 * stage, an ending, or a reply that refuses the number. FaxPlay.AtStage gives each case a game of
 * its own; Send enters and sends the number, then Run moves time on in seconds and Step in frames,
 * 60 to the second. The checks follow the game's timeline, with the status read at the press, the
 * stored stage later, and the message once typing is over.
 */
using Quorvel.Game.game;
using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Tests;

public class SendTests
{
    /// <summary>
    /// "810" has a reply of its own while "8100" gets this one, so replies go by the whole number,
    /// not by its first digits.
    /// </summary>
    private const string Refused = "こちらの番号は使用できません。";
    /// <summary>
    /// A fixed day, because stages 4 and 7 of the second playthrough accept today's month and day
    /// as four digits: "0309" on this day, "0310" on the next.
    /// </summary>
    private static readonly DateOnly March9 = new(2026, 3, 9);

    // Stage, first playthrough, today, number, accepted.
    public static TheoryData<int, bool, DateOnly, string, bool> Judgements => new()
    {
        { 1, true, March9, "0000", true },
        { 2, true, March9, "1600", true },
        { 3, true, March9, "9536", true },
        { 4, true, March9, "0101", true },
        { 5, true, March9, "2476", true },
        { 6, true, March9, "0001", true },
        { 7, true, March9, "1212", true },
        { 1, false, March9, "0000", true },
        { 2, false, March9, "0100", true },
        { 3, false, March9, "3579", true },
        { 4, false, March9, "0309", true },
        { 5, false, March9, "1648", true },
        { 6, false, March9, "2011", true },
        { 7, false, March9, "0309", true },
        // The date is read at the moment of sending.
        { 4, false, March9.AddDays(1), "0309", false },
        { 4, false, March9.AddDays(1), "0310", true },
        { 7, false, March9.AddDays(1), "0309", false },
        { 7, false, March9.AddDays(1), "0310", true },
        { 7, false, new DateOnly(2026, 12, 31), "1231", true },
        // Each playthrough has its own numbers; lengths count.
        { 2, true, March9, "0100", false },
        { 2, false, March9, "1600", false },
        { 4, true, March9, "0309", false },
        { 1, true, March9, "000", false },
        { 1, true, March9, "", false },
    };

    [Theory]
    [MemberData(nameof(Judgements))]
    public void TheAcceptedNumberOfTheStageStartsAnArrival(int stage, bool firstRoute, DateOnly today, string number, bool accepted)
    {
        var g = FaxPlay.AtStage(stage, firstRoute, today);
        g.Send(number);
        // Logged for accepted and refused numbers alike, even an empty one, so it shows the press
        // got through before the outcome is judged.
        Assert.Equal(1, g.LogCount("SendFAX"));
        Assert.Equal(accepted ? Status.FaxAnimation : Status.SendFailed, g.Game.status);
        g.Run(1f);
        Assert.Equal(accepted ? stage + 1 : stage, g.Settings.GetInt("storyNumber"));
        g.Run(2f);
        Assert.Equal(accepted ? "" : Refused, g.Message().Content);
    }

    // First playthrough, number sent at the last stage, the ending started.
    [Theory]
    [InlineData(true, "3301", 1)]
    [InlineData(true, "0607", 2)]
    [InlineData(true, "5543", 0)]
    [InlineData(true, "6623", 0)]
    [InlineData(true, "0315", 0)]
    [InlineData(true, "1212", 0)]
    [InlineData(true, "810", 0)]
    [InlineData(true, "", 0)]
    [InlineData(false, "3301", 3)]
    [InlineData(false, "0607", 4)]
    [InlineData(false, "5543", 5)]
    [InlineData(false, "6623", 6)]
    [InlineData(false, "0315", 7)]
    [InlineData(false, "0309", 0)]
    [InlineData(false, "", 0)]
    public void AtTheLastStageTheNumberChoosesAnEnding(bool firstRoute, string number, int ending)
    {
        var g = FaxPlay.AtStage(8, firstRoute);
        g.Send(number);
        // At stage 8 an unknown or empty number is not refused but starts ending 0. The
        // playthrough counts too: "0315" gives ending 0 in the first and 7 in the second.
        Assert.Equal(Status.EndAnimation, g.Game.status);
        g.Run(3.1f);
        // Comparing the whole filtered list also fails the test if an ending is started twice.
        Assert.Equal(new[] { "EndAnimation: " + ending }, g.Log.Lines.Where(l => l.StartsWith("EndAnimation: ", StringComparison.Ordinal)));
        Assert.Equal(8, g.Settings.GetInt("storyNumber"));
        // Sound 5 plays when a reply begins to type, so zero plays means no refusal was under way.
        Assert.Equal(0, g.Plays(5));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 3)]
    public void TheSecretNumberDrawsItsReplyAndLeavesTheLastStageOpen(bool firstRoute, int ending)
    {
        var g = FaxPlay.AtStage(8, firstRoute);
        g.Send("8248");
        Assert.Equal(Status.SendFailed, g.Game.status);
        g.Run(3f);
        Assert.Equal(SecretReply.Text, g.Message().Content);
        g.Run(0.7f);
        Assert.Equal(Status.InputNumber, g.Game.status);
        Assert.Equal(8, g.Settings.GetInt("storyNumber"));
        Assert.DoesNotContain(g.Log.Lines, l => l.StartsWith("EndAnimation: ", StringComparison.Ordinal));

        // The refused digits stay on the keypad, so they must be cleared before 3301 can be
        // dialled as a number of its own.
        g.Tap("TapBackAndAC");
        g.Dial("3301");
        g.Tap("TapFaxSend");
        g.Run(3.1f);
        Assert.Contains("EndAnimation: " + ending, g.Log.Lines);
    }

    [Theory]
    [InlineData("4545", "なるべく変な数字は控ましょう。")]
    [InlineData("1919", "なるべく変な数字は控ましょう。")]
    [InlineData("4649", "こちらこそよろしく！")]
    [InlineData("810", "・・・・。")]
    [InlineData("0721", "・・・・。")]
    [InlineData("8248", null)]
    [InlineData("8100", Refused)]
    [InlineData("", Refused)]
    public void ARefusedNumberDrawsItsReplyAndKeepsTheDigits(string number, string? reply)
    {
        var g = FaxPlay.AtStage(3);
        g.Send(number);
        g.Run(3f);
        Assert.Equal(reply ?? SecretReply.Text, g.Message().Content);
        Assert.Equal(3, g.Settings.GetInt("storyNumber"));
        g.Run(0.7f);
        Assert.Equal(number, g.Game.Keypad.number_FAX);
        g.AssertKeypadShowsNumber();
    }

    [Fact]
    public void TheSecretReplyHasItsFixedForm()
    {
        var text = SecretReply.Text;
        Assert.Equal(56, text.Length);
        // 39 characters and 17 spaces make the 56. In .NET $ also matches before a final newline,
        // so the length check is what rules one out.
        Assert.Matches("^[A-Z0-9:/.-]{39} {17}$", text);
    }

    [Fact]
    public void AReplyFollowsItsTimeline()
    {
        var g = FaxPlay.AtStage(2);
        g.Send("4649");
        var beeps = g.Plays(3);
        // The press frame: label emptied, send sound, state SendFailed.
        Assert.Equal("", g.Message().Content);
        Assert.Equal(Status.SendFailed, g.Game.status);
        g.Step(59);
        Assert.Equal(0, g.Plays(5));
        Assert.Equal("", g.Message().Content);
        g.Step(1);
        Assert.Equal(1, g.Plays(5));
        // The 10 characters type over 120 frames, 12 frames each: after 60 frames 5 show, after
        // 110 there are 9 (9.17 cut down), and after 120 all 10.
        g.Step(60);
        // Half way through the typing, half the reply shows.
        Assert.Equal("こちらこそ", g.Message().Content);
        g.Step(50);
        Assert.Equal("こちらこそよろしく", g.Message().Content);
        g.Step(10);
        Assert.Equal("こちらこそよろしく！", g.Message().Content);
        // The full reply stays for 42 frames, or 0.7 seconds: after 41 it is still up, and one
        // more brings the keypad prompt back.
        g.Step(41);
        Assert.Equal(Status.SendFailed, g.Game.status);
        Assert.Equal("こちらこそよろしく！", g.Message().Content);
        g.Step(1);
        Assert.Equal(Status.InputNumber, g.Game.status);
        Assert.Equal(FaxPlay.Prompt, g.Message().Content);
        Assert.Equal(beeps, g.Plays(3));
    }

    [Fact]
    public void TheSendKeyWhileAReplyTypesOnlyFlashes()
    {
        var g = FaxPlay.AtStage(2);
        g.Send("1234");
        // One second of waiting and half a second of typing leave the reply unfinished when the
        // key is pressed again.
        g.Run(1.5f);
        var typed = g.Message().Content;
        var beeps = g.Plays(3);
        g.Tap("TapFaxSend");
        g.Step(2);
        Assert.True(g.Find("canvasInputNumber/PaperPack/ButtonFAX").Get<Image>().Color.R < 0.9f);
        Assert.Equal(1, g.LogCount("SendFAX"));
        Assert.Equal(beeps, g.Plays(3));
        Assert.Equal(Status.SendFailed, g.Game.status);
        // More characters may have been typed since the press, so only the beginning has to match;
        // a reply started afresh would fail here.
        Assert.StartsWith(typed, g.Message().Content);
        g.Run(2.3f);
        Assert.Equal(Status.InputNumber, g.Game.status);
        Assert.Equal(1, g.Plays(5));
        Assert.Equal(Color.White, g.Find("canvasInputNumber/PaperPack/ButtonFAX").Get<Image>().Color);
    }
}
