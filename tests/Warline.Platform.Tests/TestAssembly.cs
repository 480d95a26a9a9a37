// Tests that make an engine share the process-wide running engine, so they all go in the assembly's one
// collection and run one at a time; classes marked [Collection(TestCollections.NoEngine)] run beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
