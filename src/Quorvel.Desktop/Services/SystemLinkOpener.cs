using System.Diagnostics;
using Quorvel.Runtime;

namespace Quorvel.Desktop.Services;

/// <summary>Hands an address to the system's opener without a shell, so the address is never read as a command.</summary>
internal sealed class SystemLinkOpener(IDebugLog log) : ILinkOpener
{
    public void Open(string url)
    {
        // An address that is not absolute (or starts like an option) could be taken for a file or a flag.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.IsFile || url.StartsWith('-'))
        {
            log.Log($"Link not opened, not an address: {url}");
            return;
        }
        try
        {
            using var process = Process.Start(StartInfo(url));
        }
        catch (Exception e)
        {
            log.Log($"Link could not be opened ({e.Message}): {url}");
        }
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
