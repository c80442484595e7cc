namespace App.Tests;

/// <summary>The tests that run the engine in the test's own process, one at a time: the engine's state is the process's.</summary>
[CollectionDefinition(Name)]
public sealed class InProcessEngine
{
    public const string Name = "The engine in this process";
}
