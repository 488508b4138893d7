using Quorvel.Game.game;
using Quorvel.Game.lang;

namespace Quorvel.Game.scenes;

/// <summary>The game's scenes and what a script's state line shows of them.</summary>
internal static class SceneContent
{
    public static void Register(GameSession session)
    {
        session.Engine.Platform.Adverts.HouseAdverts = new HouseAdverts(session);
        session.Engine.Input.Aliases = Controls.Aliases;
        session.Engine.Scenes.Register(GameSetup.TitleScene, scene => TitleScene.Build(scene, session));
        session.Engine.Scenes.Register(GameSetup.MainScene, scene => MainScene.Build(scene, session));
    }

    public static IEnumerable<KeyValuePair<string, object?>> State(GameSession session)
    {
        var engine = session.Engine;
        // Only the scene on screen: a main scene still loading in the background has a controller too.
        var current = engine.Scenes.Current;
        var game = engine.Components.OfType<GameManager>().FirstOrDefault(g => !g.IsDestroyed && g.GameObject.Scene == current);
        var store = session.Store;
        yield return new("status", game?.status.ToString());
        yield return new("stage", store.LoadStoryNumber());
        yield return new("isFirstRoute", store.IsFirstRoute);
        yield return new("number", game?.Keypad.number_FAX);
        yield return new("lang", session.Language.Code());
    }
}
