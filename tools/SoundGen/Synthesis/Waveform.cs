namespace Valtorin.SoundGen.Synthesis;

/// <summary>The shapes an <see cref="Oscillator"/> can produce.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Sawtooth,

    /// <summary>A new random level every period: pitched "chip" noise; at the sample rate it is white noise.</summary>
    Noise,
}
