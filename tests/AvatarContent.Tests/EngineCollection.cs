namespace AvatarContent.Tests;

/// <summary>
/// The tests that run the engine's headless host: its world, clock and built-in resources are one per process, so
/// these take turns. The check of the committed files against the generator runs beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class EngineCollection
{
    public const string Name = "The engine";
}
