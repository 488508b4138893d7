using System.Diagnostics;
using System.Globalization;
using Quorvel.Runtime;

namespace Quorvel.Desktop.Services;

/// <summary>
/// Speaks through the system's own voice: speech-dispatcher's spd-say or espeak-ng on Linux (found by absolute path
/// in PATH's absolute folders), say on macOS, the speech synthesiser on Windows. Each is started without a shell
/// with the text as one argument (on Windows, on standard input, so that no command line ever holds it). A new text
/// cuts short the one before: speech-dispatcher does so itself, the other voices are stopped. Without a voice, one log line says so and <see cref="Missing"/> turns true.
/// </summary>
internal sealed class SystemSpeaker(IDebugLog log, Func<string, string?>? environment = null) : ISpeaker
{
    private readonly Func<string, string?> environment = environment ?? Environment.GetEnvironmentVariable;
    private Process? speaking;

    public bool Missing { get; private set; }

    public void Say(string text, string languageCode, float rate)
    {
        if (Missing || text.Length == 0)
            return;
        var info = StartInfo(text, languageCode, rate, environment);
        if (info == null)
        {
            Missing = true;
            log.Log("No speech on this system (spd-say or espeak-ng); the game cannot read aloud.");
            return;
        }
        Silence();
        try
        {
            var started = Process.Start(info);
            // speech-dispatcher cuts short its own text when new text comes; the others speak themselves and are stopped.
            if (Path.GetFileName(info.FileName) == "spd-say")
                started?.Dispose();
            else
                speaking = started;
            if (OperatingSystem.IsWindows() && started != null)
            {
                started.StandardInput.Write(text);
                started.StandardInput.Close();
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            log.Log($"Speech could not be started ({e.Message.TrimEnd('.')}).");
        }
    }

    /// <summary>Stops the voice this program started last, if it is still speaking.</summary>
    private void Silence()
    {
        if (speaking == null)
            return;
        try
        {
            if (!speaking.HasExited)
                speaking.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
        }
        speaking.Dispose();
        speaking = null;
    }

    /// <summary>The voice program with its arguments; null when the system has none.</summary>
    internal static ProcessStartInfo? StartInfo(string text, string languageCode, float rate, Func<string, string?> environment)
    {
        rate = Math.Clamp(rate, 0.5f, 2f);
        var words = ((int)MathF.Round(175 * rate)).ToString(CultureInfo.InvariantCulture);
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            var shell = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.System), "WindowsPowerShell", "v1.0", "powershell.exe");
            if (!File.Exists(shell))
                return null;
            info = new ProcessStartInfo(shell) { RedirectStandardInput = true };
            var speed = ((int)MathF.Round((rate - 1) * 10)).ToString(CultureInfo.InvariantCulture);
            foreach (var a in new[] { "-NoProfile", "-NonInteractive", "-Command",
                         "Add-Type -AssemblyName System.Speech; $s = New-Object System.Speech.Synthesis.SpeechSynthesizer; " +
                         $"$s.Rate = {speed}; $s.Speak([Console]::In.ReadToEnd())" })
                info.ArgumentList.Add(a);
        }
        else if (OperatingSystem.IsMacOS())
        {
            if (!File.Exists("/usr/bin/say"))
                return null;
            info = new ProcessStartInfo("/usr/bin/say");
            foreach (var a in new[] { "-r", words, "--", text })
                info.ArgumentList.Add(a);
        }
        else
        {
            var path = environment("PATH");
            if (SystemLinkOpener.FindOnPath("spd-say", path) is { } spd)
            {
                info = new ProcessStartInfo(spd);
                var spdRate = ((int)MathF.Round(Math.Clamp((rate - 1) * 100, -100, 100))).ToString(CultureInfo.InvariantCulture);
                foreach (var a in new[] { "-l", languageCode, "-r", spdRate, "--", text })
                    info.ArgumentList.Add(a);
            }
            else if (SystemLinkOpener.FindOnPath("espeak-ng", path) is { } espeak)
            {
                info = new ProcessStartInfo(espeak);
                foreach (var a in new[] { "-v", languageCode, "-s", words, "--", text })
                    info.ArgumentList.Add(a);
            }
            else
                return null;
        }
        info.UseShellExecute = false;
        info.WorkingDirectory = Path.GetPathRoot(info.FileName) ?? "/";
        return info;
    }
}
