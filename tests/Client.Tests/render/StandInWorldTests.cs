using Client.Host.Console;
using Client.Render;
using Client.Tests.Binding;
using Engine;
using Client.Core;

namespace Client.Tests.Render;

/// <summary>The stand-in engine's own worlds, built whole through the render callbacks.</summary>
public sealed unsafe class StandInWorldTests : RenderTest
{
    [Theory]
    [InlineData(StandInWorldKind.Hub)]
    [InlineData(StandInWorldKind.Game)]
    [InlineData(StandInWorldKind.Gallery)]
    public void A_world_loads_moves_and_releases_through_the_callbacks_without_an_error(int world)
    {
        WorldManagers();
        // The export is called directly because the LoadWorld helper discards the answer that is
        // checked here.
        Assert.Equal(0, ((delegate* unmanaged<int, int>)StandIn.Export("binding_test_loadWorld"))(world));
        var step = (delegate* unmanaged<int, void>)StandIn.Export("binding_test_stepWorld");
        for (var frame = 0; frame < 8; frame++)
        {
            step(1);
            Headless.RunFrames(1);
        }

        Assert.Equal(world, LoadedWorld());
        Assert.Empty(Logged.Where(entry => entry.Level is LogLevel.Error or LogLevel.Warning).Select(entry => entry.Text));
        Assert.NotEmpty(RenderBackend.Current.objects.entries);
        Assert.True(RenderBackend.Current.textures.count > 0);
        Assert.True(RenderSettings.fog);
        Assert.NotNull(RenderSettings.skybox);

        ((delegate* unmanaged<int, int>)StandIn.Export("binding_test_loadWorld"))(0);
        step(1);
    }

    [Fact]
    public void The_consoles_next_map_button_moves_between_the_hub_and_the_game_and_the_client_draws_the_one_loaded()
    {
        WorldManagers();
        LoadWorld(0);
        StepWorld(1); // the engine has asked for its console by now
        var window = Track(ConsoleWindowScene.Build()).transform.Find(ConsolePaths.Window)!;
        Call("switchConsole");
        // This frame shows the window and places the button before its screen position is read.
        Headless.RunFrames(1);
        var button = window.Find(ConsolePaths.NextMapButton)!.sceneObject.GetComponent<RectTransform>()!;
        // Set once; the pointer stays over the button for all the presses that follow.
        Headless.input.mousePosition = RectTransformUtility.ScreenBounds(button).center;

        (int Presses, int World, string Shown, string Gone)[] steps =
        [
            (1, StandInWorldKind.Hub, "primitive:Fountain", ""), // from no world: the hub
            (1, StandInWorldKind.Game, "primitive:PillarA", "primitive:Fountain"),
            (1, StandInWorldKind.Hub, "primitive:Fountain", "primitive:PillarA"),
            (2, StandInWorldKind.Hub, "primitive:Fountain", ""), // two presses in one frame: on to the game and back to the hub
        ];
        foreach (var (presses, world, shown, gone) in steps)
        {
            // The ids are read before the press because a thing of the old world can no longer be
            // looked up by name once the new one is loaded.
            var before = WorldIds();
            for (var i = 0; i < presses; i++)
                Press();
            StepWorld(2);

            var ids = WorldIds();
            Assert.True(world == LoadedWorld(), $"after {presses} press(es) from [{before}] the world is {LoadedWorld()}: [{ids}]");
            Assert.True(NodeOf(IdOf(ids, shown)).activeInHierarchy, $"{shown} is not drawn: [{ids}]");
            if (gone.Length > 0)
                Assert.False(RenderBackend.Current.TryGetLive(IdOf(before, gone), out _), $"{gone} of the world before is still drawn");
        }
        var problems = Logged.Where(entry => entry.Level is LogLevel.Error or LogLevel.Warning).Select(entry => entry.Text).ToArray();
        Assert.True(problems.Length == 0, string.Join("\n", problems));

        LoadWorld(0);
        StepWorld(1);
    }

    /// <summary>A click through the event system: the press in one frame, the release in the next.</summary>
    private void Press()
    {
        // Press and release need a frame each, so that the event system sees the button go down
        // and then up.
        Headless.input.PressMouseButton(0);
        Headless.RunFrames(1);
        Headless.input.ReleaseMouseButton(0);
        Headless.RunFrames(1);
    }
}
