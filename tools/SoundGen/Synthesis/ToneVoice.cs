namespace Valtorin.SoundGen.Synthesis;

/// <summary>
/// One instrument voice: an oscillator shaped by an envelope, with optional vibrato and a
/// low-pass / high-pass pair. <see cref="Play(SampleBuffer, double, double, PitchSweep, double)"/>
/// renders one note into a buffer and can be called any number of times.
/// </summary>
public sealed class ToneVoice
{
    public Waveform Shape { get; init; } = Waveform.Square;

    public double Duty { get; init; } = 0.5;

    public AdsrEnvelope Envelope { get; init; } = new(0.005, 0.1, 0.7, 0.05);

    /// <summary>Vibrato depth either side of the pitch, in semitones; 0 for none.</summary>
    public double VibratoSemitones { get; init; }

    public double VibratoHz { get; init; } = 5.5;

    /// <summary>Seconds before vibrato fades in, so short notes stay steady.</summary>
    public double VibratoDelay { get; init; }

    /// <summary>Low-pass cutoff in Hz; 0 leaves the top open.</summary>
    public double LowPassHz { get; init; }

    /// <summary>High-pass cutoff in Hz; 0 leaves the bottom open.</summary>
    public double HighPassHz { get; init; }

    public void Play(SampleBuffer target, double startSeconds, double gateSeconds, double frequencyHz, double gain) =>
        Play(target, startSeconds, gateSeconds, PitchSweep.Constant(frequencyHz), gain);

    public void Play(SampleBuffer target, double startSeconds, double gateSeconds, PitchSweep pitch, double gain) =>
        Play(target, startSeconds, gateSeconds, pitch.At, gain);

    /// <summary>Renders one note whose frequency follows <paramref name="frequencyAt"/> (seconds since note on → Hz).</summary>
    public void Play(SampleBuffer target, double startSeconds, double gateSeconds, Func<double, double> frequencyAt, double gain)
    {
        int rate = target.SampleRate;
        int start = target.ToIndex(startSeconds);

        // Seed noise from the start sample so repeated hits differ but every run is identical.
        var oscillator = new Oscillator(Shape, rate, (uint)(start + 1)) { Duty = Duty };
        var lowPass = LowPassHz > 0.0 ? new OnePoleLowPass(rate, LowPassHz) : null;
        var highPass = HighPassHz > 0.0 ? new OnePoleHighPass(rate, HighPassHz) : null;

        int count = (int)Math.Ceiling(Envelope.TotalSeconds(gateSeconds) * rate);
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / rate;
            double hz = frequencyAt(t) * Vibrato(t);
            double sample = oscillator.Next(hz) * Envelope.At(t, gateSeconds) * gain;
            if (lowPass != null)
            {
                sample = lowPass.Process(sample);
            }

            if (highPass != null)
            {
                sample = highPass.Process(sample);
            }

            target.Add(start + i, sample);
        }
    }

    private double Vibrato(double t)
    {
        if (VibratoSemitones <= 0.0 || t < VibratoDelay)
        {
            return 1.0;
        }

        double fadeIn = Math.Min(1.0, (t - VibratoDelay) / 0.15);
        double semitones = VibratoSemitones * fadeIn * Math.Sin(2.0 * Math.PI * VibratoHz * (t - VibratoDelay));
        return Math.Pow(2.0, semitones / 12.0);
    }
}
