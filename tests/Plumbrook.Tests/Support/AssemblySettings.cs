// The engine is one static world per process, so tests that drive it take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
