using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>What the builders of the main scene's screens share.</summary>
internal sealed class MainContext(Scene scene, GameObject manager, GameManager game, LiveLanguage live)
{
    public Scene Scene { get; } = scene;
    /// <summary>The object that carries the controller, the ending presenter and the ten sound sources.</summary>
    public GameObject Manager { get; } = manager;
    public GameManager Game { get; } = game;
    public Engine Engine => Manager.Engine;
    /// <summary>Keeps the scene's labels in the language being played.</summary>
    public LiveLanguage Live { get; } = live;
}
