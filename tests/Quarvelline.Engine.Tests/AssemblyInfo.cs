// The engine keeps one running host and static clocks per process, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
