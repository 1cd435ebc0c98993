// The window library keeps one window per process: window tests run one class at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
