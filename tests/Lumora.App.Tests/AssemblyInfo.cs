// The feedback state, the records manager, the clock and the data folder are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
