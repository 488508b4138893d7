/*
 * Fails a test with the source text of its condition, which the compiler supplies through
 * CallerArgumentExpression. The tests below pin both messages, and also the timeout message of
 * RunUntil, which quotes its condition in the same way.
 */
using System.Runtime.CompilerServices;
using Xunit.Sdk;

namespace Quorvel.Tests;

/// <summary>
/// Assert.True and Assert.False that say what did not hold: the condition as the test wrote it, instead of a bare
/// "Expected: True".
/// </summary>
internal static class Expect
{
    /// <summary>
    /// Callers leave the second argument out; a string passed there would replace the quoted
    /// condition.
    /// </summary>
    public static void True(bool condition, [CallerArgumentExpression(nameof(condition))] string? what = null)
    {
        if (!condition)
            throw new XunitException($"Expected to hold, but it does not: {what}");
    }

    public static void False(bool condition, [CallerArgumentExpression(nameof(condition))] string? what = null)
    {
        if (condition)
            throw new XunitException($"Expected not to hold, but it does: {what}");
    }
}

public class ExpectTests
{
    [Fact]
    public void A_failure_names_the_condition_as_written_and_a_wait_names_what_it_waited_for()
    {
        var open = false;
        // The text is quoted exactly as typed, so respacing the condition here means changing the
        // expected string too.
        Assert.Equal("Expected to hold, but it does not: open && 2 > 1", Assert.Throws<XunitException>(() => Expect.True(open && 2 > 1)).Message);
        Assert.Equal("Expected not to hold, but it does: !open", Assert.Throws<XunitException>(() => Expect.False(!open)).Message);
        Expect.True(!open);

        var g = new TestGame();
        // Nothing sets open, so the wait can only time out.
        var e = Assert.Throws<TimeoutException>(() => g.RunUntil(() => open, 0.1f));
        Assert.StartsWith("Waited 0.1 s", e.Message);
        Assert.EndsWith("for () => open; it never held.", e.Message);
    }
}
