// Engine state (the current world, the clock) is static: run tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
