using System.Numerics;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

/// <summary>Everything of the sky pass but its faces' textures: with these and the faces unchanged, it draws the same picture.</summary>
internal readonly record struct SkyLook(
    Matrix4x4 inverseViewProjection, Color tint, float exposure, float rotation,
    bool sun, Vector3 sunDirection, Vector3 sunColor, float sunSize, int width, int height);

/// <summary>
/// A face texture of the sky as the pass samples it: the engine texture by its instance (a GL name can be handed
/// out again once its texture is freed) and version, and its GL copy and sampling.
/// </summary>
internal readonly record struct SkyFace(int instance, int version, uint id, TextureWrapMode wrap, FilterMode filter);

/// <summary>
/// The sky of a camera that holds still, kept as drawn: the sky pass reads six face textures for every pixel it
/// shades (the software renderer shades every face's branch), while a kept picture is read once, texel by texel,
/// and gives the very values the pass wrote (it is kept in 32-bit floats, so no target it is copied into rounds them
/// otherwise). A sky is kept once it has looked the same for two frames in a row, so a turning camera goes on drawing
/// it directly instead of drawing it whole into the kept picture every frame.
/// </summary>
internal sealed class KeptSky(GpuObjectRegistry registry)
{
    private readonly SkyFace[] _faces = new SkyFace[6];
    private readonly SkyFace[] _lastFaces = new SkyFace[6];
    private SkyLook _last;
    private bool _lastSet;
    private bool _kept;
    private RaylibGpuRenderTexture? _picture;

    /// <summary>The faces the frame's sky samples, to fill before <see cref="Next"/>.</summary>
    public Span<SkyFace> faces => _faces;

    /// <summary>The kept picture; valid after <see cref="Next"/> said <see cref="SkyStep.Copy"/> or <see cref="SkyStep.Keep"/>.</summary>
    public RaylibGpuRenderTexture picture => _picture!;

    /// <summary>What the sky pass does this frame for a sky that looks so, with the <see cref="faces"/> filled in.</summary>
    public SkyStep Next(in SkyLook look)
    {
        var same = _lastSet && look == _last && _faces.AsSpan().SequenceEqual(_lastFaces);
        if (same && _kept) return SkyStep.Copy;
        _last = look;
        _lastSet = true;
        _faces.CopyTo(_lastFaces, 0);
        _kept = same;
        if (!same) return SkyStep.Draw;
        if (_picture is not { framebuffer: not 0 } kept || kept.width != look.width || kept.height != look.height)
        {
            _picture?.Dispose();
            _picture = new RaylibGpuRenderTexture(look.width, look.height, hdr: true, withColour: true, depthTexture: false, null, "kept sky", registry, fullFloat: true);
        }
        return SkyStep.Keep;
    }
}

/// <summary>What the sky pass does in a frame.</summary>
internal enum SkyStep
{
    /// <summary>Draws the sky as it is, which changed since the last frame.</summary>
    Draw,
    /// <summary>Draws the sky, which held still for a frame, whole into the kept picture, then copies it.</summary>
    Keep,
    /// <summary>Copies the kept picture, which still shows the sky.</summary>
    Copy,
}
