namespace Architecture.Tests;

/// <summary>
/// Upward uses that name no type of the folder above: the fixture's low folder reaches its high folder only
/// through members, extension methods (classic and in an extension block) and an inferred type argument, and the
/// layer check must still see each.
/// </summary>
public sealed class FixtureLayerTests
{
    private static readonly Layering s_fixture = new("tests/Architecture.Tests/Fixture", "Fixture",
        ["low"],
        ["high"]);

    private static readonly Lazy<string> s_wrong = new(() => string.Join('\n', s_fixture.WrongEdges()));

    [Theory]
    [InlineData("low/Greeting.cs names Fixture.High.Shouting")]
    [InlineData("low/PressureCheck.cs names Fixture.High.Gauge")]
    [InlineData("low/PressureLog.cs names Fixture.High.Gauge")]
    [InlineData("low/Aside.cs names Fixture.High.Quiet")]
    public void An_upward_use_without_a_type_name_is_found_with_its_file_and_type(string expected) =>
        Assert.Contains(expected, s_wrong.Value);

    [Fact]
    public void The_high_folder_using_the_low_one_is_not_reported() =>
        Assert.DoesNotContain("high (layer 1) uses", s_wrong.Value);
}
