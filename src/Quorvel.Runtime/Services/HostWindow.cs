namespace Quorvel.Runtime;

/// <summary>What the game may ask of the window it is shown in: the fullscreen switch, and closing it.</summary>
public interface IHostWindow
{
    bool IsFullscreen { get; }

    /// <summary>The same switch as the program's own fullscreen key.</summary>
    void ToggleFullscreen();

    /// <summary>Ends the run after this frame, as the window's close button does; nothing more is saved.</summary>
    void Close();

    bool CloseRequested { get; }
}

/// <summary>A run without a window: the switch is kept in memory, and a close ends the run all the same.</summary>
public sealed class MemoryWindow : IHostWindow
{
    public bool IsFullscreen { get; set; }

    public void ToggleFullscreen() => IsFullscreen = !IsFullscreen;

    public void Close() => CloseRequested = true;

    public bool CloseRequested { get; private set; }
}
