// The engine is process-global (one main thread, one world): its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
