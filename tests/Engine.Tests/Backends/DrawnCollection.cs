/*
 * Gives the test classes in WindowFixture.Collection one shared WindowFixture.
 */
namespace Engine.Tests.Backends;

[CollectionDefinition(WindowFixture.Collection)]
public sealed class DrawnCollection : ICollectionFixture<WindowFixture>;
