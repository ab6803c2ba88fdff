// The game's singletons keep static registrations, as the game expects; tests in parallel would share them.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
