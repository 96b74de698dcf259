// Tests build game worlds on one shared host; they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
