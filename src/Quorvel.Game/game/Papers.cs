using Quorvel.Runtime;

namespace Quorvel.Game.game;

/// <summary>The papers: their numbering, how many the tray holds at each stage, and which picture each one shows.</summary>
internal sealed class Papers(GameManager game, Image trayPicture, Image zoomPicture)
{
    private static readonly int[] PaperCountByStage = { 1, 3, 5, 8, 10, 12, 14, 16 };

    public Image TrayPicture { get; } = trayPicture;

    public Image ZoomPicture { get; } = zoomPicture;

    /// <summary>The paper shown; writing it puts that paper's picture into the tray and the zoom view together.</summary>
    public int ItemNumber
    {
        get => game.itemNumber;
        set
        {
            var picture = game.LoadImage(IdFromItemNumber(value));
            TrayPicture.Sprite = picture;
            ZoomPicture.Sprite = picture;
            game.itemNumber = value;
        }
    }

    /// <summary>The number of papers in the tray at the saved stage; −1 for a stage outside 1 to 8.</summary>
    public int ItemNumberMaxFromStoryNumber() => CountAtStage(game.Store.LoadStoryNumber());

    /// <summary>The number of papers in the tray at <paramref name="stage"/>; −1 for a stage outside 1 to 8.</summary>
    public static int CountAtStage(int stage) => stage is >= 1 and <= 8 ? PaperCountByStage[stage - 1] : -1;

    /// <summary>The picture key of a paper on the current playthrough; empty for a number outside 1 to 16.</summary>
    private string IdFromItemNumber(int number) => number switch
    {
        1 => "-3",
        2 => "2_1",
        3 => TwoVersions("2_2"),
        4 => "3_1",
        5 => TwoVersions("3_2"),
        6 => TwoVersions("4_1"),
        7 => "4_2",
        8 => TwoVersions("4_3"),
        9 => "5_1",
        10 => TwoVersions("5_2"),
        11 => "6_1",
        12 => TwoVersions("6_2"),
        13 => "7_1",
        14 => TwoVersions("7_2"),
        15 => "8_1",
        16 => "8_2",
        _ => "",
    };

    // Only these papers read the saved playthrough, so only they touch the store.
    private string TwoVersions(string key) => key + (game.Store.Load_isFirstRoute() ? "_1" : "_2");

    /// <summary>Fills the tray and selects its newest paper.</summary>
    public void ResetItemNumber()
    {
        game.itemNumber_Max = ItemNumberMaxFromStoryNumber();
        ItemNumber = game.itemNumber_Max;
    }

    public int LoadItemNumberRight() => game.itemNumber + 1 > game.itemNumber_Max ? 1 : game.itemNumber + 1;

    public int LoadItemNumberLeft() => game.itemNumber - 1 < 1 ? game.itemNumber_Max : game.itemNumber - 1;

    /// <summary>Empties both pictures of the paper shown, for a closed tray.</summary>
    public void Clear()
    {
        TrayPicture.Sprite = null;
        ZoomPicture.Sprite = null;
    }
}
