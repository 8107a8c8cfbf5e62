// The engine and the framework keep static state, so tests of one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
