using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>Keeps the tray's "n / max" line in step with the paper shown.</summary>
internal sealed class PageIndicator(GameManager game, Text label) : Component
{
    private int shownNumber = int.MinValue;
    private int shownMax;
    private string? shown;

    // Written only when something changed, so an open tray does not make a new string every frame.
    protected override void Update()
    {
        if (game.itemNumber == shownNumber && game.itemNumber_Max == shownMax && ReferenceEquals(label.Content, shown))
            return;
        shownNumber = game.itemNumber;
        shownMax = game.itemNumber_Max;
        shown = label.Content = game.itemNumber >= 1 ? $"{game.itemNumber} / {game.itemNumber_Max}" : "";
    }
}
