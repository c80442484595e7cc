/*
 * Checks reading, writing and type lookup of members by name on a ParticleSystem, where a dotted
 * path steps through a module to its member. Each test gets its own host and system, and Dispose
 * releases the host afterwards.
 */
using Client.Presentation;

namespace Client.Tests.Presentation;

public sealed class ParticlePropertyPathTests : IDisposable
{
    /// <summary>
    /// Field initializers run in order, so the host exists before the system is created.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly ParticleSystem _system = new SceneObject("System").AddComponent<ParticleSystem>();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_two_name_path_writes_the_member_of_the_module_the_system_owns_and_one_name_writes_its_own()
    {
        Assert.True(_system.SetValue("shape.radius", 2.5f));
        Assert.Equal(2.5f, _system.shape.radius);
        Assert.True(_system.SetValue("randomSeed", 9u));
        Assert.Equal(9u, _system.randomSeed);
        Assert.Same(_system.emission, _system.GetValue<EmissionModule>("emission"));
        Assert.False(_system.SetValue("shape.nothing", 1f));
    }

    [Fact]
    public void A_member_declared_on_a_base_is_found_only_when_bases_are_searched_and_never_on_paths()
    {
        Assert.Null(SerializedPropertyExtensions.GetFieldOrPropertyType("enabled", _system));
        Assert.Equal(typeof(bool), SerializedPropertyExtensions.GetFieldOrPropertyType("enabled", _system, includeAllBases: true));
        // The path form does not reach the inherited member, so it returns false and leaves
        // enabled true.
        Assert.False(_system.SetValue("enabled", false));
        Assert.True(_system.enabled);
        Assert.True(SerializedPropertyExtensions.SetFieldOrPropertyValue("enabled", _system, false, includeAllBases: true));
        Assert.False(_system.enabled);
    }

    [Fact]
    public void A_path_through_nothing_fails_at_the_next_name_and_a_wrong_type_is_an_invalid_cast()
    {
        // The unknown first name yields null, and the exception comes from looking up radius on
        // it.
        var missing = Assert.Throws<NullReferenceException>(() => _system.GetValue<object>("nothing.radius"));
        Assert.Contains("'radius'", missing.Message);
        Assert.Throws<InvalidCastException>(() => _system.GetValue<ShapeModule>("emission"));
    }

    [Fact]
    public void Bases_and_interfaces_come_in_order_each_once()
    {
        var found = typeof(ParticleSystem).GetBaseClassesAndInterfaces(includeSelf: true);
        // Only the class chain is checked for order; the distinct count below covers interfaces
        // too.
        Assert.Equal([typeof(ParticleSystem), typeof(Behaviour), typeof(Component)], found.Where(t => !t.IsInterface));
        Assert.Equal(found.Count, found.Distinct().Count());
    }
}
