// Each class of process tests is a collection of its own, and they run side by side: every screen, node and window is
// a process of its own. The tests that run the game in this process share its engine and game state, so they are one
// collection, run one at a time (InProcessCollection).
[assembly: CollectionBehavior(DisableTestParallelization = false)]
