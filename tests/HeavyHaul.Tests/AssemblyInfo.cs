// The engine is one per process (static clock, singletons), so tests in this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
