namespace Voice.Tests;

/// <summary>
/// The tests that make clients or run the pump. The pump is one queue for the whole process: a test that pumps raises
/// every other client's events on its own thread, so these take turns. Tests of values alone run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class PumpCollection
{
    public const string Name = "The voice pump";
}
