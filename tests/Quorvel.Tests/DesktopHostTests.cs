/*
 * Calls the desktop host's parts directly with chosen input, so no window, browser or real home
 * folder is needed. The environment, the home-folder look-up and the process start are passed in
 * as delegates, which lets a test decide what the code sees and record what it would have done.
 * The link tests share a temporary folder with an executable named xdg-open; the constructor
 * builds it and Dispose deletes it, and since xunit makes a new instance for each case, no case
 * sees another's files. The splash test steps a real engine through a headless host instead of
 * waiting.
 */
using System.Numerics;
using Quorvel.Desktop;
using Quorvel.Desktop.Services;
using Quorvel.Desktop.Windowing;
using Quorvel.Runtime;
using Raylib_cs;

namespace Quorvel.Tests;

/// <summary>The desktop host's own logic that needs no window: options, folders, letterboxing, keys, splash timing.</summary>
public class DesktopHostTests
{
    [Fact]
    public void Options_are_read_and_mistakes_are_named()
    {
        // Comparing the whole value rather than single properties also catches an option that is
        // switched on without being asked for.
        var o = Options.Parse(new[] { "--data-dir", "d", "--headless", "--fixed-step", "--script", "-", "--offline", "--open-links",
            "--draw-every-frame" }, out var error);
        Assert.Null(error);
        var expected = new Options { DataDir = "d", Headless = true, FixedStep = true, Script = "-", Offline = true, OpenLinks = true };
        Assert.Equal(expected with { DrawEveryFrame = true }, o);

        // A failed parse gives null and puts the reason in the out parameter; the message must
        // name the option, so that the user can find the mistake.
        Assert.Null(Options.Parse(new[] { "--script" }, out error));
        Assert.Contains("--script needs a value", error);
        Assert.Null(Options.Parse(new[] { "--fullscreen" }, out error));
        Assert.Contains("'--fullscreen'", error);
    }

    [Fact]
    public void The_data_folder_follows_the_command_line_then_the_system()
    {
        // A folder from the command line is made absolute against the current folder. This holds
        // on every system, so it is checked before the Linux-only part returns early.
        Assert.Equal(Path.GetFullPath("some/dir"), DataFolder.Resolve("some/dir"));
        if (!OperatingSystem.IsLinux())
            return;
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/p", ["XDG_DATA_HOME"] = "/data" };
        // The program's own folder name is appended to the XDG folder, and HOME is not used while
        // that folder is usable.
        Assert.Equal("/data/Quorvel", DataFolder.Resolve(null, k => env.GetValueOrDefault(k)));
        // A relative XDG value is ignored, as the XDG rules say.
        env["XDG_DATA_HOME"] = "rel";
        Assert.Equal("/home/p/.local/share/Quorvel", DataFolder.Resolve(null, k => env.GetValueOrDefault(k)));
        env.Remove("XDG_DATA_HOME");
        Assert.Equal("/home/p/.local/share/Quorvel", DataFolder.Resolve(null, k => env.GetValueOrDefault(k)));
        // Without a usable HOME the user database answers; without that either there is no folder, never a relative one.
        foreach (var home in new[] { null, "", "somewhere" })
        {
            // XDG_DATA_HOME has been removed by now, so the result rests on HOME alone. Null,
            // empty and relative values must all count as unusable and lead to the last delegate.
            env["HOME"] = home;
            Assert.Equal("/srv/p/.local/share/Quorvel", DataFolder.Resolve(null, k => env.GetValueOrDefault(k), () => "/srv/p"));
            Assert.Null(DataFolder.Resolve(null, k => env.GetValueOrDefault(k), () => null));
            Assert.Null(DataFolder.Resolve(null, k => env.GetValueOrDefault(k), () => "relative"));
        }
    }

    /// <summary>
    /// The 1080 × 1920 canvas takes the smaller of the two scales and is centred on the other axis.
    /// For 1000 × 1000 the scale is 1000 / 1920 = 0.5208, so the width is 562 and x is (1000 - 562)
    /// / 2 = 219. For 540 × 2000 the scale is 0.5, so the height is 960 and y is (2000 - 960) / 2 =
    /// 520.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1000, 1000, 219, 0, 562, 1000)]
    [InlineData(540, 2000, 0, 520, 540, 960)]
    public void The_canvas_is_letterboxed_into_the_window(int sw, int sh, int x, int y, int w, int h)
    {
        var vp = Viewport.Fit(sw, sh);
        Assert.Equal((x, y, w, h), (vp.X, vp.Y, vp.Width, vp.Height));
        // Window → canvas → viewport pixels round-trips; the canvas centre is the viewport centre.
        var centre = vp.ToCanvas(new Vector2(x + w / 2f, y + h / 2f))!.Value;
        Assert.True(centre.Length() < 1.5f, $"centre maps to {centre}");
        // Half a pixel in is the middle of the first pixel. Canvas coordinates start at the centre
        // with y upwards, so the top-left corner is (-540, 960); at scale 0.5 half a pixel is one
        // canvas unit, which the tolerance of 2 allows for.
        var corner = vp.ToCanvas(new Vector2(x + 0.5f, y + 0.5f))!.Value;
        Assert.True(Math.Abs(corner.X + 540) < 2 && Math.Abs(corner.Y - 960) < 2, $"top-left maps to {corner}");
        // ToPixels counts from the viewport's own corner, not the window's, so the result is 0.5
        // and not x + 0.5.
        var back = vp.ToPixels(corner);
        Assert.True(Math.Abs(back.X - 0.5f) < 0.01f && Math.Abs(back.Y - 0.5f) < 0.01f);
        // Beside the canvas the pointer is in canvas units beyond its edges (what is drawn there takes it); outside
        // the window it is nowhere.
        if (x > 0)
            Assert.True(vp.ToCanvas(new Vector2(x - 1, y + 10))!.Value.X < -540);
        if (y > 0)
            Assert.True(vp.ToCanvas(new Vector2(x + 10, y - 1))!.Value.Y > 960);
        // Passes on null as well as on a point past the right edge, because the window may end
        // where the canvas does. With 1080 × 1920 the point is at x = 1081, outside the window,
        // and gives null; with 1000 × 1000 it is at 782, in the right-hand bar, and must give X of
        // at least 540.
        Assert.True(vp.ToCanvas(new Vector2(x + w + 1, y + 10)) is not { } right || right.X >= 540);
        Assert.Null(vp.ToCanvas(new Vector2(-1, 10)));
        Assert.Null(vp.ToCanvas(new Vector2(10, sh + 1)));
    }

    /// <summary>
    /// The number row and the keypad share names, as do the two Enter keys, so the game needs to
    /// listen for only one. Equal gives "+" without Shift, and a key that has no name gives null.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Five, "5")]
    [InlineData(KeyboardKey.Kp5, "5")]
    [InlineData(KeyboardKey.Zero, "0")]
    [InlineData(KeyboardKey.Kp9, "9")]
    [InlineData(KeyboardKey.KpEnter, "Enter")]
    [InlineData(KeyboardKey.Enter, "Enter")]
    [InlineData(KeyboardKey.Backspace, "Backspace")]
    [InlineData(KeyboardKey.Escape, "Escape")]
    [InlineData(KeyboardKey.Space, "Space")]
    [InlineData(KeyboardKey.Left, "Left")]
    [InlineData(KeyboardKey.Right, "Right")]
    [InlineData(KeyboardKey.Up, "Up")]
    [InlineData(KeyboardKey.Down, "Down")]
    [InlineData(KeyboardKey.Tab, "Tab")]
    [InlineData(KeyboardKey.KpAdd, "+")]
    [InlineData(KeyboardKey.Equal, "+")]
    [InlineData(KeyboardKey.Minus, "-")]
    [InlineData(KeyboardKey.KpSubtract, "-")]
    [InlineData(KeyboardKey.A, null)]
    [InlineData(KeyboardKey.F11, null)]
    public void Keys_get_the_names_the_game_listens_for(KeyboardKey key, string? name) =>
        Assert.Equal(name, InputReader.NameOf(key));

    [Fact]
    public void Shift_turns_Tab_backwards_and_a_tilted_stick_stands_for_the_d_pad()
    {
        // Shift changes the name of Tab but must leave a digit as it is.
        Assert.Equal("Shift+Tab", InputReader.NameOf(KeyboardKey.Tab, shift: true));
        Assert.Equal("5", InputReader.NameOf(KeyboardKey.Five, shift: true));
        // The stronger axis picks the direction, and negative y is up. A tilt of 0.4 on that axis
        // still gives nothing, while 0.6 already counts.
        foreach (var (x, y, name) in new (float, float, string?)[]
                 { (0, 0, null), (0.3f, -0.4f, null), (0.9f, 0.2f, "PadRight"), (-0.6f, 0.1f, "PadLeft"), (0.2f, -0.8f, "PadUp"), (0.1f, 0.7f, "PadDown") })
            Assert.Equal(name, InputReader.StickDirection(x, y));
    }

    /// <summary>A bare engine whose start-up card is <paramref name="splash"/>.</summary>
    internal static Engine EngineWith(StudioSplash splash) => new(new Platform
    {
        AssetRoot = ".",
        Settings = new MemoryPlayerPrefs(),
        Links = new RecordingLinkOpener(),
        Network = new ManualNetwork(),
        Date = new FixedDate(new DateOnly(2024, 1, 1)),
        Splash = splash,
        Log = new RecordingLog(),
    });

    [Fact]
    public void The_splash_ends_after_one_and_a_half_seconds_of_the_engines_real_time()
    {
        // The splash is not finished before it has a clock; Attach gives it the engine's.
        var splash = new StudioSplash();
        var engine = EngineWith(splash);
        Assert.False(splash.IsFinished);
        splash.Attach(engine.Time);
        var host = new HeadlessHost(engine);
        // Slowing the game to a tenth shows which clock the splash follows. After 1 + 0.45 = 1.45
        // seconds it must still be up and after 1.55 it must be gone, whereas on scaled time only
        // 0.155 seconds would have passed.
        engine.Time.TimeScale = 0.1f;
        host.Run(1f);
        Assert.False(splash.IsFinished);
        Assert.Equal(1f, splash.BackdropOpacity);
        host.Run(0.45f);
        Assert.False(splash.IsFinished);
        host.Run(0.1f);
        Assert.True(splash.IsFinished);
        Assert.Equal(0f, splash.BackdropOpacity);
        Assert.Equal(0f, splash.ContentOpacity);
    }
}

/// <summary>What the system opener is handed: web and mail addresses and our own bundled page, nothing else.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class SystemLinkOpenerTests : IDisposable
{
    /// <summary>
    /// Nothing here creates this file; it is only the path the opener is told to accept as a file
    /// address.
    /// </summary>
    private const string Page = "/opt/quorvel/assets/privacy/index.html";
    private readonly string root = DesktopProgram.TempDir();
    private readonly string bin;

    public SystemLinkOpenerTests()
    {
        bin = Path.Combine(root, "bin");
        Directory.CreateDirectory(bin);
        Executable(Path.Combine(bin, "xdg-open"));
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static void Executable(string file)
    {
        // The script is never run, because the start delegates only record or throw. It has to
        // exist and be executable so that the search through PATH can find it.
        File.WriteAllText(file, "#!/bin/sh\n");
        // 0x1ED is octal 755 (rwxr-xr-x), written in hex because C# has no octal literals. Setting
        // a Unix mode throws on Windows, hence the platform attribute on the class.
        File.SetUnixFileMode(file, (UnixFileMode)0x1ED);
    }

    /// <summary>
    /// Answers for PATH only; any other variable the opener asks for looks unset.
    /// </summary>
    private Func<string, string?> PathOf(string path) => name => name == "PATH" ? path : null;

    [Theory]
    [InlineData("https://twitter.com/intent/tweet?text=a%0a", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("mailto:support@quorvel.jp?subject=%E4&body=a", true)]
    [InlineData("file:///opt/quorvel/assets/privacy/index.html", true)]
    [InlineData("file:///opt/quorvel/assets/privacy/other.html", false)]
    [InlineData("file:///opt/quorvel/assets/privacy/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("file:///opt/quorvel/assets/privacy/index.html?x=1", false)]
    [InlineData("/opt/quorvel/assets/privacy/index.html", false)]
    [InlineData("market://details?id=jp.quorvel.fax", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("-https://x.jp", false)]
    [InlineData("https://x.jp/a b", false)]
    [InlineData("https://x.jp/\n--new-window", false)]
    [InlineData("https:///nohost", false)]
    [InlineData("relative/page.html", false)]
    [InlineData("", false)]
    public void Only_plain_addresses_and_the_bundled_page_reach_the_opener(string url, bool opened)
    {
        var log = new RecordingLog();
        var started = new List<System.Diagnostics.ProcessStartInfo>();
        // The delegate takes the place of the process start and returns null, which must not count
        // as a failure: the log stays empty in the accepted cases.
        var opener = new SystemLinkOpener(log, [Page], info =>
        {
            started.Add(info);
            return null;
        }, environment: PathOf(bin));
        opener.Open(url);
        if (opened)
        {
            // The address travels as a single entry of the argument list with no shell between, so
            // nothing splits, quotes or decodes it; %0a and %E4 arrive as written.
            var info = Assert.Single(started);
            Assert.False(info.UseShellExecute);
            Assert.Equal(Path.Combine(bin, "xdg-open"), info.FileName);
            Assert.Equal(new[] { url }, info.ArgumentList);
            Assert.Empty(log.Lines);
        }
        else
        {
            Assert.Empty(started);
            Assert.Equal("Link not opened, not an address: " + url, Assert.Single(log.Lines));
        }
    }

    [Fact]
    public void A_system_without_an_opener_is_said_once_and_other_failures_each_time()
    {
        var log = new RecordingLog();
        // The lambda captures the variable, not its value, so assigning a new exception below
        // changes what the same opener meets. On Unix the code is the errno: 2 means no such file,
        // 13 means permission denied.
        Exception failure = new System.ComponentModel.Win32Exception(2);
        var opener = new SystemLinkOpener(log, [Page], _ => throw failure, environment: PathOf(bin));
        opener.Open("https://a.jp/");
        opener.Open("mailto:a@b.jp");
        Assert.Equal(new[] { SystemLinkOpener.NoOpenerMessage }, log.Lines);
        failure = new System.ComponentModel.Win32Exception(13);
        opener.Open("https://a.jp/");
        Assert.Equal(2, log.Lines.Count);
        Assert.StartsWith("Link could not be opened (", log.Lines[1]);
    }

    [Fact]
    public void The_opener_is_found_by_absolute_path_in_PATH_alone_never_in_the_current_or_a_relative_folder()
    {
        // Sets up what must not be chosen: executables in the current folder and in a relative
        // one, and a file of the right name without the execute bit in an absolute one.
        var cwd = Path.Combine(root, "cwd");
        Directory.CreateDirectory(Path.Combine(cwd, "rel"));
        Executable(Path.Combine(cwd, "xdg-open"));
        Executable(Path.Combine(cwd, "rel", "xdg-open"));
        var notExecutable = Path.Combine(root, "plain");
        Directory.CreateDirectory(notExecutable);
        File.WriteAllText(Path.Combine(notExecutable, "xdg-open"), "");
        // The current folder belongs to the whole process, so the finally block puts it back even
        // when an assertion fails. That also happens before Dispose deletes the tree it lies in.
        var before = Environment.CurrentDirectory;
        try
        {
            Environment.CurrentDirectory = cwd;
            var started = new List<System.Diagnostics.ProcessStartInfo>();
            // The PATH starts with an empty entry, which by Unix custom means the current folder,
            // then two relative ones. The first absolute entry holds a file that is not
            // executable, so the search has to go on to bin and stop there, ahead of /usr/bin.
            var opener = new SystemLinkOpener(new RecordingLog(), [Page], info =>
            {
                started.Add(info);
                return null;
            }, environment: PathOf($":.:rel:{notExecutable}:{bin}:/usr/bin"));
            opener.Open("https://a.jp/");
            var info = Assert.Single(started);
            Assert.Equal(Path.Combine(bin, "xdg-open"), info.FileName);
            // The opener's own look-ups are kept out of the current folder too.
            Assert.Equal($"{notExecutable}:{bin}:/usr/bin", info.Environment["PATH"]);
            Assert.Equal("/", info.WorkingDirectory);

            // Only relative entries: no opener at all, said once.
            var log = new RecordingLog();
            // The list is shared with the first opener, so it is emptied before it can show that
            // the second one started nothing.
            started.Clear();
            var none = new SystemLinkOpener(log, [Page], info =>
            {
                started.Add(info);
                return null;
            }, environment: PathOf(".:rel"));
            none.Open("https://a.jp/");
            none.Open("https://a.jp/");
            Assert.Empty(started);
            Assert.Equal(new[] { SystemLinkOpener.NoOpenerMessage }, log.Lines);
        }
        finally
        {
            Environment.CurrentDirectory = before;
        }
    }
}
