// The board's and the orders' managers still keep their instances and the selection in static fields, which runs in
// parallel would share; until they read their scene's registry, tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
