// The runtime and the log are process-wide: tests that make a runtime would read each other's clock side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
