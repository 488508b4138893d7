using Quorvel.Desktop.Services;
using Raylib_cs;

namespace Quorvel.Desktop.Windowing;

/// <summary>The picture of the task bar and the title bar, from the assets next to the program.</summary>
internal static class WindowIcon
{
    public const string File = "Icon/quorvel.png";

    /// <summary>Sets the icon of the open window; a missing or unusable file leaves the system's default.</summary>
    public static void Set(string assetRoot, FileLog log)
    {
        var file = Path.Combine(assetRoot, File);
        if (!System.IO.File.Exists(file))
        {
            log.Detail("No window icon at " + file);
            return;
        }
        var icon = Raylib.LoadImage(file);
        try
        {
            // The window system takes 8-bit RGBA only.
            if (icon.Width > 0 && icon.Format == PixelFormat.UncompressedR8G8B8A8)
                Raylib.SetWindowIcon(icon);
            else
                log.Detail("The window icon is not an 8-bit RGBA picture: " + file);
        }
        finally
        {
            Raylib.UnloadImage(icon);
        }
    }
}
