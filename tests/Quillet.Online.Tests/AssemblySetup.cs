// The stores read the process-wide player state and share one main-thread queue, so the tests
// of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
