using Quorvel.Game.game;

namespace Quorvel.Tests;

/// <summary>The interaction state is the screen in front, and changes only by the pushes, pops and replacements of its table.</summary>
public class StatusChangeTests
{
    [Theory]
    [InlineData(Status.Wait, StatusChange.TrayOpened, Status.Item)]
    [InlineData(Status.Item, StatusChange.TrayClosed, Status.Wait)]
    [InlineData(Status.FaxAnimation, StatusChange.EndingStarted, Status.EndAnimation)]
    [InlineData(Status.EndAnimation, StatusChange.ReplyStarted, Status.SendFailed)]
    [InlineData(Status.Item, StatusChange.ZoomedOut, Status.Item)]
    [InlineData(Status.Wait, StatusChange.NumberSent, null)]
    [InlineData(Status.Zoom, StatusChange.TrayOpened, null)]
    [InlineData(Status.Menu, StatusChange.ReplyOver, null)]
    [InlineData(Status.InputNumber, StatusChange.ArrivalOver, null)]
    [InlineData(Status.Item, StatusChange.HowToPlayOpened, null)]
    [InlineData(Status.Wait, StatusChange.MenuClosed, null)]
    [InlineData(Status.InputNumber, StatusChange.ZoomedOut, null)]
    public void The_table_allows_the_described_changes_only(Status from, StatusChange change, Status? to) =>
        Assert.Equal(to, StatusChanges.After(from, change));

    [Fact]
    public void No_change_comes_from_every_state()
    {
        foreach (var change in Enum.GetValues<StatusChange>())
        {
            var from = Enum.GetValues<Status>().Where(s => StatusChanges.After(s, change) != null).ToList();
            Assert.True(from.Count < Enum.GetValues<Status>().Length, $"{change} comes from every state");
        }
    }

    [Fact]
    public void Screens_open_over_each_other_and_close_from_the_front()
    {
        Status[] open = [Status.Wait];
        foreach (var change in new[] { StatusChange.TrayOpened, StatusChange.PaperZoomed })
            open = StatusChanges.After(open, change)!;
        Assert.Equal([Status.Wait, Status.Item, Status.Zoom], open);
        // The tray under the zoom view cannot close before the zoom view does.
        Assert.Null(StatusChanges.After(open, StatusChange.TrayClosed));
        open = StatusChanges.After(open, StatusChange.ZoomedOut)!;
        Assert.Equal([Status.Wait], StatusChanges.After(open, StatusChange.TrayClosed));
        // An arrival ends on the tray with the zoom view still shrinking away over it: its pop changes nothing.
        Assert.Equal([Status.Wait, Status.Item], StatusChanges.After([Status.Wait, Status.Item], StatusChange.ZoomedOut));
        // A replacement is of the screen in front only.
        Assert.Null(StatusChanges.After([Status.Wait, Status.InputNumber, Status.Menu], StatusChange.NumberSent));
    }

    [Fact]
    public void A_change_the_table_does_not_allow_fails_loudly_in_debug_and_a_release_build_refuses_it_with_a_log_line()
    {
        var g = new TestGame().Load("Main");
        Assert.Equal(Status.Wait, g.Game.status);
        var e = Assert.Throws<InvalidOperationException>(() => g.Game.ChangeStatus(StatusChange.NumberSent));
        Assert.Equal("State change NumberSent is not allowed in Wait.", e.Message);
        Assert.Equal(Status.Wait, g.Game.status);

        g.Game.FailOnRefusedChange = false;
        g.Game.ChangeStatus(StatusChange.ArrivalOver);
        Assert.Equal([Status.Wait], g.Game.Screens);
        Assert.Contains(g.Log.Lines, l => l.Contains("State change ArrivalOver is not allowed in Wait. It is refused.", StringComparison.Ordinal));
    }
}

/// <summary>The screens hold their own state: the scene's controller gives none of it out to be written.</summary>
public class ControllerShapeTests
{
    [Fact]
    public void The_main_scenes_controller_has_no_public_field_or_public_setter()
    {
        var flags = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly;
        Assert.Empty(typeof(GameManager).GetFields(flags).Select(f => f.Name));
        Assert.Empty(typeof(GameManager).GetProperties(flags).Where(p => p.SetMethod is { IsPublic: true }).Select(p => p.Name));
    }
}
