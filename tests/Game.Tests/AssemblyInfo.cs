// Services and singletons are process-wide; game tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
