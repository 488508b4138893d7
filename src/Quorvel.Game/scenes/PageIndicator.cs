using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>Keeps a "n / max" page count (the tray's, the zoom view's) in step with the paper shown.</summary>
internal sealed class PageIndicator(GameManager game, Text label) : Component
{
    private int shownNumber = int.MinValue;
    private int shownMax;
    private string? shown;

    // Written only when something changed, so an open tray does not make a new string every frame.
    protected override void Update()
    {
        var papers = game.Papers;
        if (papers.itemNumber == shownNumber && papers.itemNumber_Max == shownMax && ReferenceEquals(label.Content, shown))
            return;
        shownNumber = papers.itemNumber;
        shownMax = papers.itemNumber_Max;
        shown = label.Content = papers.itemNumber >= 1 ? Caption(papers.itemNumber, papers.itemNumber_Max) : "";
    }

    /// <summary>"n / max", on one line at every count (its boxes are made for "16 / 16").</summary>
    public static string Caption(int number, int max) => $"{number} / {max}";
}
