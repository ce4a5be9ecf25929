/*
 * Turns the written score into one mixed buffer. Render gives lead, backing, bass and drums a
 * looping buffer each, all as long as the whole song, and walks the sections in order, handing
 * each part the beat on which its section starts. The part methods read the section's text or
 * pattern, convert beats to seconds and play voices into their buffer. Only then is the lead
 * echoed and everything mixed, levelled and limited, so the echo touches the lead alone.
 */
using Valtorin.SoundGen.Effects;
using Valtorin.SoundGen.Synthesis;

namespace Valtorin.SoundGen.Music;

/// <summary>
/// Renders <see cref="SongScore"/> into a seamless loop. Every part is written into a looping
/// buffer, so the breakdown's last tails and echoes carry over into the first bar exactly as
/// they will when the game wraps playback.
/// </summary>
public sealed class MusicLoop : ISoundRecipe
{
    /// <summary>
    /// Chord tone indexes: up from the root to the octave and back. Six entries do not divide the 8
    /// or 16 steps of a bar, so the figure starts at a different point from one bar to the next.
    /// </summary>
    private static readonly int[] ArpeggioOrder = [0, 1, 2, 3, 2, 1];

    private const double LeadGain = 0.5;
    private const double HarmonyGain = 0.2;
    private const double ArpeggioGain = 0.3;
    private const double PadGain = 0.16;
    private const double BassGain = 0.33;
    private const double BassEdgeGain = 0.08;

    /// <summary>Gap before the next note so repeated pitches re-articulate.</summary>
    private const double NoteGapSeconds = 0.035;

    public string FileName => "music_loop.wav";

    public double PeakDb => -9.0;

    public SampleBuffer Render(int sampleRate)
    {
        double seconds = SongScore.TotalSeconds;
        var lead = new SampleBuffer(sampleRate, seconds, loops: true);
        var backing = new SampleBuffer(sampleRate, seconds, loops: true);
        var bass = new SampleBuffer(sampleRate, seconds, loops: true);
        var drums = new SampleBuffer(sampleRate, seconds, loops: true);

        int bar = 0;
        foreach (SongSection section in SongScore.Sections)
        {
            double firstBeat = bar * 4.0;
            PlayMelody(section, firstBeat, lead);
            PlayBass(section, firstBeat, bass);
            PlayBacking(section, firstBeat, backing);
            PlayDrums(section, firstBeat, drums);
            // Advancing by the section's own length places the next one right after it: A covers
            // beats 0 to 31, so A' starts at beat 32.
            bar += section.Bars;
        }

        // Dotted-eighth echo: the repeats fall between the tune's own eighths.
        lead.Apply(new EchoDelay(sampleRate, 0.75 * SongScore.SecondsPerBeat, 0.3, 0.3, 3000.0));

        var mix = new SampleBuffer(sampleRate, seconds, loops: true);
        mix.Mix(lead, 0, 1.0);
        mix.Mix(backing, 0, 1.0);
        mix.Mix(bass, 0, 1.0);
        mix.Mix(drums, 0, 1.0);

        // Round off the kick-on-bass peaks so the tune can sit louder under the same peak.
        Mastering.NormalisePeak(mix, 3.0);
        // The limiter must follow the normalising step, which fixes the peak it meets; otherwise
        // its effect would change with the part gains.
        mix.Apply(new SoftLimiter(0.45));
        return mix;
    }

    private static double Seconds(double beat) => beat * SongScore.SecondsPerBeat;

    /// <summary>
    /// A one-step note of half a beat lasts 0.234 s and is held for about 0.199 s. The floor keeps
    /// the gate positive when a note is shorter than the gap.
    /// </summary>
    private static double Gate(double lengthBeats) => Math.Max(0.05, Seconds(lengthBeats) - NoteGapSeconds);

    private static void PlayMelody(SongSection section, double firstBeat, SampleBuffer target)
    {
        const double stepBeats = 0.5;
        // Parse throws FormatException unless the text fills the section exactly, so a miscounted
        // bar stops the render instead of shifting later notes.
        foreach (SequenceStep step in StepSequence.Parse(section.Melody, section.Bars * SongSection.StepsPerBar))
        {
            int midi = Pitch.Parse(step.Token);
            double start = Seconds(firstBeat + step.Start * stepBeats);
            double gate = Gate(step.Length * stepBeats);
            Band.Lead.Play(target, start, gate, Pitch.ToHz(midi), LeadGain);
            if (section.Harmony)
            {
                Band.Harmony.Play(target, start, gate, Pitch.ToHz(DiatonicHarmony.ThirdBelow(midi)), HarmonyGain);
            }
        }
    }

    private static void PlayBass(SongSection section, double firstBeat, SampleBuffer target)
    {
        const double stepBeats = 0.5;
        // The figure covers one bar and is repeated for the section, so it must hold eight steps.
        // A hold at its start would lengthen the last note of the bar before.
        string figure = string.Join(" | ", Enumerable.Repeat(section.Bass, section.Bars));
        foreach (SequenceStep step in StepSequence.Parse(figure, section.Bars * SongSection.StepsPerBar))
        {
            // The chord is looked up where the note starts, so a note held over a chord change
            // keeps its first root. For G, 40 gives 43; for C it gives 48.
            int root = section.ChordAt(step.Start).RootFrom(40); // E2..D#3
            int midi = step.Token switch
            {
                "F" => root + 7,
                "O" => root + 12,
                _ => root,
            };

            double start = Seconds(firstBeat + step.Start * stepBeats);
            double gate = Gate(step.Length * stepBeats);
            double hz = Pitch.ToHz(midi);
            Band.Bass.Play(target, start, gate, hz, BassGain);
            Band.BassEdge.Play(target, start, gate, hz, BassEdgeGain);
        }
    }

    private static void PlayBacking(SongSection section, double firstBeat, SampleBuffer target)
    {
        int eighths = section.Bars * SongSection.StepsPerBar;
        // A pad can be the whole backing or a quieter layer at 0.6 of its gain below the arpeggio.
        if (section.Backing == Backing.Pad || section.PadUnder)
        {
            PlayPad(section, firstBeat, target, eighths, section.Backing == Backing.Pad ? PadGain : PadGain * 0.6);
        }

        if (section.Backing == Backing.Pad)
        {
            return;
        }

        int perEighth = section.Backing == Backing.ArpeggioSixteenths ? 2 : 1;
        double stepBeats = 0.5 / perEighth;
        for (int i = 0; i < eighths * perEighth; i++)
        {
            // Integer division maps both sixteenths of an eighth to the same chord step: 8 and 9
            // give step 4, where a bar of two chords changes to its second.
            Chord chord = section.ChordAt(i / perEighth);
            int midi = chord.Tone(chord.RootFrom(57), ArpeggioOrder[i % ArpeggioOrder.Length]); // root A3..G#4

            // Accent each beat lightly so sixteenths groove rather than drone.
            double accent = i % (2 * perEighth) == 0 ? 1.0 : 0.75;
            Band.Arpeggio.Play(target, Seconds(firstBeat + i * stepBeats), Seconds(stepBeats) * 0.6, Pitch.ToHz(midi), ArpeggioGain * accent);
        }
    }

    private static void PlayPad(SongSection section, double firstBeat, SampleBuffer target, int eighths, double gain)
    {
        int start = 0;
        while (start < eighths)
        {
            Chord chord = section.ChordAt(start);
            int end = start + 1;
            // Chord is a record, so equal chords compare by value and a run of them becomes one
            // held note rather than a new attack on each eighth.
            while (end < eighths && section.ChordAt(end) == chord)
            {
                end++;
            }

            int root = chord.RootFrom(55); // G3..F#4
            double gate = Gate((end - start) * 0.5);
            double at = Seconds(firstBeat + start * 0.5);
            foreach (int midi in new[] { root, root + chord.Third, root + 7 })
            {
                Band.Pad.Play(target, at, gate, Pitch.ToHz(midi), gain);
            }

            // Ten semitones above the root is the minor seventh: for G7 the root is 55 and the
            // added note 65, an F.
            if (chord.HasSeventh)
            {
                Band.Pad.Play(target, at, gate, Pitch.ToHz(root + 10), gain * 0.8);
            }

            start = end;
        }
    }

    private static void PlayDrums(SongSection section, double firstBeat, SampleBuffer target)
    {
        foreach (DrumHit hit in DrumPattern.For(section.Drums, section.Bars))
        {
            DrumKit.Play(target, Seconds(firstBeat + hit.Beat), hit.Sound, hit.Velocity);
        }
    }
}
