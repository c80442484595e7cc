namespace Engine.Rendering;

public enum TextureWrapMode { Repeat, Clamp }

public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>What every texture shares: size, sampling and a version the back end compares with its copy.</summary>
public abstract class Texture
{
    private static int s_nextId;

    public string name { get; set; } = "";

    public abstract int width { get; }
    public abstract int height { get; }

    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public int anisoLevel { get; set; } = 1;

    /// <summary>Bumped by every change that needs a new upload.</summary>
    public int version { get; protected set; }

    /// <summary>Stable per texture, for sorting and lookup by the back end.</summary>
    public int instanceId { get; } = Interlocked.Increment(ref s_nextId);

    public override string ToString() => $"{GetType().Name} '{name}' {width}×{height}";
}
