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

    /// <summary>Reads a PCM WAV file (8 or 16 bit, mono or stereo).</summary>
    public static AudioClip FromWavFile(string path) => FromWav(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    public static AudioClip FromWav(string name, byte[] data)
    {
        if (data.Length < 12 || data[0] != 'R' || data[1] != 'I' || data[2] != 'F' || data[3] != 'F' || data[8] != 'W' || data[9] != 'A' || data[10] != 'V' || data[11] != 'E')
        {
            throw new InvalidDataException($"{name}: not a RIFF WAVE file");
        }
        int pos = 12;
        int channels = 0, rate = 0, bits = 0, format = 0;
        while (pos + 8 <= data.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
            int size = BitConverter.ToInt32(data, pos + 4);
            int body = pos + 8;
            if (size < 0 || body + size > data.Length)
            {
                size = data.Length - body; // tolerate a writer that left the size open
            }
            if (id == "fmt ")
            {
                format = BitConverter.ToInt16(data, body);
                channels = BitConverter.ToInt16(data, body + 2);
                rate = BitConverter.ToInt32(data, body + 4);
                bits = BitConverter.ToInt16(data, body + 14);
            }
            else if (id == "data")
            {
                if (format != 1 || (bits != 16 && bits != 8) || channels is < 1 or > 2 || rate <= 0)
                {
                    throw new InvalidDataException($"{name}: only 8 or 16-bit PCM mono or stereo is supported");
                }
                int count = bits == 16 ? size / 2 : size;
                var samples = new short[count];
                for (int i = 0; i < count; i++)
                {
                    samples[i] = bits == 16 ? BitConverter.ToInt16(data, body + i * 2) : (short)((data[body + i] - 128) << 8);
                }
                return new AudioClip(name, samples, rate, channels);
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"{name}: no data chunk");
    }
}
