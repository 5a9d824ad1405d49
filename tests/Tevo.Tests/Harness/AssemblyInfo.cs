// The engine keeps process-wide state (scenes, clocks, the log): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
