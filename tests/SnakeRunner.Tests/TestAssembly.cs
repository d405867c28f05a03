// These tests run the whole game, whose controller, sound manager and event sender are class-wide
// single instances, so two games in one process must not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
