namespace Valtorin.SoundGen.Synthesis;

/// <summary>6 dB/octave high-pass: the input less its own one-pole low-pass.</summary>
public sealed class OnePoleHighPass : ISampleProcessor
{
    private readonly OnePoleLowPass lowPass;

    public OnePoleHighPass(int sampleRate, double cutoffHz)
    {
        lowPass = new OnePoleLowPass(sampleRate, cutoffHz);
    }

    public void SetCutoff(double cutoffHz) => lowPass.SetCutoff(cutoffHz);

    public double Process(double input) => input - lowPass.Process(input);
}
