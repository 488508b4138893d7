using Quorvel.Game.foundation;
using Quorvel.Game.services;
using Quorvel.Runtime;

namespace Quorvel.Game;

/// <summary>
/// One run of the game, made by the program and handed to every scene: the save data store, the once-a-run
/// opening's flag and the run's advert wrappers. Nothing of a run is class-wide, so two runs in one process share
/// nothing.
/// </summary>
public sealed class GameSession
{
    public GameSession(Engine engine)
    {
        Engine = engine;
        Store = new SaveDateManager(engine.Platform.Settings);
    }

    public Engine Engine { get; }

    /// <summary>The stage and the playthrough, and the flags one scene leaves for another (a pending hint reward among them).</summary>
    public SaveDateManager Store { get; }

    /// <summary>True until the opening starts or a game is chosen, so the opening plays once a run.</summary>
    public bool firstPlay = true;

    /// <summary>The rewarded-video wrapper, made by the first title scene; null before it.</summary>
    public AdMobReward? Reward { get; internal set; }

    /// <summary>The banner wrapper, made by the first title scene; null before it.</summary>
    public AdmobBanner? Banner { get; internal set; }
}
