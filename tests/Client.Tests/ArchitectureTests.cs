using System.Reflection;

namespace Client.Tests;

// The layers point one way: App → Client → Binding → Engine → raylib. Only the engine may know raylib,
// the binding layer never knows the client above it, and the engine knows neither.
public class ArchitectureTests
{
    [Theory]
    [InlineData(typeof(vantor.sandbox.binding.sBindingBase), "Raylib-cs")]
    [InlineData(typeof(vantor.sandbox.binding.sBindingBase), "Client")]
    [InlineData(typeof(Engine.Scenes.SceneObject), "Client")]
    [InlineData(typeof(Engine.Scenes.SceneObject), "Binding")]
    [InlineData(typeof(Client.Host.SandboxManager), "DevPlatform")]
    [InlineData(typeof(DevPlatform.PlatformServer), "Client")]
    [InlineData(typeof(DevPlatform.PlatformServer), "Engine")]
    public void Layer_does_not_reference(Type layer, string forbidden)
    {
        var references = layer.Assembly.GetReferencedAssemblies().Select(name => name.Name);
        Assert.DoesNotContain(forbidden, references);
    }

    [Fact]
    public void Binding_layer_is_an_assembly_of_its_own_below_the_client()
    {
        var binding = typeof(vantor.sandbox.binding.sBindingBase).Assembly;
        Assert.Equal("Binding", binding.GetName().Name);
        Assert.All(binding.GetTypes().Where(type => type.Namespace is not null), type => Assert.StartsWith("vantor.sandbox.binding", type.Namespace));
        Assert.Contains("Binding", typeof(Client.Callbacks.EngineCallbacks).Assembly.GetReferencedAssemblies().Select(name => name.Name));
    }

    // Native calls pass blittable values only: no runtime marshalling stub may sit on a hot path.
    [Theory]
    [InlineData(typeof(vantor.sandbox.binding.sBindingBase))]
    [InlineData(typeof(Client.Callbacks.EngineCallbacks))]
    [InlineData(typeof(Engine.Scenes.SceneObject))]
    public void Layers_that_call_native_code_run_without_runtime_marshalling(Type layer) =>
        Assert.NotNull(layer.Assembly.GetCustomAttribute<System.Runtime.CompilerServices.DisableRuntimeMarshallingAttribute>());

    [Fact]
    public void Engine_is_the_layer_that_draws_through_raylib()
    {
        var references = typeof(Engine.Scenes.SceneObject).Assembly.GetReferencedAssemblies().Select(name => name.Name);
        Assert.Contains("Raylib-cs", references);
    }
}
