// The game's progress flags are process-wide by design, so tests that play scenes must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
