using Quarvelline.TestSupport;

// The engine keeps one running host and static clocks per process, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// Whatever a test leaves in the engine's static state is cleared before the next one.
[assembly: ResetStaticState]
