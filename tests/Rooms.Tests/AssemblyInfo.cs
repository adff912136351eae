// Room callbacks run through the engine's one process-wide main-thread queue: tests drain it one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
