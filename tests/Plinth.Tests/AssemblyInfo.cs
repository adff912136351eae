// The engine keeps process-wide state (scene, clock, queues): tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
