namespace Valtorin.SoundGen.Synthesis;

/// <summary>
/// Attack-decay-sustain-release envelope, times in seconds. Decay and release follow a squared
/// curve, which sounds closer to a plucked or struck source than a straight line.
/// </summary>
public sealed record AdsrEnvelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>Percussive shape: quick attack, decay to silence, no sustain.</summary>
    public static AdsrEnvelope Pluck(double attack, double decay) => new(attack, decay, 0.0, 0.005);

    /// <summary>Seconds the note sounds, release included, for a key held <paramref name="gate"/> seconds.</summary>
    public double TotalSeconds(double gate) => gate + Release;

    /// <summary>Level 0..1 at <paramref name="t"/> seconds after note on, the key released at <paramref name="gate"/>.</summary>
    public double At(double t, double gate)
    {
        if (t < 0.0)
        {
            return 0.0;
        }

        if (t < gate)
        {
            return Held(t);
        }

        if (Release <= 0.0)
        {
            return 0.0;
        }

        double x = (t - gate) / Release;
        if (x >= 1.0)
        {
            return 0.0;
        }

        double remaining = 1.0 - x;
        return Held(gate) * remaining * remaining;
    }

    private double Held(double t)
    {
        if (Attack > 0.0 && t < Attack)
        {
            return t / Attack;
        }

        double x = Decay > 0.0 ? (t - Attack) / Decay : 1.0;
        if (x >= 1.0)
        {
            return Sustain;
        }

        double remaining = 1.0 - x;
        return Sustain + (1.0 - Sustain) * remaining * remaining;
    }
}
