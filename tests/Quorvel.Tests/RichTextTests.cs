/*
 * Checks that mark-up tags take up no characters, both when text is counted or cut directly and
 * when a tween types it out on a running engine.
 */
using Quorvel.Runtime;

namespace Quorvel.Tests;

public class RichTextTests
{
    /// <summary>
    /// An unknown tag is plain text: a, its nine characters and b make 11. Line breaks count too.
    /// </summary>
    [Theory]
    [InlineData("<align=center>5543", 4)]
    [InlineData("<space=60>ab\n\n", 4)]
    [InlineData("<space=60><color=red>赤い</color>", 2)]
    [InlineData("a<unknown>b", 11)]
    [InlineData("", 0)]
    public void Tags_are_not_characters(string text, int count) => Assert.Equal(count, RichText.CountCharacters(text));

    [Fact]
    public void Prefix_keeps_tags_whole()
    {
        // Tags before the first letter come even at 0, and the closing tag comes with c.
        const string text = "<space=60><color=red>abc</color>d";
        Assert.Equal("<space=60><color=red>", RichText.Prefix(text, 0));
        Assert.Equal("<space=60><color=red>ab", RichText.Prefix(text, 2));
        Assert.Equal("<space=60><color=red>abc</color>", RichText.Prefix(text, 3));
        Assert.Equal(text, RichText.Prefix(text, 10));
    }

    [Fact]
    public void Typing_grows_evenly_and_ends_on_the_target()
    {
        var g = new TestGame();
        g.Engine.Scenes.Register("T", s => s.CreateRoot("label").AddComponent(new Text()));
        g.Load("T");
        var label = g.Scene.Find("label")!.Get<Text>();
        // Four letters in 2 s at a linear pace are two after 1 s.
        label.DOText("<color=red>abcd</color>", 2f).SetEase(Ease.Linear);
        g.Step();
        Assert.Equal("<color=red>", label.Content);
        g.Run(1f);
        Assert.Equal("<color=red>ab", label.Content);
        g.Run(1.1f);
        Assert.Equal("<color=red>abcd</color>", label.Content);
    }
}
