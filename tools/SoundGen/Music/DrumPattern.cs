/*
 * Builds the strokes of one section by walking its bars and adding each bar's kicks, snares and
 * hats for the chosen style. Beats count from the start of the section at four per bar, and
 * MusicLoop shifts them to the section's place in the loop. The list is not in time order within a
 * bar, since kicks are added before hats, so callers must place each stroke by its own beat. Zero
 * bars give an empty list.
 */
namespace Valtorin.SoundGen.Music;

/// <summary>Drum strokes for a section in a given style, with a fill in the last bar.</summary>
public static class DrumPattern
{
    public static List<DrumHit> For(DrumStyle style, int bars)
    {
        var hits = new List<DrumHit>();
        for (int bar = 0; bar < bars; bar++)
        {
            double b = bar * 4.0;
            bool last = bar == bars - 1;
            bool odd = bar % 2 == 1;
            switch (style)
            {
                case DrumStyle.Light:
                    Kicks(hits, b, 0.8, 0.0, 2.0);
                    hits.Add(new DrumHit(b + 1.0, DrumSound.Snare, 0.3));
                    hits.Add(new DrumHit(b + 3.0, DrumSound.Snare, 0.35));
                    // In the last bar the hats stop after beat 3.0, leaving the final eighth empty
                    // before the next section.
                    EighthHats(hits, b, 0.22, 0.4, last ? 3.5 : 4.0);
                    break;

                case DrumStyle.Full:
                    Kicks(hits, b, 0.9, 0.0, 2.0);
                    // Bars count from zero, so the odd ones are the second, fourth and so on; they
                    // get the extra push.
                    if (odd)
                    {
                        hits.Add(new DrumHit(b + 2.5, DrumSound.Kick, 0.6));
                    }

                    hits.Add(new DrumHit(b + 1.0, DrumSound.Snare, 0.55));
                    if (last)
                    {
                        // Four strokes at 3.0, 3.25, 3.5 and 3.75 replace the backbeat on 3.0, and
                        // the hats stop before the roll starts.
                        Roll(hits, b + 3.0, 4, 0.35, 0.7);
                        EighthHats(hits, b, 0.25, 0.45, 3.0);
                    }
                    else
                    {
                        hits.Add(new DrumHit(b + 3.0, DrumSound.Snare, 0.55));
                        // Stopping at 3.5 keeps the closed hat off the eighth where the open hat
                        // is added below.
                        EighthHats(hits, b, 0.25, 0.45, odd ? 3.5 : 4.0);
                        if (odd)
                        {
                            hits.Add(new DrumHit(b + 3.5, DrumSound.OpenHat, 0.4));
                        }
                    }

                    break;

                case DrumStyle.Groove:
                    Kicks(hits, b, 0.85, 0.0, 1.5, 2.0);
                    // Every fourth bar gets a late kick, which marks the four-bar phrase.
                    if (bar % 4 == 3)
                    {
                        hits.Add(new DrumHit(b + 3.5, DrumSound.Kick, 0.5));
                    }

                    hits.Add(new DrumHit(b + 1.0, DrumSound.Snare, 0.5));
                    hits.Add(new DrumHit(b + 3.0, DrumSound.Snare, 0.5));
                    if (last)
                    {
                        hits.Add(new DrumHit(b + 3.5, DrumSound.Snare, 0.4));
                        hits.Add(new DrumHit(b + 3.75, DrumSound.Snare, 0.5));
                    }

                    for (int s = 0; s < 16; s++)
                    {
                        hits.Add(new DrumHit(b + s * 0.25, DrumSound.ClosedHat, s % 2 == 0 ? 0.32 : 0.16));
                    }

                    break;

                case DrumStyle.Breakdown:
                    if (last)
                    {
                        Kicks(hits, b, 0.7, 0.0, 1.0, 2.0, 3.0);
                        // Eight strokes cover beats 2.0 to 3.75, ending a sixteenth before the
                        // loop's next bar.
                        Roll(hits, b + 2.0, 8, 0.15, 0.65);
                    }
                    else
                    {
                        Kicks(hits, b, 0.7, 0.0);
                        EighthHats(hits, b, 0.15, 0.28, 4.0);
                    }

                    break;
            }
        }

        return hits;
    }

    private static void Kicks(List<DrumHit> hits, double barBeat, double velocity, params double[] beats)
    {
        foreach (double beat in beats)
        {
            hits.Add(new DrumHit(barBeat + beat, DrumSound.Kick, velocity));
        }
    }

    /// <summary>Closed hats on every eighth up to <paramref name="untilBeat"/>, off-beats louder for lift.</summary>
    private static void EighthHats(List<DrumHit> hits, double barBeat, double onBeat, double offBeat, double untilBeat)
    {
        // The limit is exclusive: 3.5 gives seven hats, at 0.0 to 3.0. Steps of 0.5 are exact in
        // binary, so neither this test nor the off-beat test below drifts.
        for (double beat = 0.0; beat < untilBeat; beat += 0.5)
        {
            bool off = beat % 1.0 != 0.0;
            hits.Add(new DrumHit(barBeat + beat, DrumSound.ClosedHat, off ? offBeat : onBeat));
        }
    }

    /// <summary>Sixteenth snare roll that swells from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static void Roll(List<DrumHit> hits, double startBeat, int strokes, double from, double to)
    {
        for (int i = 0; i < strokes; i++)
        {
            // Dividing by strokes - 1 puts the last stroke exactly at the target velocity; a
            // single stroke takes it directly and avoids 0/0.
            double x = strokes > 1 ? (double)i / (strokes - 1) : 1.0;
            hits.Add(new DrumHit(startBeat + i * 0.25, DrumSound.Snare, from + (to - from) * x));
        }
    }
}
