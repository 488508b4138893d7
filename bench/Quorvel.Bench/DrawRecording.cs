using System.Runtime.InteropServices;
using System.Text;
using Quorvel.Desktop.Drawing;
using Raylib_cs;

namespace Quorvel.Bench;

/// <summary>
/// Writes what the game draws, as it draws it, for the C floor to replay: every picture, glyph atlas and shader as it
/// is made and freed, and every frame's draw list, tagged with the measured moment it belongs to. A frame is copied
/// aside while it is drawn and written after the frame's measurement has ended, so the file costs the game nothing
/// it is timed for; a list the same as the one before is written as a repeat.
/// </summary>
internal sealed class DrawRecording : IDrawWitness, IDisposable
{
    private readonly FileStream file;
    private readonly BinaryWriter writer;
    private byte[] pending = new byte[128 * 1024];
    private int pendingLength = -1;
    private int pendingMoment = -1;
    private byte[] previous = new byte[128 * 1024];
    private int previousLength = -1;
    private readonly List<string> moments = new();

    public DrawRecording(string path)
    {
        if (Marshal.SizeOf<DrawCommand>() != 80)
            throw new InvalidOperationException("The C floor reads draw commands of 80 bytes.");
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        writer = new BinaryWriter(file, Encoding.UTF8);
    }

    /// <summary>The moment the frames being drawn belong to (its index in <see cref="Moments"/>), or -1.</summary>
    public int Moment { get; private set; } = -1;

    public IReadOnlyList<string> Moments => moments;

    public void BeginMoment(string name)
    {
        Moment = moments.Count;
        moments.Add(name);
    }

    public void EndMoment() => Moment = -1;

    public void PictureLoaded(string path, bool highContrast, Texture2D texture)
    {
        Flush();
        writer.Write((byte)'P');
        writer.Write(texture.Id);
        writer.Write((int)texture.Format);
        writer.Write(highContrast ? 1 : 0);
        Text(Path.GetFullPath(path));
    }

    public void FontLoaded(string fontPath, int size, ReadOnlySpan<int> codepoints, Texture2D atlas)
    {
        Flush();
        writer.Write((byte)'F');
        writer.Write(atlas.Id);
        writer.Write(size);
        Text(Path.GetFullPath(fontPath));
        writer.Write(codepoints.Length);
        writer.Write(MemoryMarshal.AsBytes(codepoints));
    }

    public void ShaderLoaded(string fragmentSource, Shader shader)
    {
        Flush();
        writer.Write((byte)'S');
        writer.Write(shader.Id);
        var bytes = Encoding.UTF8.GetBytes(fragmentSource);
        writer.Write(bytes.Length);
        writer.Write(bytes);
    }

    public void TextureUnloaded(Texture2D texture)
    {
        Flush();
        writer.Write((byte)'T');
        writer.Write(texture.Id);
    }

    public void ShaderUnloaded(Shader shader)
    {
        Flush();
        writer.Write((byte)'X');
        writer.Write(shader.Id);
    }

    public void Drawn(DrawList list)
    {
        Flush();
        var bytes = MemoryMarshal.AsBytes(list.Commands);
        if (bytes.Length > pending.Length)
            pending = new byte[bytes.Length * 2];
        bytes.CopyTo(pending);
        pendingLength = bytes.Length;
        pendingMoment = Moment;
    }

    /// <summary>Writes the frame drawn last, if not yet written: outside the measured part of a frame.</summary>
    public void Flush()
    {
        if (pendingLength < 0)
            return;
        var frame = pending.AsSpan(0, pendingLength);
        if (previousLength == pendingLength && frame.SequenceEqual(previous.AsSpan(0, previousLength)))
        {
            writer.Write((byte)'R');
            writer.Write(pendingMoment);
        }
        else
        {
            writer.Write((byte)'D');
            writer.Write(pendingMoment);
            writer.Write(pendingLength / 80);
            writer.Write(frame);
            (previous, pending) = (pending, previous);
            previousLength = pendingLength;
        }
        pendingLength = -1;
    }

    private void Text(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        writer.Write(bytes.Length);
        writer.Write(bytes);
    }

    public void Dispose()
    {
        Flush();
        writer.Dispose();
    }
}
