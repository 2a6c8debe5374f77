// The game keeps its per-level state in static fields, as its design says; tests of the game therefore
// run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
