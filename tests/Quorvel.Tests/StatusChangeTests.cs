/*
 * Pins the rules for state changes from both sides: the static StatusChanges lookups are called
 * directly, then one refused change is driven through GameManager in a loaded Main scene.
 */
using Quorvel.Game.game;

namespace Quorvel.Tests;

/// <summary>The interaction state changes only as its table allows; anything else fails at once in a test.</summary>
public class StatusChangeTests
{
    /// <summary>
    /// A null third value means the change is refused in that state. Item with ZoomedOut is allowed
    /// and gives Item again, so an unchanged state is no proof of a refusal.
    /// </summary>
    [Theory]
    [InlineData(Status.Wait, StatusChange.TrayOpened, Status.Item)]
    [InlineData(Status.Item, StatusChange.TrayClosed, Status.Wait)]
    [InlineData(Status.Menu, StatusChange.KeypadOpened, Status.InputNumber)]
    [InlineData(Status.FaxAnimation, StatusChange.EndingStarted, Status.EndAnimation)]
    [InlineData(Status.EndAnimation, StatusChange.ReplyStarted, Status.SendFailed)]
    [InlineData(Status.Item, StatusChange.ZoomedOut, Status.Item)]
    [InlineData(Status.Wait, StatusChange.NumberSent, null)]
    [InlineData(Status.Zoom, StatusChange.TrayOpened, null)]
    [InlineData(Status.Menu, StatusChange.ReplyOver, null)]
    [InlineData(Status.InputNumber, StatusChange.ArrivalOver, null)]
    [InlineData(Status.Item, StatusChange.HowToPlayOpened, null)]
    public void The_table_allows_the_described_changes_only(Status from, StatusChange change, Status? to) =>
        Assert.Equal(to, StatusChanges.After(from, change));

    /// <summary>
    /// Target's result is not looked at; the test fails only when the call throws for some enum
    /// value.
    /// </summary>
    [Fact]
    public void Every_change_has_a_row_of_the_table() =>
        Assert.All(Enum.GetValues<StatusChange>(), c => StatusChanges.Target(c));

    [Fact]
    public void A_change_the_table_does_not_allow_fails_loudly_and_leaves_the_state_as_it_was()
    {
        var g = new TestGame().Load("Main");
        Assert.Equal(Status.Wait, g.Game.status);
        var e = Assert.Throws<InvalidOperationException>(() => g.Game.ChangeStatus(StatusChange.NumberSent));
        Assert.Equal("State change NumberSent is not allowed in Wait.", e.Message);
        // Read again after the throw, so the refusal has to come before any write.
        Assert.Equal(Status.Wait, g.Game.status);
    }
}
