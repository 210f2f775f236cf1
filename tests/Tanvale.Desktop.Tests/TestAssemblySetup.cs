// The game keeps a few process-wide statics (singleton instances, the scene hub, the sound player),
// so game tests run one at a time, each with its own engine.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
