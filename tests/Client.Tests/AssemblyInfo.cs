// The engine and the proxy map are one per process and live on one thread, as in the app.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
