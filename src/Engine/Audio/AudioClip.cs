using System.Buffers.Binary;

namespace Valtorin.Engine.Audio;

/// <summary>A sound loaded from a PCM WAV file: 16-bit samples, interleaved when stereo.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate, int channels)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    public short[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)(SampleRate * Channels);

    /// <summary>The sample rates a sound device takes.</summary>
    public const int MinSampleRate = 8000, MaxSampleRate = 48000;

    /// <summary>Reads a PCM WAV file (8 or 16 bit, mono or stereo).</summary>
    public static AudioClip FromWavFile(string path) => FromWav(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    /// <summary>Reads PCM WAV bytes (8 or 16 bit, mono or stereo, 8000 to 48000 Hz). Any file that is not what it
    /// claims (chunks past the end or overflowing, no format before the sound, a format no device plays) throws
    /// <see cref="InvalidDataException"/>, and only that. A sound chunk whose size runs past the end (a writer
    /// that streamed it left it open) is read as far as the file goes, in whole frames.</summary>
    public static AudioClip FromWav(string name, byte[] data)
    {
        ReadOnlySpan<byte> file = data;
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"{name}: not a RIFF WAVE file");
        }
        long pos = 12;
        int channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        while (pos + 8 <= file.Length)
        {
            ReadOnlySpan<byte> id = file.Slice((int)pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file[((int)pos + 4)..]);
            int body = (int)pos + 8;
            long available = file.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > available)
                {
                    throw new InvalidDataException($"{name}: the format chunk is {size} bytes, with {available} left in the file");
                }
                ReadOnlySpan<byte> fmt = file.Slice(body, 16);
                int format = BinaryPrimitives.ReadInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(fmt[14..]);
                if (format != 1 || (bits != 16 && bits != 8) || channels is < 1 or > 2 || rate is < MinSampleRate or > MaxSampleRate)
                {
                    throw new InvalidDataException($"{name}: only 8 or 16-bit PCM, mono or stereo, at {MinSampleRate} to {MaxSampleRate} Hz is supported");
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw new InvalidDataException($"{name}: the sound comes before its format");
                }
                int frameBytes = channels * bits / 8;
                int length = (int)Math.Min(size, available);
                int count = length / frameBytes * channels;
                ReadOnlySpan<byte> sound = file.Slice(body, count * bits / 8);
                var samples = new short[count];
                for (int i = 0; i < count; i++)
                {
                    samples[i] = bits == 16 ? BinaryPrimitives.ReadInt16LittleEndian(sound[(i * 2)..]) : (short)((sound[i] - 128) << 8);
                }
                return new AudioClip(name, samples, rate, channels);
            }
            else if (size > available)
            {
                throw new InvalidDataException($"{name}: a \"{System.Text.Encoding.ASCII.GetString(id)}\" chunk of {size} bytes runs past the end of the file");
            }
            pos = body + size + (size & 1); // chunks are padded to an even length
        }
        throw new InvalidDataException($"{name}: no data chunk");
    }
}
