using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

/// <summary>
/// Layout of a 200-character paragraph of mixed Latin and CJK text in a 300-unit-wide rect: the first layout of a
/// generator (glyphs already in the atlas, so it measures shaping and layout, not rasterising), the same text again,
/// and the text with one character changed (alternating, so each call is a change).
/// </summary>
[MemoryDiagnoser]
public class TextLayoutBenchmarks
{
    private const string Paragraph =
        "The quick brown fox jumps over the lazy dog while 你好世界 and こんにちは greet the 한국어 speakers. " +
        "Wrapping, kerning (AV, To, Wa) and <color=#FF8000>coloured words</color> all take part in this layout of text.";

    private readonly TextGenerationSettings _settings = new() { fontSize = 18, extents = new Vector2(300, 400) };
    private HeadlessHost _host = null!;
    private TextGenerator _kept = null!;
    private TextGenerator _changing = null!;
    private string[] _variants = null!;
    private int _call;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _variants = [Paragraph, Paragraph.Replace("quick", "quack")];
        _kept = new TextGenerator();
        _kept.Populate(Paragraph, _settings);
        _changing = new TextGenerator();
        foreach (var text in _variants) _changing.Populate(text, _settings); // grow every buffer and fill the atlas
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _kept.Dispose();
        _changing.Dispose();
        _host.Dispose();
    }

    [Benchmark(Description = "first layout of a new generator")]
    public int FirstLayout()
    {
        using var generator = new TextGenerator();
        generator.Populate(Paragraph, _settings);
        return generator.quads.Length;
    }

    [Benchmark(Description = "same text again")]
    public bool Unchanged() => _kept.Populate(Paragraph, _settings);

    [Benchmark(Description = "one character changed")]
    public bool OneCharacterChanged() => _changing.Populate(_variants[++_call & 1], _settings);
}
