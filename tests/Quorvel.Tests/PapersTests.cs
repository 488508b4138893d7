
/*
 * Opens the tray of papers through the FaxPlay driver and checks which paper it stands on and
 * which picture it shows. Tests start a game at a given stage, tap TapItem, and only then step
 * with the arrows, since opening puts the tray on the newest paper. Paper numbers start at 1, so
 * paper n has the key at index n - 1 of the route's table.
 */
namespace Quorvel.Tests;

public class PapersTests
{
    private static readonly string[] FirstRouteKeys =
        { "-3", "2_1", "2_2_1", "3_1", "3_2_1", "4_1_1", "4_2", "4_3_1", "5_1", "5_2_1", "6_1", "6_2_1", "7_1", "7_2_1", "8_1", "8_2" };

    /// <summary>
    /// Differs from the first route only in papers 3, 5, 6, 8, 10, 12 and 14, whose keys end in _2
    /// instead of _1. The order must stay in step with the other table.
    /// </summary>
    private static readonly string[] LaterRouteKeys =
        { "-3", "2_1", "2_2_2", "3_1", "3_2_2", "4_1_2", "4_2", "4_3_2", "5_1", "5_2_2", "6_1", "6_2_2", "7_1", "7_2_2", "8_1", "8_2" };

    /// <summary>
    /// The second number is a running total: stage 4 adds three papers to stage 3's five, so its
    /// tray opens on paper 8, key 4_3_1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 5)]
    [InlineData(4, 8)]
    [InlineData(5, 10)]
    [InlineData(6, 12)]
    [InlineData(7, 14)]
    [InlineData(8, 16)]
    public void TheTrayOpensOnTheNewestPaperOfTheStage(int stage, int papers)
    {
        var g = FaxPlay.AtStage(stage);
        g.Tap("TapItem");
        Assert.Equal(papers, g.Game.Papers.itemNumber_Max);
        Assert.Equal(papers, g.Game.Papers.itemNumber);
        Assert.Equal(FirstRouteKeys[papers - 1], g.TrayImage().Sprite?.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryPaperShowsItsPlaythroughsPictureInTrayAndZoomAlike(bool firstRoute)
    {
        var g = FaxPlay.AtStage(8, firstRoute);
        g.Tap("TapItem");
        var seen = new List<string?>();
        for (var i = 0; i < 16; i++)
        {
            // From the newest paper, right wraps round to paper 1 and walks up.
            g.Tap("TapPaperRight");
            Assert.Equal(i + 1, g.Game.Papers.itemNumber);
            Assert.Same(g.TrayImage().Sprite, g.ZoomImage().Sprite);
            seen.Add(g.TrayImage().Sprite?.Name);
        }
        Assert.Equal(firstRoute ? FirstRouteKeys : LaterRouteKeys, seen);
    }

    [Fact]
    public void AChangeOfPlaythroughChangesTheTwoVersionPapersAtTheirNextShowing()
    {
        var g = FaxPlay.AtStage(4);
        g.Tap("TapItem");
        Assert.Equal("4_3_1", g.TrayImage().Sprite?.Name);
        g.Store.SetisFirstRoute(false);
        // Paper 7 has one picture for both routes, so stepping there and back makes paper 8 choose
        // its picture again, now from the later route.
        g.Tap("TapPaperLeft");
        Assert.Equal("4_2", g.TrayImage().Sprite?.Name);
        g.Tap("TapPaperRight");
        Assert.Equal("4_3_2", g.TrayImage().Sprite?.Name);
    }

    // Stage, presses, the paper shown after each.
    [Theory]
    [InlineData(3, "RRLL", new[] { 1, 2, 1, 5 })]
    [InlineData(3, "LLLLL", new[] { 4, 3, 2, 1, 5 })]
    [InlineData(1, "RLR", new[] { 1, 1, 1 })]
    public void LeftAndRightWrapAroundTheTray(int stage, string presses, int[] shown)
    {
        // With five papers the tray opens on 5, so RRLL gives 1, 2, 1 and wraps back to 5. A
        // single paper wraps onto itself.
        var g = FaxPlay.AtStage(stage);
        g.Tap("TapItem");
        var seen = new List<int>();
        foreach (var p in presses)
        {
            g.Tap(p == 'R' ? "TapPaperRight" : "TapPaperLeft");
            seen.Add(g.Game.Papers.itemNumber);
        }
        Assert.Equal(shown, seen);
    }

    [Fact]
    public void ArrowKeysStepThroughThePapersLikeTheArrows()
    {
        var g = FaxPlay.AtStage(2);
        g.Tap("TapItem");
        g.Key("Right");
        Assert.Equal(1, g.Game.Papers.itemNumber);
        g.Key("Left");
        g.Key("Left");
        Assert.Equal(2, g.Game.Papers.itemNumber);
    }

    [Fact]
    public void AStageOutsideTheStoryOpensAnEmptyTrayAndSaysSo()
    {
        var g = FaxPlay.AtStage(9);
        // Counted before the tap, so that only the message logged by opening the tray is measured.
        var before = g.LogCount("Resources do not have the Sprite");
        g.Tap("TapItem");
        Assert.Equal(-1, g.Game.Papers.itemNumber);
        Assert.Null(g.TrayImage().Sprite);
        Assert.Null(g.ZoomImage().Sprite);
        Assert.Equal(before + 1, g.LogCount("Resources do not have the Sprite"));
    }
}
