// The demos play on the process-global engine: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
