using Quorvel.Game.content;
using Quorvel.Runtime;

namespace Quorvel.Game.game;

/// <summary>The papers: their numbering, how many the tray holds at each stage, and which picture each one shows.</summary>
internal sealed class Papers(GameManager game, Image trayPicture, Image zoomPicture)
{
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

    /// <summary>Paper <paramref name="number"/>'s picture on the current playthrough, as the tray would show it.</summary>
    public Sprite? PictureOf(int number) => game.LoadImage(IdFromItemNumber(number));

    /// <summary>The number of papers in the tray at the saved stage; −1 for a stage that is none.</summary>
    public int ItemNumberMaxFromStoryNumber() => Stages.PapersAt(game.Store.LoadStoryNumber());

    /// <summary>The picture key of a paper on the current playthrough; empty for a number that is no paper.</summary>
    private string IdFromItemNumber(int number) => Stages.PictureKey(number, game.Store.Load_isFirstRoute);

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
