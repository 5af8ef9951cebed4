// Runs share engine-wide static state (the current runtime and registered resets), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
