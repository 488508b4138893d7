using Quorvel.Game;
using Quorvel.Game.foundation;
using Quorvel.Game.game;
using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>
/// A fresh "process" of the game on the headless runtime: recording services, settings in memory, a fixed date,
/// frames of exactly 1/60 s. Its session holds everything of the run, so tests run side by side.
/// </summary>
public sealed class TestGame
{
    public const float Frame = HeadlessHost.FrameSeconds;

    public TestGame(IPlayerPrefs? settings = null, DateOnly? today = null, bool splashFinished = true, bool online = true,
        AdNetwork? adverts = null, IPlayerPrefs? record = null, Language language = Language.Japanese, ISmallFile? preferences = null,
        ISpeaker? speech = null)
    {
        Preferences = preferences ?? new MemorySmallFile();
        Speech = speech ?? new RecordingSpeaker();
        Settings = settings ?? new MemoryPlayerPrefs();
        Record = record ?? new MemoryPlayerPrefs();
        Date = new FixedDate(today ?? new DateOnly(2026, 3, 9));
        Splash = new ManualSplash(splashFinished);
        Network = new ManualNetwork(online);
        Engine = new Engine(new Platform
        {
            AssetRoot = AssetRoot,
            Settings = Settings,
            Record = Record,
            Preferences = Preferences,
            Speech = Speech,
            Window = Window,
            Links = Links,
            Network = Network,
            Date = Date,
            Splash = Splash,
            Log = Log,
            Random = new GameRandom(1234),
            Adverts = adverts ?? new AdNetwork(),
        });
        Host = new HeadlessHost(Engine);
        Session = new GameSession(Engine) { Language = language };
        GameSetup.Register(Session);
    }

    public Engine Engine { get; }
    public GameSession Session { get; }
    public ISmallFile Preferences { get; }
    public ISpeaker Speech { get; }
    public HeadlessHost Host { get; }
    public IPlayerPrefs Settings { get; }
    public IPlayerPrefs Record { get; }
    public MemoryWindow Window { get; } = new();
    public FixedDate Date { get; }
    public ManualSplash Splash { get; }
    public ManualNetwork Network { get; }
    public RecordingLog Log { get; } = new();
    public RecordingLinkOpener Links { get; } = new();

    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx")))
                dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("Repository root not found.");
        }
    }

    public static string AssetRoot => Path.Combine(RepoRoot, "assets");

    public SaveDateManager Store => Session.Store;
    public GameManager Game => Engine.Components.OfType<GameManager>().Single(g => !g.IsDestroyed);
    public Scene Scene => Engine.Scenes.Current ?? throw new InvalidOperationException("No scene.");

    /// <summary>Loads a scene at once and runs its first frame (start steps).</summary>
    public TestGame Load(string scene)
    {
        Engine.Scenes.LoadImmediately(scene);
        Step();
        return this;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Host.Frame();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    public void Run(float seconds) => Host.Run(seconds);

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxSeconds"/>, naming the condition.</summary>
    public float RunUntil(Func<bool> condition, float maxSeconds = 120,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string? waitedFor = null)
    {
        var start = Engine.Time.RealNow;
        while (!condition())
        {
            if (Engine.Time.RealNow - start > maxSeconds)
                throw new TimeoutException($"Waited {maxSeconds} s (to {Engine.Time.RealNow:0.###} s of the run) for {waitedFor}; it never held.");
            Host.Frame();
        }
        return (float)(Engine.Time.RealNow - start);
    }

    public GameObject Find(string path) =>
        Scene.Find(path) ?? Engine.Scenes.Persistent.Find(path) ?? throw new InvalidOperationException($"No object {path}.");

    /// <summary>A finger on the visible control bound to this handler, hit-testing included, then a frame; false when there is none.</summary>
    public bool Press(string handler, int? argument = null)
    {
        if (!TapControl(handler, argument))
            return false;
        Step();
        return true;
    }

    /// <summary>A finger on the visible control bound to this handler, for the next frame to take; false when there is none.</summary>
    public bool TapControl(string handler, int? argument = null)
    {
        var controls = Engine.Input.ControlsFor(handler, argument);
        if (controls.Count == 0)
            return false;
        Engine.Input.Tap(Layout.Of(controls[^1].GameObject).Center);
        return true;
    }

    public void Key(string name)
    {
        Engine.Input.Key(name);
        Step();
    }

    public AudioSource MainSound(int id) => Game.Sounds[(MainCue)id];

    public AudioSource MainSound(MainCue cue) => Game.Source(cue);
}

/// <summary>A script's host without a window: no pictures, and the game's own state line.</summary>
public sealed class TestScriptHost(GameSession session) : IScriptHost
{
    public void Screenshot(string file) { }

    public IEnumerable<KeyValuePair<string, object?>> GameState() => GameSetup.State(session);
}
