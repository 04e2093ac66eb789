// The SDKs serve the one running engine, which is process-global: their tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
