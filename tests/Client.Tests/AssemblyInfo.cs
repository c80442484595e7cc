// Nearly every test here runs on what a process has one of: the engine's scene, clock, input, built-in resources and
// log sink, the run's sessions the client's static members read, and the stand-in engine library. The few that touch
// none of them take well under a second together, so the tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
