// Each test class runs beside the others: a game's whole run lives in its session, so headless games share nothing.
// Classes named into a collection of their own ([Collection(nameof(TheClass))]) drive the program as a child process.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 4)]
[assembly: TestCollectionOrderer("Quorvel.Tests.LongestFirst", "Quorvel.Tests")]

namespace Quorvel.Tests;

/// <summary>The whole game's window run takes most of the suite's time, so it starts first and the rest fit beside it.</summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    public IEnumerable<Xunit.Abstractions.ITestCollection> OrderTestCollections(IEnumerable<Xunit.Abstractions.ITestCollection> testCollections) =>
        testCollections.OrderBy(c => c.DisplayName == nameof(EndToEndTests) ? 0 : 1);
}

/// <summary>
/// The trait that marks slow tests: <c>dotnet test --filter "Speed!=Window&amp;Speed!=Crash&amp;Speed!=Packaging&amp;Speed!=Wander"</c>
/// (or <c>./test.sh --fast</c>) runs the fast headless set alone.
/// </summary>
internal static class Speed
{
    public const string Name = "Speed";
    /// <summary>Opens the real program's window on a virtual display.</summary>
    public const string Window = "Window";
    /// <summary>Kills a program over and over to look at what it left on disk.</summary>
    public const string Crash = "Crash";
    /// <summary>Publishes and installs the game.</summary>
    public const string Packaging = "Packaging";
    /// <summary>Seeded random play, thousands of actions long, and the tap-at-every-frame transition explorer, headless.</summary>
    public const string Wander = "Wander";
}

/// <summary>
/// Virtual displays open at once across the test run. Under a heavy load more software-drawn windows than this have
/// crashed their program, so window runs wait here for a slot.
/// </summary>
internal static class WindowSlots
{
    public const int Count = 4;
    private static readonly SemaphoreSlim Free = new(Count);
    private static readonly bool[] Taken = new bool[Count];
    // Each slot looks for a free display number from its own start, so windows of this run never race for one;
    // the process id keeps two test runs on one machine apart too.
    private static readonly int FirstDisplay = 100 + Environment.ProcessId % 100 * 40;

    /// <summary>Waits for a slot; the slot is the display's, until the returned lease is disposed.</summary>
    public static Lease Take()
    {
        Free.Wait();
        lock (Taken)
        {
            var slot = Array.IndexOf(Taken, false);
            Taken[slot] = true;
            return new Lease(slot);
        }
    }

    public sealed class Lease(int slot) : IDisposable
    {
        private bool returned;

        /// <summary>xvfb-run's arguments before the program: a free display from this slot's number on, with these server options.</summary>
        public string[] XvfbArguments(string server = "-screen 0 1280x1024x24") =>
            ["-a", "-n", (FirstDisplay + slot * 10).ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", server];

        public void Dispose()
        {
            if (returned)
                return;
            returned = true;
            lock (Taken)
                Taken[slot] = false;
            Free.Release();
        }
    }
}
