/*
 * Checks the title's text effect by stepping a test game frame by frame and reading the label and
 * the image after each step. Label builds a one-label scene with the effect on it, Shown collects
 * the text over a number of frames, and IsScramble tells a scrambled string from the real one.
 * Timings are counted in frames, three to a twentieth of a second, so the expected indexes depend
 * on the frame length that TestGame steps by.
 */
using Quorvel.Game.title;
using Quorvel.Runtime;

namespace Quorvel.Tests;

public class ScrambleTests
{
    /// <summary>One label carrying the effect, with the image under it at a low fill.</summary>
    private static (TestGame g, Text label, Image image, TitleTextPackManager effect) Label(string text, int numberMax = 5, bool isTovari = false)
    {
        var g = new TestGame();
        // Set by the scene callback, which has to run during Load; the value is only read after
        // that.
        TitleTextPackManager effect = null!;
        g.Engine.Scenes.Register("Scramble", scene =>
        {
            var o = scene.CreateRoot("Label");
            o.AddComponent(new Text { Content = text });
            o.AddChild("Image").AddComponent(new Image { FillAmount = 0.1f });
            effect = o.AddComponent(new TitleTextPackManager { number_max = numberMax, isTovari = isTovari });
        });
        g.Load("Scramble");
        return (g, g.Find("Label").Get<Text>(), g.Find("Label/Image").Get<Image>(), effect);
    }

    /// <summary>What the label shows on each frame, from the start frame on.</summary>
    private static List<string> Shown(TestGame g, Text label, int frames)
    {
        // The text before the first step goes in too, so n frames give n + 1 entries and entry i
        // is the text after i steps.
        var shown = new List<string> { label.Content };
        for (var i = 0; i < frames; i++)
        {
            g.Step();
            shown.Add(label.Content);
        }
        return shown;
    }

    /// <summary>
    /// An empty string passes for length 0, because All holds on an empty sequence.
    /// </summary>
    private static bool IsScramble(string s, int length) => s.Length == length && s.All(c => c is >= 'a' and <= 'z');

    /// <summary>
    /// A number_max of 0 still shows one string, so its row expects the same as number_max 1.
    /// </summary>
    [Theory]
    // text, number_max, scrambled strings shown
    [InlineData("Quorvel", 5, 5)]
    [InlineData("Quorvel", 1, 1)]
    [InlineData("Quorvel", 0, 1)]
    [InlineData("― 密室のファクシミリ ―", 8, 8)]
    [InlineData("<color=red>Q</color>uorvel", 3, 3)]
    public void ShowsItsScramblesEveryTwentiethOfASecondThenTheRealText(string text, int numberMax, int strings)
    {
        var (g, label, _, _) = Label(text, numberMax);
        // For 5 strings this takes 18 steps and gives 19 entries: 0 to 14 are scrambled, 15 to 18
        // must be the real text.
        var shown = Shown(g, label, 3 * strings + 3);
        // Each string stays three frames (0.05 s); tags count as characters of the length.
        for (var i = 0; i < 3 * strings; i++)
            Assert.True(IsScramble(shown[i], text.Length), $"frame {i}: '{shown[i]}'");
        for (var k = 0; k < strings; k++)
        {
            Assert.Equal(shown[3 * k], shown[3 * k + 2]);
            if (k > 0)
                Assert.NotEqual(shown[3 * k - 1], shown[3 * k]);
        }
        Assert.All(shown.Skip(3 * strings), s => Assert.Equal(text, s));
    }

    [Fact]
    public void ScramblesUseEveryLetterAndOnlyLetters()
    {
        // Three strings of 400 letters give 1200 draws, enough for every letter to turn up.
        var (g, label, _, _) = Label(new string('x', 400), 3);
        var letters = Shown(g, label, 8).Take(9).SelectMany(s => s).ToHashSet();
        Assert.Equal("abcdefghijklmnopqrstuvwxyz", string.Concat(letters.Order()));
    }

    [Fact]
    public void ThenTheImageUnderTheLabelFillsAndTheEffectRemovesItself()
    {
        var (g, label, image, effect) = Label("<color=red>Quorvel</color>");
        var o = label.GameObject;
        var fills = new List<float> { image.FillAmount };
        var alive = new List<bool> { !effect.IsDestroyed };
        for (var i = 0; i < 110; i++)
        {
            g.Step();
            fills.Add(image.FillAmount);
            alive.Add(!effect.IsDestroyed);
        }
        // Real text at 0.25 s; the fill waits 0.4 s, then takes 1 s with the default ease.
        Assert.All(fills.Take(40), f => Assert.Equal(0.1f, f));
        // The fill starts at frame 39 (0.65 s) and ends at frame 99. Frame 69 is halfway, where
        // the ease has covered 1 − 0.5² = 0.75 of the way from 0.1 to 1.
        Assert.Equal(0.1f + 0.9f * 0.75f, fills[69], 3);
        Assert.True(alive[98]);
        Assert.Equal(1f, fills[99]);
        Assert.False(alive[99]);
        Assert.Equal("<color=red>Quorvel</color>", label.Content);
        Assert.Null(o.GetComponent<TitleTextPackManager>());
        Assert.False(o.IsDestroyed);
        Assert.False(image.IsDestroyed);
    }

    [Theory]
    [InlineData("― 二周目 ―", 5)]
    [InlineData("", 2)]
    public void WithIsTovariItEndsWithTheRealTextAndLeavesTheImage(string text, int numberMax)
    {
        var (g, label, image, effect) = Label(text, numberMax, isTovari: true);
        var shown = Shown(g, label, 3 * numberMax);
        Assert.All(shown.Take(3 * numberMax), s => Assert.True(IsScramble(s, text.Length)));
        Assert.Equal(text, shown[^1]);
        Assert.True(effect.IsDestroyed);
        // Two seconds would cover the 0.4 s wait and the 1 s fill, so a fill wrongly started would
        // show here.
        g.Run(2);
        Assert.Equal(0.1f, image.FillAmount);
        Assert.Equal(text, label.Content);
    }

    [Fact]
    public void AnEmptyLabelStillFillsItsImage()
    {
        var (g, label, image, effect) = Label("", 2);
        // Two strings, the wait and the fill take 0.1 + 0.4 + 1 = 1.5 s, within these two seconds.
        g.Run(2);
        Assert.Equal("", label.Content);
        Assert.Equal(1f, image.FillAmount);
        Assert.True(effect.IsDestroyed);
    }
}
