namespace Valtorin.Engine.Physics;

/// <summary>What a touching pair delivers after a step.</summary>
internal enum ContactKind
{
    /// <summary>A trigger overlap that was already there: nothing to say.</summary>
    None,
    TriggerEnter,
    Begin,
    Stay,
}
