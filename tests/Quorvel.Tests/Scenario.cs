using Xunit.Sdk;

namespace Quorvel.Tests;

/// <summary>
/// A scenario told in named steps. A step that fails says which one it was and which came before it, so a failure
/// reads as a place in the story rather than a bare "Expected: True".
/// </summary>
internal sealed class Scenario
{
    private readonly List<string> done = new();

    /// <summary>The steps that have passed, in order.</summary>
    public IReadOnlyList<string> Done => done;

    public Scenario Step(string name, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (e is not StepFailedException)
        {
            throw new StepFailedException(name, done, e);
        }
        done.Add(name);
        return this;
    }

    /// <summary>A step that only looks: fails when <paramref name="holds"/> is false.</summary>
    public Scenario Check(string name, Func<bool> holds) => Step(name, () =>
    {
        if (!holds())
            throw new XunitException("it does not hold");
    });
}

internal sealed class StepFailedException(string step, IReadOnlyList<string> before, Exception inner)
    : XunitException(Describe(step, before, inner), inner)
{
    public string FailedStep { get; } = step;

    private static string Describe(string step, IReadOnlyList<string> before, Exception inner)
    {
        var after = before.Count == 0 ? "as the first step" : "after " + string.Join(" → ", before.Skip(Math.Max(0, before.Count - 4)));
        return $"Step \"{step}\" failed ({after}): {inner.Message}";
    }
}

public class ScenarioTests
{
    [Fact]
    public void A_failing_step_names_itself_and_the_steps_before_it()
    {
        var scenario = new Scenario().Step("open the tray", () => { }).Check("the tray is open", () => true);
        var e = Assert.Throws<StepFailedException>(() => scenario.Step("send the number", () => Assert.True(false)));
        Assert.Equal("send the number", e.FailedStep);
        Assert.StartsWith("Step \"send the number\" failed (after open the tray → the tray is open): Assert.True() Failure", e.Message);
        Assert.Equal(new[] { "open the tray", "the tray is open" }, scenario.Done);

        var check = Assert.Throws<StepFailedException>(() => new Scenario().Check("the keypad is shut", () => false));
        Assert.Equal("Step \"the keypad is shut\" failed (as the first step): it does not hold", check.Message);
    }
}
