// The engine's facades are process-wide; engine tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
