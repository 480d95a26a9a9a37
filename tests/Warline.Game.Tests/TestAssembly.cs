// The engine, its static views and the game's singletons and GameStatic values are process-wide by design, and
// nearly every test here loads a game scene, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
