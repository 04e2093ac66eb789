// Most tests here share process-global state (the engine runtime, the executors, the engine log).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
