// Tests share the process-wide host and random source, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
