// The engine's world, clock and services are static and owned by one thread, as in the app.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
