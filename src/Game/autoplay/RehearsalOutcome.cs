namespace Valtorin.Autoplay;

/// <summary>Why a take of a <see cref="Rehearsal"/> ended.</summary>
public enum RehearsalOutcome
{
    /// <summary>The goal was reached.</summary>
    Passed,

    /// <summary>Neither the goal nor a failure before the frame limit.</summary>
    OutOfFrames,
    Died,
    Stalled,
}
