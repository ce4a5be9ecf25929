namespace Valtorin.Autoplay;

/// <summary>
/// A person's timing for the bot, to measure the course as people meet it: each press lands a little early or
/// late (Gaussian, <see cref="JitterMs"/> standard deviation), and some presses are lost (<see cref="MissRate"/>).
/// To be early at all the bot must decide ahead, as a person anticipates a predictable mover: it plans for the
/// moment <see cref="LeadMs"/> from now (its model carries the player there) and aims its press at that moment.
/// All zero: the bot presses exactly when its plan says, as it always did.
/// </summary>
public sealed class PersonTiming
{
    private readonly Random random;

    public PersonTiming(float jitterMs, float leadMs, float missRate, int seed)
    {
        if (!(jitterMs >= 0f) || !(leadMs >= 0f) || !(missRate >= 0f && missRate <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(jitterMs), "jitter and lead are 0 or more, the miss rate from 0 to 1");
        }
        JitterMs = jitterMs;
        LeadMs = leadMs;
        MissRate = missRate;
        random = new Random(seed);
    }

    /// <summary>Exact presses: the bot as it is without a person's timing.</summary>
    public static PersonTiming Exact { get; } = new(0f, 0f, 0f, 0);

    public float JitterMs { get; }

    public float LeadMs { get; }

    public float MissRate { get; }

    public bool IsExact => JitterMs == 0f && LeadMs == 0f && MissRate == 0f;

    /// <summary>The lead in whole frames of <paramref name="frameTime"/> seconds.</summary>
    public int LeadFrames(float frameTime) => (int)MathF.Round(LeadMs / 1000f / frameTime);

    /// <summary>How many frames the next press lands after the moment aimed at (negative: early).</summary>
    public int NextError(float frameTime)
    {
        if (JitterMs == 0f)
        {
            return 0;
        }
        // Box-Muller: one normal draw from two uniform ones.
        double u1 = 1.0 - random.NextDouble();
        double u2 = random.NextDouble();
        double normal = Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2);
        return (int)Math.Round(normal * JitterMs / 1000.0 / frameTime);
    }

    /// <summary>True when the next press is lost.</summary>
    public bool NextMissed() => MissRate > 0f && random.NextDouble() < MissRate;
}
