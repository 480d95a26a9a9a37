// The engine, its static views and the game's singletons and GameStatic values are process-wide by design, and
// nearly every test here loads a game scene: those share the assembly's one collection and run one at a time.
// Classes marked [Collection(TestCollections.NoEngine)] (plain types, or the game run as a separate process) run
// beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
