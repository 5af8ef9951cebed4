// Hub components keep per-run static state (shared instances, settings): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
