namespace Quorvel.Runtime;

/// <summary>Hands an address (web page, mail, store) to the system; never waits and never reports.</summary>
public interface ILinkOpener
{
    void Open(string url);
}

public interface INetworkReachability
{
    /// <summary>True when any network (wired, wireless or mobile) is up.</summary>
    bool IsReachable { get; }
}

public interface ILocalDate
{
    /// <summary>The machine's current local calendar date.</summary>
    DateOnly Today { get; }
}

public interface ISplashScreen
{
    /// <summary>True once the start-up card has been shown.</summary>
    bool IsFinished { get; }
}

public interface IDebugLog
{
    void Log(string line);
}

/// <summary>The shared random generator; unseeded in the game, seeded in tests. Safe from the advert network's thread.</summary>
public sealed class GameRandom(int? seed = null)
{
    private readonly Random random = seed is { } s ? new Random(s) : new Random();

    /// <summary>A uniform integer from <paramref name="min"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    public int Range(int min, int maxExclusive)
    {
        lock (random)
            return random.Next(min, maxExclusive);
    }
}

/// <summary>Every outside service the game uses, gathered so that hosts and tests can supply their own.</summary>
public sealed class Platform
{
    public required string AssetRoot { get; init; }
    public required IPlayerPrefs Settings { get; init; }
    /// <summary>The player's own record beside the settings (what they have found); a new game never erases it.</summary>
    public IPlayerPrefs Record { get; init; } = new MemoryPlayerPrefs();
    /// <summary>The player's settings of sound, comfort and reading, kept apart from the progress.</summary>
    public ISmallFile Preferences { get; init; } = new MemorySmallFile();
    public IHostWindow Window { get; init; } = new MemoryWindow();
    /// <summary>The system's voice, for reading the screen aloud.</summary>
    public ISpeaker Speech { get; init; } = new RecordingSpeaker();
    public required ILinkOpener Links { get; init; }
    public required INetworkReachability Network { get; init; }
    public required ILocalDate Date { get; init; }
    public required ISplashScreen Splash { get; init; }
    public required IDebugLog Log { get; init; }
    public GameRandom Random { get; init; } = new();
    /// <summary>The advertising network; it joins the engine that is given this platform.</summary>
    public AdNetwork Adverts { get; init; } = new();
    /// <summary>The application's reverse-domain identifier, as the store knows it.</summary>
    public string ApplicationIdentifier { get; init; } = "jp.quorvel.fax";
}

public sealed class SystemLocalDate : ILocalDate
{
    public DateOnly Today => DateOnly.FromDateTime(DateTime.Now);
}

public sealed class FixedDate(DateOnly date) : ILocalDate
{
    public DateOnly Today { get; set; } = date;
}

/// <summary>A splash that is finished from the start, or after a given real time of a host's own.</summary>
public sealed class ManualSplash(bool finished = true) : ISplashScreen
{
    public bool IsFinished { get; set; } = finished;
}

public sealed class ManualNetwork(bool reachable = true) : INetworkReachability
{
    public bool IsReachable { get; set; } = reachable;
}

/// <summary>Keeps log lines for tests, and optionally echoes them.</summary>
public sealed class RecordingLog(TextWriter? echo = null) : IDebugLog
{
    private readonly List<string> lines = new();

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
                return lines.ToArray();
        }
    }

    public void Log(string line)
    {
        lock (lines)
            lines.Add(line);
        echo?.WriteLine(line);
    }
}

/// <summary>Prints links instead of opening them (scripted runs) and keeps them for tests.</summary>
public sealed class RecordingLinkOpener(TextWriter? echo = null) : ILinkOpener
{
    private readonly List<string> opened = new();

    public IReadOnlyList<string> Opened => opened;

    public void Open(string url)
    {
        opened.Add(url);
        echo?.WriteLine("link " + url);
    }
}
