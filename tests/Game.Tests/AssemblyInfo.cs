// The game keeps process-wide state (the player-data container, the service locator, the typed-value refresher), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
