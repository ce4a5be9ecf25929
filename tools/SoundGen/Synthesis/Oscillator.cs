namespace Valtorin.SoundGen.Synthesis;

/// <summary>
/// Phase-accumulating oscillator. Square and sawtooth edges are smoothed with PolyBLEP so high
/// notes do not fold back as audible aliasing. Output is in [-1, 1] and centred on zero for any duty.
/// </summary>
public sealed class Oscillator
{
    private readonly int sampleRate;
    private readonly NoiseGenerator noise;
    private double phase;
    private double heldNoise;

    public Oscillator(Waveform shape, int sampleRate, uint seed = 1)
    {
        Shape = shape;
        this.sampleRate = sampleRate;
        noise = new NoiseGenerator(seed);
        heldNoise = noise.Next();
    }

    public Waveform Shape { get; }

    /// <summary>Fraction of the period a square wave spends high, 0.05..0.95.</summary>
    public double Duty { get; set; } = 0.5;

    /// <summary>Returns the current sample and advances by one sample at <paramref name="frequencyHz"/>.</summary>
    public double Next(double frequencyHz)
    {
        double step = Math.Clamp(frequencyHz / sampleRate, 0.0, 0.5);
        double value = Shape switch
        {
            Waveform.Sine => Math.Sin(2.0 * Math.PI * phase),
            Waveform.Square => Square(step),
            Waveform.Triangle => 1.0 - 4.0 * Math.Abs(Wrap(phase + 0.25) - 0.5),
            Waveform.Sawtooth => 2.0 * phase - 1.0 - PolyBlep(phase, step),
            Waveform.Noise => heldNoise,
            _ => 0.0,
        };

        phase += step;
        if (phase >= 1.0)
        {
            phase -= 1.0;
            heldNoise = noise.Next();
        }

        return value;
    }

    private double Square(double step)
    {
        double duty = Math.Clamp(Duty, 0.05, 0.95);
        double value = phase < duty ? 1.0 : -1.0;
        value += PolyBlep(phase, step);
        value -= PolyBlep(Wrap(phase - duty), step);

        // A pulse of duty d averages 2d - 1; remove it so narrow pulses carry no DC, then
        // rescale the taller side back to 1 so every duty peaks at full scale.
        return (value - (2.0 * duty - 1.0)) / (2.0 * Math.Max(duty, 1.0 - duty));
    }

    private static double Wrap(double x) => x - Math.Floor(x);

    /// <summary>Band-limited step correction around a discontinuity at phase 0.</summary>
    private static double PolyBlep(double t, double step)
    {
        if (step <= 0.0)
        {
            return 0.0;
        }

        if (t < step)
        {
            t /= step;
            return t + t - t * t - 1.0;
        }

        if (t > 1.0 - step)
        {
            t = (t - 1.0) / step;
            return t * t + t + t + 1.0;
        }

        return 0.0;
    }
}
