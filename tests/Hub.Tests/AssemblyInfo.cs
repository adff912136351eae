// The engine and the hub facade keep process-wide state (scene, clock, queues, the hub service): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
