namespace Quorvel.Game.game;

/// <summary>The main scene's sounds; each value is the index of its source in the controller's <c>sound</c> list.</summary>
public enum MainCue
{
    /// <summary>The music; the only source of the music group.</summary>
    Music = 0,
    KeypadOpens = 1,
    KeypadCloses = 2,
    /// <summary>A digit, the clear key or the send key.</summary>
    Key = 3,
    /// <summary>The item button, the menu button and the menu's close control.</summary>
    Tap = 4,
    ReplyTypes = 5,
    PaperArrives = 6,
    /// <summary>The keyboard under each typed page of an ending; loops until stopped.</summary>
    Keyboard = 7,
    /// <summary>The normal ending's noise, then the sound after it.</summary>
    Noise = 8,
    AfterNoise = 9,
}
