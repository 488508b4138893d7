using Quorvel.Game.ending;

namespace Quorvel.Tests;

/// <summary>
/// Every page of every ending against its table: when it starts, when its reveal ends, when the keyboard sound starts
/// and stops, how long it waits, and that a tap wait really waits (nothing moves for a while until the tap comes).
/// The tables are written from the page lengths, not read from the game's own tables.
/// </summary>
public class EndingTimelineTests
{
    private const float Frame = TestGame.Frame;
    private const float Slack = 3 * Frame + 1e-3f;
    /// <summary>How long a tap wait is left alone before the tap comes.</summary>
    private const float Hold = 3f;

    private enum W { New, Lines, Append, Timed }

    /// <param name="Length">UTF-16 units of the page.</param>
    /// <param name="Sound">Seconds added to the reveal time for the keyboard sound; null for none.</param>
    /// <param name="Wait">Seconds added to the reveal time before the next page (a fixed wait for the last normal page).</param>
    private sealed record Row(W Writer, int Length, float? Sound, float Wait, bool Tap = false, float Seconds = 0)
    {
        public float Reveal => Writer switch
        {
            W.New => 0.1f * Length,
            W.Lines => 0.1f * (Length - 12),
            W.Append => 0.1f * (Length - 19),
            _ => Seconds,
        };
    }

    private static Row New(int length, float? sound, float wait) => new(W.New, length, sound, wait);
    private static Row Lines(int length, float sound, float wait) => new(W.Lines, length, sound, wait);
    private static Row Append(int length, float sound, float wait, bool tap = false) => new(W.Append, length, sound, wait, tap);

    private static readonly Row[] Normal =
    {
        Lines(33, 0, 0.5f), Append(33, -0.3f, 0.5f), Append(50, -0.7f, 1), New(39, -1.1f, 1), New(28, -1.1f, 1),
        New(24, -1.2f, 1), Lines(29, -0.3f, 0.5f), Append(36, -0.3f, 1),
        new(W.Timed, 52, -1.6f, 1, Seconds: 3f),
        New(39, -1.1f, 1), New(30, -1.1f, 1), New(18, -1.4f, 1),
        // The last page's 3.5 s is a fixed wait, shorter than its 5 s reveal.
        new(W.Timed, 27, null, 3.5f - 5f, Seconds: 5f),
    };

    private static readonly Row[] FirstCicada =
    {
        Lines(51, 0, 0.5f), Append(46, -0.3f, 0, tap: true), New(44, -1.1f, 1), New(34, -1.1f, 1), New(32, -1.1f, 1),
    };

    private static readonly Row[] FirstTrue =
    {
        Lines(40, 0, 0.5f), Append(46, -0.3f, 0, tap: true), New(44, -1.1f, 1), New(34, -1.1f, 1), New(42, -1.1f, 1),
        New(32, -1.1f, 1),
    };

    private static readonly Row[] SecondCicada =
    {
        Lines(51, 0, 0.5f), Append(77, -0.3f, 0), Append(58, -0.9f, 1), Lines(34, 0, 0.5f), Append(51, -0.3f, 1.5f),
        New(41, -1.2f, 2), New(18, null, 1),
    };

    private static readonly Row[] SecondTrue =
        new[] { 36, 25, 32, 21, 24, 22, 25, 28, 25, 28 }.Select((n, i) => New(n, -1.1f, i == 9 ? 3 : 1)).ToArray();

    private static readonly Row[] SecondWriter =
    {
        New(31, -1.1f, 1), Lines(48, 0, 1), Append(51, -0.3f, 1), Append(39, -0.7f, 1), Lines(27, 0, 1),
        Append(29, -0.3f, 1), Append(37, -0.7f, 1), New(45, -1.1f, 3),
    };

    private static readonly Row[] SecondCicada3301 =
    {
        New(21, -1.1f, 1), Lines(45, 0, 1), Append(51, -0.3f, 1), Append(59, -0.7f, 1), Lines(62, 0, 1),
        Append(32, -0.3f, 1), New(36, -1.1f, 3),
    };

    // The example's tap wait begins with the page, while it is still typing.
    private static readonly Row[] SecondCaesar =
        { Lines(47, 0, 1), Append(86, -0.3f, 1), Append(30, -0.7f, float.NaN, tap: true) };

    /// <summary>The pages in the order they are played, and the seconds from the last page's start to the review.</summary>
    private static (Row[] rows, float close) Script(int number) => number switch
    {
        0 => (Normal, 5f),
        1 => ([.. FirstCicada, .. Normal], 5f),
        2 => ([.. FirstTrue, .. Normal], 5f),
        3 => (SecondCicada, 0),
        4 => (SecondTrue, 0),
        5 => (SecondWriter, 0),
        6 => (SecondCicada3301, 0),
        7 => (SecondCaesar, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(number)),
    };

    private sealed record Expected(float[] Pages, float[] RevealEnds, List<(float on, float off)> Sounds, float[] Taps, float Review);

    private static Expected Plan(int number)
    {
        var (rows, close) = Script(number);
        var pages = new float[rows.Length];
        var reveals = new float[rows.Length];
        var sounds = new List<(float, float)>();
        var taps = new List<float>();
        var t = 0f;
        for (var i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            pages[i] = t;
            reveals[i] = t + r.Reveal;
            if (r.Sound is { } s)
                sounds.Add((t, t + r.Reveal + s));
            if (r.Tap)
            {
                // The wait starts after the page's own wait, or with the page when it has none.
                var waitStarts = float.IsNaN(r.Wait) ? t : t + r.Reveal + r.Wait;
                t = waitStarts + Hold;
                taps.Add(t);
            }
            else
            {
                t += r.Reveal + r.Wait;
            }
        }
        return new Expected(pages, reveals, sounds, [.. taps], t + close);
    }

    public static TheoryData<int> Endings => new() { 0, 1, 2, 3, 4, 5, 6, 7 };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Every_page_starts_reveals_sounds_and_waits_as_its_table_says(int number)
    {
        var g = new TestGame().Load("Main");
        if (number >= 3)
            g.Store.SetisFirstRoute(false);
        g.Store.SetStoryNumber(8);
        var presenter = g.Game.GameObject.Get<EndAnimationManager>();
        var label = presenter.tmp_text;
        var keyboard = g.MainSound(7);
        var review = g.Find("canvasEndReview");
        var plan = Plan(number);

        var pages = new List<float>();
        var limits = new List<(float t, int limit)>();
        var sounds = new List<(float on, float off)>();
        var taps = new Queue<float>(plan.Taps);
        float? reviewAt = null;

        presenter.DoEndAnimation((Quorvel.Game.content.EndingId)(number));
        var start = g.Engine.Time.RealNow;
        float Now() => (float)(g.Engine.Time.RealNow - start);
        var text = label.Content;
        var playing = keyboard.IsPlaying;
        pages.Add(0);
        if (playing)
            sounds.Add((0, float.NaN));
        limits.Add((0, label.MaxVisibleCharacters));

        while (reviewAt == null && Now() < plan.Review + 2)
        {
            if (taps.Count > 0 && Now() >= taps.Peek() - 1e-4f)
            {
                taps.Dequeue();
                Assert.True(g.Press("TapNextFlag"), $"ending {number}: no tap area at {Now():0.00} s");
            }
            else
            {
                g.Step();
            }
            var now = Now();
            if (label.Content != text)
            {
                text = label.Content;
                pages.Add(now);
            }
            if (keyboard.IsPlaying != playing)
            {
                playing = keyboard.IsPlaying;
                if (playing)
                    sounds.Add((now, float.NaN));
                else
                    sounds[^1] = (sounds[^1].on, now);
            }
            limits.Add((now, label.MaxVisibleCharacters));
            if (review.ActiveSelf)
                reviewAt = now;
        }

        void Near(float expected, float actual, string what) =>
            Assert.True(Math.Abs(expected - actual) <= Slack, $"ending {number}: {what} at {actual:0.000} s, expected {expected:0.000} s");

        Assert.True(pages.Count == plan.Pages.Length,
            $"ending {number}: {pages.Count} pages started, expected {plan.Pages.Length} (at {string.Join(", ", pages.Select(p => p.ToString("0.00")))})");
        for (var i = 0; i < pages.Count; i++)
        {
            Near(plan.Pages[i], pages[i], $"page {i} started");
            // The reveal ends when the page reaches the most it shows before the next page: not a character early.
            var end = i + 1 < pages.Count ? pages[i + 1] : plan.Review;
            var span = limits.Where(l => l.t >= pages[i] && l.t < end).ToList();
            var most = span.Max(l => l.limit);
            var reached = span.First(l => l.limit == most).t;
            if (plan.RevealEnds[i] < end)
                Assert.True(reached >= plan.RevealEnds[i] - 0.1f - Slack && reached <= plan.RevealEnds[i] + Slack,
                    $"ending {number}: page {i} fully shown at {reached:0.000} s, its reveal ends at {plan.RevealEnds[i]:0.000} s");
        }

        Assert.True(sounds.Count == plan.Sounds.Count,
            $"ending {number}: the keyboard sounded {sounds.Count} times, expected {plan.Sounds.Count}");
        for (var i = 0; i < sounds.Count; i++)
        {
            Near(plan.Sounds[i].on, sounds[i].on, $"keyboard sound {i} started");
            Near(plan.Sounds[i].off, sounds[i].off, $"keyboard sound {i} stopped");
        }

        Assert.True(reviewAt != null, $"ending {number}: the review screen never opened");
        Near(plan.Review, reviewAt!.Value, "review screen opened");
    }

    [Fact]
    public void The_tables_add_up_to_the_documented_lengths_of_the_endings()
    {
        // 49.8 s for the normal ending; 7.1 s + 14.0 s and 6.0 s + 19.2 s before it for the first-playthrough
        // endings; 31.4, 38.6, 30.7 and 31.5 s for the later ones; 12.2 s to the cipher's tap wait.
        Assert.Equal(49.8f, Plan(0).Review, 3);
        Assert.Equal(Hold + 7.1f + 14.0f + 49.8f, Plan(1).Review, 3);
        Assert.Equal(Hold + 6.0f + 19.2f + 49.8f, Plan(2).Review, 3);
        Assert.Equal(new[] { 31.4f, 38.6f, 30.7f, 31.5f }, new[] { 3, 4, 5, 6 }.Select(n => MathF.Round(Plan(n).Review, 3)));
        Assert.Equal(12.2f + Hold, Plan(7).Review, 3);
    }
}
