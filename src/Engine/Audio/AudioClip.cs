using System.Buffers.Binary;
using Microsoft.Win32.SafeHandles;

namespace Valtorin.Engine.Audio;

/// <summary>A sound loaded from a PCM WAV file: 16-bit samples, interleaved when stereo. A long 16-bit sound (the
/// music) is not decoded at load: it stays in its file (<see cref="IsLeftInFile"/>) and is read when the sound device
/// first plays it (<see cref="ReadPcm"/>), so a game without a sound device never reads its megabytes and none holds
/// them decoded beside the device's own copy.</summary>
public sealed class AudioClip
{
    /// <summary>16-bit sound data longer than this is left in its file rather than held decoded.</summary>
    public const long LeaveInFileAboveBytes = 1L << 20;

    private readonly string? path;
    private readonly long dataOffset;

    public AudioClip(string name, short[] samples, int sampleRate, int channels)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        Frames = samples.Length / Math.Max(1, channels);
    }

    private AudioClip(string name, string path, long dataOffset, long frames, int sampleRate, int channels)
    {
        Name = name;
        Samples = Array.Empty<short>();
        SampleRate = sampleRate;
        Channels = channels;
        Frames = frames;
        this.path = path;
        this.dataOffset = dataOffset;
    }

    public string Name { get; }

    /// <summary>The decoded samples; empty for a clip left in its file.</summary>
    public short[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public long Frames { get; }

    /// <summary>Whether the samples stay in the file until <see cref="ReadPcm"/>.</summary>
    public bool IsLeftInFile => path != null;

    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)SampleRate;

    /// <summary>The sample rates a sound device takes.</summary>
    public const int MinSampleRate = 8000, MaxSampleRate = 48000;

    /// <summary>Reads a PCM WAV file (8 or 16 bit, mono or stereo). A 16-bit one whose sound is longer than
    /// <see cref="LeaveInFileAboveBytes"/> has only its chunks' headers read.</summary>
    public static AudioClip FromWavFile(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        using SafeFileHandle file = File.OpenHandle(path);
        Layout layout = Layout.Read(name, RandomAccess.GetLength(file), (at, into) => ReadFully(file, at, into));
        if (layout.Bits == 16 && layout.DataBytes > LeaveInFileAboveBytes)
        {
            return new AudioClip(name, Path.GetFullPath(path), layout.DataOffset, layout.DataBytes / layout.FrameBytes, layout.Rate, layout.Channels);
        }
        var sound = new byte[layout.DataBytes];
        ReadFully(file, layout.DataOffset, sound);
        return Decode(name, layout, sound);
    }

    /// <summary>Reads PCM WAV bytes (8 or 16 bit, mono or stereo, 8000 to 48000 Hz). Any file that is not what it
    /// claims (chunks past the end or overflowing, no format before the sound, a format no device plays) throws
    /// <see cref="InvalidDataException"/>, and only that. A sound chunk whose size runs past the end (a writer
    /// that streamed it left it open) is read as far as the file goes, in whole frames.</summary>
    public static AudioClip FromWav(string name, byte[] data)
    {
        Layout layout = Layout.Read(name, data.Length, (at, into) =>
        {
            int n = (int)Math.Min(into.Length, data.Length - at);
            data.AsSpan((int)at, n).CopyTo(into);
            return n;
        });
        return Decode(name, layout, data.AsSpan((int)layout.DataOffset, (int)layout.DataBytes));
    }

    /// <summary>The whole sound as 16-bit little-endian PCM bytes, interleaved, as a sound device takes it: read from the
    /// file for a clip left there (an <see cref="IOException"/> when the file has gone or been cut short since), copied
    /// from <see cref="Samples"/> otherwise. A new array each call.</summary>
    public byte[] ReadPcm()
    {
        if (path == null)
        {
            return System.Runtime.InteropServices.MemoryMarshal.AsBytes(Samples.AsSpan()).ToArray();
        }
        var pcm = new byte[Frames * Channels * 2];
        using SafeFileHandle file = File.OpenHandle(path);
        int read = ReadFully(file, dataOffset, pcm);
        if (read < pcm.Length)
        {
            throw new EndOfStreamException($"{Name}: the file ended {pcm.Length - read} bytes early; was it changed?");
        }
        return pcm;
    }

    private static AudioClip Decode(string name, in Layout layout, ReadOnlySpan<byte> sound)
    {
        int count = sound.Length * 8 / layout.Bits;
        var samples = new short[count];
        for (int i = 0; i < count; i++)
        {
            samples[i] = layout.Bits == 16 ? BinaryPrimitives.ReadInt16LittleEndian(sound[(i * 2)..]) : (short)((sound[i] - 128) << 8);
        }
        return new AudioClip(name, samples, layout.Rate, layout.Channels);
    }

    private static int ReadFully(SafeFileHandle file, long at, Span<byte> into)
    {
        int total = 0;
        while (total < into.Length)
        {
            int n = RandomAccess.Read(file, into[total..], at + total);
            if (n == 0)
            {
                break;
            }
            total += n;
        }
        return total;
    }

    private delegate int ReadAt(long position, Span<byte> into);

    /// <summary>Where a WAV file's sound is and what it is, found by walking its chunks' headers.</summary>
    private readonly record struct Layout(int Channels, int Rate, int Bits, long DataOffset, long DataBytes)
    {
        public int FrameBytes => Channels * Bits / 8;

        public static Layout Read(string name, long fileLength, ReadAt read)
        {
            Span<byte> head = stackalloc byte[16];
            if (fileLength < 12 || read(0, head[..12]) < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            {
                throw new InvalidDataException($"{name}: not a RIFF WAVE file");
            }
            long pos = 12;
            int channels = 0, rate = 0, bits = 0;
            bool haveFormat = false;
            while (pos + 8 <= fileLength)
            {
                read(pos, head[..8]);
                Span<byte> id = head[..4];
                long size = BinaryPrimitives.ReadUInt32LittleEndian(head[4..8]);
                long body = pos + 8;
                long available = fileLength - body;
                if (id.SequenceEqual("fmt "u8))
                {
                    if (size < 16 || size > available)
                    {
                        throw new InvalidDataException($"{name}: the format chunk is {size} bytes, with {available} left in the file");
                    }
                    read(body, head);
                    int format = BinaryPrimitives.ReadInt16LittleEndian(head);
                    channels = BinaryPrimitives.ReadInt16LittleEndian(head[2..]);
                    rate = BinaryPrimitives.ReadInt32LittleEndian(head[4..]);
                    bits = BinaryPrimitives.ReadInt16LittleEndian(head[14..]);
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
                    long length = Math.Min(size, available);
                    return new Layout(channels, rate, bits, body, length / frameBytes * frameBytes);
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
}
