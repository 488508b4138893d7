using Quorvel.Desktop.Services;
using Quorvel.Desktop.Windowing;
using Quorvel.Game;
using Quorvel.Runtime;

namespace Quorvel.Desktop;

/// <summary>The program users run: reads the options, builds the platform services and hosts the game.</summary>
public static class Program
{
    public static int Main(string[] args) => Start(args, null);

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

        var dataDir = DataFolder.Resolve(options.DataDir);
        var scripted = options.Script != null;
        using var log = new FileLog(Path.Combine(dataDir, AppIdentity.LogFileName), scripted ? Console.Out : null);
        try
        {
            return Run(options, dataDir, log, probe);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Quorvel stopped after an unexpected error ({e.GetType().Name}); the details are in {log.FilePath}.");
            log.Detail("Unexpected error: " + e);
            return 1;
        }
    }

    private static int Run(Options options, string dataDir, FileLog log, IFrameProbe? probe)
    {
        var assetRoot = Path.Combine(AppContext.BaseDirectory, "assets");
        if (options.EffectCheck)
            return WindowRun.CheckEffects(assetRoot, log, Console.Out);

        var scripted = options.Script != null;
        IEnumerable<string>? script = null;
        if (options.Script != null)
        {
            try
            {
                script = ScriptRunner.ReadLines(options.Script);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"The script {options.Script} cannot be read ({e.Message}).");
                return 66;
            }
        }

        var splash = new StudioSplash();
        var platform = new Platform
        {
            AssetRoot = assetRoot,
            Settings = new FilePlayerPrefs(dataDir, log),
            Links = scripted ? new RecordingLinkOpener(Console.Out) : new SystemLinkOpener(log),
            Network = new SystemNetwork(options.Offline),
            Date = new SystemLocalDate(),
            Splash = splash,
            Log = log,
            ApplicationIdentifier = AppIdentity.ApplicationIdentifier,
        };
        var engine = new Engine(platform);
        splash.Attach(engine.Time);
        GameSetup.Register(engine);
        log.Detail($"Quorvel starts ({(options.Headless ? "headless" : "window")}{(scripted ? ", scripted" : "")}), data in {dataDir}");
        engine.Scenes.LoadImmediately(GameSetup.FirstScene);

        return options.Headless
            ? HeadlessRun.Run(engine, script, Console.Out)
            : WindowRun.Run(engine, splash, log, options.FixedStep, script, Console.Out, probe);
    }
}
