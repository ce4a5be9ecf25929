/*
 * Synthesises a looping fire sound from two noise beds and a scatter of crackles. Render fills the
 * roar and hiss buffers, filters each into its own band, mixes them into the output and hands that
 * to AddCrackles. The loop joins cleanly only while the modulation rates complete whole cycles in
 * the one-second buffer.
 */
using Valtorin.SoundGen.Synthesis;

namespace Valtorin.SoundGen.Effects;

/// <summary>
/// Fireball, a one-second loop: a low roar and a hiss that breathe at whole-number rates, plus
/// scattered crackles. Filters run over the loop twice and late crackles wrap to the start.
/// </summary>
public sealed class FireLoop : ISoundRecipe
{
    private const int CrackleCount = 30;

    public string FileName => "loop_fire.wav";

    public double PeakDb => -6.0;

    public SampleBuffer Render(int sampleRate)
    {
        var roar = new SampleBuffer(sampleRate, 1.0, loops: true);
        var hiss = new SampleBuffer(sampleRate, 1.0, loops: true);
        var noise = new NoiseGenerator(777);
        double twoPi = 2.0 * Math.PI;

        for (int i = 0; i < roar.Length; i++)
        {
            double t = (double)i / sampleRate;
            // The two sines can add up to 0.37, so the gain stays between 0.63 and 1.37 and never
            // reaches zero.
            double breathe = 1.0 + 0.25 * Math.Sin(twoPi * 2.0 * t) + 0.12 * Math.Sin(twoPi * 3.0 * t + 1.0);
            roar.Samples[i] = (float)(noise.Next() * breathe);
            // Both beds draw in turn from one generator, so an added or removed draw changes the
            // noise in both.
            hiss.Samples[i] = (float)(noise.Next() * (1.0 + 0.3 * Math.Sin(twoPi * 5.0 * t + 2.0)));
        }

        roar.Apply(new OnePoleLowPass(sampleRate, 260.0));
        roar.Apply(new OnePoleLowPass(sampleRate, 500.0));
        hiss.Apply(new OnePoleHighPass(sampleRate, 900.0));
        hiss.Apply(new OnePoleLowPass(sampleRate, 3200.0));

        var buffer = new SampleBuffer(sampleRate, 1.0, loops: true);
        // The two low-passes remove most of the roar's energy, hence a gain far above the hiss's.
        buffer.Mix(roar, 0, 4.0);
        buffer.Mix(hiss, 0, 0.18);
        // A separate generator keeps changes to the crackles from altering the beds.
        AddCrackles(buffer, new NoiseGenerator(9091));
        return buffer;
    }

    private static void AddCrackles(SampleBuffer buffer, NoiseGenerator random)
    {
        var snap = new ToneVoice { Shape = Waveform.Noise, Envelope = AdsrEnvelope.Pluck(0.0002, 0.004), HighPassHz = 2000.0 };
        var pop = new ToneVoice { Shape = Waveform.Noise, Envelope = AdsrEnvelope.Pluck(0.0005, 0.018), HighPassHz = 600.0, LowPassHz = 4000.0 };

        for (int i = 0; i < CrackleCount; i++)
        {
            double start = random.NextUnit();
            double gain = random.Range(0.25, 1.0);
            // About one crackle in four is a longer, duller pop. Only the snap branch draws a
            // random length, so changing this threshold also shifts the values drawn for later
            // crackles.
            if (random.NextUnit() < 0.25)
            {
                pop.Play(buffer, start, 0.02, buffer.SampleRate, gain * 0.9);
            }
            else
            {
                snap.Play(buffer, start, random.Range(0.002, 0.006), buffer.SampleRate, gain * 0.8);
            }
        }
    }
}
