using Quorvel.Game.content;
using Quorvel.Runtime;

namespace Quorvel.Game.game;

/// <summary>
/// The papers of the tray: the one shown (in the tray and the zoom view together), how many the tray holds now, and
/// the left and right steps between them.
/// </summary>
internal sealed class Papers(GameManager game, Image trayPicture, Image zoomPicture)
{
    /// <summary>The number of the paper shown, 1 up; 0 before the tray has shown one.</summary>
    public int itemNumber { get; private set; }

    /// <summary>How many papers the tray holds, counted as it opens.</summary>
    public int itemNumber_Max { get; private set; }

    public Image TrayPicture { get; } = trayPicture;

    public Image ZoomPicture { get; } = zoomPicture;

    /// <summary>The paper shown; writing it puts that paper's picture into the tray and the zoom view together.</summary>
    public int ItemNumber
    {
        get => itemNumber;
        set
        {
            var picture = game.LoadImage(IdFromItemNumber(value));
            TrayPicture.Sprite = picture;
            ZoomPicture.Sprite = picture;
            itemNumber = value;
            // The papers a step either way are read ahead, so that stepping to one does not wait for its file.
            if (itemNumber_Max > 1)
            {
                Ahead(LoadItemNumberLeft());
                Ahead(LoadItemNumberRight());
            }
        }
    }

    /// <summary>
    /// Has paper <paramref name="number"/>'s picture read ahead of its showing, where the host reads ahead at all
    /// (only then is the playthrough read for it); a number that is no paper is passed over.
    /// </summary>
    public void Ahead(int number)
    {
        if (game.Engine.Resources.Prefetcher != null && IdFromItemNumber(number) is { Length: > 0 } key)
            game.PrefetchImage(key);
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
        itemNumber_Max = ItemNumberMaxFromStoryNumber();
        ItemNumber = itemNumber_Max;
    }

    public int LoadItemNumberRight() => itemNumber + 1 > itemNumber_Max ? 1 : itemNumber + 1;

    public int LoadItemNumberLeft() => itemNumber - 1 < 1 ? itemNumber_Max : itemNumber - 1;

    public void TapPaperRight() => ItemNumber = LoadItemNumberRight();

    public void TapPaperLeft() => ItemNumber = LoadItemNumberLeft();

    /// <summary>A thumbnail beside the enlarged paper: that paper, from 1 to the tray's count; anything else is ignored.</summary>
    public void TapPaperAt(int number)
    {
        if (number >= 1 && number <= itemNumber_Max)
            ItemNumber = number;
    }

    /// <summary>The zoom view shows the picture <paramref name="key"/>, or nothing, without changing the paper shown.</summary>
    public void ShowInZoom(string? key) => ZoomPicture.Sprite = key == null ? null : game.LoadImage(key);

    /// <summary>Empties both pictures of the paper shown, for a closed tray.</summary>
    public void Clear()
    {
        TrayPicture.Sprite = null;
        ZoomPicture.Sprite = null;
        // The tray opens again on the newest paper.
        Ahead(ItemNumberMaxFromStoryNumber());
    }
}
