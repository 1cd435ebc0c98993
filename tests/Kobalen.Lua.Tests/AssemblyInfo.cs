// The current loader is process-wide, so tests that create states run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
