// The game keeps a few class-wide singletons (the spawner, the game manager), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
