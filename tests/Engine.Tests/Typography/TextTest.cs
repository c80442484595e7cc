using System.Numerics;

namespace Engine.Tests.Typography;

/// <summary>A headless engine (atlas pages upload to its null GPU) and a generator laying out in a 200 × 100 rect centred on its pivot.</summary>
public abstract class TextTest : IDisposable
{
    protected TextTest()
    {
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    protected TextGenerator Generator { get; } = new();

    protected static TextGenerationSettings Settings(float width = 200, float height = 100, TextAnchor alignment = TextAnchor.UpperLeft) =>
        new() { fontSize = 20, extents = new Vector2(width, height), alignment = alignment };

    protected TextGenerator Layout(string text, TextGenerationSettings settings)
    {
        Generator.Populate(text, settings);
        return Generator;
    }

    /// <summary>Width the text needs on one line, as a separate generator measures it.</summary>
    protected static float Width(string text, TextGenerationSettings settings)
    {
        using var measure = new TextGenerator();
        measure.Populate(text, settings with { horizontalOverflow = HorizontalWrapMode.Overflow });
        return measure.preferredWidth;
    }

    protected float LineHeight()
    {
        using var measure = new TextGenerator();
        measure.Populate("x", Settings());
        return measure.lines[0].height;
    }

    public void Dispose()
    {
        Generator.Dispose();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
