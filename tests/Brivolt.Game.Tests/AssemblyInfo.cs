// The game's components keep their live instances in static fields, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
