/*
 * Smooths a signal by moving one stored value part of the way towards each input, so every signal
 * needs its own instance.
 */
namespace Valtorin.SoundGen.Synthesis;

/// <summary>6 dB/octave low-pass. The cutoff may change every sample for filter sweeps.</summary>
public sealed class OnePoleLowPass : ISampleProcessor
{
    private readonly int sampleRate;
    private double coefficient;
    private double state;

    public OnePoleLowPass(int sampleRate, double cutoffHz)
    {
        this.sampleRate = sampleRate;
        SetCutoff(cutoffHz);
    }

    public void SetCutoff(double cutoffHz)
    {
        // At 44100 Hz the ceiling is 19845 Hz, which keeps the coefficient near 0.94 at most.
        double hz = Math.Clamp(cutoffHz, 1.0, sampleRate * 0.45);
        coefficient = 1.0 - Math.Exp(-2.0 * Math.PI * hz / sampleRate);
    }

    public double Process(double input)
    {
        state += coefficient * (input - state);
        return state;
    }
}
