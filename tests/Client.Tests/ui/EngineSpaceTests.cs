using vantor.sandbox.binding;

namespace Client.Tests.Ui;

/// <summary>The engine's spaces, which decide where a root and its light belong, by the numbers the engine sends.</summary>
public class EngineSpaceTests
{
    [Theory]
    [InlineData(eSpaceType.kDefaultSpace, 0)]
    [InlineData(eSpaceType.kArchetypeSpace, 1)]
    [InlineData(eSpaceType.kGizmoSpace, 2)]
    public void Each_space_has_the_engines_number(eSpaceType space, int number) => Assert.Equal(number, (int)space);
}
