using System.Reflection;

namespace Client.Tests;

// The layers point one way: App → Client → Engine → raylib. Only the engine may know raylib,
// and the engine never knows the client.
public class ArchitectureTests
{
    [Theory]
    [InlineData(typeof(vantor.sandbox.binding.sBindingBase), "Raylib-cs")]
    [InlineData(typeof(Engine.SceneObject), "Client")]
    public void Layer_does_not_reference(Type layer, string forbidden)
    {
        var references = layer.Assembly.GetReferencedAssemblies().Select(name => name.Name);
        Assert.DoesNotContain(forbidden, references);
    }

    [Fact]
    public void Engine_is_the_layer_that_draws_through_raylib()
    {
        var references = typeof(Engine.SceneObject).Assembly.GetReferencedAssemblies().Select(name => name.Name);
        Assert.Contains("Raylib-cs", references);
    }
}
