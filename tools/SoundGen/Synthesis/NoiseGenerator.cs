namespace Valtorin.SoundGen.Synthesis;

/// <summary>
/// Xorshift32 pseudo-random source. Every sound seeds its own, so a regeneration
/// writes byte-identical files on every machine.
/// </summary>
public sealed class NoiseGenerator
{
    private uint state;

    public NoiseGenerator(uint seed)
    {
        // Xorshift sticks at zero; mix the seed so small neighbouring seeds still diverge quickly.
        state = (seed * 2654435761u) ^ 0x9E3779B9u;
        if (state == 0)
        {
            state = 0x6D2B79F5u;
        }
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextUnit()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / 4294967296.0;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public double Next() => NextUnit() * 2.0 - 1.0;

    /// <summary>Uniform in [min, max).</summary>
    public double Range(double min, double max) => min + (max - min) * NextUnit();
}
