using Client.Presentation;
using Client.Render;
using Client.Tests.Binding;
using Client.Tests.Render;
using Engine;
using Client.Core;

namespace Client.Tests.Presentation;

/// <summary>The stand-in gallery's gizmos and debug lines, made by the stand-in engine through the callbacks.</summary>
public sealed unsafe class HubGizmoTests : RenderTest
{
    [Fact]
    public void The_gallery_shows_a_gizmo_of_every_type_with_bounds_and_draws_debug_lines_every_frame()
    {
        WorldManagers();
        var drawer = DrawUtility.instance!;
        var load = (delegate* unmanaged<int, int>)StandIn.Export("binding_test_loadWorld");
        var step = (delegate* unmanaged<int, void>)StandIn.Export("binding_test_stepWorld");
        Assert.Equal(0, load(StandInWorldKind.Gallery));
        try
        {
            var lines = new List<int>();
            for (var frame = 0; frame < 3; frame++)
            {
                step(1);
                // The count is taken before Draw, while the step's lines are queued; 42 in every
                // frame also shows that lines do not pile up.
                lines.Add(drawer.queuedLines.Count);
                drawer.Draw();
                Headless.RunFrames(1);
            }

            Assert.All(lines, count => Assert.Equal(24 + 18, count));
            var names = RenderBackend.Current.objects.entries.Select(entry => entry.Value.name).ToHashSet();
            foreach (var name in (string[])["Translate", "Sound", "Plane", "Ring", "FromTemplate", "Line", "Label", "SelectFrame", "Progress", "BoxBound", "SphereFrame"])
                Assert.Contains(name, names);
            Assert.True(drawer.lastDrawCalls >= 3, $"{drawer.lastDrawCalls} instanced draws: the bounds and the lines' colours");
            Assert.Empty(Logged.Where(entry => entry.Level is LogLevel.Error or LogLevel.Warning).Select(entry => entry.Text));
        }
        finally
        {
            // The unload is followed by a step, so the engine can act on it before the next test.
            load(0);
            step(1);
        }
    }
}
