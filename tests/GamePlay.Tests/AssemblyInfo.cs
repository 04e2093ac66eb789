// The engine, the advert SDK and the managers' instances are process-global: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
