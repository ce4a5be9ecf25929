// The engine's log and the active scene are process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
