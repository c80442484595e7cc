namespace Architecture.Tests;

/// <summary>
/// The stand-in engine's core reaches its worlds only through the interfaces it declares and the worlds register
/// (world_hooks.h, room_client.h's events): no header of the worlds, no name of theirs.
/// </summary>
public sealed class NativeLayerTests
{
    private static readonly NativeReach s_fixture = new("tests/Architecture.Tests/NativeFixture", "core", "worlds", "worlds");

    private static readonly Lazy<string> s_wrong = new(() => string.Join('\n', s_fixture.WrongReaches()));

    [Fact]
    public void The_stand_in_engines_core_reaches_nothing_of_its_worlds()
    {
        var wrong = new NativeReach("native/binding", "core", "worlds", "worlds").WrongReaches();
        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
    }

    [Theory]
    [InlineData("core/up.cpp:3 includes ../worlds/scene.h")]
    [InlineData("core/from_root.h:3 includes worlds/scene.h")]
    [InlineData("core/detour.cpp:2 includes ../core/../worlds/scene.h")]
    [InlineData("core/declared.cpp:3 names namespace worlds")]
    [InlineData("core/called.cpp:2 names worlds ::")]
    [InlineData("core/used.cpp:2 names namespace standin::worlds")]
    public void A_reach_into_the_upper_folder_is_found_with_its_file_and_line(string expected) =>
        Assert.Contains(expected, s_wrong.Value);

    [Fact]
    public void Comments_texts_and_a_header_named_like_the_upper_folder_are_no_reach() =>
        Assert.DoesNotContain("core/hooks.h", s_wrong.Value);
}
