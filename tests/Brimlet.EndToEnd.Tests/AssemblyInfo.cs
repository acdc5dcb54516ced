// The engine's world (scene, time, singletons, events) is process-wide, as in the game: tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
