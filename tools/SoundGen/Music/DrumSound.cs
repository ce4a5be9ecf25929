/*
 * Names the strokes that DrumPattern schedules and DrumKit.Play maps to voices.
 */
namespace Valtorin.SoundGen.Music;

public enum DrumSound
{
    Kick,
    Snare,
    ClosedHat,
    OpenHat,
}
