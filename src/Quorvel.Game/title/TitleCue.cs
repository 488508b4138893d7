namespace Quorvel.Game.title;

/// <summary>The title scene's sounds; each value is the index of its source in the title controller's <c>sound</c> list.</summary>
public enum TitleCue
{
    NewGame = 0,
    Opening = 1,
    Music = 2,
}
