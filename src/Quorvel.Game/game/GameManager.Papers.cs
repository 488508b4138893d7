using Quorvel.Runtime;

namespace Quorvel.Game.Game;

// The papers: their numbering, how many the tray holds at each stage, and which picture each one shows.
public sealed partial class GameManager
{
    private static readonly int[] PaperCountByStage = { 1, 3, 5, 8, 10, 12, 14, 16 };

    private Image TrayPaperImage => canvasPaper.Child("PaperPack/ImagePaper").Get<Image>();

    private Image ZoomPaperImage => canvasPaperZoom.Child("ImagePaper").Get<Image>();

    /// <summary>The paper shown; writing it puts that paper's picture into the tray and the zoom view together.</summary>
    private int ItemNumber
    {
        get => itemNumber;
        set
        {
            var picture = LoadImage(IdFromItemNumber(value));
            TrayPaperImage.Sprite = picture;
            ZoomPaperImage.Sprite = picture;
            itemNumber = value;
        }
    }

    /// <summary>The number of papers in the tray at the saved stage; −1 for a stage outside 1 to 8.</summary>
    private int ItemNumberMaxFromStoryNumber()
    {
        var stage = Store.LoadStoryNumber();
        return stage is >= 1 and <= 8 ? PaperCountByStage[stage - 1] : -1;
    }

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
    private static string TwoVersions(string key) => key + (Store.Load_isFirstRoute() ? "_1" : "_2");

    /// <summary>Fills the tray and selects its newest paper.</summary>
    private void ResetItemNumber()
    {
        itemNumber_Max = ItemNumberMaxFromStoryNumber();
        ItemNumber = itemNumber_Max;
    }

    private int LoadItemNumberRight() => itemNumber + 1 > itemNumber_Max ? 1 : itemNumber + 1;

    private int LoadItemNumberLeft() => itemNumber - 1 < 1 ? itemNumber_Max : itemNumber - 1;
}
