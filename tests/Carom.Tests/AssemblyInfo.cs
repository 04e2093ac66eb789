// Running the program touches the process-global engine: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
