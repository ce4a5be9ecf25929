namespace Valtorin.Engine.Sequences;

/// <summary>Names one started sequence. A handle of a sequence that ended stops nothing.</summary>
public readonly struct SequenceHandle
{
    internal SequenceHandle(Sequence sequence, int generation)
    {
        Sequence = sequence;
        Generation = generation;
    }

    internal Sequence? Sequence { get; }

    internal int Generation { get; }

    public bool IsRunning => Sequence != null && Sequence.Generation == Generation && Sequence.Running;
}
