using System.ComponentModel;
using System.Diagnostics;
using Quorvel.Runtime;

namespace Quorvel.Desktop.Services;

/// <summary>
/// Hands an address to the system's opener without a shell, so the address is never read as a command. Only web
/// and mail addresses go, and the pages of our own that ship with the game.
/// </summary>
internal sealed class SystemLinkOpener : ILinkOpener
{
    public const string NoOpenerMessage = "Links cannot be opened: this system has no program that opens them (xdg-open).";

    private readonly IDebugLog log;
    private readonly string[] bundledPages;
    private readonly Func<ProcessStartInfo, IDisposable?> start;
    private readonly TextWriter? echo;
    private bool saidNoOpener;

    /// <param name="bundledFiles">The game's own pages that the browser may show; every other file address is refused.</param>
    /// <param name="echo">Where a scripted run prints each link as well.</param>
    public SystemLinkOpener(IDebugLog log, IEnumerable<string>? bundledFiles = null, Func<ProcessStartInfo, IDisposable?>? start = null,
        TextWriter? echo = null)
    {
        this.log = log;
        bundledPages = (bundledFiles ?? []).Select(f => new Uri(Path.GetFullPath(f)).AbsoluteUri).ToArray();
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
        try
        {
            start(StartInfo(url))?.Dispose();
        }
        catch (Win32Exception e) when (e.NativeErrorCode == 2)
        {
            // Said once: every further link would fail alike.
            if (!saidNoOpener)
                log.Log(NoOpenerMessage);
            saidNoOpener = true;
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
            return bundledPages.Contains(url, StringComparer.Ordinal);
        return uri.Scheme is "http" or "https" or "mailto" && (uri.Scheme == "mailto" || uri.Host.Length > 0);
    }

    internal static ProcessStartInfo StartInfo(string url)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(url) { UseShellExecute = true };
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(url);
        return info;
    }
}
