// The game keeps its session in statics, so tests that boot it take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
