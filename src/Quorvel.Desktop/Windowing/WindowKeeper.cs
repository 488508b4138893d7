using Raylib_cs;

namespace Quorvel.Desktop.Windowing;

/// <summary>
/// Keeps the window where the player left it: follows the plain window's place and size, toggles borderless
/// fullscreen on the monitor the window is on, and writes the geometry file once a move or resize has settled and
/// when the game closes.
/// </summary>
internal sealed class WindowKeeper(WindowGeometryFile file, WindowGeometry opened)
{
    // About a second at the usual frame rate: a drag in progress is not written at every step.
    private const int SettleFrames = 60;
    // The system answers a toggle a few frames late; until then the window's size is neither the old nor the new.
    private const int ToggleFrames = 10;
    // Asking where the window is costs a round trip to the display server: ten times a second follows a drag.
    private const int TrackEvery = 6;
    private int tick;
    private WindowGeometry windowed = opened with { Fullscreen = false };
    private WindowGeometry? written;
    private WindowGeometry? pending;
    private int stableFrames;
    private int sinceToggle = ToggleFrames;

    public static bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The plain window's place and size as last followed.</summary>
    public WindowGeometry Windowed => windowed;

    /// <summary>The monitors as the system reports them now.</summary>
    public static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>Puts the hidden window in place; fullscreen comes once it is shown (<see cref="EnterRemembered"/>).</summary>
    public static void Apply(WindowGeometry g)
    {
        Raylib.SetWindowSize(g.Width, g.Height);
        Raylib.SetWindowPosition(g.X, g.Y);
    }

    public void EnterRemembered()
    {
        if (opened.Fullscreen && !Fullscreen)
            Raylib.ToggleBorderlessWindowed();
        written = Current();
    }

    public void ToggleFullscreen()
    {
        var entering = !Fullscreen;
        if (entering && sinceToggle >= ToggleFrames)
            windowed = Track() ?? windowed;
        Raylib.ToggleBorderlessWindowed();
        // The library returns to the size it saw on entering, which a quick second toggle can catch mid-change.
        if (!entering)
            Apply(windowed);
        sinceToggle = 0;
        Save(windowed with { Fullscreen = entering });
    }

    /// <summary>Once a frame: now and then notes the plain window's geometry and writes it when it has stopped changing.</summary>
    public void Update()
    {
        if (sinceToggle < ToggleFrames)
        {
            sinceToggle++;
            return;
        }
        if (++tick % TrackEvery != 0)
            return;
        var now = Current();
        if (now == written)
        {
            pending = null;
            return;
        }
        if (now != pending)
        {
            pending = now;
            stableFrames = 0;
            return;
        }
        if ((stableFrames += TrackEvery) >= SettleFrames)
            Save(now);
    }

    /// <summary>Writes the window as it is now (when the game closes).</summary>
    public void Write() => Save(Current());

    private void Save(WindowGeometry g)
    {
        file.Save(g);
        written = g;
        pending = null;
    }

    private WindowGeometry Current()
    {
        if (!Fullscreen && sinceToggle >= ToggleFrames)
            windowed = Track() ?? windowed;
        return windowed with { Fullscreen = Fullscreen };
    }

    /// <summary>The plain window as it is, or null while it is fullscreen, minimised, maximised or hidden.</summary>
    private static WindowGeometry? Track()
    {
        if (Fullscreen || Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized() || Raylib.IsWindowHidden())
            return null;
        var p = Raylib.GetWindowPosition();
        var g = new WindowGeometry((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
        return g.IsPlausible ? g : null;
    }
}
