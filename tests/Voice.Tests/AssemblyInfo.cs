// The pump is one queue for the whole process: a test that pumps raises every test's events on its thread,
// so the tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
