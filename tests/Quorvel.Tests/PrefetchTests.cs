using Quorvel.Game.content;

namespace Quorvel.Tests;

/// <summary>
/// The papers the game says it will show next, so that a host reads them ahead of their first showing: the tray's
/// newest before it opens, the papers a step either way while one shows, the new papers of an arrival.
/// </summary>
public class PrefetchTests
{
    private static List<string> Recording(TestGame g)
    {
        var asked = new List<string>();
        g.Engine.Resources.Prefetcher = sprite => asked.Add(sprite.Name);
        return asked;
    }

    private static string Key(int paper) => Stages.PictureKey(paper, () => true);

    [Fact]
    public void The_tray_reads_ahead_the_papers_a_step_away_and_on_closing_the_one_it_opens_on()
    {
        var g = FaxPlay.AtStage(3);
        var asked = Recording(g);
        var newest = Stages.PapersAt(3);
        g.Tap("TapItem");
        Assert.Equal(newest, g.Game.Papers.itemNumber);
        Assert.Equal([Key(newest - 1), Key(1)], asked);
        asked.Clear();
        g.Run(0.6f);
        g.Tap("TapPaperRight");
        Assert.Equal(1, g.Game.Papers.itemNumber);
        Assert.Equal([Key(newest), Key(2)], asked);
        asked.Clear();
        g.Run(0.6f);
        g.Tap("TapItem");
        g.Run(0.5f);
        Assert.False(g.Shown("canvasPaper"));
        Assert.Equal([Key(newest)], asked);
    }

    [Fact]
    public void An_accepted_number_reads_ahead_the_first_new_paper_and_each_arriving_one_the_next()
    {
        var g = FaxPlay.AtStage(3);
        var before = Stages.PapersAt(3);
        // What was asked for, with the paper the zoom view showed then.
        var asked = new List<(string key, string? showing)>();
        g.Engine.Resources.Prefetcher = sprite => asked.Add((sprite.Name, g.ZoomImage().Sprite?.Name));
        g.Send("9536");
        g.RunUntil(() => g.ZoomBack().ActiveInHierarchy, 20);
        Assert.Equal((Key(before + 1), null), asked[0]);
        Assert.Contains((Key(before + 2), Key(before + 1)), asked);
    }

    [Fact]
    public void A_new_game_reads_ahead_the_how_to_play_sheet_as_the_title_fades()
    {
        var g = new TestGame();
        g.Load("Title");
        var asked = Recording(g);
        g.Run(10f);
        g.Tap("TapButton", 1);
        Assert.Contains("-3", asked);
    }

    [Fact]
    public void Without_a_host_that_reads_ahead_nothing_is_asked_and_the_tray_works_as_ever()
    {
        var g = FaxPlay.AtStage(3);
        Assert.Null(g.Engine.Resources.Prefetcher);
        g.Tap("TapItem");
        Assert.Equal(Stages.PapersAt(3), g.Game.Papers.itemNumber);
        Assert.NotNull(g.TrayImage().Sprite);
    }
}
