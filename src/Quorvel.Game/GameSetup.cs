namespace Quorvel.Game;

/// <summary>What a host needs to run the game: its scenes, the first scene and the state a script can print.</summary>
public static class GameSetup
{
    public const string TitleScene = "Title";
    public const string MainScene = "Main";

    /// <summary>The privacy page shipped with the game, under the asset root; the one file the browser is given.</summary>
    public const string PrivacyPage = "privacy/index.html";

    /// <summary>The scene every run starts in.</summary>
    public static string FirstScene => TitleScene;

    /// <summary>Registers every scene of the game with the session's engine; each scene is handed the session.</summary>
    public static void Register(GameSession session)
    {
        scenes.SceneContent.Register(session);
    }

    /// <summary>The game's fields for a script's <c>state</c> line.</summary>
    public static IEnumerable<KeyValuePair<string, object?>> State(GameSession session) => scenes.SceneContent.State(session);
}
