namespace Valtorin.SoundGen.Music;

/// <summary>One drum stroke, in beats from the start of its section.</summary>
public readonly record struct DrumHit(double Beat, DrumSound Sound, double Velocity);
