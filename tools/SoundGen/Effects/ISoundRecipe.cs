using Valtorin.SoundGen.Synthesis;

namespace Valtorin.SoundGen.Effects;

/// <summary>One file of the game's sound set: how to synthesise it and how loud it ends up.</summary>
public interface ISoundRecipe
{
    string FileName { get; }

    /// <summary>Peak level the finished file is scaled to, in dBFS.</summary>
    double PeakDb { get; }

    /// <summary>Synthesises the raw sound; <see cref="Mastering"/> sets its level afterwards.</summary>
    SampleBuffer Render(int sampleRate);
}
