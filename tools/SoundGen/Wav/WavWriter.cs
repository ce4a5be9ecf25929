/*
 * Turns float samples into a complete file in one forward pass: the sizes come from the sample
 * count before the first byte is written, so the stream need not seek. The path overload replaces
 * an existing file and closes it; the stream overload leaves closing to its caller.
 */
using System.Text;
using Valtorin.SoundGen.Synthesis;

namespace Valtorin.SoundGen.Wav;

/// <summary>Writes 16-bit PCM mono RIFF/WAVE files; the 44-byte header is laid out by hand.</summary>
public static class WavWriter
{
    private const short BitsPerSample = 16;
    private const short Channels = 1;

    public static void Write(string path, SampleBuffer buffer)
    {
        using var stream = File.Create(path);
        Write(stream, buffer.Samples, buffer.SampleRate);
    }

    public static void Write(Stream stream, ReadOnlySpan<float> samples, int sampleRate)
    {
        int blockAlign = Channels * BitsPerSample / 8;
        int dataBytes = samples.Length * blockAlign;

        // BinaryWriter is little-endian on every platform, as RIFF requires.
        using var writer = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        writer.Write("RIFF"u8);
        // The RIFF size excludes its own tag and size field: 44 - 8 = 36.
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);

        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1); // PCM
        writer.Write(Channels);
        writer.Write(sampleRate);
        writer.Write(sampleRate * blockAlign);
        writer.Write((short)blockAlign);
        writer.Write(BitsPerSample);

        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (float sample in samples)
        {
            writer.Write(ToPcm16(sample));
        }
    }

    public static short ToPcm16(float sample)
    {
        // Clamping first keeps the cast in range. Scaling by 32767 is symmetric: -1 gives -32767,
        // never -32768.
        double scaled = Math.Round(Math.Clamp(sample, -1.0f, 1.0f) * 32767.0);
        return (short)scaled;
    }
}
