using Quorvel.Runtime;

namespace Quorvel.Desktop.Windowing;

/// <summary>The game's way to the window: made with the game, on a worker, and joined to the window once it is open.</summary>
internal sealed class DesktopWindow : IHostWindow
{
    private WindowKeeper? keeper;

    public void Attach(WindowKeeper opened) => keeper = opened;

    public bool IsFullscreen => keeper != null && WindowKeeper.Fullscreen;

    public void ToggleFullscreen() => keeper?.ToggleFullscreen();

    public void Close() => CloseRequested = true;

    public bool CloseRequested { get; private set; }
}
