/*
 * Passes text with line breaks and control characters through FileLog and reads the file and the
 * echo back, to show that quoted text cannot pass for an entry of its own.
 */
using Quorvel.Desktop.Services;

namespace Quorvel.Tests;

/// <summary>The log file: one line a call, whatever the names it quotes hold.</summary>
public class LogFileTests : IDisposable
{
    /// <summary>
    /// A new GUID gives each test instance its own folder, so deleting it in Dispose touches no
    /// other run.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quorvel-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_line_break_or_a_control_character_in_a_path_is_escaped_in_the_file_and_in_the_echo()
    {
        var file = Path.Combine(dir, "quorvel.log");
        var echo = new StringWriter();
        // The block closes the log before the file is read.
        using (var log = new FileLog(file, echo))
        {
            log.Log("Settings file /tmp/a\nFAKE 2027-01-01 00:00:00.000 Quorvel starts\r\t\u001b[2J.json is a folder");
            log.Detail("data in /tmp/x\ny");
        }

        var lines = File.ReadAllLines(file);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(@"Settings file /tmp/a\nFAKE 2027-01-01 00:00:00.000 Quorvel starts\r\t\x1B[2J.json is a folder", lines[0]);
        Assert.EndsWith(@"data in /tmp/x\ny", lines[1]);
        // The echo holds the first message alone, with nothing before it: Detail goes to the file
        // only.
        Assert.Equal(@"Settings file /tmp/a\nFAKE 2027-01-01 00:00:00.000 Quorvel starts\r\t\x1B[2J.json is a folder" + Environment.NewLine,
            echo.ToString());
    }
}
