using Quorvel.Game.foundation;
using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>The game's scenes and what a script's state line shows of them.</summary>
internal static class SceneContent
{
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(GameSetup.TitleScene, TitleScene.Build);
        engine.Scenes.Register(GameSetup.MainScene, MainScene.Build);
    }

    public static IEnumerable<KeyValuePair<string, object?>> State(Engine engine)
    {
        // Only the scene on screen: a main scene still loading in the background has a controller too.
        var current = engine.Scenes.Current;
        var game = engine.Components.OfType<GameManager>().FirstOrDefault(g => !g.IsDestroyed && g.GameObject.Scene == current);
        var store = SaveDateManager.instance;
        yield return new("status", game?.status.ToString());
        yield return new("stage", store?.LoadStoryNumber());
        yield return new("isFirstRoute", store?.IsFirstRoute);
        yield return new("number", game?.number_FAX);
    }
}
