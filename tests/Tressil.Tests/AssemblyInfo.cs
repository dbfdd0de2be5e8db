// The engine keeps one world per process, so the tests of one process run one at a time (the shards run side by side, see TestShards.cs).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
