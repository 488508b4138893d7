using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>Ways into the main scene's fax loop for the tests of papers, tray, keypad, send and arrival.</summary>
internal static class FaxPlay
{
    public const string Prompt = "番号を入力してください。";

    /// <summary>The main scene at a given stage and playthrough, one frame in.</summary>
    public static TestGame AtStage(int stage, bool firstRoute = true, DateOnly? today = null)
    {
        var g = new TestGame(today: today);
        g.Load("Main");
        g.Store.SetisFirstRoute(firstRoute);
        g.Store.SetStoryNumber(stage);
        return g;
    }

    /// <summary>A finger on the handler's visible control; fails when the player could not reach one.</summary>
    public static void Tap(this TestGame g, string handler, int? argument = null) =>
        Assert.True(g.Press(handler, argument), $"no visible control for {handler} {argument}");

    public static void Dial(this TestGame g, string number)
    {
        foreach (var c in number)
            g.Tap("TapNumber", c - '0');
    }

    /// <summary>Opens the keypad, types the number and presses the send key (the press frame has run).</summary>
    public static void Send(this TestGame g, string number)
    {
        g.Tap("TapInputNumber");
        g.Dial(number);
        g.Tap("TapFaxSend");
    }

    public static Image TrayImage(this TestGame g) => g.Find("canvasPaper/PaperPack/ImagePaper").Get<Image>();

    public static Image ZoomImage(this TestGame g) => g.Find("canvasPaperZoom/Stage/ImagePaper").Get<Image>();

    public static GameObject ZoomPaper(this TestGame g) => g.Find("canvasPaperZoom/Stage/ImagePaper");

    public static GameObject ZoomBack(this TestGame g) => g.Find("canvasPaperZoom/ImageBack");

    public static Text Message(this TestGame g) => g.Find("canvasInputNumber/PaperPack/Texts/text").Get<Text>();

    public static int Plays(this TestGame g, int id) => g.MainSound(id).PlayCount;

    public static bool Shown(this TestGame g, string path) => g.Find(path).ActiveInHierarchy;

    public static int LogCount(this TestGame g, string line) => g.Log.Lines.Count(l => l == line);

    /// <summary>The keypad's display matches the typed number: digits on their slots, placeholders on the rest, and the clear key's labels.</summary>
    public static void AssertKeypadShowsNumber(this TestGame g)
    {
        var number = g.Game.Keypad.number_FAX;
        Assert.InRange(number.Length, 0, 4);
        for (var k = 1; k <= 4; k++)
        {
            var slot = g.Find($"canvasInputNumber/PaperPack/number{k}");
            var typed = number.Length >= k;
            Assert.Equal(typed ? number[k - 1].ToString() : "", slot.Get<Text>().Content);
            Assert.Equal(!typed, slot.Child("Image").ActiveSelf);
        }
        var ac = g.Find("canvasInputNumber/PaperPack/ButtonAC");
        Assert.Equal(number.Length > 0, ac.Child("text").ActiveSelf);
        Assert.Equal(number.Length == 0, ac.Child("text2_1").ActiveSelf);
        Assert.Equal(number.Length == 0, ac.Child("text2_2").ActiveSelf);
    }

    /// <summary>Waits for each new paper to come to rest and taps back on it, until the tray is open.</summary>
    public static void ReadArrivingPapers(this TestGame g)
    {
        while (g.Game.status == Status.FaxAnimation)
        {
            g.RunUntil(() => g.ZoomBack().ActiveInHierarchy, 20);
            g.Tap("TapZoomBack");
        }
    }
}
