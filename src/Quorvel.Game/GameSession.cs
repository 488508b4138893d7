using Quorvel.Game.foundation;
using Quorvel.Game.lang;
using Quorvel.Game.services;
using Quorvel.Runtime;

namespace Quorvel.Game;

/// <summary>
/// One run of the game, made by the program and handed to every scene: the save data store, the once-a-run
/// opening's flag, the run's advert wrappers and the language. Nothing of a run is class-wide, so two runs in one process share
/// nothing.
/// </summary>
public sealed class GameSession
{
    public GameSession(Engine engine)
    {
        Engine = engine;
        Store = new SaveDateManager(engine.Platform.Settings);
        Preferences = new Preferences(engine.Platform.Preferences);
        Preferences.Changed += () => Preferences.ApplyTo(engine);
        Preferences.ApplyTo(engine);
    }

    /// <summary>The current scene's reader of the screen; null between scenes.</summary>
    internal foundation.Narrator? Narrator { get; set; }

    /// <summary>The player's settings of sound, comfort and reading; the engine follows every change at once.</summary>
    public Preferences Preferences { get; }

    public Engine Engine { get; }

    /// <summary>The stage and the playthrough, and the flags one scene leaves for another (a pending hint reward among them).</summary>
    public SaveDateManager Store { get; }

    /// <summary>True until the opening starts or a game is chosen, so the opening plays once a run.</summary>
    public bool firstPlay = true;

    /// <summary>The rewarded-video wrapper, made by the first title scene; null before it.</summary>
    public AdMobReward? Reward { get; internal set; }

    /// <summary>The banner wrapper, made by the first title scene; null before it.</summary>
    public AdmobBanner? Banner { get; internal set; }

    /// <summary>The language being played; every scene's labels follow it in the frame it changes.</summary>
    public Language Language { get; set; } = Language.Japanese;

    /// <summary>Every word the player reads, in the language being played.</summary>
    public Texts Texts => Language.Texts();

    /// <summary>Told of every language the player chooses on the title or in the menu, for the program to remember it.</summary>
    public Action<Language>? LanguageChosen { get; set; }

    /// <summary>The player's choice of language: it shows at once and is remembered.</summary>
    public void ChooseLanguage(Language language)
    {
        if (!Enum.IsDefined(language))
            return;
        Language = language;
        LanguageChosen?.Invoke(language);
    }
}
