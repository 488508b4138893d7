using System.Diagnostics;
using System.Numerics;
using Quorvel.Game.foundation;
using Quorvel.Game.game;
using Quorvel.Game.title;
using Quorvel.Runtime;
using Xunit.Abstractions;

namespace Quorvel.Tests;

/// <summary>
/// A monkey on the headless game: random taps on whatever control is on screen, random keys and random waits,
/// through the title and the main scene, endings and adverts included, now and then typing the number that moves the
/// story on; from a fresh installation or from a saved later playthrough. The screen rule is checked after every action.
/// </summary>
public class ReliabilityMonkeyTests(ITestOutputHelper output)
{
    private const int Actions = 12_000;
    private const double QuietSeconds = 3;

    private static readonly string[] KeyNames =
        { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "Enter", "Backspace", "Escape", "Space", "Left", "Right" };

    /// <summary>What one seed's wander reached.</summary>
    private sealed record Reach(HashSet<Status> Statuses, HashSet<string> Endings, int MaxFirstStage, int MaxLaterStage,
        int TitleLoads, int QuietChecks, int Taps, int Adverts, int LaterRoomActions);

    /// <summary>A fresh installation (stage 0), or a save at a stage of the first or a later playthrough.</summary>
    [Theory, Trait(Speed.Name, Speed.Wander)]
    [InlineData(1, 0, true)]
    [InlineData(20261222, 0, true)]
    [InlineData(424242, 0, true)]
    [InlineData(7, 0, true)]
    [InlineData(99991, 0, true)]
    [InlineData(31337, 0, true)]
    [InlineData(43, 1, false)]
    [InlineData(8086, 6, false)]
    [InlineData(2718, 8, false)]
    public void Random_play_never_throws_and_every_screen_comes_to_rest(int seed, int savedStage, bool firstRoute)
    {
        var clock = Stopwatch.StartNew();
        var monkey = new Monkey(seed, savedStage, firstRoute);
        try
        {
            monkey.Play(Actions);
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException(
                $"seed {seed}, action {monkey.Done}: {e.GetType().Name}: {e.Message}\nlast actions:\n{string.Join('\n', monkey.Recent)}\n{e}");
        }
        var r = monkey.Reach;
        output.WriteLine($"seed {seed}: {Actions} actions ({r.Taps} taps), {monkey.GameSeconds:0} s of game time in " +
            $"{clock.Elapsed.TotalSeconds:0.0} s; first playthrough to stage {r.MaxFirstStage}, later to {r.MaxLaterStage}; " +
            $"endings {string.Join(",", r.Endings.Order())}; {r.TitleLoads} title loads; {r.QuietChecks} quiet moments checked; " +
            $"{r.Adverts} adverts; {r.LaterRoomActions} actions in a later playthrough's room; states {string.Join(",", r.Statuses.Order())}");
        // The wander must actually go somewhere, or the invariants above were checked on an idle room.
        Assert.True(r.QuietChecks >= 50, $"seed {seed}: only {r.QuietChecks} quiet moments");
        Assert.True(r.Statuses.Count >= 6, $"seed {seed}: only the states {string.Join(",", r.Statuses)}");
        if (firstRoute)
            Assert.True(r.MaxFirstStage >= 5, $"seed {seed}: the first playthrough got no further than stage {r.MaxFirstStage}");
        else
            Assert.True(r.LaterRoomActions >= 300, $"seed {seed}: only {r.LaterRoomActions} actions in the room of a later playthrough");
        Assert.True(r.Adverts >= 1, $"seed {seed}: no advert was ever shown");
    }

    [Fact]
    public void A_tap_in_the_very_frame_a_scene_appears_reaches_a_screen_that_has_started()
    {
        // Found by the wander (seed 31337): back at the title, the new-game tap came in the title's first frame,
        // before its start step had fetched the sounds.
        var g = new TestGame();
        g.Load("Main");
        g.Engine.Scenes.LoadScene("Title");
        g.Step();
        Assert.Equal("Title", g.Scene.Name);
        var newGame = g.Engine.Input.ControlsFor("TapButton", 1).Single();
        g.Engine.Input.Tap(Layout.Of(newGame.GameObject).Center);
        g.Step();
        var title = g.Engine.Components.OfType<TitleManager>().Single(t => !t.IsDestroyed);
        Assert.Equal(1, title.Sounds[TitleCue.NewGame].PlayCount);
        Assert.True(g.Store.isFirst);
    }

    /// <summary>One seeded wander; every random choice comes from its seed, so a failure replays exactly.</summary>
    private sealed class Monkey
    {
        private readonly Random random;
        private readonly TestGame g;
        private readonly Queue<(string handler, int? argument)> plan = new();
        private readonly Queue<string> recent = new();
        // The last tap or key, scene change, or moment of a sequence that runs on its own (see Busy).
        private double lastActivity;
        private GameManager? cachedGame;
        private readonly HashSet<Status> statuses = new();
        private int maxFirst = 0, maxLater = 0, titleLoads, quietChecks, taps, adverts, laterRoomActions;
        private bool advertUp;

        public Monkey(int seed, int savedStage = 0, bool firstRoute = true)
        {
            random = new Random(seed);
            var settings = new MemoryPlayerPrefs();
            if (savedStage > 0)
            {
                settings.SetInt(SaveDateManager.StoryNumberKey, savedStage);
                settings.SetInt(SaveDateManager.IsFirstRouteKey, firstRoute ? 1 : 0);
            }
            // The advert network works on the stepped clock: the same order every run.
            g = new TestGame(settings, adverts: new AdNetwork(1f));
            g.Engine.Scenes.SceneActivated += s =>
            {
                cachedGame = null;
                lastActivity = g.Engine.Time.RealNow;
                if (s.Name == "Title")
                    titleLoads++;
            };
            g.Engine.Scenes.LoadImmediately("Title");
            Frame();
        }

        public int Done { get; private set; }
        public IEnumerable<string> Recent => recent;
        public double GameSeconds => g.Engine.Time.RealNow;

        public Reach Reach => new(statuses, g.Log.Lines.Where(l => l.StartsWith("EndAnimation: ", StringComparison.Ordinal)).ToHashSet(),
            maxFirst, maxLater, titleLoads, quietChecks, taps, adverts, laterRoomActions);

        private GameManager? Game => cachedGame is { IsDestroyed: false } && cachedGame.GameObject.Scene == g.Engine.Scenes.Current
            ? cachedGame
            : cachedGame = ScreenRule.CurrentGame(g.Engine);

        private string SceneName => g.Engine.Scenes.Current?.Name ?? "";

        public void Play(int actions)
        {
            for (Done = 0; Done < actions; Done++)
            {
                Act();
                CheckInvariants();
                if (g.Engine.Time.RealNow - lastActivity >= QuietSeconds)
                {
                    CheckAtRest();
                    quietChecks++;
                }
            }
        }

        private void Frame(int n = 1)
        {
            for (var i = 0; i < n; i++)
            {
                g.Step();
                g.Engine.Platform.Adverts.RunDue();
                var up = g.Engine.Scenes.Persistent.Find(RewardedAdView.RootName) != null;
                if (up && !advertUp)
                    adverts++;
                advertUp = up;
                if (Busy())
                    lastActivity = g.Engine.Time.RealNow;
            }
        }

        private void Note(string what)
        {
            recent.Enqueue($"{g.Engine.Time.RealNow,8:0.000} {SceneName}/{Game?.status.ToString() ?? "-"}: {what}");
            while (recent.Count > 40)
                recent.Dequeue();
        }

        private void Act()
        {
            if (plan.Count > 0)
            {
                var (handler, argument) = plan.Dequeue();
                if (!TapControl(handler, argument))
                    plan.Clear();
                return;
            }
            var roll = random.NextDouble();
            if (roll < 0.45)
                TapRandomControl();
            else if (roll < 0.50)
                Tap(new Vector2(random.Next(-540, 541), random.Next(-960, 961)), "somewhere");
            else if (roll < 0.64)
            {
                var key = KeyNames[random.Next(KeyNames.Length)];
                Note("key " + key);
                g.Engine.Input.Key(key);
                lastActivity = g.Engine.Time.RealNow;
                Frame();
            }
            else if (roll < 0.90)
            {
                var frames = random.NextDouble() < 0.3 ? random.Next(0, 4) : random.Next(0, 121);
                if (random.NextDouble() < 0.06)
                    frames = random.Next(180, 300);
                Note($"wait {frames} frames");
                Frame(frames);
            }
            else
                PlanTheStory();
        }

        /// <summary>Queues the taps a player who knows the answer would make next.</summary>
        private void PlanTheStory()
        {
            var store = g.Store;
            if (SceneName == "Title")
            {
                plan.Enqueue(("TapButton", store.HasSaveDate() && random.NextDouble() < 0.85 ? 2 : 1));
                return;
            }
            if (Game is not { } game || game.status is not (Status.Wait or Status.InputNumber) || store == null)
                return;
            var stage = store.LoadStoryNumber();
            var number = stage == 8
                ? StoryNumbers.LastStageNumbers[random.Next(StoryNumbers.LastStageNumbers.Length)]
                : StoryNumbers.AcceptedNumber(stage, store.Load_isFirstRoute(), g.Date.Today)!;
            Note($"plans to send {number} at stage {stage}");
            if (game.status == Status.Wait)
                plan.Enqueue(("TapInputNumber", null));
            else if (game.Keypad.number_FAX.Length > 0)
                plan.Enqueue(("TapBackAndAC", null));
            foreach (var c in number)
                plan.Enqueue(("TapNumber", c - '0'));
            plan.Enqueue(("TapFaxSend", null));
        }

        private bool TapControl(string handler, int? argument)
        {
            var controls = g.Engine.Input.ControlsFor(handler, argument);
            if (controls.Count == 0)
                return false;
            Tap(Layout.Of(controls[^1].GameObject).Center, $"{handler} {argument}");
            return true;
        }

        private void TapRandomControl()
        {
            var controls = new List<GameObject>();
            foreach (var o in g.Engine.Input.DrawOrder())
                if (o.GetComponent<Button>() != null)
                    controls.Add(o);
            if (controls.Count == 0)
            {
                Frame();
                return;
            }
            var pick = controls[random.Next(controls.Count)];
            var b = pick.Get<Button>();
            Tap(Layout.Of(pick).Center, $"{pick.Path} ({b.Id} {b.Argument})");
        }

        private void Tap(Vector2 at, string what)
        {
            Note($"tap {what} at ({at.X:0},{at.Y:0})");
            g.Engine.Input.Tap(at);
            lastActivity = g.Engine.Time.RealNow;
            taps++;
            Frame();
        }

        private void CheckInvariants()
        {
            var store = g.Store;
            var stage = store.LoadStoryNumber();
            Assert.InRange(stage, 1, 8);
            if (g.Settings.HasKey(SaveDateManager.StoryNumberKey))
                Assert.InRange(g.Settings.GetInt(SaveDateManager.StoryNumberKey), 1, 8);
            if (g.Settings.HasKey(SaveDateManager.IsFirstRouteKey))
                Assert.InRange(g.Settings.GetInt(SaveDateManager.IsFirstRouteKey), 0, 1);
            if (store.IsFirstRoute)
                maxFirst = Math.Max(maxFirst, stage);
            else
                maxLater = Math.Max(maxLater, stage);
            Assert.True(g.Engine.Time.TimeScale is 1f or 10f, $"time scale {g.Engine.Time.TimeScale}");
            ScreenRule.Check(g);
            if (SceneName != "Main" || Game is not { } game)
                return;
            if (!store.IsFirstRoute)
                laterRoomActions++;
            Assert.True(Enum.IsDefined(game.status), $"status {(int)game.status}");
            statuses.Add(game.status);
            Assert.InRange(game.Keypad.number_FAX.Length, 0, 4);
            Assert.True(game.Keypad.number_FAX.All(char.IsAsciiDigit), $"typed number '{game.Keypad.number_FAX}'");
            g.AssertKeypadShowsNumber();
        }

        /// <summary>An ending or a reply being typed, the opening, an advert: sequences that move on their own for long.</summary>
        private bool Busy()
        {
            if (g.Engine.Scenes.Persistent.Find(RewardedAdView.RootName) != null)
                return true;
            if (SceneName == "Title")
                return g.Scene.Find("canvasAnimation")?.ActiveSelf == true || g.Scene.Find("canvasEndAnimation")?.ActiveSelf == true;
            if (Game is not { } game)
                return true;
            return game.status == Status.SendFailed || g.Scene.Find("canvasEndAnimation")?.ActiveSelf == true;
        }

        /// <summary>No visible screen of the scene is left between its rest values.</summary>
        private void CheckAtRest()
        {
            foreach (var root in g.Scene.Roots)
                foreach (var o in root.SelfAndDescendants())
                {
                    if (!o.ActiveInHierarchy)
                        continue;
                    if (o.GetComponent<CanvasGroup>() is { } group && group.Alpha is > 1e-4f and < 1 - 1e-4f && !FadesOnItsOwn(o, group))
                        Assert.Fail($"{o.Path} is half faded: opacity {group.Alpha} after {QuietSeconds} s of quiet");
                    var s = o.LocalScale;
                    var ok = o.Name switch
                    {
                        // The room shrinks to half under the tray and the menu.
                        "Back_Menu" or "Back_Item" => Near(s, 0.5f) || Near(s, 1f),
                        // The room's root undoes those pops, so the room stays in place under them.
                        "canvasBack" when RoomAtRest.Held(o) is { } held => Math.Abs(s.X * held - 1) < 1e-4f && s.X == s.Y,
                        // The far sides are their neighbours turned about.
                        "SideLeftMirrored" or "SideRightMirrored" => Math.Abs(s.X + 1) < 1e-4f && Math.Abs(s.Y - 1) < 1e-4f,
                        // The keypad button's endless pulse; paused anywhere in between while a screen is open.
                        "jInputNumber" => s.X >= 1 - 1e-4f && s.X <= 1.05f + 1e-4f && s.X == s.Y,
                        // The zoom view's paper fitted to the window: a layout's scale, never a pop (its paper pops).
                        "Stage" => s.X > 0 && s.X == s.Y,
                        "TextBox" when RoomAtRest.AtReadingSize(o) => true,
                        _ => Near(s, 1f),
                    };
                    if (!ok)
                        Assert.Fail($"{o.Path} is half popped: scale {s} after {QuietSeconds} s of quiet");
                }
        }

        /// <summary>The fades that reduced motion puts in place of motion that runs without the player.</summary>
        private bool FadesOnItsOwn(GameObject o, CanvasGroup group) => o.Name switch
        {
            // The keypad button's endless pulse dims to 0.7 and back; paused anywhere in between while a screen is open.
            "jInputNumber" => group.Alpha >= 0.7f - 1e-4f,
            // A paper arriving fades in through its slide's first step; a fade that stopped half way still fails.
            "ImagePaper" => Game is { status: Status.FaxAnimation } && o.Parent?.Parent?.Name == "canvasPaperZoom" && g.Engine.Tweens.IsTweening(group),
            _ => false,
        };

        private static bool Near(Vector3 s, float v) => Math.Abs(s.X - v) < 1e-4f && Math.Abs(s.Y - v) < 1e-4f;
    }
}

/// <summary>Scales that are layouts, not pops: where they rest is worked out from what holds them.</summary>
internal static class RoomAtRest
{
    /// <summary>The scale the room's pops leave it at, when <paramref name="o"/> is the room's root.</summary>
    public static float? Held(GameObject o) =>
        o.Find("Back_Menu") is { } menu && menu.Find("Back_Item") is { } item ? menu.LocalScale.X * item.LocalScale.X : null;

    /// <summary>Whether <paramref name="o"/> is an ending's page at the reading size its window gives it.</summary>
    public static bool AtReadingSize(GameObject o)
    {
        if (o.Name != "TextBox" || o.Parent?.Name != "canvasEndAnimation")
            return false;
        var k = Quorvel.Game.scenes.EndingReadingSize.For(o.Engine.WindowSize, o.Size.Y);
        return Math.Abs(o.LocalScale.X - k) < 1e-4f && Math.Abs(o.LocalScale.Y - k) < 1e-4f;
    }
}
