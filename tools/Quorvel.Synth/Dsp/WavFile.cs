/*
 * Saves signals as 16-bit PCM and loads them again, which lets the Ogg check compare a decoded
 * clip with its source. Write takes the frame count from the first channel, so the others must be
 * at least as long. Read walks the chunks until it reaches the samples, and needs the fmt chunk
 * before them because the channel count decides how they are split.
 */
using System.Text;

namespace Quorvel.Synth.Dsp;

/// <summary>Writes 16-bit PCM RIFF/WAVE, one or more channels interleaved.</summary>
public static class WavFile
{
    public static void Write(string path, IReadOnlyList<Signal> channels)
    {
        int frames = channels[0].Length;
        short channelCount = (short)channels.Count;
        short blockAlign = (short)(channelCount * 2);
        int dataBytes = frames * blockAlign;

        using var stream = File.Create(path);
        using var writer = new BinaryWriter(stream, Encoding.ASCII);
        writer.Write("RIFF"u8);
        // Counts what follows this field: 36 more header bytes plus the samples.
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write(channelCount);
        writer.Write(Signal.Rate);
        writer.Write(Signal.Rate * blockAlign);
        writer.Write(blockAlign);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        for (int i = 0; i < frames; i++)
        {
            foreach (var channel in channels)
            {
                writer.Write(ToPcm(channel[i]));
            }
        }
    }

    /// <summary>Reads 16-bit PCM RIFF/WAVE back into one signal per channel.</summary>
    public static Signal[] Read(string path)
    {
        using var reader = new BinaryReader(File.OpenRead(path));
        // Steps over the RIFF tag, its size and the WAVE tag to reach the first chunk header.
        reader.ReadBytes(12);
        int channels = 0;
        while (reader.BaseStream.Position + 8 <= reader.BaseStream.Length)
        {
            string id = Encoding.ASCII.GetString(reader.ReadBytes(4));
            int size = reader.ReadInt32();
            if (id == "fmt ")
            {
                byte[] fmt = reader.ReadBytes(size);
                // Within the fmt chunk, byte 2 holds the channel count and byte 14 the bits per
                // sample.
                channels = BitConverter.ToInt16(fmt, 2);
                if (BitConverter.ToInt16(fmt, 14) != 16)
                {
                    throw new InvalidDataException($"{path} is not 16-bit PCM");
                }
            }
            else if (id == "data" && channels > 0)
            {
                // A streaming writer leaves the size open; then the data runs to the end of the file.
                long bytes = size <= 0 || size > reader.BaseStream.Length - reader.BaseStream.Position
                    ? reader.BaseStream.Length - reader.BaseStream.Position
                    : size;
                // Integer division drops an incomplete last frame: 1003 bytes of stereo give 250
                // frames.
                int frames = (int)(bytes / (2 * channels));
                var result = Enumerable.Range(0, channels).Select(_ => new Signal(frames)).ToArray();
                for (int i = 0; i < frames; i++)
                {
                    foreach (var channel in result)
                    {
                        channel[i] = reader.ReadInt16() / 32767.0;
                    }
                }

                return result;
            }
            else
            {
                // Chunks are padded to an even length, so one of size 5 takes 6 bytes; without the
                // pad the next id would be read one byte off.
                reader.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }

        throw new InvalidDataException($"{path} has no PCM data");
    }

    /// <summary>
    /// Clamping comes before the cast so that loud samples flatten instead of wrapping: 1.5 scales
    /// to 49150.5 and is stored as 32767.
    /// </summary>
    public static short ToPcm(double x) => (short)Math.Clamp(Math.Round(x * 32767.0), -32768, 32767);
}
