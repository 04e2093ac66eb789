// The engine is process-global (one world, one audio output): its tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
