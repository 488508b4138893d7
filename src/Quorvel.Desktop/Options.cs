using Quorvel.Game.foundation;
using Quorvel.Game.lang;

namespace Quorvel.Desktop;

/// <summary>The command line, read once at start.</summary>
internal sealed record Options
{
    public const string Usage =
        "Usage: Quorvel [--data-dir DIR] [--headless] [--fixed-step] [--script FILE|-] [--offline] [--open-links] [--draw-every-frame] [--lang ja|en] [--setting NAME=VALUE]... [--version]";

    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    public bool FixedStep { get; init; }
    /// <summary>A script file, or "-" for standard input; null for a normal run.</summary>
    public string? Script { get; init; }
    /// <summary>Network reachability is reported as false whatever the system says.</summary>
    public bool Offline { get; init; }
    /// <summary>A scripted run hands its links to the system's opener too, instead of only printing them.</summary>
    public bool OpenLinks { get; init; }
    /// <summary>Compiles every screen-effect shader in a hidden window, reports and quits (for tests).</summary>
    public bool EffectCheck { get; init; }
    /// <summary>Draws every sprite in full colour and as loaded in a hidden window, reports and quits (for tests).</summary>
    public bool PictureCheck { get; init; }
    /// <summary>The window draws and presents every frame, even one that shows what is already on screen (for comparisons).</summary>
    public bool DrawEveryFrame { get; init; }
    public bool Help { get; init; }
    /// <summary>The language of this run only; null follows the player's choice or the system.</summary>
    public Language? Lang { get; init; }
    public bool Version { get; init; }
    /// <summary>Settings for this run only, by the names of the preferences file, in the order given.</summary>
    public IReadOnlyList<(string key, string value)> Settings { get; init; } = [];

    private const string SettingChoices =
        "musicVolume=0..100 and effectsVolume=0..100 (steps of 10), screenEffect=on|soft|off, motion=full|reduced, "
        + "textSize=100|125|150, paperContrast=normal|high, readAloud=off|on, speechRate=50..200 (steps of 25)";

    /// <summary>Reads the arguments; an unknown or incomplete option gives the sentence to show instead.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new Options();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--fixed-step": o = o with { FixedStep = true }; break;
                case "--offline": o = o with { Offline = true }; break;
                case "--open-links": o = o with { OpenLinks = true }; break;
                case "--effect-check": o = o with { EffectCheck = true }; break;
                case "--picture-check": o = o with { PictureCheck = true }; break;
                case "--draw-every-frame": o = o with { DrawEveryFrame = true }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--lang":
                    if (i + 1 >= args.Count || Languages.FromCode(args[i + 1]) is not { } lang)
                    {
                        error = "The option --lang needs ja or en.";
                        return null;
                    }
                    i++;
                    o = o with { Lang = lang };
                    break;
                case "--version": o = o with { Version = true }; break;
                case "--setting":
                    if (i + 1 >= args.Count || args[i + 1].Split('=') is not [var name, var setting]
                        || !Preferences.IsValid(name, setting))
                    {
                        error = "The option --setting needs NAME=VALUE, one of: " + SettingChoices + ".";
                        return null;
                    }
                    i++;
                    o = o with { Settings = [.. o.Settings, (name, setting)] };
                    break;
                case "--data-dir" or "--script":
                    if (i + 1 >= args.Count)
                    {
                        error = $"The option {a} needs a value.";
                        return null;
                    }
                    var value = args[++i];
                    if (value.Length == 0)
                    {
                        error = $"The option {a} needs a value, not an empty one.";
                        return null;
                    }
                    o = a == "--data-dir" ? o with { DataDir = value } : o with { Script = value };
                    break;
                default:
                    error = $"Unknown option '{a}'.";
                    return null;
            }
        }
        return o;
    }
}
