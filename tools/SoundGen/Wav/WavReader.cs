/*
 * Walks the chunks once, front to back, and returns at the first data chunk, so nothing after it
 * is read. Format fields are carried from the fmt chunk to the data chunk, which is checked
 * against them before decoding.
 */
using System.Text;

namespace Valtorin.SoundGen.Wav;

/// <summary>Reads 16-bit PCM RIFF/WAVE files, skipping any chunk other than "fmt " and "data".</summary>
public static class WavReader
{
    public static WavFile Read(string path)
    {
        using var stream = File.OpenRead(path);
        using var reader = new BinaryReader(stream, Encoding.ASCII);

        if (Tag(reader) != "RIFF")
        {
            throw new InvalidDataException($"{path}: not a RIFF file");
        }

        reader.ReadInt32();
        if (Tag(reader) != "WAVE")
        {
            throw new InvalidDataException($"{path}: not a WAVE file");
        }

        int sampleRate = 0;
        int channels = 0;
        int bits = 0;
        int format = 0;
        while (stream.Position + 8 <= stream.Length)
        {
            string id = Tag(reader);
            int size = reader.ReadInt32();
            // Chunks are padded to an even length that the size field leaves out: a 5-byte chunk
            // moves on by 6.
            long next = stream.Position + size + (size & 1);
            if (id == "fmt ")
            {
                format = reader.ReadInt16();
                channels = reader.ReadInt16();
                sampleRate = reader.ReadInt32();
                reader.ReadInt32();
                reader.ReadInt16();
                bits = reader.ReadInt16();
            }
            else if (id == "data")
            {
                // The fields are still 0 when no fmt chunk came first, so data ahead of its format
                // is rejected here too.
                if (format != 1 || bits != 16 || channels < 1)
                {
                    throw new InvalidDataException($"{path}: only 16-bit PCM is supported (format {format}, {bits} bits)");
                }

                var samples = new float[size / 2];
                for (int i = 0; i < samples.Length; i++)
                {
                    // -32768 becomes exactly -1, and 32767 becomes 32767/32768, just under 1.
                    samples[i] = reader.ReadInt16() / 32768f;
                }

                return new WavFile(sampleRate, channels, samples);
            }

            stream.Position = next;
        }

        throw new InvalidDataException($"{path}: no data chunk");
    }

    private static string Tag(BinaryReader reader) => Encoding.ASCII.GetString(reader.ReadBytes(4));
}
