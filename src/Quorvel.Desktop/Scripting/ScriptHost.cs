using Quorvel.Game;
using Quorvel.Runtime;

namespace Quorvel.Desktop.Scripting;

/// <summary>What scripts reach beyond the runtime: screenshots and the program's keys (window only) and the state fields.</summary>
internal sealed class ScriptHost(GameSession session, TextWriter output, Action<string>? screenshot, Func<string, bool>? programKey = null,
    Func<bool>? fullscreen = null, Func<string?>? note = null) : IScriptHost
{
    public bool HostKey(string name) => programKey?.Invoke(name) ?? false;

    public void Screenshot(string file)
    {
        if (screenshot == null)
            output.WriteLine($"shot: screenshots need a window; {ScriptRunner.Shown(file)} was not written (headless run)");
        else if (NotAFile(Path.GetFullPath(file)) is { } what)
            // Written by the native library, which would wait on a pipe for good.
            output.WriteLine($"shot: {ScriptRunner.Shown(file)} {what}, not a regular file; nothing was written");
        else
            screenshot(Path.GetFullPath(file));
    }

    /// <summary>What stands at the name, or at the end of its link, when it is neither nothing nor a regular file.</summary>
    private static string? NotAFile(string path)
    {
        var entry = GuardedFile.EntryAt(path);
        if (entry == GuardedFile.Entry.Link && new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true) is { } target)
            entry = GuardedFile.EntryAt(target.FullName);
        return entry is GuardedFile.Entry.Missing or GuardedFile.Entry.Regular or GuardedFile.Entry.LinkToNothing
            ? null
            : GuardedFile.Describe(entry);
    }

    public IEnumerable<KeyValuePair<string, object?>> GameState() =>
        GameSetup.State(session).Append(new("fullscreen", fullscreen?.Invoke() ?? false)).Append(new("note", note?.Invoke()));
}
