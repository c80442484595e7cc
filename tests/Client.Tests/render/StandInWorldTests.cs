using Client.Render;
using Client.Tests.Binding;
using Engine;
using Client.Core;

namespace Client.Tests.Render;

/// <summary>The stand-in engine's own worlds, built whole through the render callbacks.</summary>
public sealed unsafe class StandInWorldTests : RenderTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_world_loads_moves_and_releases_through_the_callbacks_without_an_error(int world)
    {
        WorldManagers();
        Assert.Equal(0, ((delegate* unmanaged<int, int>)StandIn.Export("binding_test_loadWorld"))(world));
        var step = (delegate* unmanaged<int, void>)StandIn.Export("binding_test_stepWorld");
        for (var frame = 0; frame < 8; frame++)
        {
            step(1);
            Headless.RunFrames(1);
        }

        Assert.Equal(world, ((delegate* unmanaged<int>)StandIn.Export("binding_test_loadedWorld"))());
        Assert.Empty(Logged.Where(entry => entry.Level is LogLevel.Error or LogLevel.Warning).Select(entry => entry.Text));
        Assert.NotEmpty(RenderBackend.Current.objects.entries);
        Assert.True(RenderBackend.Current.textures.count > 0);
        Assert.True(RenderSettings.fog);
        Assert.NotNull(RenderSettings.skybox);

        ((delegate* unmanaged<int, int>)StandIn.Export("binding_test_loadWorld"))(0);
        step(1);
    }
}
