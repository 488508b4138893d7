namespace Quorvel.Game.lang;

/// <summary>The words of the settings screen, of reading aloud and of the prompts for each device, in one language.</summary>
public sealed class SettingsTexts
{
    /// <summary>The screen's title and the button that opens it, on the title and in the menu.</summary>
    public required string Title { get; init; }
    public required string MusicVolume { get; init; }
    public required string EffectsVolume { get; init; }
    /// <summary>A volume or a rate in per cent, e.g. "80%".</summary>
    public required Func<int, string> Percent { get; init; }
    /// <summary>The captions of the buttons that step a value down and up.</summary>
    public required string Lower { get; init; }
    public required string Higher { get; init; }
    public required string ScreenEffect { get; init; }
    /// <summary>On (the game's own), soft, off.</summary>
    public required string[] ScreenEffectChoices { get; init; }
    public required string Motion { get; init; }
    /// <summary>Full (the game's own), reduced.</summary>
    public required string[] MotionChoices { get; init; }
    public required string TextSize { get; init; }
    public required string PaperContrast { get; init; }
    /// <summary>Normal (the game's own), high.</summary>
    public required string[] ContrastChoices { get; init; }
    public required string ReadAloud { get; init; }
    /// <summary>Off (the game's own), on.</summary>
    public required string[] ReadAloudChoices { get; init; }
    public required string SpeechRate { get; init; }
    /// <summary>The zoom view's help line for a player on the keyboard (the mouse's is <see cref="Texts.ZoomHelp"/>).</summary>
    public required string ZoomHelpKeys { get; init; }
    /// <summary>The zoom view's help line for a player on a game pad.</summary>
    public required string ZoomHelpPad { get; init; }
    /// <summary>Told once, when reading aloud is on and the system has no voice.</summary>
    public required string NoVoice { get; init; }
    /// <summary>Read before a paper's text version: "Paper 3 of 5."</summary>
    public required Func<int, int, string> PaperOf { get; init; }
    /// <summary>
    /// Each paper as a player who cannot see it would need it read, by picture key: the words as printed, and every
    /// picture described so that the stage can be solved without it (and without being told the answer).
    /// </summary>
    public required IReadOnlyDictionary<string, string> Papers { get; init; }
}
