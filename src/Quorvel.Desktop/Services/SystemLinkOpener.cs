using System.ComponentModel;
using System.Diagnostics;
using Quorvel.Runtime;

namespace Quorvel.Desktop.Services;

/// <summary>
/// Hands an address to the system's opener without a shell, so the address is never read as a command. Only web
/// and mail addresses go, and the one page of our own that ships with the game.
/// </summary>
internal sealed class SystemLinkOpener : ILinkOpener
{
    public const string NoOpenerMessage = "Links cannot be opened: this system has no program that opens them (xdg-open).";

    private readonly IDebugLog log;
    private readonly string? bundledPage;
    private readonly Func<ProcessStartInfo, IDisposable?> start;
    private readonly TextWriter? echo;
    private readonly Func<string, string?> environment;
    private bool saidNoOpener;

    /// <param name="bundledFile">The game's own page that the browser may show; every other file address is refused.</param>
    /// <param name="echo">Where a scripted run prints each link as well.</param>
    /// <param name="environment">The variables the opener is looked up by (PATH); the process's own by default.</param>
    public SystemLinkOpener(IDebugLog log, string? bundledFile = null, Func<ProcessStartInfo, IDisposable?>? start = null,
        TextWriter? echo = null, Func<string, string?>? environment = null)
    {
        this.log = log;
        this.environment = environment ?? Environment.GetEnvironmentVariable;
        bundledPage = bundledFile == null ? null : new Uri(Path.GetFullPath(bundledFile)).AbsoluteUri;
        this.start = start ?? Process.Start;
        this.echo = echo;
    }

    public void Open(string url)
    {
        echo?.WriteLine("link " + url);
        if (!IsPlainAddress(url))
        {
            log.Log($"Link not opened, not an address: {url}");
            return;
        }
        var info = StartInfo(url, environment);
        if (info == null)
        {
            SayNoOpener();
            return;
        }
        try
        {
            start(info)?.Dispose();
        }
        catch (Win32Exception e) when (e.NativeErrorCode == 2)
        {
            SayNoOpener();
        }
        catch (Exception e)
        {
            log.Log($"Link could not be opened ({e.Message}): {url}");
        }
    }

    // No blank or control character, no leading dash (an opener could take it for an option), a web or mail scheme.
    private bool IsPlainAddress(string url)
    {
        if (url.Length == 0 || url.StartsWith('-') || url.Any(c => c <= ' ' || c == '\u007f'))
            return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return false;
        if (uri.IsFile)
            return bundledPage != null && url == bundledPage;
        return uri.Scheme is "http" or "https" or "mailto" && (uri.Scheme == "mailto" || uri.Host.Length > 0);
    }

    // Said once: every further link would fail alike.
    private void SayNoOpener()
    {
        if (!saidNoOpener)
            log.Log(NoOpenerMessage);
        saidNoOpener = true;
    }

    /// <summary>
    /// The opener by its absolute path, with the address as its one argument; null when the system has none. A bare
    /// name would be looked up in the program's and the current folder before PATH, where anyone may have put one.
    /// </summary>
    internal static ProcessStartInfo? StartInfo(string url, Func<string, string?> environment)
    {
        string? program;
        if (OperatingSystem.IsWindows())
            program = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "explorer.exe");
        else if (OperatingSystem.IsMacOS())
            program = "/usr/bin/open";
        else
            program = FindOnPath("xdg-open", environment("PATH"));
        if (program == null || !File.Exists(program))
            return null;
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            // The opener (a shell script on Linux) looks up its own helpers: never in the folder the game was started from.
            WorkingDirectory = Path.GetPathRoot(program),
        };
        info.ArgumentList.Add(url);
        if (!OperatingSystem.IsWindows() && environment("PATH") is { } path)
            info.Environment["PATH"] = string.Join(':', AbsoluteEntries(path));
        return info;
    }

    /// <summary>The system's default search path, for a process started without PATH.</summary>
    private const string DefaultPath = "/usr/local/bin:/usr/bin:/bin";

    /// <summary>
    /// The first executable regular file of that name in PATH's absolute folders; an empty or relative entry would
    /// mean the current folder, and is passed over.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    internal static string? FindOnPath(string name, string? path)
    {
        foreach (var dir in AbsoluteEntries(string.IsNullOrEmpty(path) ? DefaultPath : path))
        {
            var candidate = Path.Combine(dir, name);
            try
            {
                var info = new FileInfo(candidate);
                var target = info.LinkTarget != null ? info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo : info;
                if (target is { Exists: true } && (File.GetUnixFileMode(target.FullName) & ExecuteBits) != 0)
                    return candidate;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return null;
    }

    private const UnixFileMode ExecuteBits = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    private static IEnumerable<string> AbsoluteEntries(string path) =>
        path.Split(':').Where(d => d.Length > 0 && Path.IsPathRooted(d));
}
