// The runtime reaches its current instance through a thread-static and the log is process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
