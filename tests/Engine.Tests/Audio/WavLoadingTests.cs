/*
 * Builds small WAV files byte by byte in a temporary folder and loads them by relative name
 * through a catalog whose only loader is AudioClip.FromWavFile. Wav and Fmt assemble the bytes and
 * can declare sizes or formats that don't match the content. The tests cover refusal of broken
 * files, tolerance of an open-ended data size, and long 16-bit sounds that stay on disk until
 * ReadPcm is called.
 */
using System.Buffers.Binary;
using Valtorin.Engine.Assets;
using Valtorin.Engine.Audio;

namespace Valtorin.Engine.Tests.Audio;

/// <summary>WAV files through the asset catalog's loader, as the game loads its sounds.</summary>
public sealed class WavLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder and catalog, and
    /// names such as bad.wav can be reused without meeting an already loaded asset.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("wav-test").FullName;
    private readonly AssetCatalog assets;

    public WavLoadingTests()
    {
        assets = new AssetCatalog(dir);
        assets.RegisterLoader(".wav", AudioClip.FromWavFile);
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A RIFF WAVE file of the given chunks (id, declared size, body).</summary>
    private static byte[] Wav(params (string Id, uint Size, byte[] Body)[] chunks)
    {
        // Writes each declared size as given, whatever the body's length, which is how the tests
        // make lying chunks. No pad byte is added either: a caller with an odd size must put the
        // extra byte in the body.
        var bytes = new List<byte>();
        bytes.AddRange("RIFF"u8.ToArray());
        // The overall RIFF size stays zero. Files that must load are built this way too, so
        // loading can't depend on this field.
        bytes.AddRange(new byte[4]);
        bytes.AddRange("WAVE"u8.ToArray());
        foreach ((string id, uint size, byte[] body) in chunks)
        {
            bytes.AddRange(System.Text.Encoding.ASCII.GetBytes(id));
            var s = new byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(s, size);
            bytes.AddRange(s);
            bytes.AddRange(body);
        }
        return bytes.ToArray();
    }

    private static byte[] Fmt(int channels, int rate, int bits)
    {
        // The 16-byte PCM layout: tag 1, channels, sample rate, bytes per second, bytes per frame,
        // bits. For 2 channels at 44100 Hz and 16 bits, that is 176400 bytes per second and 4 per
        // frame.
        var f = new byte[16];
        BinaryPrimitives.WriteInt16LittleEndian(f, 1);
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(2), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(4), rate);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(8), rate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(12), (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(14), (short)bits);
        return f;
    }

    /// <summary>
    /// Each row is a label and a file. The first chunk's body starts at byte 20 (12 of header, 8 of
    /// chunk header), so a size of 0x7FFFFFF0 ends past int.MaxValue, while 0xFFFFFFF0 read as a
    /// signed int is -16 and leads back to byte 4, inside the header.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "fmt cut short by the end of the file", Wav(("fmt ", 16, Fmt(1, 22050, 16)[..6])) },
        { "fmt declared past the end", Wav(("fmt ", 0xFFFFFFFF, Fmt(1, 22050, 16)[..10])) },
        { "fmt too small to hold a format", Wav(("fmt ", 4, Fmt(1, 22050, 16)[..4])) },
        { "a chunk size that overflows", Wav(("LIST", 0x7FFFFFF0, new byte[8]), ("fmt ", 16, Fmt(1, 22050, 16)), ("data", 4, new byte[4])) },
        { "a chunk size that wraps to before the chunk", Wav(("LIST", 0xFFFFFFF0, new byte[32]), ("data", 4, new byte[4])) },
        { "data before any fmt", Wav(("data", 4, new byte[4]), ("fmt ", 16, Fmt(1, 22050, 16))) },
        { "a rate no device plays", Wav(("fmt ", 16, Fmt(1, 1_000_000, 16)), ("data", 4, new byte[4])) },
        { "no channels", Wav(("fmt ", 16, Fmt(0, 22050, 16)), ("data", 4, new byte[4])) },
        { "no data chunk", Wav(("fmt ", 16, Fmt(1, 22050, 16))) },
        { "not RIFF", "RIFX\0\0\0\0WAVE"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_wav_is_refused_with_one_error_line(string what, byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(dir, "bad.wav"), bytes);
        using var log = new LogCapture();

        Assert.Null(assets.Load<AudioClip>("bad.wav"));

        string error = Assert.Single(log.Sink.Errors);
        // Checked with True rather than Contains so that a failure names the row.
        Assert.True(error.Contains("bad.wav"), $"{what}: {error}");
    }

    [Fact]
    public void Sound_data_is_read_in_whole_frames_even_when_its_size_was_left_open()
    {
        // 16-bit stereo: 2 whole frames and half of a third; a writer that streamed it left the size at its maximum.
        byte[] samples = { 1, 0, 2, 0, 3, 0, 4, 0, 5, 0 };
        File.WriteAllBytes(Path.Combine(dir, "open.wav"), Wav(("fmt ", 16, Fmt(2, 44100, 16)), ("data", 0xFFFFFFFF, samples)));
        File.WriteAllBytes(Path.Combine(dir, "eight.wav"), Wav(("LIST", 3, new byte[4]), ("fmt ", 16, Fmt(1, 8000, 8)), ("data", 3, new byte[] { 128, 255, 0, 0 })));
        using var log = new LogCapture();

        AudioClip open = assets.Load<AudioClip>("open.wav")!;
        AudioClip eight = assets.Load<AudioClip>("eight.wav")!;

        // Ten bytes at 4 per frame give 2 frames, so the last two bytes are dropped.
        Assert.Equal(new short[] { 1, 2, 3, 4 }, open.Samples);
        Assert.Equal((44100, 2), (open.SampleRate, open.Channels));
        // Unsigned 8-bit samples are centred on 128 and scaled to 16 bits: 128 gives 0, 255 gives
        // 127 << 8, 0 gives -128 << 8. The fourth body byte lies beyond the declared 3.
        Assert.Equal(new short[] { 0, 127 << 8, -128 << 8 }, eight.Samples); // an odd chunk is padded to even
        Assert.Empty(log.Sink.Errors);
    }

    [Fact]
    public void A_long_sound_is_left_in_its_file_and_reads_back_as_the_same_bytes()
    {
        // Stereo 16-bit just over the limit, behind a chunk before the format, so the data's offset is checked.
        int frames = (int)(AudioClip.LeaveInFileAboveBytes / 4) + 3;
        var pcm = new byte[frames * 4];
        for (int i = 0; i < pcm.Length / 2; i++)
        {
            // The cast wraps, so neighbouring samples differ widely and a shifted read shows:
            // sample 5 is 39595, stored as -25941.
            BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(i * 2), (short)(i * 7919));
        }
        string path = Path.Combine(dir, "long.wav");
        File.WriteAllBytes(path, Wav(("LIST", 5, new byte[6]), ("fmt ", 16, Fmt(2, 44100, 16)), ("data", (uint)pcm.Length, pcm)));
        var eightBit = new byte[AudioClip.LeaveInFileAboveBytes + 2];
        File.WriteAllBytes(Path.Combine(dir, "long8.wav"), Wav(("fmt ", 16, Fmt(1, 8000, 8)), ("data", (uint)eightBit.Length, eightBit)));

        AudioClip clip = assets.Load<AudioClip>("long.wav")!;
        // Decoding the same bytes from memory gives the reference for the clip left in its file.
        AudioClip decoded = AudioClip.FromWav("long", File.ReadAllBytes(path));

        Assert.True(clip.IsLeftInFile);
        Assert.Empty(clip.Samples);
        Assert.Equal((frames, 44100, 2, decoded.Length), (clip.Frames, clip.SampleRate, clip.Channels, clip.Length));
        Assert.Equal(pcm, clip.ReadPcm());
        Assert.Equal(pcm, decoded.ReadPcm());
        Assert.False(assets.Load<AudioClip>("long8.wav")!.IsLeftInFile); // 8-bit sound is decoded, whatever its length

        // The file cut short after loading: a read error, not silence passed off as sound.
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..1000]);
        // The clip still expects the length it found when loading, so the read runs out of bytes.
        Assert.Throws<EndOfStreamException>(() => clip.ReadPcm());
    }
}
