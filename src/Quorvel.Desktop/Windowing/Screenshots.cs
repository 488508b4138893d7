using System.Collections.Concurrent;
using System.Globalization;
using Quorvel.Runtime;
using Raylib_cs;

namespace Quorvel.Desktop.Windowing;

/// <summary>
/// The player's screenshots: what the window shows, as a PNG named for the moment it was taken, in the pictures
/// folder. A second one in the same second gets a number rather than replacing the first. Encoding a PNG takes a
/// good part of a second, so it is done away from the frame loop, which hears back through <see cref="TakeFinished"/>.
/// </summary>
internal sealed class Screenshots(Func<string?> folder, IDebugLog log, Func<DateTime>? clock = null)
{
    public const string Prefix = "Quorvel ";
    private readonly Func<DateTime> clock = clock ?? (() => DateTime.Now);
    // The folder each finished screenshot went into; null for one that could not be saved.
    private readonly ConcurrentQueue<string?> finished = new();
    private readonly List<Task> running = new();
    private int sequence;

    /// <summary>Reads what has been drawn so far this frame; call before the frame is shown. Unload the picture after.</summary>
    public static unsafe Raylib_cs.Image Read(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        return new Raylib_cs.Image
        {
            Data = Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    /// <summary>
    /// Takes the canvas as drawn so far this frame, without the bars beside it, and saves it in the background,
    /// named for this moment.
    /// </summary>
    public unsafe void TakeFromScreen(int screenWidth, int screenHeight, Viewport canvas)
    {
        var at = clock();
        int x0 = Math.Clamp(canvas.X, 0, screenWidth), y0 = Math.Clamp(canvas.Y, 0, screenHeight);
        var width = Math.Min(canvas.Width, screenWidth - x0);
        var height = Math.Min(canvas.Height, screenHeight - y0);
        if (width <= 0 || height <= 0)
        {
            finished.Enqueue(null);
            return;
        }
        var picture = Read(screenWidth, screenHeight);
        var rgba = new byte[width * height * 4];
        try
        {
            var screen = new ReadOnlySpan<byte>(picture.Data, screenWidth * screenHeight * 4);
            for (var y = 0; y < height; y++)
                screen.Slice(((y0 + y) * screenWidth + x0) * 4, width * 4).CopyTo(rgba.AsSpan(y * width * 4));
        }
        finally
        {
            Raylib.UnloadImage(picture);
        }
        running.RemoveAll(t => t.IsCompleted);
        running.Add(Task.Run(() =>
        {
            string? saved = null;
            try
            {
                saved = Save(width, height, rgba, at);
            }
            // Whatever goes wrong out here must come back as a note, never as a fault at closing time.
            catch (Exception e)
            {
                log.Log($"A screenshot could not be saved ({e.GetType().Name}: {e.Message}).");
            }
            finished.Enqueue(saved == null ? null : Path.GetDirectoryName(saved) ?? saved);
        }));
    }

    /// <summary>Whether a screenshot finished since the last call, and if so the folder it went into (null when it
    /// could not be saved).</summary>
    public bool TakeFinished(out string? folder) => finished.TryDequeue(out folder);

    /// <summary>Lets screenshots still being written finish, so that closing the game loses none.</summary>
    public void WaitForAll(TimeSpan limit)
    {
        Task.WaitAll(running.ToArray(), limit);
        running.Clear();
    }

    /// <summary>Saves the picture; the file written, or null when it could not be (the log says why).</summary>
    public string? Save(int width, int height, byte[] rgba, DateTime at)
    {
        var png = PngWriter.Encode(width, height, rgba);
        string dir;
        try
        {
            if (folder() is not { } pictures)
            {
                log.Log("A screenshot could not be saved: no home folder is known for this user and no pictures folder is set (XDG_PICTURES_DIR).");
                return null;
            }
            dir = pictures;
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Log($"A screenshot could not be saved: the pictures folder cannot be made ({e.Message}).");
            return null;
        }
        return Write(dir, png, at);
    }

    /// <summary>Writes the bytes under a free name for <paramref name="at"/>, whole or not at all.</summary>
    internal string? Write(string dir, byte[] png, DateTime at)
    {
        var stem = Prefix + at.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);
        var tmp = Path.Combine(dir, FormattableString.Invariant($".{stem}-{Environment.ProcessId}-{Interlocked.Increment(ref sequence)}.tmp"));
        var made = false;
        try
        {
            // Made afresh, never opened through whatever stands at the name (a link, a pipe): then the make fails.
            using (var s = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                made = true;
                s.Write(png);
                s.Flush(flushToDisk: true);
            }
            for (var n = 1; n < 1000; n++)
            {
                var file = Path.Combine(dir, n == 1 ? stem + ".png" : $"{stem} ({n}).png");
                if (File.Exists(file) || Directory.Exists(file))
                    continue;
                try
                {
                    File.Move(tmp, file, overwrite: false);
                    log.Log("Screenshot saved: " + file);
                    return file;
                }
                // Taken by someone else between the look and the move: try the next name.
                catch (IOException) when (File.Exists(file) || Directory.Exists(file))
                {
                }
            }
            log.Log($"A screenshot could not be saved: no free name for {stem} in {dir}.");
        }
        catch (Exception e) when (!made && e is IOException && GuardedFile.EntryAt(tmp) != GuardedFile.Entry.Missing)
        {
            log.Log($"A screenshot could not be saved: something already stands at its temporary name {tmp}, which is left as it is.");
            return null;
        }
        // A write past the system's file-size limit comes back as an argument fault.
        catch (ArgumentOutOfRangeException)
        {
            log.Log($"A screenshot could not be saved to {dir} (it would pass this system's limit on file sizes).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"A screenshot could not be saved to {dir} ({e.Message.TrimEnd('.')}).");
        }
        if (!made)
            return null;
        try
        {
            File.Delete(tmp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }
}
