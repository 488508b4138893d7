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

    public static short ToPcm(double x) => (short)Math.Clamp(Math.Round(x * 32767.0), -32768, 32767);
}
