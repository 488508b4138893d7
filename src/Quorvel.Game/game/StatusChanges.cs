namespace Quorvel.Game.game;

/// <summary>Every change of the interaction state, named by what makes it.</summary>
public enum StatusChange
{
    TrayOpened,
    TrayClosed,
    PaperZoomed,
    ZoomedOut,
    HowToPlayOpened,
    HowToPlayClosed,
    KeypadOpened,
    KeypadClosed,
    NumberSent,
    EndingStarted,
    ReplyStarted,
    ReplyOver,
    ArrivalOver,
    MenuOpened,
    MenuClosed,
}

/// <summary>What a change does to the screens open in the main scene.</summary>
public enum StatusMove
{
    /// <summary>A screen opens over the one in front.</summary>
    Push,
    /// <summary>A screen closes; whatever was under it is in front again.</summary>
    Pop,
    /// <summary>The screen in front becomes another (the keypad hands over to an arrival, an ending or a reply).</summary>
    Replace,
}

/// <summary>
/// The allowed changes of the interaction state, each a push, pop or replacement of a screen: the screen it opens,
/// closes or becomes, and the screens that may be in front when it happens. The state is the screen in front. No
/// change comes from anywhere: one the table does not list is refused.
/// </summary>
internal static class StatusChanges
{
    private static readonly Dictionary<StatusChange, (StatusMove move, Status screen, Status[] from)> Table = new()
    {
        [StatusChange.TrayOpened] = (StatusMove.Push, Status.Item, [Status.Wait]),
        [StatusChange.TrayClosed] = (StatusMove.Pop, Status.Item, []),
        [StatusChange.PaperZoomed] = (StatusMove.Push, Status.Zoom, [Status.Item]),
        // After an arrival the tray is already in front, not under the zoom view, when the zoom view has shrunk away.
        [StatusChange.ZoomedOut] = (StatusMove.Pop, Status.Zoom, [Status.Item]),
        [StatusChange.HowToPlayOpened] = (StatusMove.Push, Status.HowToPlay, [Status.Wait]),
        [StatusChange.HowToPlayClosed] = (StatusMove.Pop, Status.HowToPlay, []),
        [StatusChange.KeypadOpened] = (StatusMove.Push, Status.InputNumber, [Status.Wait]),
        [StatusChange.KeypadClosed] = (StatusMove.Pop, Status.InputNumber, []),
        [StatusChange.NumberSent] = (StatusMove.Replace, Status.FaxAnimation, [Status.InputNumber]),
        [StatusChange.EndingStarted] = (StatusMove.Replace, Status.EndAnimation, [Status.FaxAnimation]),
        [StatusChange.ReplyStarted] = (StatusMove.Replace, Status.SendFailed, [Status.FaxAnimation, Status.EndAnimation]),
        [StatusChange.ReplyOver] = (StatusMove.Replace, Status.InputNumber, [Status.SendFailed]),
        [StatusChange.ArrivalOver] = (StatusMove.Replace, Status.Item, [Status.FaxAnimation]),
        [StatusChange.MenuOpened] = (StatusMove.Push, Status.Menu, [Status.Wait]),
        [StatusChange.MenuClosed] = (StatusMove.Pop, Status.Menu, []),
    };

    /// <summary>What <paramref name="change"/> does, and to which screen.</summary>
    public static (StatusMove move, Status screen) Rule(StatusChange change) => (Table[change].move, Table[change].screen);

    /// <summary>
    /// The screens after <paramref name="change"/>, the last in front; null when the table does not allow it. A push
    /// or a replacement needs one of its rule's screens in front; a pop needs its own screen in front, or, for a
    /// screen that is not open (the zoom view an arrival lent itself), one of its rule's screens, and then changes nothing.
    /// </summary>
    public static Status[]? After(IReadOnlyList<Status> open, StatusChange change)
    {
        if (!Table.TryGetValue(change, out var rule))
            return null;
        var inFront = Array.IndexOf(rule.from, open[^1]) >= 0;
        return rule.move switch
        {
            StatusMove.Push when inFront => [.. open, rule.screen],
            StatusMove.Replace when inFront => [.. open.Take(open.Count - 1), rule.screen],
            StatusMove.Pop when open.Count > 1 && open[^1] == rule.screen => [.. open.Take(open.Count - 1)],
            StatusMove.Pop when inFront && !open.Contains(rule.screen) => [.. open],
            _ => null,
        };
    }

    /// <summary>The state after <paramref name="change"/> with only <paramref name="from"/> open over the room; null when refused.</summary>
    public static Status? After(Status from, StatusChange change) =>
        After(from == Status.Wait ? [Status.Wait] : [Status.Wait, from], change) is { } next ? next[^1] : null;
}
