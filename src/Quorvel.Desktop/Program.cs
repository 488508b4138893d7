using System.Reflection;
using Quorvel.Desktop.Services;
using Quorvel.Desktop.Windowing;
using Quorvel.Game;
using Quorvel.Game.ending;
using Quorvel.Game.foundation;
using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Desktop;

/// <summary>The program users run: reads the options, builds the platform services and hosts the game.</summary>
public static class Program
{
    public static int Main(string[] args) => Start(args, null);

    /// <summary>The version the build was given, as the packages name it.</summary>
    internal static string VersionText =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>The normal start from the command line; a probe given by a measuring tool watches every windowed frame.</summary>
    public static int Start(string[] args, IFrameProbe? probe)
    {
        var options = Options.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error + " " + Options.Usage);
            return 64;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine("Quorvel " + VersionText);
            return 0;
        }

        using var signals = new StopSignals();
        var refused = new List<string>();
        var dataDir = DataFolder.Resolve(options.DataDir, refused: refused.Add);
        var scripted = options.Script != null;
        // Held until the process ends; the system lets go of it however the process ends.
        var locked = dataDir == null ? null : DataFolderLock.Take(dataDir);
        using var folderLock = locked?.Held;
        if (locked?.Refusal is { } refusal)
        {
            Console.Error.WriteLine(refusal);
            return AlreadyRunningExitCode;
        }
        // One guarded writer for every line a scripted run prints, so that a reader going away ends it quietly.
        var output = new ScriptOutput(Console.Out);
        using var log = new FileLog(dataDir == null ? null : Path.Combine(dataDir, AppIdentity.LogFileName), scripted ? output : null);
        foreach (var note in locked?.Notes ?? [])
            log.Log(note);
        if (dataDir == null)
            refused.Add(DataFolder.NoHomeMessage);
        foreach (var sentence in refused)
        {
            if (scripted)
                log.Log(sentence);
            else
                Console.Error.WriteLine(sentence);
        }
        try
        {
            return Run(options, dataDir, log, output, probe, signals);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(log.FilePath == null
                ? $"Quorvel stopped after an unexpected error ({e.GetType().Name})."
                : $"Quorvel stopped after an unexpected error ({e.GetType().Name}); the details are in {log.FilePath}.");
            // Line by line: each is kept to one line of the log, and a trace reads as one.
            foreach (var line in ("Unexpected error: " + e).Split('\n'))
                log.Detail(line.TrimEnd('\r'));
            return 1;
        }
    }

    /// <summary>The privacy page of each language: the only files the browser is ever given.</summary>
    private static string[] PrivacyPages(string assetRoot) =>
        [.. Enum.GetValues<Language>().Select(l => Path.Combine(assetRoot, l.Texts().PrivacyPage))];

    /// <summary>
    /// The assets beside the program, or, in a macOS app bundle, in its Contents/Resources: the program's folder there,
    /// Contents/MacOS, may hold only signed code.
    /// </summary>
    internal static string AssetFolder(string programFolder)
    {
        var beside = Path.Combine(programFolder, "assets");
        var bundled = Path.GetFullPath(Path.Combine(programFolder, "..", "Resources", "assets"));
        return !Directory.Exists(beside) && Directory.Exists(bundled) ? bundled : beside;
    }

    /// <summary>Another copy of the game plays on the same data folder, or may: no lock could be had.</summary>
    public const int AlreadyRunningExitCode = 75;

    private static int Run(Options options, string? dataDir, FileLog log, ScriptOutput output, IFrameProbe? probe, StopSignals signals)
    {
        var assetRoot = AssetFolder(AppContext.BaseDirectory);
        if (options.EffectCheck)
            return WindowRun.CheckEffects(assetRoot, log, output);
        if (options.PictureCheck)
            return Drawing.PictureCheck.Run(assetRoot, log, output);

        ScriptSource? source = null;
        if (options.Script != null)
        {
            try
            {
                source = ScriptRunner.Open(options.Script, signals.Token);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"The script {options.Script} {ScriptTrouble(options.Script, e)}; nothing was played.");
                return 66;
            }
        }
        using var _ = source;
        var script = source?.Lines();

        var splash = new StudioSplash();
        // Every small file tells one list of failed saves, which the window says once on screen.
        var saveFailures = new SaveFailures();
        GameSession Build() => BuildGame(options, dataDir, log, output, splash, assetRoot, saveFailures);
        var code = options.Headless
            ? HeadlessRun.Run(Build(), script, output, signals.Token)
            // Nothing of the game is needed to show the studio's card: it is made on a worker while the window opens.
            : WindowRun.Run(Task.Run(Build), assetRoot, splash, log, dataDir, options.FixedStep, script, output, probe, signals.Token,
                options.DrawEveryFrame, saveFailures);
        if (signals.ExitCode is { } stopped)
            return stopped;
        if (source?.Error is { } error)
        {
            Console.Error.WriteLine($"The script {options.Script} could not be read to its end ({error}); the run stopped there.");
            return 66;
        }
        return code;
    }

    /// <summary>What is wrong with a script that cannot be opened, in words that follow its name.</summary>
    private static string ScriptTrouble(string file, Exception e)
    {
        if (Directory.Exists(file))
            return "is a folder, not a file of commands";
        return e switch
        {
            FileNotFoundException or DirectoryNotFoundException => GuardedFile.EntryAt(file) == GuardedFile.Entry.LinkToNothing
                ? "is a link to nothing"
                : "does not exist",
            UnauthorizedAccessException => "may not be read by this user",
            _ => $"cannot be read ({e.Message.TrimEnd('.')})",
        };
    }

    private static GameSession BuildGame(Options options, string? dataDir, FileLog log, ScriptOutput output, StudioSplash splash,
        string assetRoot, SaveFailures saveFailures)
    {
        var scripted = options.Script != null;
        var platform = new Platform
        {
            AssetRoot = assetRoot,
            Settings = dataDir == null
                ? new MemoryPlayerPrefs()
                : new FilePlayerPrefs(dataDir, log, keys: new[] { SaveDateManager.StoryNumberKey, SaveDateManager.IsFirstRouteKey },
                    failures: saveFailures),
            Record = dataDir == null
                ? new MemoryPlayerPrefs()
                : new FilePlayerPrefs(dataDir, log, keys: EndingRecord.Keys, fileName: EndingRecord.FileName, what: "Endings record",
                    failures: saveFailures),
            Preferences = new SmallFile(dataDir, Quorvel.Game.foundation.Preferences.FileName, log, "Preferences file",
                "the settings are the game's own", "The settings", failures: saveFailures, notOurs: "is not a preferences file of ours"),
            Speech = new SystemSpeaker(log),
            Window = options.Headless ? new MemoryWindow() : new DesktopWindow(),
            Links = scripted && !options.OpenLinks
                ? new RecordingLinkOpener(output)
                : new SystemLinkOpener(log, PrivacyPages(assetRoot), echo: scripted ? output : null),
            Network = new SystemNetwork(options.Offline),
            Date = new SystemLocalDate(),
            Splash = splash,
            Log = log,
            ApplicationIdentifier = AppIdentity.ApplicationIdentifier,
        };
        var engine = new Engine(platform);
        splash.Attach(engine.Time);
        var languageFile = new LanguageFile(dataDir, log, failures: saveFailures);
        var session = new GameSession(engine)
        {
            // This run's language, else the player's last choice, else the system's on a first start.
            Language = options.Lang ?? languageFile.Load() ?? SystemLanguage.Detect(),
            LanguageChosen = languageFile.Save,
        };
        foreach (var (key, value) in options.Settings)
            session.Preferences.SetForRun(key, value);
        GameSetup.Register(session);
        log.Detail($"Quorvel starts ({(options.Headless ? "headless" : "window")}{(scripted ? ", scripted" : "")}), data in {dataDir ?? "memory only"}");
        engine.Scenes.LoadImmediately(GameSetup.FirstScene);
        return session;
    }
}
