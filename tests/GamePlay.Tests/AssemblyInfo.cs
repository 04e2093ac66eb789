// The engine runtime, its settings, the preference cache and the log switches are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
