using Engine;
using Client.Presentation;
using Client.Tests.Binding;
using Client.Tests.Render;

namespace Client.Tests.Presentation;

/// <summary>The stand-in gallery's particle effects, made and released by the engine through the render callbacks.</summary>
public sealed unsafe class HubParticleTests : RenderTest
{
    private static readonly string[] s_effects = ["Campfire", "Rain", "Fireworks", "Fountain", "Sparkler", "Wisp"];

    [Fact]
    public void The_gallery_shows_every_effect_with_live_particles_and_releases_them_with_the_world()
    {
        WorldManagers();
        var load = (delegate* unmanaged<int, int>)StandIn.Export("binding_test_loadWorld");
        var step = (delegate* unmanaged<int, void>)StandIn.Export("binding_test_stepWorld");
        Assert.Equal(0, load(StandInWorldKind.Gallery));
        step(1);
        Headless.RunFrames(90);

        // ToArray does the lookups now. A lazy query would search again in the last check, when
        // the gallery is gone, and throw instead of testing the old objects.
        var holders = s_effects.Select(name => SceneObject.Find(name) ?? throw new Xunit.Sdk.XunitException($"The gallery shows no '{name}'.")).ToArray();
        foreach (var holder in holders)
        {
            var systems = new List<ParticleSystem>();
            holder.GetComponentsInChildren(systems);
            // Particles are summed over all systems below the holder, so one emitting child is
            // enough.
            Assert.True(systems.Sum(s => s.particleCount) > 0, $"'{holder.name}' has no live particles.");
            Assert.NotNull(holder.GetComponent<ParticleInfo>());
        }
        Assert.DoesNotContain(Logged, entry => entry.Level is LogLevel.Error or LogLevel.Warning);

        load(StandInWorldKind.None);
        step(1);
        Headless.RunFrames(1);
        Assert.All(holders, holder => Assert.True(holder.isDestroyed, $"'{holder.name}' outlived the gallery."));
    }
}
