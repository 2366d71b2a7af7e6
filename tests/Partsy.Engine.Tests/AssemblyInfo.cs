// Engine state is process-wide (the world, the clock, the scene registry), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
