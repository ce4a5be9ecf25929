namespace Valtorin.Autoplay;

/// <summary>
/// Jumps worked out beforehand: the frames (counted as the bot counts them) at which the jump key is pressed, up
/// to <see cref="Until"/>; from that frame on the bot plans by itself.
/// </summary>
public sealed class JumpScript
{
    private readonly long[] presses;

    /// <param name="presses">Frames of the presses, in rising order.</param>
    /// <param name="until">The first frame the script does not cover.</param>
    public JumpScript(IReadOnlyList<long> presses, long until)
    {
        this.presses = new long[presses.Count];
        for (int i = 0; i < this.presses.Length; i++)
        {
            this.presses[i] = presses[i];
            if (i > 0 && this.presses[i] <= this.presses[i - 1])
            {
                throw new ArgumentException("the presses must be in rising order", nameof(presses));
            }
        }
        Until = until;
    }

    /// <summary>No jumps and nothing covered: the bot plans from the start.</summary>
    public static JumpScript None { get; } = new(Array.Empty<long>(), 0);

    public long Until { get; }

    public int Count => presses.Length;

    public long this[int index] => presses[index];
}
