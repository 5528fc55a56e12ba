// Game classes keep some state in static fields that live for the whole run (the pause state, the message bus
// manager, the spawner's pool), so the game's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
