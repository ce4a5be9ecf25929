namespace Valtorin.Autoplay;

/// <summary>How one take of a <see cref="Rehearsal"/> went: the jumps pressed, and where it ended.</summary>
/// <param name="Presses">Frames of the jump presses.</param>
/// <param name="EndFrame">The bot's frame count when the take ended.</param>
/// <param name="FailFrame">The frame of the failure (the death, or where the player last moved on before it stood
/// still), or <see cref="EndFrame"/> when the take did not fail.</param>
/// <param name="FootingFrame">The last frame the player stood on a stone or hung on a rope: after a fall, the
/// mistake lies near it rather than near the death far below.</param>
/// <param name="Outcome">Why it ended.</param>
public sealed record RehearsalTake(List<long> Presses, long EndFrame, long FailFrame, long FootingFrame, RehearsalOutcome Outcome)
{
    public bool Failed => Outcome is RehearsalOutcome.Died or RehearsalOutcome.Stalled;
}
