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

/// <summary>
/// The allowed changes of the interaction state: the state each change leads to and the states it may come from.
/// Handlers that act in any state, and completion steps (a transition is never cancelled, so it may end in any
/// state), come from anywhere.
/// </summary>
internal static class StatusChanges
{
    private static readonly Status[] Any = Enum.GetValues<Status>();

    private static readonly Dictionary<StatusChange, (Status to, Status[] from)> Table = new()
    {
        [StatusChange.TrayOpened] = (Status.Item, [Status.Wait]),
        [StatusChange.TrayClosed] = (Status.Wait, [Status.Item]),
        [StatusChange.PaperZoomed] = (Status.Zoom, Any),
        [StatusChange.ZoomedOut] = (Status.Item, Any),
        [StatusChange.HowToPlayOpened] = (Status.HowToPlay, [Status.Wait]),
        [StatusChange.HowToPlayClosed] = (Status.Wait, [Status.HowToPlay]),
        [StatusChange.KeypadOpened] = (Status.InputNumber, Any),
        [StatusChange.KeypadClosed] = (Status.Wait, [Status.InputNumber]),
        [StatusChange.NumberSent] = (Status.FaxAnimation, [Status.InputNumber]),
        [StatusChange.EndingStarted] = (Status.EndAnimation, [Status.FaxAnimation]),
        [StatusChange.ReplyStarted] = (Status.SendFailed, [Status.FaxAnimation, Status.EndAnimation]),
        [StatusChange.ReplyOver] = (Status.InputNumber, [Status.SendFailed]),
        [StatusChange.ArrivalOver] = (Status.Item, [Status.FaxAnimation]),
        [StatusChange.MenuOpened] = (Status.Menu, Any),
        [StatusChange.MenuClosed] = (Status.Wait, Any),
    };

    /// <summary>The state that <paramref name="change"/> leads to, wherever it comes from.</summary>
    public static Status Target(StatusChange change) => Table[change].to;

    /// <summary>The state that <paramref name="change"/> leads to from <paramref name="from"/>; null when the table does not allow it.</summary>
    public static Status? After(Status from, StatusChange change) =>
        Table.TryGetValue(change, out var rule) && Array.IndexOf(rule.from, from) >= 0 ? rule.to : null;
}
