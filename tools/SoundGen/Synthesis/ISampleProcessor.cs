namespace Valtorin.SoundGen.Synthesis;

/// <summary>A stateful effect fed one sample at a time, in order.</summary>
public interface ISampleProcessor
{
    double Process(double input);
}
