// Tests build game worlds on one shared host: inside one process they run one at a time. The game tests are split
// over several processes that run side by side instead (support/TestShards.cs).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
