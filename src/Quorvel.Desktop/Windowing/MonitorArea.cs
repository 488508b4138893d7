namespace Quorvel.Desktop.Windowing;

/// <summary>A monitor's whole area in screen coordinates.</summary>
internal readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}
