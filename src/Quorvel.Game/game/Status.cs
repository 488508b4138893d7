namespace Quorvel.Game.game;

/// <summary>The main scene's interaction state.</summary>
public enum Status
{
    Wait = 0,
    Item = 1,
    Zoom = 2,
    HowToPlay = 3,
    InputNumber = 4,
    Menu = 5,
    FaxAnimation = 6,
    SendFailed = 7,
    EndAnimation = 8,
}
