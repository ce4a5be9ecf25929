namespace Valtorin.SoundGen.Music;

/// <summary>A note in beats from the start of the loop.</summary>
public readonly record struct ScoreNote(double StartBeat, double LengthBeats, int Midi, double Velocity = 1.0);
