// The engine keeps one world per process, so tests of it run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
