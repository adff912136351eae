// Engine state is process-wide (scene, data folder, pools): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
