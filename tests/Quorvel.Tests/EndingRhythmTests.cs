using Quorvel.Game.ending;
using Quorvel.Game.game;
using Quorvel.Game.lang;

namespace Quorvel.Tests;

/// <summary>Every ending lasts exactly as long in English as in Japanese: same pages, sounds, waits and taps, frame for frame.</summary>
public class EndingRhythmTests
{
    /// <summary>What happened at which frame, with every tap gate answered at once, and the frame each page was whole.</summary>
    private static (List<string> events, List<int> whole) Timeline(int ending, Language language)
    {
        var g = new TestGame(language: language).Load("Main");
        g.Store.SetisFirstRoute(ending <= 2);
        g.Store.SetStoryNumber(8);
        var p = g.Game.GameObject.Get<EndAnimationManager>();
        var keyboard = g.MainSound(MainCue.Keyboard);
        var noise = g.MainSound(MainCue.Noise);
        var review = g.Find("canvasEndReview");
        var events = new List<string>();
        var whole = new List<int>();
        var (page, keys, noisy, wholeShown) = ("", false, false, false);
        p.DoEndAnimation((Quorvel.Game.content.EndingId)(ending));
        for (var frame = 0; !review.ActiveSelf; frame++)
        {
            Assert.True(frame < 60 * 120, $"ending {ending} in {language} did not reach its review screen");
            if (p.tmp_text.Content != page)
            {
                events.Add($"{frame} page{(p.tmp_text.Content.StartsWith(page, StringComparison.Ordinal) && page.Length > 0 ? " appended" : "")} box {p.rt_text.Size.Y}");
                page = p.tmp_text.Content;
                wholeShown = false;
            }
            if (keyboard.IsPlaying != keys)
                events.Add($"{frame} keyboard {(keys = keyboard.IsPlaying)}");
            if (noise.IsPlaying != noisy)
                events.Add($"{frame} noise {(noisy = noise.IsPlaying)}");
            if (!wholeShown && p.tmp_text.MaxVisibleCharacters >= p.tmp_text.CharacterCount)
            {
                wholeShown = true;
                whole.Add(frame);
            }
            g.Engine.Input.Key("Space");
            g.Step();
        }
        events.Add("review");
        return (events, whole);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void An_english_ending_keeps_every_page_sound_and_wait_of_the_japanese_one(int ending)
    {
        var (japanese, japaneseWhole) = Timeline(ending, Language.Japanese);
        var (english, englishWhole) = Timeline(ending, Language.English);
        // The boxes differ (each fits its own lines), nothing else does.
        static string Timing(string e) => e.Contains(" box ", StringComparison.Ordinal) ? e[..e.IndexOf(" box ", StringComparison.Ordinal)] : e;
        Assert.Equal(japanese.Select(Timing), english.Select(Timing));
        Assert.True(japanese.Count(e => e.Contains(" page", StringComparison.Ordinal)) >= 3 && japanese.Any(e => e.EndsWith("keyboard True", StringComparison.Ordinal)), string.Join("\n", japanese));
        // Each page's last character shows at the same moment, to the frame its rounding allows.
        Assert.Equal(japaneseWhole.Count, englishWhole.Count);
        for (var i = 0; i < japaneseWhole.Count; i++)
            Assert.True(Math.Abs(japaneseWhole[i] - englishWhole[i]) <= 2,
                $"page {i} whole at frame {englishWhole[i]} in English, {japaneseWhole[i]} in Japanese");
    }
}
