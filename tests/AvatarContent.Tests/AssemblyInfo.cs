// The engine's host and its built-in resources are one per process: the tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
