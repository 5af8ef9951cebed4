// The game keeps per-run state in statics (shared instances, the mode); tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
