// The shared generator, the global game state, the stored settings and the clock are process-wide,
// as in the game; tests that touch them must not interleave.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
