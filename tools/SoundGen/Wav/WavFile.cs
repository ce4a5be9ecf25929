namespace Valtorin.SoundGen.Wav;

/// <summary>Decoded PCM audio: samples in [-1, 1), channels interleaved.</summary>
public sealed record WavFile(int SampleRate, int Channels, float[] Samples)
{
    public int Frames => Channels > 0 ? Samples.Length / Channels : 0;

    public double Seconds => SampleRate > 0 ? (double)Frames / SampleRate : 0.0;
}
