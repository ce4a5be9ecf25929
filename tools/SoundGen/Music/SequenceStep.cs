namespace Valtorin.SoundGen.Music;

/// <summary>A token of a <see cref="StepSequence"/>, the step it starts on and how many steps it lasts.</summary>
public readonly record struct SequenceStep(string Token, int Start, int Length);
